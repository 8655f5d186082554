/*
 * Plays the tutorial talks on a headless host as a player would, by tapping the panel, holding the
 * pointer or pressing skip, and reads back the shown text, the current talk and the saved flags.
 * Each test starts from a new player, for whom the welcome talk is already running, so tests about
 * other talks skip it first. A tap moves on only once a line may be passed, which is why a
 * finished line is awaited before tapping. Tests of what persists start a second host on the first
 * one's data directory.
 */
using Vellowmere.Engine.Nodes;
using Vellowmere.Game;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Tutorial;

public class TutorialTests
{
    /// <summary>
    /// Passing the data directory of an earlier host makes a returning player: the welcome runs at
    /// start only if the record there does not mark it as done.
    /// </summary>
    private static HeadlessHost NewPlayer(int seed = 3, string? dataDir = null)
    {
        var host = new HeadlessHost(seed, dataDir: dataDir, tutorials: true);
        Assert.True(host.WaitForIdle(10f));
        return host;
    }

    private static ManagerTutorial Tutorial(HeadlessHost host) => host.Game.Tutorial;

    private static string? Body(HeadlessHost host) => host.ReadText("tutorial_text");

    /// <summary>Runs until the line on show may be tapped past.</summary>
    private static void FinishLine(HeadlessHost host) => Assert.True(host.RunUntil(() => Tutorial(host).canSkip, 10f));

    private static void TapPanel(HeadlessHost host) => host.Click("tutorial");

    [Fact]
    public void A_new_player_is_welcomed_line_by_line_and_never_again()
    {
        var host = NewPlayer();
        var tutorial = Tutorial(host);
        Assert.True(tutorial.IsTutorialing);
        Assert.Equal(TypeTutorial.WELCOME, tutorial.typeTutorial);
        Assert.True(host.Find("mascot")!.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(0f, -160f), tutorial.pos_target_menu);

        // A tap while the line is typing does nothing.
        host.RunUntil(() => tutorial.txt_body!.MaxVisibleCharacters >= 3, 5f);
        // The index already stands at 1 while the first line types, so an unchanged 1 shows that
        // the tap did not start line two.
        TapPanel(host);
        Assert.Equal(1, tutorial.textIndex);
        Assert.NotEqual("Oh, hi there!", Body(host));

        FinishLine(host);
        Assert.Equal("Oh, hi there!", Body(host));
        var lines = new List<string?> { Body(host) };
        while (tutorial.IsTutorialing)
        {
            TapPanel(host);
            // The tap after the last line ends the talk, so the loop leaves here instead of
            // waiting for, and recording, a line that does not exist.
            if (!tutorial.IsTutorialing) break;
            FinishLine(host);
            lines.Add(Body(host));
        }
        Assert.Equal(ManagerTutorial.TUT_WELCOME.Select(l => l.text), lines);
        Assert.False(host.Find("mascot")!.ActiveSelf);
        Assert.True(tutorial.dataSave_tutorial.didWelcome);

        // Another seed but the same directory: only the saved record can keep the welcome from
        // running again.
        var again = NewPlayer(4, host.DataDir);
        Assert.False(Tutorial(again).IsTutorialing);
        Assert.True(Tutorial(again).dataSave_tutorial.didWelcome);
    }

