using System.Globalization;

namespace Vellowmere.Desktop;

/// <summary>Command-line options of the desktop program.</summary>
public sealed record Options(string? ScreenshotPath, int Frames, string? ScriptPath, int? Seed, string? DataDir, bool Timings = false, bool NoTutorial = false, bool Fps = false, string? PortraitSheet = null, bool Sound = false, bool NoAds = false)
{
    public const string Usage = "usage: Vellowmere.Desktop [--screenshot PATH --frames N] [--script FILE] [--seed N] [--data-dir PATH] [--timings] [--sound] [--no-tutorial] [--fps] [--portrait-sheet PATH] [--ads none]";

    public static Options Parse(string[] args)
    {
        string? screenshot = null;
        string? script = null;
        var frames = 0;
        int? seed = null;
        string? dataDir = null;
        var timings = false;
        var sound = false;
        var noTutorial = false;
        var fps = false;
        string? portraitSheet = null;
        var noAds = false;
        for (var i = 0; i < args.Length; i++)
        {
            var flag = args[i];
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{flag} needs a value.\n{Usage}");
            switch (flag)
            {
                case "--screenshot":
                    screenshot = Value();
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out frames) || frames < 1)
                        throw new ArgumentException($"--frames needs a whole number of at least 1.\n{Usage}");
                    break;
                case "--script":
                    script = Value();
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                        throw new ArgumentException($"--seed needs a whole number.\n{Usage}");
                    seed = s;
                    break;
                case "--data-dir":
                    dataDir = Value();
                    break;
                case "--timings":
                    timings = true;
                    break;
                case "--sound":
                    sound = true;
                    break;
                case "--no-tutorial":
                    noTutorial = true;
                    break;
                case "--fps":
                    fps = true;
                    break;
                case "--portrait-sheet":
                    portraitSheet = Value();
                    break;
                case "--ads":
                    var ads = Value();
                    if (ads != "none") throw new ArgumentException($"--ads takes \"none\" (adverts off).\n{Usage}");
                    noAds = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option {flag}.\n{Usage}");
            }
        }
        if (screenshot != null && frames == 0) throw new ArgumentException($"--screenshot needs --frames N.\n{Usage}");
        if (frames > 0 && screenshot == null) throw new ArgumentException($"--frames needs --screenshot PATH.\n{Usage}");
        return new Options(screenshot, frames, script, seed, dataDir, timings, noTutorial, fps, portraitSheet, sound, noAds);
    }
}
