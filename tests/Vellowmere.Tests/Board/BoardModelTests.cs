/*
 * Plays the board rules without any view, on seeded models whose progression values come from a
 * fixed context. NewVisit prepares a playable board, AnyMove picks a legal tap from a separate
 * random stream, and Tap leaves a list of events that the tests read. When a tap stops at an
 * Allfruit, CollectAllfruit must be called before the move can run to its end. The tests cover
 * crediting and refilling, saving and loading through JSON text, rerolls, and the repeatability of
 * the random stream.
 */
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Board;

namespace Vellowmere.Tests.Board;

/// <summary>The progression values a model reads, set by hand.</summary>
internal sealed class FixedContext : IBoardContext
{
    public int TimesFedTotal { get; set; }
    public int StreakLength { get; set; }
    public int KeptStreakLength { get; set; }
    public int AnimalsQueued { get; set; } = 3;
    public int PlayTimeBonus { get; set; }
    public int QuotaMax { get; set; } = 30;

    /// <summary>
    /// A forgiven loss shrinks the quota to a sixth by integer division, so the default 30 becomes
    /// 5. The result has no randomness, which keeps the runs repeatable.
    /// </summary>
    public int GenerateFruitQuotaMax(bool forgiveLoss) => forgiveLoss ? QuotaMax / 6 : QuotaMax;
}

public class BoardModelTests
{
    /// <summary>A fresh visit on a seeded model: late-game feeds and a streak, so trash, plants and more kinds all happen.</summary>
    private static BoardModel NewVisit(int seed, int feeds = 30, int streak = 12)
    {
        // The quota ranges from 25 to 64 with the seed, so that different visits need different
        // amounts of fruit; seed 5 gives 30.
        var context = new FixedContext { TimesFedTotal = feeds, StreakLength = streak, KeptStreakLength = streak, QuotaMax = 25 + seed % 40 };
        var model = new BoardModel(new GameRandom(seed), context);
        model.InitTypeFruits();
        model.FillFresh();
        model.InitFruitQuotas();
        model.CanSpawnTrash = true;
        // Runs last, so that the visit starts on a board that has moves.
        model.MakeBoardValid();
        return model;
    }

