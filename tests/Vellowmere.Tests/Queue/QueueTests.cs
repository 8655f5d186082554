/*
 * Checks the animal queue from catch-up at load to the countdown when it runs empty, along with
 * the play time bonus, the faster cascades and the countdown texts. The catch-up tests call a bare
 * ManagerGlobal, while the others drive a HeadlessHost frame by frame and read its nodes. Time
 * comes from a ManualTime, passed in by NewGlobal or set as ManagerGlobal.DefaultTime while a host
 * is built. That default is static, so it is put back in a finally block.
 */
using System.Numerics;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Progression;
using Vellowmere.Tests.Save;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Queue;

public class QueueTests : SaveFolder
{
    private static readonly DateTimeOffset Now = new(2026, 5, 14, 10, 0, 0, TimeSpan.Zero);

    private static ManagerGlobal NewGlobal(ManualTime clock)
    {
        new ManagerShop();
        new ManagerUI();
        new ManagerGift();
        var global = new ManagerGlobal(new HolderData()) { Time = clock };
        global.CreateNewSave_Triggered();
        global.CreateNewSave_Continuous();
        return global;
    }

    /// <summary>
    /// Whole minutes count, so 3 minutes 59 seconds adds 3. The maximum is 7 plus the extra levels:
    /// from 5 with two extra levels, two days add 4 and stop at 9. A queue already above it, such
    /// as 8, is left alone. With the clock set back the minutes round down, so -2.5 takes 3 animals
    /// away, but the queue stops at 0 and the result is the real change, -1 from a queue of 1.
    /// </summary>
    public static TheoryData<int, int, double, int, int> CatchUps => new()
    {
        // queue, extra levels, minutes away, added, queue after
        { 2, 0, 3 + 59 / 60.0, 3, 5 },
        { 0, 0, 2 * 24 * 60, 7, 7 },
        { 5, 2, 2 * 24 * 60, 4, 9 },
        { 8, 0, 240, 0, 8 },
        { 7, 0, 0.5, 0, 7 },
        { 5, 0, -2.5, -3, 2 },
        { 1, 0, -10, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(CatchUps))]
    public void The_catch_up_adds_an_animal_a_minute_up_to_the_maximum(int queue, int extraLevels, double minutesAway, int added, int after)
    {
        var clock = new ManualTime(Now);
        var global = NewGlobal(clock);
        global.pl = extraLevels;
        global.UpdateAnimalQueue(queue, false);
        // A negative minutesAway puts the last exit in the future, as after a clock set back.
        var leftAt = Now.AddMinutes(-minutesAway).UtcDateTime.ToFileTimeUtc();
        global.DataSave_Continuous.le = leftAt;

        Assert.Equal(added, global.LoadAnimalQueue());

        Assert.Equal(after, global.AnimalQueue);
        Assert.True(global.HasLoaded_AnimalQueue);
        Assert.Equal(after.ToString(), global.Views.Counter.Count.Text);
        Assert.Equal("/" + global.AnimalQueueMax, global.Views.Counter.Max.Text);
        // A clock set back leaves the last exit where it was until the clock passes it again.
        var expectedLe = minutesAway < 0 ? leftAt : Now.UtcDateTime.ToFileTimeUtc();
        Assert.Equal(expectedLe, global.DataSave_Continuous.le);
    }

    [Fact]
    public void The_first_fill_gives_seven_animals_and_marks_the_exit()
    {
        var clock = new ManualTime(Now);
        var global = NewGlobal(clock);
        global.UpdateAnimalQueue(0, false);
        // An exit time of 0 means no exit was recorded, so the queue is filled to the base size
        // instead of counting minutes. The -1 returned here is not a loss of one animal, though
        // the catch-up can also return -1 for that.
        global.DataSave_Continuous.le = 0;

        Assert.Equal(-1, global.LoadAnimalQueue());

        Assert.Equal(ManagerGlobal.BASE_ANIMAL_QUEUE, global.AnimalQueue);
        Assert.Equal(Now.UtcDateTime.ToFileTimeUtc(), global.DataSave_Continuous.le);
    }

