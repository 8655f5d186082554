using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Board;

namespace Vellowmere.Game;

/// <summary>
/// Runs the game without a window: fixed frames, a seeded random source, and input given as
/// a player would (a tap at the piece's place on screen, a click on a named node).
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    private static readonly Lazy<string> TempRoot = new(CreateTempRoot);

    /// <summary>A game on its own save folder: a fresh temporary one unless a folder is given.</summary>
    /// <remarks>The mascot's talks stay off unless asked for: they cover the board and wait for taps.</remarks>
    /// <param name="now">Starts the game's wall clock at this instant, running on with the frames (see <see cref="Clock"/>).</param>
    public HeadlessHost(int seed = 1, DataSave_Game? savedBoard = null, Action<VellowmereGame>? beforeStart = null, string? dataDir = null, bool tutorials = false,
        Save.CloudClient? cloudClient = null, DateTimeOffset? now = null, TimeZoneInfo? zone = null)
    {
        this.cloudClient = cloudClient;
        this.tutorials = tutorials;
        SceneReload.Clear();
        DataDir = dataDir ?? Directory.CreateDirectory(Path.Combine(TempRoot.Value, Guid.NewGuid().ToString("N"))).FullName;
        Save.SaveLocation.Override(DataDir);
        GameRandom.Reseed(seed);
        Log.Clear();
        Loop = new GameLoop();
        Save.ManagerSave.Health.Reset();
        if (now != null) Clock = GameTime.FollowingFrames(now.Value, zone ?? TimeZoneInfo.Utc, Loop.Clock);
        Game = NewGame(savedBoard);
        Game.Tutorial.Enabled = tutorials;
        beforeStart?.Invoke(Game);
    }

    private readonly Save.CloudClient? cloudClient;
    private readonly bool tutorials;

    public GameLoop Loop { get; private set; }

    /// <summary>Scenes loaded again after a log-out.</summary>
    public int Reloads { get; private set; }

    /// <summary>One frame; a scene reload asked for in it builds a fresh loop and game, as the desktop does.</summary>
    private void Step()
    {
        Loop.Step(FrameSeconds);
        if (!SceneReload.IsRequested) return;
        SceneReload.Clear();
        Reloads++;
        Loop = new GameLoop();
        Game = NewGame(null);
        Game.Tutorial.Enabled = tutorials;
    }

    /// <summary>The game's wall clock when the host was started at an instant; none when it reads the machine's clock.</summary>
    public GameTime? Clock { get; }

    // The scene takes its clock when it is made; the set clock, when there is one, for this scene only.
    private VellowmereGame NewGame(DataSave_Game? savedBoard)
    {
        var previous = Progression.ManagerGlobal.DefaultTime;
        if (Clock != null) Progression.ManagerGlobal.DefaultTime = Clock;
        try
        {
            return new VellowmereGame(Loop, savedBoard, cloudClient);
        }
        finally
        {
            Progression.ManagerGlobal.DefaultTime = previous;
        }
    }

    /// <summary>The folder this game's records are written to.</summary>
    public string DataDir { get; }

    private static string CreateTempRoot()
    {
        var root = Path.Combine(Path.GetTempPath(), "vellowmere-headless-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        return root;
    }

    public VellowmereGame Game { get; private set; }

    public ManagerGame Board => Game.Game;

    public float Time => Loop.Clock.Time;

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameSeconds));

    /// <summary>Runs until the condition holds; false when it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 120f)
    {
        var frames = (int)(maxSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>True when the board takes taps: nothing moves and no move is being resolved.</summary>
    public bool IsIdle => !Board.isShifting && !Board.isPlayingIntro && !Board.isComboing && !Board.isLeavingFrenzy && !Board.isFrenzying;

    /// <summary>Runs at least one frame, then until the start-up is over and the board takes taps.</summary>
    public bool WaitForIdle(float maxSeconds = 120f)
    {
        Step();
        return RunUntil(settled ??= () => IsIdle && !Game.StartSequence.IsRunning, maxSeconds);
    }

    private Func<bool>? settled;

    /// <summary>Taps the piece in the cell where it is seen on screen, through hit testing.</summary>
    public void TapCell(int x, int y)
    {
        var fruit = Board.FruitAt(x, y) ?? throw new InvalidOperationException($"No piece in cell ({x}, {y}).");
        if (!Loop.Scene.Camera.WorldToCanvas(fruit.Node.WorldPosition, out var canvas, out _, out _))
            throw new InvalidOperationException("The piece is behind the camera.");
        Loop.Pointer.Tap(canvas);
        Step();
    }

    /// <summary>Clicks the interface node with the name, at its centre.</summary>
    public void Click(string name)
    {
        var node = Find(name) ?? throw new InvalidOperationException($"No node named {name}.");
        if (node is not RectNode rect) throw new InvalidOperationException($"{name} is not an interface node.");
        var (min, size) = rect.LocalRect;
        var centre = Vector2.Transform(min + size * 0.5f, rect.LocalToCanvas);
        Loop.Pointer.Tap(centre);
        Step();
    }

    public Node? Find(string name) =>
        Loop.Scene.Canvas.Find(name) ?? Loop.Scene.World.Find(name) ?? Loop.Scene.BackCanvas.Find(name);

    /// <summary>The text a player reads on the named label, or none when it is hidden.</summary>
    public string? ReadText(string name) =>
        Find(name) is TextNode t && t.ActiveInHierarchy ? t.VisibleText : null;
}
