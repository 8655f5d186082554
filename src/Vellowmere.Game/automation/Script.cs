/*
 * Turns a text script into the list of commands that ScriptPlayer later runs against the game.
 * Parse walks the lines in order, counts them, and hands each one that is neither blank nor a
 * comment to ParseLine, which splits off the verb and checks its arguments through Expect,
 * Coordinate, Seconds and TypedText. Each result is an immutable ScriptCommand whose Text and
 * Numbers have a layout that depends on the verb, so the cases here and those in ScriptPlayer.Run
 * must change together. Bad input ends parsing with a ScriptFormatException carrying the line
 * number. The class keeps no state between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace Vellowmere.Game.Automation;

/// <summary>What a script line does.</summary>
public enum ScriptVerb
{
    Tap,
    Click,
    Press,
    Move,
    Release,
    Drag,
    /// <summary>
    /// Text holds the node name and Numbers the distance right, the distance down and the seconds;
    /// the player negates the second, because its canvas counts upwards.
    /// </summary>
    DragNode,
    Key,
    Type,
    Wheel,
    Hover,
    Focus,
    Wait,
    /// <summary>
    /// The seconds are real time measured by a stopwatch, whereas Wait counts frames, so a slow run
    /// does not stretch this limit.
    /// </summary>
    WaitFor,
    Measure,
    /// <summary>
    /// Numbers stays empty; the seconds travel in Text, which the player parses back as a double.
    /// </summary>
    Advance,
    Screenshot,
    /// <summary>
    /// The first number tells the two forms apart: 1 starts a recording to the path in Text, 0 ends
    /// it and leaves Text empty.
    /// </summary>
    Record,
    Dump,
    Quit,
}

/// <summary>One parsed script line: its number in the file, the verb, a text (name, path, key, typed text) and its numbers.</summary>
public sealed record ScriptCommand(int Line, ScriptVerb Verb, string Text, float[] Numbers)
{
    /// <summary>
    /// What an index means depends on the verb, and an index beyond what ParseLine stored throws. A
    /// drag, for example, has 0 to 4: start X and Y, end X and Y, seconds.
    /// </summary>
    public float this[int i] => Numbers[i];
}

/// <summary>A script line that cannot be played, with its line number and what was expected.</summary>
public sealed class ScriptFormatException(int line, string message) : FormatException($"Script line {line}: {message}")
{
    /// <summary>
    /// Also part of the message; held separately so that a catcher need not parse it out of the
    /// text.
    /// </summary>
    public int Line { get; } = line;
}

/// <summary>
/// The script language testers and CI use to steer the game: one command per line, '#' starts a
/// comment line. Positions are interface canvas units, 1080 × 1920 with 0 0 at the top left.
/// The whole file is read before the game starts, so a malformed line stops the run before any window.
/// </summary>
public static class Script
{
    /// <summary>The longest wait a script may ask for: a day of play.</summary>
    public const float MAX_WAIT_SECONDS = 86_400f;

    /// <summary>The farthest the clock may be moved in one step: a hundred years.</summary>
    public const double MAX_ADVANCE_SECONDS = 100d * 366 * 86_400;

    /// <summary>The longest drag a script may ask for.</summary>
    public const float MAX_DRAG_SECONDS = 600f;

    // How far outside the canvas a pointer may go (a drag may leave the picture).
    private const float MAX_COORDINATE = 10_000f;

    /// <summary>Key names the key command knows.</summary>
    public static readonly IReadOnlyList<string> KeyNames = new[] { "escape", "back", "enter", "backspace", "delete", "tab", "left", "right", "home", "end", "paste", "f3", "up", "down", "space", "shift+tab", "f11", "alt+enter", "mouse" };

    /// <summary>Every command with its arguments and meaning, for --help and the documentation.</summary>
    public static readonly IReadOnlyList<(string Usage, string Meaning)> Commands = new[]
    {
        ("tap X Y", "tap the piece in board cell X Y (column and row, 0 0 bottom left)"),
        ("click NAME", "press and release at the centre of the interface node NAME"),
        ("press X Y", "put the pointer down at canvas point X Y (1080 x 1920, 0 0 top left)"),
        ("move X Y", "move the pointer to X Y (a drag while it is down)"),
        ("release X Y", "lift the pointer at X Y"),
        ("drag X1 Y1 X2 Y2 SECONDS", "press at X1 Y1, move along the line every frame for SECONDS, release at X2 Y2"),
        ("drag-node NAME DX DY SECONDS", "drag from the centre of node NAME by DX DY canvas units (DY down)"),
        ("key NAME", "press a key: escape, back, enter, backspace, delete, tab, left, right, home, end, paste (a text field's), up, down, space, shift+tab (the focus ring), f3 (frame-time overlay), f11, alt+enter (fullscreen), mouse"),
        ("wheel X Y STEPS [SIDEWAYS]", "turn the mouse wheel at X Y (negative steps scroll down); prints where the list came to rest"),
        ("hover X Y", "rest the mouse at X Y without a press"),
        ("focus lost|gained", "the window loses or gains the focus"),
        ("type TEXT", "type TEXT into the field with the keyboard focus (\"...\" keeps spaces and escapes)"),
        ("wait SECONDS", "let the game run SECONDS at 60 frames per second"),
        ("wait-for NAME SECONDS", "let the game run until the interface node NAME is shown; fails after SECONDS of real time (server answers)"),
        ("measure LABEL SECONDS", "run SECONDS of frames and print the CPU time, wall time and bytes allocated per frame"),
        ("advance SECONDS", "move the game clock by SECONDS at once, without running frames (negative: back)"),
        ("screenshot PATH", "write the picture on screen to PATH as PNG (takes no game time)"),
        ("record start PATH", "write the board record to PATH, then log every tap the board accepts (takes no game time)"),
        ("record end", "add the board record as it is now to the record file (takes no game time)"),
        ("dump", "print every shown interface node and the menu state (takes no game time)"),
        ("quit", "end the run"),
    };

    /// <summary>
    /// Errors from reading the file pass through unchanged; they are not turned into a
    /// ScriptFormatException.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> ParseFile(string path) => Parse(File.ReadAllLines(path));

    /// <summary>
    /// The first malformed line throws, so a caller gets either the complete list or nothing.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> Parse(IEnumerable<string> lines)
    {
        var commands = new List<ScriptCommand>();
        var n = 0;
        foreach (var raw in lines)
        {
            n++;
            // Trimming first lets an indented '#' start a comment. A '#' further along is ordinary
            // text, so "type a # b" types all of it.
            var text = raw.Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            commands.Add(ParseLine(n, text));
        }
        return commands;
    }

    /// <summary>
    /// Expects text already trimmed, as Parse passes it: with a leading space the verb would come
    /// out empty and be refused as unknown.
    /// </summary>
    public static ScriptCommand ParseLine(int line, string text)
    {
        var space = text.IndexOfAny(new[] { ' ', '\t' });
        var verb = space < 0 ? text : text[..space];
        // The arguments are kept in two forms: rest keeps inner spaces for typed text and
        // screenshot paths, while words serves the commands with a fixed number of arguments.
        var rest = space < 0 ? string.Empty : text[(space + 1)..].Trim();
        var words = rest.Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
        ScriptCommand Make(ScriptVerb v, string t, params float[] numbers) => new(line, v, t, numbers);
        switch (verb)
        {
            case "tap":
            {
                Expect(line, words, 2, "tap needs a column and a row, e.g. \"tap 2 0\"");
                // Integer style refuses a decimal point, so "tap 1.5 0" fails just as "tap 2 5"
                // does. The range matches the 5 by 5 board the player looks the cell up in.
                if (!int.TryParse(words[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x) || x is < 0 or > 4 ||
                    !int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y) || y is < 0 or > 4)
                    throw new ScriptFormatException(line, "tap needs a column and a row from 0 to 4, e.g. \"tap 2 0\"");
                return Make(ScriptVerb.Tap, string.Empty, x, y);
            }
            case "click":
                Expect(line, words, 1, "click needs a node name, e.g. \"click btn_options\"");
                return Make(ScriptVerb.Click, words[0]);
            case "press":
            case "move":
            case "release":
            {
                Expect(line, words, 2, $"{verb} needs a canvas point, e.g. \"{verb} 540 960\"");
                var v = verb == "press" ? ScriptVerb.Press : verb == "move" ? ScriptVerb.Move : ScriptVerb.Release;
                return Make(v, string.Empty, Coordinate(line, verb, words[0]), Coordinate(line, verb, words[1]));
            }
            case "drag":
                Expect(line, words, 5, "drag needs two canvas points and seconds, e.g. \"drag 100 900 600 900 0.5\"");
                // Zero seconds is allowed, since the player makes at least one move. Half a second
                // becomes 30 moves, plus a frame for the press and one for the release.
                return Make(ScriptVerb.Drag, string.Empty, Coordinate(line, verb, words[0]), Coordinate(line, verb, words[1]),
                    Coordinate(line, verb, words[2]), Coordinate(line, verb, words[3]), Seconds(line, verb, words[4], 0f, MAX_DRAG_SECONDS));
            case "drag-node":
                Expect(line, words, 4, "drag-node needs a node name, a distance and seconds, e.g. \"drag-node winstreak_row_0_slider 300 0 0.5\"");
                return Make(ScriptVerb.DragNode, words[0], Coordinate(line, verb, words[1]), Coordinate(line, verb, words[2]),
                    Seconds(line, verb, words[3], 0f, MAX_DRAG_SECONDS));
            case "key":
                Expect(line, words, 1, "key needs a key name: " + string.Join(", ", KeyNames));
                // Key names match in any case and are passed on in lower case, the form the
                // player's key lookup expects. Verbs, by contrast, must be written in lower case.
                var key = words[0].ToLowerInvariant();
                if (!KeyNames.Contains(key)) throw new ScriptFormatException(line, $"unknown key \"{words[0]}\"; keys are: {string.Join(", ", KeyNames)}");
                return Make(ScriptVerb.Key, key);
            case "wheel":
                if (words.Length is < 3 or > 4) throw new ScriptFormatException(line, "wheel needs X Y STEPS (and sideways steps), e.g. \"wheel 540 900 -3\"");
                // Steps go through the same check as positions, so they must be finite and within
                // 10,000 either way. A fourth number is stored even when left out, because the
                // player reads it whenever a front end handles the wheel.
                return Make(ScriptVerb.Wheel, string.Empty, Coordinate(line, verb, words[0]), Coordinate(line, verb, words[1]),
                    Coordinate(line, verb, words[2]), words.Length == 4 ? Coordinate(line, verb, words[3]) : 0f);
            case "hover":
                Expect(line, words, 2, "hover needs X Y, e.g. \"hover 540 1850\"");
                return Make(ScriptVerb.Hover, string.Empty, Coordinate(line, verb, words[0]), Coordinate(line, verb, words[1]));
            case "focus":
                // Checked strictly here because the player compares only with "gained" and would
                // take any other word as lost.
                if (words.Length != 1 || words[0] is not ("lost" or "gained")) throw new ScriptFormatException(line, "focus needs lost or gained");
                return Make(ScriptVerb.Focus, words[0]);
            case "type":
                return Make(ScriptVerb.Type, TypedText(line, rest));
            case "wait":
                Expect(line, words, 1, "wait needs seconds, e.g. \"wait 1.5\"");
                // The player rounds up to whole frames: 1.5 seconds is 90 frames, 0.01 is one, and
                // 0 goes straight on to the next command.
                return Make(ScriptVerb.Wait, string.Empty, Seconds(line, verb, words[0], 0f, MAX_WAIT_SECONDS));
            case "wait-for":
                Expect(line, words, 2, "wait-for needs a node name and seconds, e.g. \"wait-for social_signed_in 30\"");
                return Make(ScriptVerb.WaitFor, words[0], Seconds(line, verb, words[1], 0f, MAX_WAIT_SECONDS));
            case "measure":
                Expect(line, words, 2, "measure needs a label and seconds, e.g. \"measure rest 5\"");
                var span = Seconds(line, verb, words[1], 0f, MAX_WAIT_SECONDS);
                // Seconds accepts its lower bound, so zero has to be turned away separately.
                if (span <= 0f) throw new ScriptFormatException(line, "measure needs more than 0 seconds, e.g. \"measure rest 5\"");
                return Make(ScriptVerb.Measure, words[0], span);
            case "advance":
            {
                Expect(line, words, 1, "advance needs seconds, e.g. \"advance 3600\" or \"advance -60\"");
                // Parsed as a double because a float near the limit of 3,162,240,000 can only step
                // by 256 seconds. The finite check is needed since "NaN" parses and would pass the
                // comparison with the limit.
                if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) ||
                    Math.Abs(s) > MAX_ADVANCE_SECONDS)
                    throw new ScriptFormatException(line, $"advance needs seconds between -{MAX_ADVANCE_SECONDS:0} and {MAX_ADVANCE_SECONDS:0}, e.g. \"advance 3600\"");
                // Seconds are carried in the text so a clock move keeps its full precision.
                return Make(ScriptVerb.Advance, s.ToString("R", CultureInfo.InvariantCulture));
            }
            case "screenshot":
                if (rest.Length == 0) throw new ScriptFormatException(line, "screenshot needs a path, e.g. \"screenshot out/start.png\"");
                return Make(ScriptVerb.Screenshot, rest);
            case "record":
                // The path must be a single word here; one containing a space makes more than two
                // words and is refused. Whether a start came before an end is checked by the
                // player, not while parsing.
                if (words.Length == 2 && words[0] == "start") return Make(ScriptVerb.Record, rest[(rest.IndexOf(' ') + 1)..].Trim(), 1f);
                if (words.Length == 1 && words[0] == "end") return Make(ScriptVerb.Record, string.Empty, 0f);
                throw new ScriptFormatException(line, "record needs \"start PATH\" or, after it, \"end\"");
            case "dump":
                Expect(line, words, 0, "dump takes nothing after it");
                return Make(ScriptVerb.Dump, string.Empty);
            // Lines after quit are still parsed, so a mistake there stops the run too.
            case "quit":
                Expect(line, words, 0, "quit takes nothing after it");
                return Make(ScriptVerb.Quit, string.Empty);
            default:
                // The list is built from the first word of each usage, so a new verb needs an
                // entry in Commands as well as a case here.
                throw new ScriptFormatException(line, $"unknown command \"{verb}\"; commands are: {string.Join(", ", Commands.Select(c => c.Usage.Split(' ')[0]))}");
        }
    }

    /// <summary>
    /// Callers run this before indexing words, which keeps those accesses in range; surplus words
    /// are refused, not ignored.
    /// </summary>
    private static void Expect(int line, string[] words, int count, string message)
    {
        if (words.Length != count) throw new ScriptFormatException(line, message);
    }

    private static float Coordinate(int line, string verb, string word)
    {
        // The invariant culture makes the dot the decimal sign on every machine. Negative values
        // pass, as distances and points outside the canvas need them, while "NaN" and infinities
        // are stopped by the finite check.
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || MathF.Abs(v) > MAX_COORDINATE)
            throw new ScriptFormatException(line, $"{verb}: \"{word}\" is not a canvas coordinate (a number, 0 to 1080 across and 0 to 1920 down)");
        return v;
    }

    /// <summary>
    /// Both bounds are inclusive.
    /// </summary>
    private static float Seconds(int line, string verb, string word, float min, float max)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < min || v > max)
            throw new ScriptFormatException(line, $"{verb} needs seconds from {min:0} to {max:0}; \"{word}\" is not");
        return v;
    }

    // Plain text is typed as written; a JSON string literal keeps leading and trailing spaces and escapes.
    private static string TypedText(int line, string rest)
    {
        if (rest.Length == 0) throw new ScriptFormatException(line, "type needs the text to type, e.g. \"type Meadow\"");
        // Only a leading quote selects the literal form: say "hi" is typed with its quotes as they
        // stand.
        if (!rest.StartsWith('"')) return rest;
        try
        {
            // Anything after the closing quote makes the deserializer throw. Text that starts with
            // a quote cannot yield null, so the fallback mainly satisfies the nullable type and
            // would end in the same catch.
            return JsonSerializer.Deserialize<string>(rest) ?? throw new JsonException();
        }
        catch (JsonException)
        {
            throw new ScriptFormatException(line, "type: a quoted text must be one string literal, e.g. type \"two  spaces\"");
        }
    }
}
