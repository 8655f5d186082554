using Vellowmere.Engine;
using Vellowmere.Game.Save;

namespace Vellowmere.Tests.Save;

/// <summary>Every save test runs on its own temporary folder, removed afterwards, with the log on and empty.</summary>
public abstract class SaveFolder : IDisposable
{
    private readonly bool logWasEnabled;

    protected SaveFolder()
    {
        Folder = Directory.CreateTempSubdirectory("vellowmere-save-").FullName;
        SaveLocation.Override(Folder);
        logWasEnabled = Log.Enabled;
        Log.Enabled = true;
        Log.Clear();
    }

    protected string Folder { get; }

    /// <summary>Where the record of this name is kept.</summary>
    protected string PathOf(string recordName) => Path.Combine(Folder, ManagerSave.Obfuscate(recordName) + ManagerSave.FILE_EXTENSION);

    protected static bool Logged(string start)
    {
        for (var i = 0; i < Log.Lines.Count; i++)
        {
            if (Log.Lines[i].StartsWith(start, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public virtual void Dispose()
    {
        SaveLocation.Override(null);
        Log.Enabled = logWasEnabled;
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
