using System.Globalization;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game;

namespace Vellowmere.Desktop;

/// <summary>
/// Plays a script of input lines: tap X Y, click NAME, key NAME, wait SECONDS, screenshot PATH,
/// record start PATH / record end (the accepted taps and the board records around them), quit.
/// Waits advance game frames at a fixed step, so a script plays the same way every time.
/// </summary>
public sealed class ScriptRunner
{
    private readonly Queue<(int Line, string Text)> lines = new();
    private readonly GameLoop loop;
    private readonly VellowmereGame game;
    private int waitFrames;
    private Measurement? measuring;

    public ScriptRunner(string path, GameLoop loop, VellowmereGame game)
    {
        this.loop = loop;
        this.game = game;
        var n = 0;
        foreach (var raw in File.ReadAllLines(path))
        {
            n++;
            var text = raw.Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            lines.Enqueue((n, text));
        }
    }

    public bool Done => lines.Count == 0 && waitFrames == 0;

    private string? recordPath;
    private Action<int, int>? recordTap;

    /// <summary>
    /// "record start PATH" writes the board record as it stands and then logs every tap the board
    /// accepts; "record end" adds the board record at that moment. A replay of the taps on the start
    /// record must give the final one.
    /// </summary>
    private void Record(int line, string arg)
    {
        var words = arg.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var board = game.Game;
        if (words.Length == 2 && words[0] == "start")
        {
            recordPath = words[1];
            var folder = Path.GetDirectoryName(Path.GetFullPath(recordPath));
            if (folder != null) Directory.CreateDirectory(folder);
            File.WriteAllText(recordPath, "start " + board.Model.ToRecord().ToJson() + "\n");
            var path = recordPath;
            recordTap = (x, y) => File.AppendAllText(path, string.Create(CultureInfo.InvariantCulture, $"tap {x} {y}\n"));
            board.TapAccepted += recordTap;
            return;
        }
        if (words.Length == 1 && words[0] == "end" && recordPath != null)
        {
            board.TapAccepted -= recordTap;
            File.AppendAllText(recordPath, "final " + board.Model.ToRecord().ToJson() + "\n");
            recordPath = null;
            return;
        }
        throw new FormatException($"Script line {line}: record needs \"start PATH\" or, after it, \"end\".");
    }

    /// <summary>Turns the wheel at a canvas point (0 0 at the bottom left) by steps: up-down, then sideways.</summary>
    public Action<Vector2, Vector2>? Wheel { get; set; }

    /// <summary>Tells the window it gained (true) or lost (false) the focus.</summary>
    public Action<bool>? Focus { get; set; }

