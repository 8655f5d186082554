/*
 * Plays a headless game, drops it at chosen instants and compares the save folder with a log built
 * from the visit's events. Start attaches the handlers: MoveEvents fills move, MoveResolved calls
 * Decided, which adds move to expected, and RecordWritten keeps the board's latest text. The kill
 * loop goes through BackToBoard, AnyMove and a tap, then CheckFolder reads the folder before a new
 * host starts on it. The handlers of successive hosts write to the same expected field, so it must
 * hold the checked state before Start runs. Two shorter tests tap one prepared feed and read what
 * it left on disk.
 */
using System.Diagnostics;
using System.Globalization;
using Vellowmere.Game;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Board;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;
using Xunit.Abstractions;

namespace Vellowmere.Tests.Save;

/// <summary>
/// One game played on by a bot and killed again and again at random instants: in the middle of a
/// move's cascades, its frenzy or the feed being shown, between the writes of a move's records, or
/// just before a tap. After each kill the folder is checked against the run's own log of the moves
/// that were decided, and a fresh game is started on it and played on.
/// </summary>
public sealed class KillTests : SaveFolder
{
    /// <summary>Kills of the suite's run; the reliability check runs more through the environment.</summary>
    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("VELLOWMERE_KILLS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 500;

    /// <summary>
    /// Given to the game and to the log alike before the first kill; CheckFolder subtracts it again
    /// to report what the moves alone paid.
    /// </summary>
    private const int START_GOLD = 1000;

    private readonly ITestOutputHelper output;

    public KillTests(ITestOutputHelper output) => this.output = output;

    /// <summary>What the folder must hold: everything the decided moves paid and fed, and the last board written.</summary>
    private sealed class Expected
    {
        /// <summary>
        /// Starting gold plus the gold of the decided moves.
        /// </summary>
        public int Gold;
        /// <summary>
        /// Sum of the feeds with each animal counted up to MAX_TIMES_FED, so it can be lower than
        /// the sum of TimesFed, whose values go one higher.
        /// </summary>
        public int FeedsTotal;
        public readonly Dictionary<string, int> TimesFed = new(StringComparer.Ordinal);
        /// <summary>
        /// Animals fed since the last lost board, in feeding order; the same animal may stand in it
        /// twice.
        /// </summary>
        public readonly List<string> Streak = new();
        public string Board = string.Empty;

        /// <summary>
        /// Copies the collections entry by entry, because Decided changes them in place: a shared
        /// list would let the undone move of a tap kill into the state kept from before it.
        /// </summary>
        public Expected Copy()
        {
            var copy = new Expected { Gold = Gold, FeedsTotal = FeedsTotal, Board = Board };
            foreach (var (id, n) in TimesFed) copy.TimesFed[id] = n;
            copy.Streak.AddRange(Streak);
            return copy;
        }
    }

    /// <summary>The move being resolved, as its events tell it (independently of the game's own accounting).</summary>
    private sealed class MoveLog
    {
        /// <summary>
        /// The fields gather over possibly several event batches of one move, until Decided takes
        /// them in and clears them.
        /// </summary>
        public int Gold;
        public bool Fed;
        public bool Lost;
        public string Animal = string.Empty;
        public bool Started;
    }

    /// <summary>
    /// The handlers reach this through the field, not through a captured object, so replacing it
    /// after a kill redirects them to the new log.
    /// </summary>
    private Expected expected = new();
    private readonly MoveLog move = new();
    /// <summary>
    /// Totals for the closing report and the minimum checks. A tap kill does not take its move out
    /// again, so movesDecided can be higher than the number of moves that survived.
    /// </summary>
    private int movesDecided, feedsDecided, lossesDecided, frenzies;

    /// <summary>
    /// Starts a game on the folder with the log listening. The handlers are attached in
    /// beforeStart, so they are in place before the game's own start, and the method returns once
    /// the host is idle.
    /// </summary>
    private HeadlessHost Start(string folder, int seed)
    {
        var host = new HeadlessHost(seed, dataDir: folder, beforeStart: game =>
        {
            var visit = game.Game.Visit;
            visit.RecordWritten += record => expected.Board = record.ToJson();
            visit.MoveEvents += model =>
            {
                // The animal is noted at the first batch of a move and kept for the later ones, so
                // the feed is booked on the animal that was there when the move began.
                if (!move.Started)
                {
                    move.Started = true;
                    move.Animal = model.AnimalId;
                }
                foreach (var e in model.Events)
                {
                    switch (e.Kind)
                    {
                        // Gold is summed from the credit events and not read from the game, so a
                        // wrong total in the game shows up as a difference from the log.
                        case BoardEventKind.Credited when e.C < 0: move.Gold += e.B; break;
                        case BoardEventKind.Fed: move.Fed = true; break;
                        case BoardEventKind.GameOver: move.Lost = true; break;
                        case BoardEventKind.FrenzyStarted: frenzies++; break;
                    }
                }
            };
            // Decided must run after the move's last event batch, or gold and feeds arriving later
            // would be booked on the next move.
            visit.MoveResolved += _ => Decided();
        });
        Assert.True(host.WaitForIdle(30f), "the game did not start");
        host.Board.StopHint();
        // The start may have written a board before these events were watched (a lost board made playable again).
        expected.Board = host.Board.Visit.Record.ToJson();
        return host;
    }

    // The move's records are written: the log takes it in.
    private void Decided()
    {
        movesDecided++;
        expected.Gold += move.Gold;
        if (move.Fed)
        {
            feedsDecided++;
            var before = expected.TimesFed.GetValueOrDefault(move.Animal);
            // The very first animal a player feeds is complete at once.
            var after = expected.FeedsTotal <= 0 ? ManagerBestiary.MAX_TIMES_FED + 1 : Math.Min(before + 1, ManagerBestiary.MAX_TIMES_FED + 1);
            expected.TimesFed[move.Animal] = after;
            // Adds only the part below the cap. The first feed goes from 0 to MAX_TIMES_FED + 1
            // and adds MAX_TIMES_FED; a step from 1 to 2 adds 1 while the cap is at least 2; a
            // step from MAX_TIMES_FED to one more adds 0.
            expected.FeedsTotal += Math.Min(after, ManagerBestiary.MAX_TIMES_FED) - Math.Min(before, ManagerBestiary.MAX_TIMES_FED);
            expected.Streak.Add(move.Animal);
        }
        // Comes after the feed, so a move that both feeds and loses leaves an empty streak.
        if (move.Lost)
        {
            lossesDecided++;
            expected.Streak.Clear();
        }
        // The same MoveLog serves the next move, also in the next host, so a value left here would
        // be counted twice.
        move.Gold = 0;
        move.Fed = move.Lost = move.Started = false;
    }

    /// <summary>The folder as a restart finds it: every record readable, and the moves' log in it, no more and no less.</summary>
    private void CheckFolder(string folder, Expected want, string when)
    {
        // ManagerSave reads from a static location, so it has to be pointed at the folder under
        // test first; that may be a snapshot and not the folder the game ran in.
        SaveLocation.Override(folder);
        foreach (var name in ManagerSave.RECORD_NAMES)
        {
            // A missing record passes here, since some are not written until they are needed; the
            // ones that must exist are asked for by name below.
            var outcome = ManagerSave.ReadRecord(name, out _, out var problem);
            Assert.True(outcome != RecordReadOutcome.Damaged, $"{when}: {name} cannot be read: {problem}");
        }
        Assert.Empty(Directory.GetFiles(folder, "*" + ManagerSave.DAMAGED_MARK + "*"));
        // Has to follow the reads above: a kill between writes may leave a journal, and the reads
        // are expected to have dealt with it.
        Assert.False(File.Exists(ManagerSave.JournalPath), $"{when}: a journal is left after reading");

        Assert.Equal(RecordReadOutcome.Read, ManagerSave.ReadRecord("triggered", out var triggeredJson, out _));
        var triggered = new DataSave_Triggered();
        triggered.LoadFromJson(triggeredJson);
        Assert.True(want.Gold == triggered.g, $"{when}: gold {triggered.g}, the decided moves paid {want.Gold - START_GOLD} on {START_GOLD}");
        Assert.True(want.Streak.SequenceEqual(triggered.ws), $"{when}: streak [{string.Join(",", triggered.ws)}], the log has [{string.Join(",", want.Streak)}]");

        var fed = new Dictionary<string, int>(StringComparer.Ordinal);
        // The bestiary may be absent as long as nothing was fed; fed then stays empty and must
        // match an empty log.
        if (ManagerSave.ReadRecord("bestiary", out var bestiaryJson, out _) == RecordReadOutcome.Read)
        {
            var bestiary = new DataSave_Bestiary();
            bestiary.LoadFromJson(bestiaryJson);
            foreach (var entry in bestiary.dbe)
                if (entry.tf > 0) fed[entry.id] = entry.tf;
        }
        // Both sides are sorted by id and joined to text, so the order of the entries does not
        // matter and a failure prints the two lists in full.
        var wanted = string.Join(",", want.TimesFed.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + ":" + p.Value));
        var found = string.Join(",", fed.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + ":" + p.Value));
        Assert.True(wanted == found, $"{when}: the bestiary holds feeds {found}, the log has {wanted}");

