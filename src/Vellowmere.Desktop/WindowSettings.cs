using System.Text.Json;
using System.Text.Json.Serialization;
using Vellowmere.Engine;

namespace Vellowmere.Desktop;

/// <summary>
/// Where the window was and how big, and whether it was fullscreen: remembered between launches in
/// a small file of its own ("window.json") beside the saves. It is not one of the game's records:
/// plain JSON, written atomically; a damaged file is kept aside and the defaults used.
/// </summary>
public sealed record WindowSettings(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FILE_NAME = "window.json";
    public const int DEFAULT_WIDTH = 540, DEFAULT_HEIGHT = 960;
    public const int MIN_WIDTH = 270, MIN_HEIGHT = 480;
    public const int MAX_SIDE = 16384;

    /// <summary>No position: the window opens centred.</summary>
    public const int UNSET = int.MinValue;

    public static readonly WindowSettings Default = new(UNSET, UNSET, DEFAULT_WIDTH, DEFAULT_HEIGHT, false);

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public bool HasPosition => X != UNSET && Y != UNSET;

    /// <summary>Reads the file in <paramref name="folder"/>; a missing file gives the defaults, a damaged one is kept aside, logged and gives the defaults.</summary>
    public static WindowSettings Load(string folder)
    {
        var path = Path.Combine(folder, FILE_NAME);
        string text;
        try
        {
            if (!File.Exists(path)) return Default;
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Write("Window settings not read from " + path + ": " + ex.Message);
            return Default;
        }
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(text, Json) ?? throw new JsonException("empty");
            if (stored.Width is not { } w || stored.Height is not { } h) throw new JsonException("no width or height");
            return new WindowSettings(stored.X ?? UNSET, stored.Y ?? UNSET, w, h, stored.Fullscreen).Sanitised();
        }
        catch (JsonException ex)
        {
            Log.Write("Window settings in " + path + " are damaged (" + ex.Message + "); kept as " + FILE_NAME + ".damaged, defaults used");
            try
            {
                File.Copy(path, path + ".damaged", overwrite: true);
            }
            catch (Exception copy) when (copy is IOException or UnauthorizedAccessException)
            {
                Log.Write("Damaged window settings not kept: " + copy.Message);
            }
            return Default;
        }
    }

    /// <summary>Writes the file through a temporary one, so a crash never leaves half a file. Failures are logged, never thrown.</summary>
    public bool Save(string folder)
    {
        var path = Path.Combine(folder, FILE_NAME);
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            var stored = new Stored { X = HasPosition ? X : null, Y = HasPosition ? Y : null, Width = Width, Height = Height, Fullscreen = Fullscreen };
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, stored, Json);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Write("Window settings not written to " + path + ": " + ex.Message);
            return false;
        }
    }

    /// <summary>Sizes clamped to what a window can be; a size out of reason falls back to the default.</summary>
    public WindowSettings Sanitised()
    {
        var w = Width;
        var h = Height;
        if (w <= 0 || h <= 0 || w > MAX_SIDE || h > MAX_SIDE) (w, h) = (DEFAULT_WIDTH, DEFAULT_HEIGHT);
        return this with { Width = Math.Max(MIN_WIDTH, w), Height = Math.Max(MIN_HEIGHT, h) };
    }

    /// <summary>
    /// Where the window goes on these monitors: the remembered place when the window's middle is on
    /// one of them, else centred on the first.
    /// </summary>
    public (int X, int Y) PlaceOn(IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return (HasPosition ? X : 0, HasPosition ? Y : 0);
        if (HasPosition)
        {
            var cx = (long)X + Width / 2;
            var cy = (long)Y + Height / 2;
            foreach (var m in monitors)
                if (cx >= m.X && cx < (long)m.X + m.Width && cy >= m.Y && cy < (long)m.Y + m.Height) return (X, Y);
        }
        var first = monitors[0];
        return (first.X + (first.Width - Width) / 2, first.Y + Math.Max(0, (first.Height - Height) / 2));
    }

    private sealed class Stored
    {
        public int? X { get; set; }
        public int? Y { get; set; }
        public int? Width { get; set; }
        public int? Height { get; set; }
        public bool Fullscreen { get; set; }

        [JsonExtensionData]
        public Dictionary<string, JsonElement>? Extra { get; set; }
    }
}

/// <summary>One monitor's place and size on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);
