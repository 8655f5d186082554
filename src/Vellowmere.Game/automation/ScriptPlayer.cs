using System.Globalization;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Automation;

/// <summary>
/// Plays a parsed script on a running game. Before every frame the host asks <see cref="BeforeFrame"/>:
/// commands that only look or move the clock (dump, screenshot, advance) run at once and take no
/// game time; input commands act and then let one frame run; waits and drags span frames. Pointer
/// input goes through the same router as the mouse.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly IReadOnlyList<ScriptCommand> commands;
    private readonly Func<VellowmereGame> currentGame;
    private readonly GameTime? time;
    private readonly Action<string>? screenshot;
    private readonly Action<string> output;
    private readonly Func<string, bool>? frontEndKey;
    private readonly Queue<Action> frameActions = new();
    private string? recordPath;
    private Action<int, int>? recordTap;
    private Board.ManagerGame? recordBoard;
    private int next;
    private int waitFrames;
    private Measurement? measuring;
    private ScriptCommand? waitingFor;
    private long waitingSince;
    private bool quit;

    /// <summary>A front end's own figures for a <c>measure</c> line: reset when one starts, then asked for the frames it ran.</summary>
    public Action? MeasureStarting { get; set; }

    public Func<int, string>? MeasureFigures { get; set; }

    /// <param name="screenshot">Writes the picture now on screen to a path; none without a window.</param>
    /// <param name="output">Where dump lines go.</param>
    /// <param name="frontEndKey">Keys of the window rather than the game (f3); true when taken.</param>
    public ScriptPlayer(IReadOnlyList<ScriptCommand> commands, VellowmereGame game, GameTime? time, Action<string>? screenshot, Action<string> output,
        Func<string, bool>? frontEndKey = null)
        : this(commands, () => game, time, screenshot, output, frontEndKey)
    {
    }

    /// <param name="currentGame">The game now running: after a log-out the host builds a fresh one, and the script goes on in it.</param>
    public ScriptPlayer(IReadOnlyList<ScriptCommand> commands, Func<VellowmereGame> currentGame, GameTime? time, Action<string>? screenshot, Action<string> output,
        Func<string, bool>? frontEndKey = null)
    {
        this.frontEndKey = frontEndKey;
        this.commands = commands;
        this.currentGame = currentGame;
        this.time = time;
        this.screenshot = screenshot;
        this.output = output;
    }

    public const int FramesPerSecond = 60;

    /// <summary>Turns the wheel at a canvas point (0 0 at the bottom left) by steps: up-down, then sideways. Without a window, the pointer router's wheel.</summary>
    public Action<Vector2, Vector2>? Wheel { get; set; }

    /// <summary>Tells the window it gained (true) or lost (false) the focus. Without a window, the loop's focus event.</summary>
    public Action<bool>? Focus { get; set; }

    /// <summary>The command being played, for error messages.</summary>
    public ScriptCommand? Current { get; private set; }

    // Read at every use, never kept: a scene reload replaces the game (and, without a window, its loop).
    private VellowmereGame CurrentGame => currentGame();

    private GameLoop Loop => CurrentGame.Loop;

    /// <summary>Runs commands until one needs a frame to pass; false when the script is over.</summary>
    public bool BeforeFrame()
    {
        if (waitFrames > 0)
        {
            waitFrames--;
            return true;
        }
        if (measuring != null)
        {
            // The game's own figures first, so the front end's report allocates nothing they count.
            var report = measuring.Report();
            var figures = MeasureFigures?.Invoke(measuring.Frames);
            output(string.IsNullOrEmpty(figures) ? report : report + " " + figures);
            measuring = null;
        }
        if (frameActions.Count > 0)
        {
            frameActions.Dequeue()();
            return true;
        }
        if (waitingFor != null)
        {
            if (!IsShown(waitingFor.Text))
            {
                if (System.Diagnostics.Stopwatch.GetElapsedTime(waitingSince).TotalSeconds > waitingFor[0])
                    throw Fail(waitingFor, $"\"{waitingFor.Text}\" was not shown within {waitingFor[0].ToString(CultureInfo.InvariantCulture)} seconds");
                return true;
            }
            waitingFor = null;
        }
        while (!quit && next < commands.Count)
        {
            var command = commands[next++];
            Current = command;
            if (Run(command)) return true;
        }
        return false;
    }

    /// <summary>Runs one command; true when it needs the next frame.</summary>
    private bool Run(ScriptCommand c)
    {
        switch (c.Verb)
        {
            case ScriptVerb.Tap:
                TapCell(c, (int)c[0], (int)c[1]);
                return true;
            case ScriptVerb.Click:
                Loop.Pointer.Tap(CentreOf(c, c.Text));
                return true;
            case ScriptVerb.Press:
                Loop.Pointer.Down(ToCanvas(c[0], c[1]));
                return true;
            case ScriptVerb.Move:
                Loop.Pointer.Move(ToCanvas(c[0], c[1]));
                return true;
            case ScriptVerb.Release:
                Loop.Pointer.Up(ToCanvas(c[0], c[1]));
                return true;
            case ScriptVerb.Drag:
                QueueDrag(ToCanvas(c[0], c[1]), ToCanvas(c[2], c[3]), c[4]);
                frameActions.Dequeue()();
                return true;
            case ScriptVerb.DragNode:
            {
                var from = CentreOf(c, c.Text);
                QueueDrag(from, from + new Vector2(c[0], -c[1]), c[2]);
                frameActions.Dequeue()();
                return true;
            }
            case ScriptVerb.Key:
                PressKey(c.Text);
                return true;
            case ScriptVerb.Wheel:
            {
                var at = ToCanvas(c[0], c[1]);
                if (Wheel != null) Wheel(at, new Vector2(c[3], c[2]));
                else Loop.Pointer.Wheel(at, c[2]);
                return true;
            }
            case ScriptVerb.Hover:
                CurrentGame.Keyboard.PointerMoved();
                Loop.Pointer.Hover(ToCanvas(c[0], c[1]));
                return true;
            case ScriptVerb.Focus:
                if (Focus != null) Focus(c.Text == "gained");
                else Loop.RaiseFocus(c.Text == "gained");
                return true;
            case ScriptVerb.Record:
                Record(c);
                return false;
            case ScriptVerb.Type:
                Loop.Scene.Keyboard.Type(c.Text);
                return true;
            case ScriptVerb.Wait:
                waitFrames = (int)MathF.Ceiling(c[0] * FramesPerSecond);
                if (waitFrames == 0) return false;
                waitFrames--;
                return true;
            case ScriptVerb.WaitFor:
                if (IsShown(c.Text)) return false;
                waitingFor = c;
                waitingSince = System.Diagnostics.Stopwatch.GetTimestamp();
                return true;
            case ScriptVerb.Measure:
                waitFrames = Math.Max(1, (int)MathF.Ceiling(c[0] * FramesPerSecond));
                MeasureStarting?.Invoke();
                measuring = new Measurement(c.Text, waitFrames);
                waitFrames--;
                return true;
            case ScriptVerb.Advance:
                if (time == null) throw Fail(c, "this run has no settable clock");
                time.Advance(TimeSpan.FromSeconds(double.Parse(c.Text, CultureInfo.InvariantCulture)));
                return false;
            case ScriptVerb.Screenshot:
                if (screenshot != null) screenshot(c.Text);
                else output($"screenshot {c.Text} skipped (no window)");
                return false;
            case ScriptVerb.Dump:
                foreach (var line in InterfaceDump.Lines(Loop.Scene, CurrentGame.Ui.StateMenu)) output(line);
                return false;
            case ScriptVerb.Quit:
                quit = true;
                return false;
            default:
                throw Fail(c, $"cannot play {c.Verb}");
        }
    }

    /// <summary>
    /// A key: a text field being edited takes its editing keys; Escape is otherwise the back key; the
    /// window's own keys (focus ring, fullscreen, overlay) go to the front end.
    /// </summary>
    private void PressKey(string name)
    {
        var edit = EditKeyOf(name);
        if (edit != null && (Loop.Scene.Keyboard.HasFocus || edit == EditKey.Escape))
        {
            CurrentGame.PressKey(edit.Value);
            return;
        }
        if (frontEndKey?.Invoke(name) == true) return;
        if (edit != null) CurrentGame.PressKey(edit.Value);
        else output($"key {name} skipped (no window)");
    }

    /// <summary>
    /// "record start PATH" writes the board record as it stands and then logs every tap the board
    /// accepts; "record end" adds the board record at that moment. A replay of the taps on the start
    /// record must give the final one.
    /// </summary>
    private void Record(ScriptCommand c)
    {
        var board = CurrentGame.Game;
        if (c[0] == 1f)
        {
            if (recordTap != null && recordBoard != null) recordBoard.TapAccepted -= recordTap;
            recordPath = c.Text;
            var folder = Path.GetDirectoryName(Path.GetFullPath(recordPath));
            if (folder != null) Directory.CreateDirectory(folder);
            File.WriteAllText(recordPath, "start " + board.Model.ToRecord().ToJson() + "\n");
            var path = recordPath;
            recordTap = (x, y) => File.AppendAllText(path, string.Create(CultureInfo.InvariantCulture, $"tap {x} {y}\n"));
            board.TapAccepted += recordTap;
            recordBoard = board;
            return;
        }
        if (recordPath == null) throw Fail(c, "record end needs a record start before it");
        // The recording belongs to the board it was started on, which a log-out may have replaced.
        var recorded = recordBoard ?? board;
        recorded.TapAccepted -= recordTap;
        File.AppendAllText(recordPath, "final " + recorded.Model.ToRecord().ToJson() + "\n");
        recordPath = null;
        recordTap = null;
        recordBoard = null;
    }

    /// <summary>Press now, a move on every following frame along the line, and the release one frame after the last move.</summary>
    private void QueueDrag(Vector2 from, Vector2 to, float seconds)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling(seconds * FramesPerSecond));
        frameActions.Enqueue(() => Loop.Pointer.Down(from));
        for (var i = 1; i <= steps; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)steps);
            frameActions.Enqueue(() => Loop.Pointer.Move(at));
        }
        frameActions.Enqueue(() => Loop.Pointer.Up(to));
    }

    private void TapCell(ScriptCommand c, int x, int y)
    {
        var fruit = CurrentGame.Game.FruitAt(x, y) ?? throw Fail(c, $"no piece in cell ({x}, {y})");
        if (Loop.Scene.Camera.WorldToCanvas(fruit.Node.WorldPosition, out var canvas, out _, out _)) Loop.Pointer.Tap(canvas);
    }

    private Vector2 CentreOf(ScriptCommand c, string name)
    {
        var node = Loop.Scene.Canvas.Find(name) ?? Loop.Scene.BackCanvas.Find(name);
        if (node is not RectNode rect) throw Fail(c, $"no interface node named \"{name}\"");
        // A hidden node is still pressed at its place, as a player's tap there would be (scripts tap
        // a gift that may already have burst); the dump tells whether it is shown.
        var (min, size) = rect.LocalRect;
        return Vector2.Transform(min + size * 0.5f, rect.LocalToCanvas);
    }

    /// <summary>Whether the node is in the interface and shown, as the dump would list it.</summary>
    private bool IsShown(string name)
    {
        var node = Loop.Scene.Canvas.Find(name) ?? Loop.Scene.BackCanvas.Find(name);
        return node != null && InterfaceDump.IsShown(node);
    }

    /// <summary>Script points are measured from the top left, the canvas from the bottom left.</summary>
    public static Vector2 ToCanvas(float x, float yDown) => new(x, Scene.CanvasHeight - yDown);

    public static EditKey KeyOf(string name) => EditKeyOf(name) ?? throw new ArgumentException($"Unknown key \"{name}\".", nameof(name));

    /// <summary>The text-editing key of a key name, or none for the window's own keys.</summary>
    public static EditKey? EditKeyOf(string name) => name switch
    {
        "escape" or "back" => EditKey.Escape,
        "enter" => EditKey.Enter,
        "backspace" => EditKey.Backspace,
        "delete" => EditKey.Delete,
        "tab" => EditKey.Tab,
        "left" => EditKey.Left,
        "right" => EditKey.Right,
        "home" => EditKey.Home,
        "end" => EditKey.End,
        "paste" => EditKey.Paste,
        _ => null,
    };

    private static ScriptFormatException Fail(ScriptCommand c, string message) => new(c.Line, message);
}

/// <summary>CPU time and managed bytes allocated over a run of frames, for the measuring scripts.</summary>
internal sealed class Measurement(string label, int frames)
{
    private readonly TimeSpan cpuAtStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
    private readonly long allocatedAtStart = GC.GetTotalAllocatedBytes(true);
    private readonly long wallAtStart = System.Diagnostics.Stopwatch.GetTimestamp();

    public int Frames => frames;

    public string Report()
    {
        var bytes = GC.GetTotalAllocatedBytes(true) - allocatedAtStart;
        var cpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds;
        var wall = System.Diagnostics.Stopwatch.GetElapsedTime(wallAtStart).TotalMilliseconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"timing frames label={label} count={frames} cpu_ms_per_frame={cpu / frames:0.00} wall_ms_per_frame={wall / frames:0.00} bytes_per_frame={bytes / (double)frames:0}");
    }
}