        // The board is compared as exact text, so a board one move older or newer fails even if
        // gold and feeds agree.
        Assert.Equal(RecordReadOutcome.Read, ManagerSave.ReadRecord("game", out var board, out _));
        Assert.True(want.Board == board, $"{when}: the board on disk is not the last one the game wrote:\n{board}\n{want.Board}");
    }

    /// <summary>A move a keen player might make: mostly the biggest group the animal still wants, now and then any move.</summary>
    private static (int X, int Y)? AnyMove(ManagerGame board, Random pick)
    {
        // Easy quotas keep the animals coming, so feeds and frenzies are frequent.
        ManagerGlobal.Instance!.dm = 0;
        var moves = new List<(int X, int Y, int Score)>();
        // Buffer for GetGroup, large enough for a group that fills the 5 by 5 board; its contents
        // are not used, only the returned size.
        var group = new int[25];
        var model = board.Model;
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 5; y++)
            {
                ref var p = ref model.Cell(x, y);
                if (p.State is StateFruit.Flwr or StateFruit.Plnt)
                {
                    // 30 lies between the two ranges of fruit scores: an unwanted group scores 25
                    // at most, a wanted one more than 100. So a wanted group goes first, then
                    // these cells, then the biggest unwanted group.
                    moves.Add((x, y, 30));
                    continue;
                }
                if (p.State != StateFruit.Frt) continue;
                var size = model.GetGroup(x, y, group);
                // A group below the minimum is no move, so it must not be offered to the bot.
                if (size < board.MinFruitsForMatch) continue;
                var wanted = false;
                // A kind counts as wanted while a shown quota of it is still unmet.
                foreach (var q in model.Quotas) wanted |= q.Shown && !q.IsMet && q.Kind == p.Kind;
                moves.Add((x, y, size + (wanted ? 100 : 0)));
            }
        }
        // Null tells the caller that the board has no move: the warm-up loop stops there, while
        // the move meant for the kill fails the test.
        if (moves.Count == 0) return null;
        // One pick in four ignores the scores, so boards are also played badly and can be lost.
        // Without losses the clearing of the streak would go untested.
        if (pick.Next(4) == 0) return PickAny(moves, pick);
        var best = moves.Max(m => m.Score);
        var top = moves.Where(m => m.Score == best).ToList();
        var chosen = top[pick.Next(top.Count)];
        return (chosen.X, chosen.Y);
    }

    private static (int X, int Y) PickAny(List<(int X, int Y, int Score)> moves, Random pick)
    {
        // Every cell of a group has its own entry, so a group of 6 is twice as likely to be picked
        // as a group of 3.
        var m = moves[pick.Next(moves.Count)];
        return (m.X, m.Y);
    }

    /// <summary>Brings the game back to a board that takes taps: the Allfruit collected, a lost animal let go, menus closed.</summary>
    private static void BackToBoard(HeadlessHost host)
    {
        var board = host.Board;
        var ui = host.Game.Ui;
        for (var attempt = 0; attempt < 400; attempt++)
        {
            // Also stops for a lost board or an open menu, since those wait for input and would
            // use up the whole 120. The result is not checked; the branches below look at the
            // state afresh.
            host.RunUntil(() => (!board.IsShowingMove && host.IsIdle) || board.isAwaitingTap_outOfMoves || ui.StateMenu != StateMenu.Game, 120f);
            // Asked before the menus, and in this order: the tap on the lost board first, then the
            // goodbye that lets the animal go.
            if (board.Layout.GameOverPanel.ActiveSelf)
            {
                board.Tap_OutOfMoves();
                board.Goodbye();
            }
            else if (ui.StateMenu == StateMenu.Got)
            {
                ui.TapPopupBlocker();
            }
            else if (ui.StateMenu != StateMenu.Game)
            {
                // Decorating and WinStreak go straight to the board; other menus go back one
                // depth, so a nested one may need several rounds.
                ui.Set_StateMenu(ui.StateMenu is StateMenu.Decorating or StateMenu.WinStreak ? StateMenu.Game : StateMenu.PreviousDepth);
            }
            else if (!board.IsShowingMove && host.IsIdle && !board.isAwaitingTap_allfruit)
            {
                return;
            }
            // Gives the step just taken a few frames to show its effect before the state is read
            // again.
            host.RunFrames(2);
        }
        Assert.Fail($"the board did not come back: menu {ui.StateMenu}, showing {board.IsShowingMove}, idle {host.IsIdle}");
    }

    /// <summary>
    /// Copies the files directly in the folder. File.Copy refuses to overwrite, so the target must
    /// not already hold files of the same names.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    [Fact]
    public void A_game_killed_at_random_instants_keeps_every_decided_move_and_never_loses_or_doubles_a_feed()
    {
        // The seed goes into every failure message, and setting it in the environment repeats the
        // bot's choices. Clearing the sign bit of the tick count keeps the default from being
        // negative.
        var seed = int.TryParse(Environment.GetEnvironmentVariable("VELLOWMERE_KILL_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var given) ? given : Environment.TickCount & 0x7fffffff;
        var pick = new Random(seed);
        var clock = Stopwatch.StartNew();
        var folder = Path.Combine(Folder, "run-0");
        Directory.CreateDirectory(folder);
        var host = Start(folder, seed);
        host.Game.Global.UpdateGold(START_GOLD, false);
        // Animals enough never to wait for the queue to refill.
        host.Game.Global.UpdateAnimalQueue(100_000, false);
        // The gold must be on disk before the first round: with no warm-up move and a kill at the
        // tap, the very first check already expects 1000.
        host.Game.Global.SaveJsonDataTriggered();
        expected.Gold = START_GOLD;
        int frameKills = 0, stepKills = 0, tapKills = 0, killsMidMove = 0, killsMidFrenzy = 0;
        var startSeconds = 0.0;

        for (var kill = 0; kill < Kills; kill++)
        {
            var when = $"kill {kill} (seed {seed})";
            // A move or two played whole, then the one the kill falls in.
            for (var played = pick.Next(2); played > 0; played--)
            {
                BackToBoard(host);
                if (AnyMove(host.Board, pick) is not { } whole) break;
                host.Board.TapFruit(whole.X, whole.Y);
            }
            BackToBoard(host);
            var tap = AnyMove(host.Board, pick);
            Assert.True(tap != null, $"{when}: no move on a board that takes taps (menu {host.Game.Ui.StateMenu}, game over shown {host.Board.Layout.GameOverPanel.ActiveSelf}, awaiting {host.Board.isAwaitingTap_outOfMoves}, new board due {host.Board.createNewBoard}, valid {host.Board.IsBoardValid(1, 0)})");
            var restartIn = folder;
            var want = expected;
            // 0 is a kill at the tap, 1 to 3 between writes, 4 to 9 at a frame. Over 500 kills
            // that makes about 50, 150 and 300.
            var kind = pick.Next(10);
            when += kind == 0 ? " at the tap" : kind <= 3 ? " between writes" : " at a frame";
            if (kind == 0)
            {
                // Killed in the very instant of the tap, before its records were on disk.
                tapKills++;
                restartIn = folder + "-k";
                CopyFolder(folder, restartIn);
                // Folder and log are both copied before the tap. The tap then runs on the old
                // ones, and its move must be in neither copy.
                want = expected.Copy();
                host.Board.TapFruit(tap.Value.X, tap.Value.Y);
            }
            else if (kind <= 3)
            {
                // Killed between two writes of the move's records.
                stepKills++;
                var step = pick.Next(5);
                string? snapshot = null;
                var steps = 0;
                // Copies the folder at the first step whose index reaches the drawn one, or at
                // "done" if the batch ends sooner: with step 2, the calls 0 and 1 pass and the
                // third one copies. want stays the live log, so even a copy made after the first
                // step must read back as the whole move.
                ManagerSave.BatchStepDone = name =>
                {
                    if (snapshot != null || steps++ < step && name != "done") return;
                    snapshot = folder + "-k";
                    CopyFolder(folder, snapshot);
                };
                try
                {
                    host.Board.TapFruit(tap.Value.X, tap.Value.Y);
                }
                finally
                {
                    // The hook is static; left in place, it would fire again for the writes of
                    // later rounds.
                    ManagerSave.BatchStepDone = null;
                }
                // Without a single reported step there is no copy, and the kill counts as one
                // right after the tap.
                if (snapshot != null) restartIn = snapshot;
            }
            else
            {
                // Killed at a random frame of the move being shown: a cascade, the frenzy, the feed or later.
                frameKills++;
                // Comparing the counter around the tap works because the move is decided inside
                // TapFruit; the frames that follow only show it.
                var feeds = feedsDecided;
                host.Board.TapFruit(tap.Value.X, tap.Value.Y);
                // A frenzy plays for seconds, a cascade for a fraction of one; a few kills come once it is over.
                var frames = pick.Next(feedsDecided > feeds ? 1500 : 150);
                for (var f = 0; f < frames && host.Board.IsShowingMove; f++) host.RunFrames(1);
                if (!host.Board.IsShowingMove) host.RunFrames(pick.Next(30));
                if (host.Board.IsShowingMove) killsMidMove++;
                if (host.Board.isFrenzying) killsMidFrenzy++;
            }

            // The kill: the game is dropped where it stands, nothing more of it runs.
            host = null!;
            CheckFolder(restartIn, want, when);
            // After a tap kill this takes the log back to before the tap. It has to happen before
            // Start, which writes the loaded board into expected.
            expected = want;
            if (restartIn != folder)
            {
                // The snapshot becomes the folder of the next round under a new number, so the
                // next "-k" copy cannot meet files of this one.
                Directory.Delete(folder, recursive: true);
                folder = Path.Combine(Folder, "run-" + (kill + 1));
                Directory.Move(restartIn, folder);
            }
            var startClock = Stopwatch.StartNew();
            host = Start(folder, seed + kill + 1);
            startSeconds += startClock.Elapsed.TotalSeconds;
            // The restart must find the records whole; needing a recovery counts as a failure even
            // if the values come out right.
            Assert.True(ManagerSave.Health.Recoveries.Count == 0, $"{when}: the restart had to recover {string.Join(", ", ManagerSave.Health.Recoveries.Select(r => r.Record))}");
            Assert.True(expected.Gold == host.Game.Global.Gold, $"{when}: the restarted game has {host.Game.Global.Gold} gold, the log {expected.Gold}");
            Assert.Equal(expected.FeedsTotal, host.Game.Bestiary.TimesFedTotal);
        }

        output.WriteLine($"{Kills} kills in {clock.Elapsed.TotalSeconds:F1} s (seed {seed}): {frameKills} at a random frame ({killsMidMove} while a move was shown, {killsMidFrenzy} in a frenzy), " +
                         $"{stepKills} between the writes of a move, {tapKills} at the tap; {movesDecided} moves decided, {frenzies} frenzies, {feedsDecided} feeds, {lossesDecided} losses; 0 failures; restarts took {startSeconds:F1} s");
        // Keeps a run from passing without having tested much: 500 kills need at least 25 feeds
        // and 10 kills in a frenzy. The division is whole, so fewer than 20 or 50 kills ask for
        // none.
        Assert.True(feedsDecided >= Kills / 20, $"too few feeds ({feedsDecided}) for the test to mean anything");
        Assert.True(killsMidFrenzy >= Kills / 50, $"too few kills in a frenzy ({killsMidFrenzy})");
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("focus lost")]
    [InlineData("paused")]
    public void Leaving_in_the_middle_of_the_frenzy_keeps_the_feed_its_gold_and_the_next_animal(string how)
    {
        var folder = Path.Combine(Folder, "leave");
        var host = new HeadlessHost(seed: 3, dataDir: folder);
        Assert.True(host.WaitForIdle(20f));
        host.Board.StopHint();
        // Sets a fixed board and a quota of three that the group at 0,0 can meet, so the single
        // tap below feeds the animal and starts a frenzy.
        BoardFixture.Set(host, BoardFixture.Checker((1, 2, "*M1"), (2, 1, "%O0"), (0, 0, "A"), (1, 0, "A"), (2, 0, "A")));
        BoardFixture.Quotas(host, (TypeFruit.Apl, 3, 0));
        // Read before the tap, because the tap already moves on to the next animal.
        var fedId = host.Board.CurrentAnimalId;
        host.TapCell(0, 0);
        // Read right after the tap, with no frame run yet: gold and next animal are then the final
        // ones, which the restart must show.
        var gold = host.Game.Global.Gold;
        var next = host.Board.CurrentAnimalId;
        Assert.True(host.RunUntil(() => host.Board.isFrenzying, 10f));
        host.RunSeconds(1f);
        // Gold shown still below the real gold proves that the player leaves while the payout is
        // being displayed.
        Assert.True(host.Board.isFrenzying && host.Game.Global.GoldShown < gold, "the frenzy was over before the player left");
        switch (how)
        {
            case "quit": host.Loop.RaiseQuit(); break;
            case "focus lost": host.Loop.RaiseFocus(false); break;
            default: host.Loop.RaisePause(true); break;
        }

        // The first host runs no further frame after the event, so the second one sees just what
        // was written by then.
        var again = new HeadlessHost(seed: 4, dataDir: folder);
        Assert.True(again.WaitForIdle(20f));
        Assert.Empty(ManagerSave.Health.Recoveries);
        Assert.Equal(gold, again.Game.Global.Gold);
        // The folder was new, so this was the player's first feed and the animal is complete at
        // once.
        Assert.Equal(ManagerBestiary.MAX_TIMES_FED + 1, again.Game.Bestiary.GetTimesFed(fedId));
        Assert.Equal(new[] { fedId }, again.Game.Global.WinStreak);
        Assert.Equal(next, again.Board.CurrentAnimalId);
        // The next animal must come with its own open quota and not take over the met one.
        Assert.False(again.Board.isQuotaMet);
    }

    [Fact]
    public void A_feed_writes_with_its_records_the_next_animal_s_failed_flute_calls_starting_again()
    {
        var host = new HeadlessHost(seed: 3, dataDir: Path.Combine(Folder, "flute"));
        Assert.True(host.WaitForIdle(20f));
        host.Board.StopHint();
        // Five failed calls are saved first, so the 0 found later must have been written by the
        // feed and is not just the default.
        host.Game.Bestiary.SetTimesAttract("26", 5, false);
        host.Game.Bestiary.SaveJsonData();
        // Forces the animal that follows the feed to be the one with the saved calls; it has to be
        // set before the tap that chooses it.
        host.Board.Visit.NextVisitor = _ => "26";
        BoardFixture.Set(host, BoardFixture.Checker((1, 2, "*M1"), (2, 1, "%O0"), (0, 0, "A"), (1, 0, "A"), (2, 0, "A")));
        BoardFixture.Quotas(host, (TypeFruit.Apl, 3, 0));

        host.TapCell(0, 0);

        // Read straight after the tap without running a frame, so both records must already be
        // written when the tap returns.
        Assert.Equal(RecordReadOutcome.Read, ManagerSave.ReadRecord("bestiary", out var json, out _));
        var bestiary = new DataSave_Bestiary();
        bestiary.LoadFromJson(json);
        Assert.Equal(0, bestiary.dbe.Single(e => e.id == "26").a);
        Assert.Equal(RecordReadOutcome.Read, ManagerSave.ReadRecord("game", out var board, out _));
        // The board must name the same animal whose calls were reset: the two records have to
        // agree after a restart.
        Assert.Contains("\"iac\":\"26\"", board);
    }
}
