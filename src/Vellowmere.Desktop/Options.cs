/*
 * Turns the command line into one Options record and builds the texts that explain it. Parse walks
 * the arguments once, gathers them in locals, then checks the pair --screenshot and --frames
 * before it creates the record. Every bad option ends in an ArgumentException whose message closes
 * with the usage line; the program prints it and leaves with exit code 2 before any window opens.
 * The switch in Parse, Usage and HelpText are kept in step by hand, so a new option has to be
 * added to all three.
 */
using System.Globalization;
using Vellowmere.Engine;
using Vellowmere.Game.Automation;

namespace Vellowmere.Desktop;

/// <summary>Command-line options of the desktop program.</summary>
public sealed record Options(string? ScreenshotPath, int Frames, string? ScriptPath, int? Seed, string? DataDir, DateTimeOffset? Now, bool Help,
    bool Timings = false, bool NoTutorial = false, bool Fps = false, string? PortraitSheet = null, bool Sound = false, bool NoAds = false, string? Server = null)
{
    /// <summary>
    /// Also the tail of each error Parse raises, so it stays on one line.
    /// </summary>
    public const string Usage = "usage: Vellowmere.Desktop [--screenshot PATH --frames N] [--script FILE] [--seed N] [--data-dir PATH] [--now INSTANT] [--timings] [--sound] [--no-tutorial] [--fps] [--portrait-sheet PATH] [--ads none] [--server URL] [--help]";

    /// <summary>Every option and script command, for --help.</summary>
    public static string HelpText()
    {
        // The option lines are typed by hand, with their meanings aligned by spaces, while the
        // script commands come from the script reader's own table and so follow it without an edit
        // here.
        var sb = new System.Text.StringBuilder();
        sb.AppendLine(Usage).AppendLine();
        sb.AppendLine("options:");
        sb.AppendLine("  --screenshot PATH --frames N  render N frames, write frame N to PATH as PNG, exit");
        sb.AppendLine("  --script FILE                 play the commands of FILE (below) at a fixed 60 frames per second");
        sb.AppendLine("  --seed N                      seed of the game's random source (scripts and screenshots: 1)");
        sb.AppendLine("  --data-dir PATH               keep the save files in PATH instead of the per-user folder");
        sb.AppendLine("  --now INSTANT                 start the game clock at INSTANT, e.g. 2027-03-05T09:30:00 (local time;");
        sb.AppendLine("                                a trailing Z or +01:00 is honoured); time runs on from there");
        sb.AppendLine("  --timings                     print how long each start-up step took");
        sb.AppendLine("  --sound                       scripted runs play sound too, and log every effect and the music");
        sb.AppendLine("  --no-tutorial                 keep the mascot's talks away (scripted runs of other situations)");
        sb.AppendLine("  --fps                         show the frame-time overlay (F3 or \"key f3\" toggles it)");
        sb.AppendLine("  --portrait-sheet PATH         write every animal portrait on one sheet to PATH and exit");
        sb.AppendLine("  --ads none                    no adverts (scripted runs of other situations)");
        sb.AppendLine("  --server URL                  the account and cloud-save server (else VELLOWMERE_SERVER, else http://127.0.0.1:5151)");
        sb.AppendLine("  --help                        print this and exit");
        sb.AppendLine().AppendLine("script commands (one a line, # starts a comment):");
        // The -29 pads the usage on the right to 29 columns; a longer one is not cut but pushes
        // its meaning to the right.
        foreach (var (usage, meaning) in Script.Commands) sb.AppendLine(FormattableString.Invariant($"  {usage,-29} {meaning}"));
        sb.AppendLine().AppendLine("exit codes: 0 done, 1 a script step failed, 2 a bad option, folder or script line, 3 another game holds the save folder");
        return sb.ToString();
    }

    public static Options Parse(string[] args)
    {
        string? screenshot = null;
        string? script = null;
        // 0 stands for "not given": the option itself refuses anything below 1, so the checks
        // after the loop can tell the two apart.
        var frames = 0;
        // Stays null when not given, so that a seed of 0 remains a real choice and the caller can
        // pick its own default.
        int? seed = null;
        string? dataDir = null;
        DateTimeOffset? now = null;
        var help = false;
        var timings = false;
        var sound = false;
        var noTutorial = false;
        var fps = false;
        string? portraitSheet = null;
        var noAds = false;
        string? server = null;
        for (var i = 0; i < args.Length; i++)
        {
            var flag = args[i];
            // Takes the next argument by moving the loop's own index, so the loop does not read it
            // again as an option. With "--seed 7 --fps", i goes from 0 to 1 here, and the loop's
            // step then lands on --fps at 2. The value is taken as it stands, leading dash
            // included, which is what lets "--seed -5" work. Call it once per option, since each
            // call uses up an argument.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{flag} needs a value.\n{Usage}");
            switch (flag)
            {
                case "--screenshot":
                    screenshot = NonEmpty(flag, Value());
                    break;
                case "--frames":
                    // The invariant culture keeps the reading of the number the same on every
                    // machine; text, overflow, 0 and negatives all end in the same message.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out frames) || frames < 1)
                        throw new ArgumentException($"--frames needs a whole number of at least 1.\n{Usage}");
                    break;
                case "--script":
                    script = NonEmpty(flag, Value());
                    break;
                case "--seed":
                    // Parsed into a plain int first, because TryParse cannot write to the nullable
                    // seed. Negative seeds are accepted.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                        throw new ArgumentException($"--seed needs a whole number.\n{Usage}");
                    seed = s;
                    break;
                case "--data-dir":
                    dataDir = NonEmpty(flag, Value());
                    break;
                case "--now":
                    // Kept in a variable because the error message quotes it, and a second Value()
                    // would consume another argument.
                    var text = Value();
                    now = GameTime.ParseInstant(text, TimeZoneInfo.Local)
                          ?? throw new ArgumentException($"--now needs an instant such as 2027-03-05T09:30:00 (local), 2027-03-05T09:30:00Z or 2027-03-05T09:30:00+01:00; \"{text}\" is not one.\n{Usage}");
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
                    portraitSheet = NonEmpty(flag, Value());
                    break;
                case "--server":
                    server = NonEmpty(flag, Value());
                    if (!Uri.TryCreate(server, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                        throw new ArgumentException($"--server needs an http or https address such as http://127.0.0.1:5151.\n{Usage}");
                    break;
                case "--help":
                case "-h":
                    // Parsing goes on after this, so a bad option beside --help is still reported
                    // instead of the help.
                    help = true;
                    break;
                case "--ads":
                    var ads = Value();
                    // The comparison is exact, so "None" is refused too.
                    if (ads != "none") throw new ArgumentException($"--ads takes \"none\" (adverts off).\n{Usage}");
                    noAds = true;
                    break;
                // A stray value without an option in front of it ends here as well.
                default:
                    throw new ArgumentException($"Unknown option {flag}.\n{Usage}");
            }
        }
        // These two wait until the loop is over because the options may come in either order;
        // together they let --screenshot and --frames through only as a pair.
        if (screenshot != null && frames == 0) throw new ArgumentException($"--screenshot needs --frames N.\n{Usage}");
        if (frames > 0 && screenshot == null) throw new ArgumentException($"--frames needs --screenshot PATH.\n{Usage}");
        // Passed by position: several neighbours are bools, so two swapped ones would still
        // compile. Keep the order of the record's parameters.
        return new Options(screenshot, frames, script, seed, dataDir, now, help, timings, noTutorial, fps, portraitSheet, sound, noAds, server);
    }

    /// <summary>
    /// Refuses blank values, such as an unset shell variable in quotes, and returns others
    /// unchanged, surrounding spaces included.
    /// </summary>
    private static string NonEmpty(string flag, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new ArgumentException($"{flag} needs a non-empty value.\n{Usage}") : value;
}
