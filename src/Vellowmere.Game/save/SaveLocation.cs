namespace Vellowmere.Game.Save;

/// <summary>
/// The folder that holds the save files: the player's application-data folder joined with
/// "Vellowmere", unless VELLOWMERE_DATA_DIR or the desktop's --data-dir option says otherwise.
/// </summary>
public static class SaveLocation
{
    public const string ENV_DATA_DIR = "VELLOWMERE_DATA_DIR";
    public const string FOLDER_NAME = "Vellowmere";

    // Read once, at first use.
    private static readonly string configured = FromEnvironment();
    private static string? overridden;

    /// <summary>The full path of the save folder. It is created by the first write.</summary>
    public static string Directory => overridden ?? configured;

    /// <summary>Uses another folder from now on (the desktop's --data-dir, or a test's own folder); null goes back to the configured one.</summary>
    public static void Override(string? path) =>
        overridden = string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);

    private static string FromEnvironment()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(ENV_DATA_DIR);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        // Without a home folder there is no per-user data folder; keep the saves beside the program.
        if (string.IsNullOrEmpty(appData)) appData = AppContext.BaseDirectory;
        return Path.Combine(appData, FOLDER_NAME);
    }
}
