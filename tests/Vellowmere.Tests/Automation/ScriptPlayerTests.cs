/*
 * Plays whole scripts against a headless game and checks what they do to the board, the clock, the
 * frame count and the interface nodes. The nested Run parses the lines, builds a ScriptPlayer on
 * the host's game and clock, and steps the loop until the player has nothing left. Screenshot
 * paths and dump lines are collected in lists instead of being written out. Tests then compare
 * these records, or the state of nodes they added before the script began.
 */
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game;
using Vellowmere.Game.Automation;

namespace Vellowmere.Tests.Automation;

public class ScriptPlayerTests
{
    /// <summary>
    /// A fixed start makes the clock part of a digest comparable between runs and lets the advance
    /// test expect an exact time.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2027, 3, 5, 9, 30, 0, TimeSpan.Zero);

    private sealed class Run
    {
        public readonly HeadlessHost Host;
        public readonly List<string> Output = new();
        public readonly List<string> Shots = new();
        public int Frames;

        /// <summary>
        /// The script runs to its end inside the constructor, so nodes that it addresses must be
        /// added through setUp, which is called before the player exists.
        /// </summary>
        public Run(string[] lines, int seed = 2, Action<HeadlessHost>? setUp = null)
        {
            Host = new HeadlessHost(seed, now: Now);
            setUp?.Invoke(Host);
            var player = new ScriptPlayer(Script.Parse(lines), Host.Game, Host.Clock, Shots.Add, Output.Add);
            // The player acts first and the frame follows only if it returns true, so a script
            // that needs no frames leaves Frames at 0.
            while (player.BeforeFrame())
            {
                Host.Loop.Step(HeadlessHost.FrameSeconds);
                Frames++;
            }
        }

        /// <summary>
        /// Joins board, frame count and clock, so that a command which costs even one frame changes
        /// the string.
        /// </summary>
        public string Digest => InterfaceDump.BoardDigest(Host.Game) + "|frames:" + Frames + "|clock:" + Host.Clock!.GetUtcNow().ToString("o");
    }

    private static readonly string[] Play =
    {
        "wait 3", "tap 0 0", "wait 2", "tap 2 2", "wait 2", "tap 4 1", "wait 3", "click btn_options", "wait 1", "key escape", "wait 1",
    };

    [Fact]
    public void Screenshots_and_dumps_take_no_game_time()
    {
        // Both runs use the same default seed and start time, so only the added dumps and
        // screenshots could make their digests differ.
        var plain = new Run(Play);
        var looking = new List<string>();
        foreach (var line in Play)
        {
            looking.Add("dump");
            looking.Add("screenshot out/x.png");
            looking.Add(line);
        }
        var looked = new Run(looking.ToArray());
        Assert.Equal(plain.Digest, looked.Digest);
        Assert.Equal(Play.Length, looked.Shots.Count);
        Assert.Equal(Play.Length, looked.Output.Count(l => l.StartsWith("dump end menu:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_dump_lists_shown_nodes_with_their_texts_and_the_menu()
    {
        var run = new Run(new[] { "wait 3", "click btn_options", "wait 1", "dump" });
        var lines = run.Output;
        Assert.Equal("dump end menu:Options", lines[^1]);
        Assert.Contains("node btn_options interactable=true", lines);
        Assert.Contains("node panel_Options_title text=\"Options\" interactable=false", lines);
        // The closing line of the dump has its own form and is left out. Text is optional, and a
        // quote inside it must be escaped with a backslash.
        Assert.All(lines.SkipLast(1), l => Assert.Matches("^node [^ ]+( text=\"(\\\\.|[^\"\\\\])*\")? interactable=(true|false)$", l));
        // Hidden nodes are not listed.
        Assert.DoesNotContain(lines, l => l.StartsWith("node panel_Shop ", StringComparison.Ordinal));
    }

    [Fact]
    public void Advance_moves_the_clock_at_once_without_frames_forward_and_back()
    {
        var run = new Run(new[] { "advance 3600", "advance -60" });
        Assert.Equal(0, run.Frames);
        // 3600 forward and 60 back leave 3540 seconds.
        Assert.Equal(Now.AddSeconds(3540), run.Host.Clock!.GetUtcNow());
    }

    [Fact]
    public void Drags_go_through_the_pointer_router_and_move_a_slider()
    {
        SliderNode? slider = null;
        void AddSlider(HeadlessHost host)
        {
            // Top left of the canvas, over nothing else: 100..500 across, 1700..1780 down.
            slider = host.Loop.Scene.Canvas.Add(new SliderNode("test_slider") { MaxValue = 10f, WholeNumbers = true });
            slider.Place(new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(100f, 140f), new System.Numerics.Vector2(400f, 80f), new System.Numerics.Vector2(0f, 0f));
        }
        var run = new Run(new[] { "drag-node test_slider 80 0 0.5" }, setUp: AddSlider);
        // The drag starts at the node's centre, x 300, and ends at 380. That is 280 of the 400
        // units of width, or 0.7 of the maximum 10.
        Assert.Equal(7f, slider!.Value);
        Assert.Equal(32, run.Frames); // the press, 30 moves, the release

        var pointed = new Run(new[] { "press 140 1740", "move 300 1740", "move 420 1700", "release 420 1700" }, setUp: AddSlider);
        // Released at x 420, which is 320 of 400 units, so 8. Each of the four pointer commands
        // takes one frame.
        Assert.Equal(8f, slider!.Value);
        Assert.Equal(4, pointed.Frames);
    }

    [Fact]
    public void Keys_and_typing_reach_the_focused_field()
    {
        TextFieldNode? field = null;
        var run = new Run(new[] { "wait 3", "click test_field", "type Sunny", "key backspace", "type \" meadow\"", "key enter" }, setUp: host =>
        {
            field = host.Loop.Scene.Canvas.Add(new TextFieldNode("test_field"));
            field.Place(new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(0f, 200f), new System.Numerics.Vector2(600f, 100f));
        });
        // Backspace removes the y of Sunny, and the quoted text keeps its leading space. Enter
        // then takes the focus away.
        Assert.Equal("Sunn meadow", field!.Text);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_missing_node_fails_with_its_line()
    {
        // Parsing knows nothing of the scene, so the name is looked up only when the click is
        // played, yet the error has the same type and line number as a parse error.
        var error = Assert.Throws<ScriptFormatException>(() => new Run(new[] { "wait 1", "click no_such_node" }));
        Assert.Equal(2, error.Line);
        Assert.Contains("no interface node named \"no_such_node\"", error.Message);
    }
}