    [Fact]
    public void Holding_the_pointer_types_ten_characters_a_frame()
    {
        var host = NewPlayer();
        var tutorial = Tutorial(host);
        FinishLine(host);
        TapPanel(host);
        // Line two, "I'm Zorer...\nZorer the Toco Toucan!", starts at once.
        host.RunFrames(1);
        var body = tutorial.txt_body!;
        host.Loop.Pointer.Down(body.CanvasPosition);
        var steps = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            // The visible limit may lie beyond the length of the text, so both readings are capped
            // at the character count; each step then counts characters that really appeared.
            var before = Math.Min(body.CharacterCount, body.MaxVisibleCharacters);
            host.RunFrames(1);
            steps.Add(Math.Min(body.CharacterCount, body.MaxVisibleCharacters) - before);
        }
        host.Loop.Pointer.Up(new System.Numerics.Vector2(-500f, -500f));
        // Ten a frame (a space before them shows at once); a punctuation pause shrinks to one frame.
        // Typed one by one the line would take 70 frames.
        Assert.Contains(10, steps);
        // Zero covers a frame spent on a pause, and 11 is ten typed characters plus one space that
        // came free.
        Assert.All(steps, s => Assert.InRange(s, 0, 11));
        // The capped value equals the full count only when the whole line is out, so eight held
        // frames must be enough.
        Assert.Equal(body.CharacterCount, Math.Min(body.CharacterCount, body.MaxVisibleCharacters));
    }

    [Fact]
    public void Typing_pauses_at_punctuation()
    {
        var host = NewPlayer();
        var tutorial = Tutorial(host);
        var body = tutorial.txt_body!;
        // "Oh, hi there!": each character takes 1/32 s; the comma adds 1/8 s before it shows.
        Assert.True(host.RunUntil(() => body.MaxVisibleCharacters == 2, 5f));
        var frames = 0;
        while (body.MaxVisibleCharacters < 3)
        {
            host.RunFrames(1);
            frames++;
        }
        // At 60 frames a second the comma's 1/8 s is 7.5 frames and the character's own 1/32 s
        // about 1.9, together about 9.4; the range allows for steps falling on whole frames.
        Assert.InRange(frames, 8, 11);
        frames = 0;
        // The space shows with the comma's next step; the "h" after it needs no pause.
        while (body.MaxVisibleCharacters < 5)
        {
            host.RunFrames(1);
            frames++;
        }
        // One plain character step is about 1.9 such frames, so anything up to 3 rules out a
        // second punctuation pause.
        Assert.InRange(frames, 1, 3);
    }

    [Fact]
    public void Plant_talk_waits_for_the_flower_talk_and_skipping_counts_as_done()
    {
        var host = NewPlayer();
        var tutorial = Tutorial(host);
        host.Click("tutorial_skip");
        Assert.False(tutorial.IsTutorialing);
        Assert.True(tutorial.dataSave_tutorial.didWelcome);

        // Refused because the flower talk is not done yet. Skipping that talk below sets its flag,
        // and the same request is then accepted.
        Assert.False(tutorial.ShowTutorial_Plant());
        Assert.True(tutorial.ShowTutorial_Flower());
        // One talk at a time: a request while one runs is dropped.
        Assert.False(tutorial.ShowTutorial_Trash());
        host.Click("tutorial_skip");
        Assert.True(tutorial.ShowTutorial_Plant());
        host.Click("tutorial_skip");

        // Reads the flags into a fresh record from the file, so the check covers what was saved
        // and not just what the running tutorial holds in memory.
        var record = new DataSave_Tutorial();
        Assert.True(ManagerSave.LoadFromFile(ManagerTutorial.RECORD_NAME, out var json));
        record.LoadFromJson(json);
        // The trash flag is still false: a request dropped while another talk ran does not count
        // as done, so that talk can be shown later.
        Assert.Equal((true, true, true, false, false, false),
            (record.didWelcome, record.didFlower, record.didPlant, record.didBestiary, record.didDecor, record.didTrash));
        Assert.False(tutorial.ShowTutorial_Flower());
        Assert.True(tutorial.ShowTutorial_Trash());
    }

    [Fact]
    public void Failed_board_talk_comes_back_until_the_first_feed()
    {
        var host = NewPlayer();
        var tutorial = Tutorial(host);
        host.Click("tutorial_skip");
        // Two full rounds show that finishing this talk does not use it up. It has a single line,
        // so one tap closes it.
        for (var i = 0; i < 2; i++)
        {
            Assert.True(tutorial.ShowTutorial_Level1Fail());
            FinishLine(host);
            TapPanel(host);
            Assert.False(tutorial.IsTutorialing);
        }
        // A recorded feed is what retires the talk; nothing else changes between the accepted
        // requests and the refused one.
        host.Game.Bestiary.AddBestiaryEntry("4", true);
        Assert.False(tutorial.ShowTutorial_Level1Fail());
    }

    [Fact]
    public void Reset_brings_the_welcome_back_on_the_next_return_to_the_board()
    {
        var host = NewPlayer();
        var tutorial = Tutorial(host);
        host.Click("tutorial_skip");
        var reset = new ButtonNode("btn_reset_tutorial");
        // The button is made by hand and is not part of the options panel, so it must be bound
        // before its click can reach the tutorial.
        tutorial.BindResetButton(reset);
        var ui = host.Game.Ui;
        ui.Set_StateMenu(StateMenu.Options);
        reset.PerformClick();
        // The click clears the flag and locks the button, but starts no talk while the options are
        // open.
        Assert.False(reset.Interactable);
        Assert.False(tutorial.dataSave_tutorial.didWelcome);
        Assert.False(tutorial.IsTutorialing);

        // Going back to the board is what starts the welcome. The button stays locked during the
        // talk and is free again when the options are next opened after it.
        ui.Set_StateMenu(StateMenu.Previous);
        Assert.Equal(StateMenu.Game, ui.StateMenu);
        Assert.True(tutorial.IsTutorialing);
        Assert.Equal(TypeTutorial.WELCOME, tutorial.typeTutorial);
        Assert.False(reset.Interactable);

        host.Click("tutorial_skip");
        ui.Set_StateMenu(StateMenu.Options);
        Assert.True(reset.Interactable);
    }

    [Fact]
    public void Talks_keep_the_board_from_taking_taps_and_the_hint_still()
    {
        var host = NewPlayer();
        Assert.True(ManagerTutorial.IsShowingTutorial);
        // The same canvas point is tested before and after the skip: during the talk the tutorial
        // node takes the hit, afterwards it must not.
        Assert.Same(host.Find("tutorial"), host.Loop.Scene.HitTest(new System.Numerics.Vector2(540f, 700f)));
        host.Click("tutorial_skip");
        Assert.NotSame(host.Find("tutorial"), host.Loop.Scene.HitTest(new System.Numerics.Vector2(540f, 700f)));
    }

    [Fact]
    public void A_record_without_some_flags_loads_them_as_not_done()
    {
        var host = NewPlayer();
        // Replaces the saved record with one holding a single flag. The second host must load it
        // without the other flags and still offer the flower talk.
        ManagerSave.WriteToFile(ManagerTutorial.RECORD_NAME, "{\"didWelcome\":true}");
        var again = NewPlayer(5, host.DataDir);
        Assert.False(Tutorial(again).IsTutorialing);
        Assert.True(Tutorial(again).ShowTutorial_Flower());
    }
}