    [Theory]
    [InlineData(2, 239, 3, "3 animals appeared")]
    [InlineData(6, 90, 1, "1 animal appeared")]
    [InlineData(8, 240, 0, null)]
    public void A_restart_welcomes_back_with_the_animals_that_came(int queue, int secondsAway, int arrived, string? line)
    {
        var first = BoardFixture.NewHost();
        first.Game.Global.UpdateAnimalQueue(queue, false);
        // The queue goes into the triggered save of the first host, and the exit time is then
        // written over the continuous save. The second host starts from the same folder and so
        // sees both, as after a restart.
        first.Game.Global.SaveJsonDataTriggered();
        var leftAt = Now.AddSeconds(-secondsAway).UtcDateTime.ToFileTimeUtc();
        ManagerSave.WriteToFile("continuous", new DataSave_Continuous { le = leftAt }.ToJson());

        var announced = new List<int>();
        ManagerGlobal.DefaultTime = new ManualTime(Now);
        try
        {
            // The handler is attached before the start because the animals are announced while the
            // host starts up; added afterwards, it could miss them.
            var second = new HeadlessHost(seed: 3, dataDir: first.DataDir, beforeStart: g => g.Global.AnimalsOfflineArrived += announced.Add);
            Assert.True(second.WaitForIdle(10f));
            Assert.Equal(queue + arrived, second.Game.Global.AnimalQueue);
        }
        finally
        {
            ManagerGlobal.DefaultTime = TimeProvider.System;
        }

        // When nobody arrived the event must stay silent instead of announcing 0.
        if (line == null)
        {
            Assert.Empty(announced);
            return;
        }
        Assert.Equal(new[] { arrived }, announced);
        Assert.Equal(line, ManagerGlobal.TextAnimalsAppeared(arrived));
        Assert.Equal("Welcome Back", ManagerGlobal.TITLE_WELCOME_BACK);
        Assert.Equal("while you were away", ManagerGlobal.TEXT_WHILE_AWAY);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(5, true)]
    public void The_last_animal_leaves_a_minute_countdown_then_one_animal_and_the_board(int decorLevel, bool fluteHint)
    {
        var clock = new ManualTime(Now);
        // The host keeps the clock it was built with, so the default can be restored at once and
        // moving this clock still steers the host's countdown below.
        ManagerGlobal.DefaultTime = clock;
        HeadlessHost host;
        try
        {
            host = BoardFixture.NewHost();
        }
        finally
        {
            ManagerGlobal.DefaultTime = TimeProvider.System;
        }
        var global = host.Game.Global;
        var ui = host.Game.Ui;
        BoardFixture.SetFeeds(host.Game.Bestiary, 10);
        global.dl = decorLevel;
        global.UpdateAnimalQueue(1, false);

        // Finishing the feed takes the last animal off the queue and stamps wqe with the present
        // time, from which the one-minute countdown runs.
        host.Board.OnFinishFeeding();
        Assert.Equal(0, global.AnimalQueue);
        Assert.Equal(Now.UtcDateTime.ToFileTimeUtc(), global.DataSave_Continuous.wqe);

        // Coming back to the game screen with nobody waiting shows the panel instead of the board.
        ui.Set_StateMenu(StateMenu.Decorating);
        ui.Set_StateMenu(StateMenu.Game);
        Assert.False(host.Board.Board.ActiveSelf);
        Assert.Equal("1m 0s", host.ReadText("queue_countdown"));
        Assert.Equal(fluteHint, host.Find("queue_flute_hint")!.ActiveInHierarchy);

        // The countdown follows the clock and not the frames run: 35 seconds after the stamp, one
        // frame is enough to show 60 - 35 = 25 seconds.
        clock.Now = Now.AddSeconds(35);
        host.RunFrames(1);
        Assert.Equal("25s", host.ReadText("queue_countdown"));
        Assert.Equal(0, global.AnimalQueue);

        clock.Now = Now.AddSeconds(60);
        host.RunFrames(1);
        Assert.Equal(1, global.AnimalQueue);
        Assert.Null(host.ReadText("queue_countdown"));
        Assert.True(host.Board.Board.ActiveSelf);
        // The counters grow back in with the board's entrance.
        var counter = (RectNode)host.Find("queue_counter")!;
        Assert.True(counter.LocalScale.X < 0.5f);
        host.RunSeconds(0.6f);
        Assert.Equal(Vector3.One, counter.LocalScale);

        // Only the one animal comes back while the game stays open.
        clock.Now = Now.AddMinutes(30);
        host.RunFrames(2);
        Assert.Equal(1, global.AnimalQueue);
        Assert.Equal("1", host.ReadText("queue_count"));
    }

