namespace Vellowmere.Server;

/// <summary>
/// The server's settings, read from configuration: the command line (`--data-dir`, `--db`,
/// `--urls`), environment variables (`VELLOWMERE_SERVER_DATA`, `VELLOWMERE_DB`,
/// `VELLOWMERE_SIGNING_KEY`) or `Vellowmere:*` keys.
/// </summary>
public sealed class ServerSettings
{
    public const string DefaultUrl = "http://127.0.0.1:5151";

    /// <summary>Folder of the embedded database and the generated signing key.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>A PostgreSQL connection string; empty means the embedded SQLite database.</summary>
    public string Db { get; set; } = "";

    /// <summary>Base64 of at least 32 bytes; empty means a random key kept in the data folder.</summary>
    public string SigningKey { get; set; } = "";

    /// <summary>Sign-up and log-in attempts per client address in one minute.</summary>
    public int AttemptsPerAddressPerMinute { get; set; } = 30;

    /// <summary>Sign-up and log-in attempts per email in one minute.</summary>
    public int AttemptsPerEmailPerMinute { get; set; } = 10;

    public bool UsesPostgres => !string.IsNullOrWhiteSpace(Db);

    public static ServerSettings From(IConfiguration config)
    {
        var settings = new ServerSettings();
        config.GetSection("Vellowmere").Bind(settings);
        settings.DataDir = First(config["data-dir"], config["VELLOWMERE_SERVER_DATA"], settings.DataDir)
            ?? DefaultDataDir();
        settings.Db = First(config["db"], config["VELLOWMERE_DB"], settings.Db) ?? "";
        settings.SigningKey = First(config["VELLOWMERE_SIGNING_KEY"], settings.SigningKey) ?? "";
        return settings;
    }

    static string? First(params string?[] values) => values.FirstOrDefault(v => !string.IsNullOrWhiteSpace(v));

    static string DefaultDataDir() => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create),
        "Vellowmere", "server");
}