    /// <summary>Any cell with a move, chosen with the model's own stream's sibling so runs stay reproducible.</summary>
    private static (int X, int Y)? AnyMove(BoardModel model, System.Random pick)
    {
        var moves = new List<(int, int)>();
        // One buffer serves every GetGroup call, since only the returned group size is used here.
        var group = new int[25];
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 5; y++)
            {
                ref var p = ref model.Cell(x, y);
                // A flower or a plant is a move by itself, while a fruit needs a large enough
                // group. Each cell of a group is added, so a group of five is five times as likely
                // to be picked as a lone flower.
                if (p.State is StateFruit.Flwr or StateFruit.Plnt) moves.Add((x, y));
                else if (p.State == StateFruit.Frt && model.GetGroup(x, y, group) >= model.MinFruitsForMatch) moves.Add((x, y));
            }
        }
        return moves.Count == 0 ? null : moves[pick.Next(moves.Count)];
    }

    /// <summary>
    /// States what must hold once a move has ended: every cell is filled, nothing can still
    /// cascade, and the combo and frenzy state is back to zero. Calling it while an Allfruit is
    /// awaited would be too early, because the move is not over then.
    /// </summary>
    private static void AssertWhole(BoardModel model)
    {
        for (var i = 0; i < BoardModel.CELLS; i++)
        {
            Assert.True(model.CellAt(i).Present, $"cell {i} is empty at rest");
            Assert.False(model.CellAt(i).CanCombo, $"cell {i} may still cascade at rest");
        }
        Assert.Equal(0, model.FindGroups(requireCanCombo: true));
        Assert.False(model.isComboing);
        Assert.False(model.isFrenzying);
        Assert.Equal(0, model.comboFactor);
    }

    [Fact]
    public void Over_many_seeded_visits_every_pop_is_credited_once_and_the_board_stays_whole()
    {
        var moves = 0;
        var frenzies = 0;
        for (var seed = 0; seed < 150; seed++)
        {
            var model = NewVisit(seed);
            var pick = new System.Random(seed);
            for (var step = 0; step < 40; step++)
            {
                var move = AnyMove(model, pick);
                if (move == null) break;
                var outcome = model.Tap(move.Value.X, move.Value.Y);
                Assert.NotEqual(TapOutcome.Refused, outcome);
                moves++;
                var credited = new int[BoardModel.CELLS];
                // These totals live outside the event loop because an Allfruit can split one move
                // into several rounds, and pieces have to balance over the whole move, not within
                // each round.
                var left = 0;
                var entered = 0;
                var fed = false;
                var lost = false;
                while (true)
                {
                    var events = model.Events;
                    for (var i = 0; i < events.Length; i++)
                    {
                        var e = events[i];
                        switch (e.Kind)
                        {
                            case BoardEventKind.GroupPopped:
                                // Every piece of a popped group is credited exactly once, right after it pops.
                                var group = model.ListOf(e).ToArray();
                                // j looks ahead from the pop without moving i, so the outer loop
                                // still visits the same Credited events afterwards and checks
                                // their slot range.
                                var j = i + 1;
                                for (var k = 0; k < group.Length; k++, j++)
                                {
                                    // A QuotaMet event may stand between two credits or after the
                                    // last one, at the point where a quota fills; it is stepped
                                    // over so that credits still line up with the cells of the
                                    // group.
                                    if (events[j].Kind == BoardEventKind.QuotaMet) j++;
                                    var c = events[j];
                                    Assert.Equal(BoardEventKind.Credited, c.Kind);
                                    Assert.Equal(group[k], BoardModel.Index(c.X, c.Y));
                                    credited[group[k]]++;
                                    // Only credits in the Frt state count as pieces that went out,
                                    // and their number must equal the Refill events of the move.
                                    if (c.State == StateFruit.Frt) left++;
                                }
                                if (events[j].Kind == BoardEventKind.QuotaMet) j++;
                                Assert.Equal(BoardEventKind.GroupPushed, events[j].Kind);
                                break;
                            case BoardEventKind.Credited:
                                Assert.InRange(e.C, -1, BoardModel.QUOTA_SLOTS - 1);
                                break;
                            case BoardEventKind.Refill:
                                entered++;
                                break;
                            case BoardEventKind.FrenzyStarted:
                                frenzies++;
                                break;
                            case BoardEventKind.Fed:
                                fed = true;
                                break;
                            case BoardEventKind.GameOver:
                                lost = true;
                                break;
                        }
                    }
                    // The move is complete only when no Allfruit is waiting; otherwise collecting
                    // it resumes the move, and the events are read again.
                    if (!model.IsAwaitingAllfruit) break;
                    model.CollectAllfruit();
                }
                // As many pieces came in as went out: 25 after every move.
                Assert.Equal(left, entered);
                AssertWhole(model);
                // Math.Max keeps the upper bound from falling below zero, so a slot with a
                // negative Max would have to hold exactly 0.
                Assert.All(model.Quotas, q => Assert.InRange(q.Value, 0, Math.Max(q.Max, 0)));
                // After a feed the test itself sets up the next visit on the same model, so one
                // seed can run through several animals in its 40 steps.
                if (fed)
                {
                    model.InitFruitQuotas();
                    model.MakeBoardValid();
                    Assert.True(model.IsBoardValid(3, 2));
                }
                // A reported loss has to agree with the board: it must fail IsBoardValid even with
                // the low arguments 1 and 0. The seed ends here, as there is nothing left to tap.
                if (lost)
                {
                    Assert.False(model.IsBoardValid(1, 0));
                    break;
                }
            }
        }
        // The inner loop stops quietly when no move is found, so these floors keep the test from
        // passing on almost no play. At most 150 * 40 = 6000 taps are possible.
        Assert.True(moves > 2000, $"only {moves} moves");
        Assert.True(frenzies > 20, $"only {frenzies} frenzies");
    }

    [Fact]
    public void The_record_round_trips_through_its_text()
    {
        for (var seed = 0; seed < 50; seed++)
        {
            var model = NewVisit(seed);
            var pick = new System.Random(seed);
            for (var step = 0; step < 5 && AnyMove(model, pick) is { } move; step++)
            {
                model.Tap(move.X, move.Y);
                if (model.IsAwaitingAllfruit) model.CollectAllfruit();
            }
            var text = model.ToRecord().ToJson();
            var read = new DataSave_Game();
            read.LoadFromJson(text);
            // The seed and the context both differ from those of the saved model, so whatever
            // matches in the second text must have come from the record.
            var again = new BoardModel(new GameRandom(999), new FixedContext());
            again.Load(read);
            Assert.Equal(text, again.ToRecord().ToJson());
        }
    }

    [Fact]
    public void Every_reroll_gives_a_playable_board()
    {
        for (var seed = 0; seed < 300; seed++)
        {
            // Every third seed uses 0 feeds and the rest 30, so rerolls are tried at both early
            // and late progress.
            var model = NewVisit(seed, feeds: seed % 3 == 0 ? 0 : 30);
            model.MakeBoardValid();
            Assert.True(model.IsBoardValid(3, 2));
            for (var i = 0; i < BoardModel.CELLS; i++)
            {
                // A reroll must leave plain fruits of rank 0 only, with no trash, flower or plant
                // among them.
                Assert.Equal(StateFruit.Frt, model.CellAt(i).State);
                Assert.Equal(0, model.CellAt(i).Rank);
            }
        }
    }

    [Fact]
    public void The_same_seed_and_taps_give_the_same_boards_and_a_restored_stream_goes_on_the_same()
    {
        static string Play(BoardModel model, int seed, int taps)
        {
            // Taps are drawn from their own stream, so choosing them does not advance the model's
            // random numbers.
            var pick = new System.Random(seed);
            for (var step = 0; step < taps && AnyMove(model, pick) is { } move; step++)
            {
                model.Tap(move.X, move.Y);
                if (model.IsAwaitingAllfruit) model.CollectAllfruit();
            }
            return model.ToRecord().ToJson();
        }
        var first = Play(NewVisit(11), 11, 30);
        Assert.Equal(first, Play(NewVisit(11), 11, 30));
        Assert.NotEqual(first, Play(NewVisit(12), 11, 30));

        // A board saved half-way and loaded elsewhere plays on exactly as the original.
        var original = NewVisit(5);
        Play(original, 5, 10);
        var saved = new DataSave_Game();
        saved.LoadFromJson(original.ToRecord().ToJson());
        // The context is passed in by hand and must equal the original's: 30 feeds, a streak of
        // 12, and a quota of 25 + 5 % 40 = 30. The seed 0 differs on purpose, since the load has
        // to restore the stream.
        var copy = new BoardModel(new GameRandom(0), new FixedContext { TimesFedTotal = 30, StreakLength = 12, KeptStreakLength = 12, QuotaMax = 30 });
        copy.Load(saved);
        copy.CanSpawnTrash = original.CanSpawnTrash;
        // Both sides pick with seed 6, so any difference in the texts comes from the models and
        // not from the choice of taps.
        Assert.Equal(Play(original, 6, 10), Play(copy, 6, 10));
    }

    [Fact]
    public void Nearby_seeds_give_independent_patterns_after_a_flower_tap_with_trash()
    {
        // A generous pattern has three arms a quarter of the time; redrawing the one-armed pattern it
        // replaces brings that to about 31 in 120.
        var threeArmed = 0;
        for (var seed = 0; seed < 120; seed++)
        {
            var model = new BoardModel(new GameRandom(seed), new FixedContext { TimesFedTotal = 30 });
            // The formula gives side-by-side cells different kinds: (0,0) is 1, (1,0) is 2 and
            // (0,1) is 3. No ready group can therefore interfere with the flower placed in the
            // middle.
            for (var x = 0; x < 5; x++)
                for (var y = 0; y < 5; y++)
                    model.SetPiece(x, y, (TypeFruit)((x + 2 * y) % 3 + 1), StateFruit.Frt, 0, 0);
            model.SetPiece(2, 2, TypeFruit.Apl, StateFruit.Flwr, 0, 0);
            model.SetPiece(4, 4, TypeFruit.Apl, StateFruit.Trsh, 0, 3);
            // Starting from one arm makes this the pattern that the tap replaces.
            Array.Clear(model.shapeBools);
            model.shapeBools[0] = true;

            Assert.Equal(TapOutcome.SpecialUsed, model.Tap(2, 2));

            if (model.shapeBools.Count(b => b) == 3) threeArmed++;
        }
        // The range is 12 either side of the expected 31. The seeds are fixed, so the count is the
        // same on each run; neighbouring seeds with related first draws could push it out of the
        // range.
        Assert.InRange(threeArmed, 19, 43);
    }

    [Fact]
    public void A_record_with_fewer_quota_entries_hides_the_missing_slots()
    {
        var model = NewVisit(3);
        var record = model.ToRecord();
        // The single entry wants 20 Apl, so the slots after it have no data and must be hidden
        // instead of keeping their values from the visit before.
        record.dfq = new[] { new DataFruitQuota(0, 20, "Apl", true) };
        model.Load(record);
        Assert.True(model.Quotas[0].Shown);
        Assert.All(model.Quotas.Skip(1), q => Assert.False(q.Shown));

        // A pop of another kind pays gold and does not fill anything.
        for (var x = 0; x < 5; x++)
            for (var y = 0; y < 5; y++)
                model.SetPiece(x, y, (TypeFruit)((x + 2 * y) % 3 + 1), StateFruit.Frt, 0, 0);
        // These three form the group tapped below, in a kind that the only shown quota does not
        // ask for.
        model.SetPiece(0, 0, TypeFruit.Cmt, StateFruit.Frt, 0, 0);
        model.SetPiece(1, 0, TypeFruit.Cmt, StateFruit.Frt, 0, 0);
        model.SetPiece(2, 0, TypeFruit.Cmt, StateFruit.Frt, 0, 0);
        model.Tap(0, 0);
        Assert.False(model.isQuotaMet);
        foreach (var e in model.Events) Assert.NotEqual(BoardEventKind.FrenzyStarted, e.Kind);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(1L)]
    [InlineData(-7L)]
    public void A_stream_restored_from_its_seed_and_draws_goes_on_the_same(long seed)
    {
        var a = new GameRandom(seed);
        // Range advances the stream here while NextUInt64 reads it below, so Draws has to count
        // whatever Range consumed. The second stream starts from seed 99, so only Restore can
        // bring the two together.
        for (var i = 0; i < 1234; i++) a.Range(0, 10);
        var b = new GameRandom(99);
        b.Restore(a.Seed, a.Draws);
        for (var i = 0; i < 100; i++) Assert.Equal(a.NextUInt64(), b.NextUInt64());
    }
}
