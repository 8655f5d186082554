using System.Collections;
using Vellowmere.Engine;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Decor;

/// <summary>Start-up, the menu states' open and close calls, and the scene screenshot.</summary>
public sealed partial class ManagerDecors
{
    public const string FILENAME_SCREENSHOT = "vm-decors.png";

    /// <summary>
    /// Loads the stock, builds the catalogue over it, then loads the sets (whose progress rate needs the
    /// grades). The landscape lists exist from creation.
    /// </summary>
    public void Start()
    {
        LoadJsonDataDecorShop();
        BuildCatalogue();
        LoadJsonDataScenes();
    }

    /// <summary>Follows the menu states: the decor states open and close this controller's panels.</summary>
    public void AttachUi(ManagerUI ui)
    {
        ui.StateEntered += (state, _) =>
        {
            switch (state)
            {
                case StateMenu.Decorating: OpenDecorateShop(); break;
                case StateMenu.DecoratingPlacing: OpenDecoratePlace(); break;
                case StateMenu.DecoratingInspecting: OpenDecorateInspect(); break;
            }
            ViewingChanged?.Invoke(state);
        };
        ui.StateClosed += state =>
        {
            switch (state)
            {
                case StateMenu.Decorating: CloseDecorateShop(); break;
                case StateMenu.DecoratingPlacing: CloseDecoratePlace(); break;
                case StateMenu.DecoratingInspecting: CloseDecorateInspect(); break;
            }
        };
    }

    /// <summary>A menu state was entered: the viewing, screenshot and remove-all buttons follow it.</summary>
    public event Action<StateMenu>? ViewingChanged;

    /// <summary>Hides (false) or shows the interface over the scene, for the screenshot.</summary>
    public event Action<bool>? ExtraUIToggled;

    /// <summary>A screenshot was saved to this path.</summary>
    public event Action<string>? ScreenshotSaved;

    /// <summary>Writes the screen as it is drawn now to a PNG file; set by the front end. False on failure.</summary>
    public static Func<string, bool>? CaptureScreen { get; set; }

    /// <summary>Where the pictures go; tests point it elsewhere.</summary>
    public static Func<string> PicturesFolder { get; set; } = () => ScreenshotGallery.AlbumFolder(Environment.GetEnvironmentVariable);

    public bool IsCapturing { get; private set; }

    /// <summary>The screenshot button: the set alone, saved to the pictures folder under a name of its own.</summary>
    public void Screenshot()
    {
        if (IsCapturing || GameLoop.Current == null) return;
        GameLoop.Current.Scheduler.Start(IE_Screenshot(), this);
    }

    public void ToggleExtraUI(bool isVisible) => ExtraUIToggled?.Invoke(isVisible);

    private IEnumerator IE_Screenshot()
    {
        IsCapturing = true;
        ToggleExtraUI(false);
        // One frame drawn without the interface, then captured at the end of the next one.
        yield return null;
        yield return new WaitForEndOfFrame();
        string? path = null;
        var ok = false;
        try
        {
            path = ScreenshotGallery.NextFreePath(PicturesFolder(), FILENAME_SCREENSHOT);
            ok = CaptureScreen?.Invoke(path) ?? false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Write(string.Format("Failed to save the screenshot to {0} with exception {1}", path ?? "the pictures folder", e.Message));
        }
        ToggleExtraUI(true);
        IsCapturing = false;
        OnImageSave(ok, path ?? string.Empty);
    }

    /// <summary>The gallery's answer: the "Got" popup on success; nothing on failure.</summary>
    public void OnImageSave(bool success, string path)
    {
        if (!success) return;
        LastScreenshotPath = path;
        ScreenshotSaved?.Invoke(path);
    }

    public string? LastScreenshotPath { get; private set; }
}

/// <summary>The desktop's photo gallery: an album folder in the user's pictures folder.</summary>
public static class ScreenshotGallery
{
    public const string ALBUM = "Vellowmere Screenshots";

    /// <summary>
    /// The pictures folder: XDG_PICTURES_DIR when set, else the home's Pictures (the user profile's on
    /// Windows); the album is a folder inside it.
    /// </summary>
    public static string AlbumFolder(Func<string, string?> env)
    {
        string pictures;
        var xdg = env("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)) pictures = xdg;
        else if (OperatingSystem.IsWindows())
            pictures = Path.Combine(env("USERPROFILE") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        else
            pictures = Path.Combine(env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(pictures, ALBUM);
    }

    /// <summary>The file name in the folder, or the first "name-2", "name-3", … not taken yet: a capture never replaces another.</summary>
    public static string NextFreePath(string folder, string fileName)
    {
        Directory.CreateDirectory(folder);
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var ext = Path.GetExtension(fileName);
        var path = Path.Combine(folder, fileName);
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}{ext}");
        return path;
    }
}