    private static bool TryFloat(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    /// <summary>Runs commands until one needs frames to pass; returns a screenshot path when one is due.</summary>
    public ScriptStep Next(Action<Vector2> tapAtCanvas, Action<string> key)
    {
        if (waitFrames > 0)
        {
            waitFrames--;
            return ScriptStep.Frame;
        }
        if (measuring != null)
        {
            Console.WriteLine(measuring.Report());
            measuring = null;
        }
        while (lines.Count > 0)
        {
            var (line, text) = lines.Dequeue();
            var parts = text.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var arg = parts.Length > 1 ? parts[1] : string.Empty;
            switch (parts[0])
            {
                case "tap":
                {
                    var xy = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (xy.Length != 2 || !int.TryParse(xy[0], out var x) || !int.TryParse(xy[1], out var y))
                        throw new FormatException($"Script line {line}: tap needs a column and a row, e.g. \"tap 2 0\".");
                    var fruit = game.Game.FruitAt(x, y) ?? throw new FormatException($"Script line {line}: no piece in cell ({x}, {y}).");
                    if (loop.Scene.Camera.WorldToCanvas(fruit.Node.WorldPosition, out var c, out _, out _)) tapAtCanvas(c);
                    return ScriptStep.Frame;
                }
                case "click":
                {
                    var node = (loop.Scene.Canvas.Find(arg) ?? loop.Scene.BackCanvas.Find(arg)) as RectNode
                               ?? throw new FormatException($"Script line {line}: no interface node named \"{arg}\".");
                    var (min, size) = node.LocalRect;
                    tapAtCanvas(Vector2.Transform(min + size * 0.5f, node.LocalToCanvas));
                    return ScriptStep.Frame;
                }
                case "key":
                    key(arg);
                    return ScriptStep.Frame;
                case "wheel":
                {
                    // wheel X Y STEPS [SIDEWAYS]: X Y in canvas units from the top left, as measured on a screenshot.
                    var a = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (a.Length is < 3 or > 4 || !TryFloat(a[0], out var wx) || !TryFloat(a[1], out var wy) || !TryFloat(a[2], out var steps)
                        || (a.Length == 4 && !TryFloat(a[3], out _)))
                        throw new FormatException($"Script line {line}: wheel needs X Y STEPS (and sideways steps), e.g. \"wheel 540 900 -3\".");
                    var sideways = a.Length == 4 && TryFloat(a[3], out var sx) ? sx : 0f;
                    Wheel?.Invoke(new Vector2(wx, Engine.Nodes.Scene.CanvasHeight - wy), new Vector2(sideways, steps));
                    return ScriptStep.Frame;
                }
                case "hover":
                {
                    // hover X Y: the mouse rests at a canvas point (from the top left) without a press.
                    var a = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (a.Length != 2 || !TryFloat(a[0], out var hx) || !TryFloat(a[1], out var hy))
                        throw new FormatException($"Script line {line}: hover needs X Y, e.g. \"hover 540 1850\".");
                    game.Keyboard.PointerMoved();
                    loop.Pointer.Hover(new Vector2(hx, Engine.Nodes.Scene.CanvasHeight - hy));
                    return ScriptStep.Frame;
                }
                case "focus":
                    if (arg is not ("lost" or "gained")) throw new FormatException($"Script line {line}: focus needs lost or gained.");
                    Focus?.Invoke(arg == "gained");
                    return ScriptStep.Frame;
                case "wait":
                    if (!float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0f)
                        throw new FormatException($"Script line {line}: wait needs seconds, e.g. \"wait 1.5\".");
                    waitFrames = (int)MathF.Ceiling(seconds * 60f);
                    if (waitFrames == 0) continue;
                    waitFrames--;
                    return ScriptStep.Frame;
                case "measure":
                {
                    var words = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (words.Length != 2 || !float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var span) || span <= 0f)
                        throw new FormatException($"Script line {line}: measure needs a label and seconds, e.g. \"measure rest 5\".");
                    waitFrames = Math.Max(1, (int)MathF.Ceiling(span * 60f));
                    measuring = new Measurement(words[0], waitFrames);
                    waitFrames--;
                    return ScriptStep.Frame;
                }
                case "screenshot":
                    if (arg.Length == 0) throw new FormatException($"Script line {line}: screenshot needs a path.");
                    return new ScriptStep(arg, false);
                case "record":
                    Record(line, arg);
                    continue;
                case "quit":
                    lines.Clear();
                    return ScriptStep.End;
                default:
                    throw new FormatException($"Script line {line}: unknown command \"{parts[0]}\".");
            }
        }
        return ScriptStep.End;
    }
}

/// <summary>CPU time and managed bytes allocated over a run of frames, for the measuring script.</summary>
internal sealed class Measurement(string label, int frames)
{
    private readonly TimeSpan cpuAtStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
    private readonly long allocatedAtStart = GC.GetTotalAllocatedBytes(true);
    private readonly long wallAtStart = System.Diagnostics.Stopwatch.GetTimestamp();

    public string Report()
    {
        var bytes = GC.GetTotalAllocatedBytes(true) - allocatedAtStart;
        var cpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds;
        var wall = System.Diagnostics.Stopwatch.GetElapsedTime(wallAtStart).TotalMilliseconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"timing frames label={label} count={frames} cpu_ms_per_frame={cpu / frames:0.00} wall_ms_per_frame={wall / frames:0.00} bytes_per_frame={bytes / (double)frames:0}");
    }
}

public readonly record struct ScriptStep(string? Screenshot, bool Quit)
{
    public static readonly ScriptStep Frame = new(null, false);
    public static readonly ScriptStep End = new(null, true);
}