    [Fact]
    public void From_decor_level_8_quick_feeds_build_a_bonus_that_only_board_time_runs_down()
    {
        var host = BoardFixture.NewHost();
        var global = host.Game.Global;
        // One level below the threshold the call must leave the bonus at 0.
        global.dl = 7;
        global.IncreasePlayTimeBonus();
        Assert.Equal(0, global.PlayTimeBonus);

        global.dl = 8;
        // Each increase adds 1 to the bonus, and the bonus outlives the 100.5 seconds played after
        // it. With 3m 19s left after the last of these waits, the countdown must have stood near
        // 300 seconds when the third increase was made.
        for (var i = 0; i < 3; i++)
        {
            global.IncreasePlayTimeBonus();
            host.RunSeconds(100.5f);
        }
        Assert.Equal(3, global.PlayTimeBonus);
        Assert.Equal("Bonus +3", host.ReadText("play_time_bonus_text"));
        Assert.Equal("3m 19s", host.ReadText("play_time_bonus_timer"));

        // Every popped fruit counts the combo factor plus the bonus.
        BoardFixture.Set(host, BoardFixture.SnakeGroup(3));
        BoardFixture.Quotas(host, (TypeFruit.Apl, 60, 0));
        host.TapCell(0, 0);
        // The combo factor for a group of three is 1, so the tap counts 3 * (1 + 3) = 12 fruits
        // towards the quota.
        Assert.Equal(3 * (1 + 3), host.Board.fruitQuotas[0].value);
        host.WaitForIdle();

        // The countdown stands still away from the board.
        var left = global.secondsLeft_playTimeBonus;
        host.Game.Ui.Set_StateMenu(StateMenu.Decorating);
        host.RunSeconds(400f);
        Assert.Equal(left, global.secondsLeft_playTimeBonus);
        Assert.Equal(3, global.PlayTimeBonus);

        host.Game.Ui.Set_StateMenu(StateMenu.Game);
        // Shortening the countdown saves playing out the remaining minutes. When it ends, the
        // whole bonus goes at once, not one step at a time.
        global.secondsLeft_playTimeBonus = 0.5f;
        host.RunSeconds(1f);
        Assert.Equal(0, global.PlayTimeBonus);
        Assert.Null(host.ReadText("play_time_bonus_text"));
    }

    private static readonly Vector2 Held = new(60f, 1000f);

    [Fact]
    public void Cascades_run_twice_as_fast_while_the_pointer_is_held_on_the_board()
    {
        var host = BoardFixture.NewHost();
        BoardFixture.Set(host, BoardFixture.SnakeGroup(3));
        BoardFixture.Quotas(host, (TypeFruit.Hnydw, 60, 0));
        host.TapCell(0, 0);
        // The speed-up needs both a running cascade and a held pointer, so the shift must have
        // begun before the pointer goes down. A frame is run after each pointer change because the
        // time scale is read once the loop has taken it in.
        Assert.True(host.Board.isShifting);
        host.RunFrames(1);
        Assert.Equal(1f, host.Loop.Clock.TimeScale);

        host.Loop.Pointer.Down(Held);
        host.RunFrames(1);
        Assert.Equal(2f, host.Loop.Clock.TimeScale);

        host.Loop.Pointer.Up(Held);
        host.RunFrames(1);
        Assert.Equal(1f, host.Loop.Clock.TimeScale);

        // A held pointer on a board at rest changes nothing.
        host.WaitForIdle();
        host.Loop.Pointer.Down(Held);
        host.RunFrames(1);
        Assert.Equal(1f, host.Loop.Clock.TimeScale);
        host.Loop.Pointer.Up(Held);
    }

    /// <summary>
    /// The smaller units are cut off, not rounded, so 1 day, 3 hours and 20 minutes reads 1d 3h. A
    /// second unit of zero is still written, as in 1m 0s. Of the negative spans, -90 seconds, whose
    /// Seconds part is -30, reads as corrupted, while -2 minutes, whose Seconds part is 0, reads
    /// 0s.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 20, 0, "1d 3h")]
    [InlineData(0, 2, 5, 9, "2h 5m")]
    [InlineData(0, 0, 4, 30, "4m 30s")]
    [InlineData(0, 0, 1, 0, "1m 0s")]
    [InlineData(0, 0, 0, 59, "59s")]
    [InlineData(0, 0, 0, 0, "0s")]
    [InlineData(0, 0, 0, -90, "time data corrupted")]
    [InlineData(0, 0, -2, 0, "0s")]
    public void Countdowns_read_in_their_two_largest_units(int days, int hours, int minutes, int seconds, string text)
    {
        var span = new TimeSpan(days, hours, minutes, seconds);
        Assert.Equal(text, ManagerGlobal.TextDuration(span));
        // CountdownText is a second route to the same text and must agree with TextDuration on all
        // these spans.
        Assert.Equal(text, new CountdownText().Of(span));
    }
}
