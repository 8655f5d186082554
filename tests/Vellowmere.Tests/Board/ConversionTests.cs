/*
 * Checks what a tapped flower or plant does to the pieces its arms reach, and how the arm pattern
 * is drawn. The conversion tests lay out a board as text through BoardFixture, fix the four arms
 * with SetPattern, tap the special piece, let the host run and read the outcome back, mostly
 * through State. The pattern has to be set before the tap that uses it. The last two tests need no
 * layout: they call Generate_AffectingPattern thousands of times, because its result is random.
 */
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Board;

public class ConversionTests
{
    /// <summary>
    /// The pattern holds one flag per arm, in the fixed order right, up, left, down. Writing into
    /// the board's own array replaces whatever pattern it held, so the result of the next tap is
    /// known.
    /// </summary>
    private static void SetPattern(ManagerGame board, bool right, bool up, bool left, bool down)
    {
        board.shapeBools[0] = right;
        board.shapeBools[1] = up;
        board.shapeBools[2] = left;
        board.shapeBools[3] = down;
    }

    [Fact]
    public void A_flower_converts_what_its_pattern_reaches_by_state()
    {
        var host = BoardFixture.NewHost();
        // The first string is the top row, y = 4, and the last is y = 0, with x counted from the
        // left. So the tapped flower *A0 sits at (2, 2), *A1 on its left at (1, 2) and the trash
        // #2 below it at (2, 1).
        BoardFixture.Set(host,
            "O M B O M",
            "B O %M M B",
            "O *A1 *A0 *O0 O",
            "M B #2 M B",
            "O M #1 O M");
        // The quota asks for a kind that is absent from this board and stands at 0 of 50, so the
        // tap cannot fill it.
        BoardFixture.Quotas(host, (TypeFruit.Hnydw, 50, 0));
        SetPattern(host.Board, right: true, up: true, left: true, down: true);
        var saves = host.Board.SaveCount;

        host.TapCell(2, 2);
        Assert.True(host.WaitForIdle());

        var b = host.Board;
        Assert.Equal((StateFruit.Flwr, TypeFruit.Apl, 2), State(b, 1, 2)); // same kind: rank up
        Assert.Equal((StateFruit.Flwr, TypeFruit.Apl, 0), State(b, 3, 2)); // other kind: recoloured, rank kept
        Assert.Equal((StateFruit.Plnt, TypeFruit.Apl, 0), State(b, 2, 3));
        Assert.Equal((StateFruit.Trsh, TypeFruit.Apl, 0), State(b, 2, 1));
        Assert.Equal(1, b.FruitAt(2, 1)!.healthTrash);
        Assert.Equal(string.Empty, b.FruitAt(2, 1)!.TrashLabel.Text);
        Assert.True(b.FruitAt(2, 1)!.TrashLabel.ActiveSelf);
        Assert.Equal((StateFruit.Trsh, TypeFruit.Apl, 0), State(b, 2, 0)); // rank 0 reaches one cell only
        Assert.Equal((StateFruit.Frt, TypeFruit.Apl, 0), State(b, 2, 2)); // the flower is used up
        // Pieces are converted in place: the move pays no gold and sends no piece to the pool.
        Assert.Equal(0, host.Game.Global.Gold);
        Assert.Empty(b.pool_fruits);
        Assert.True(b.SaveCount > saves);
    }

    [Fact]
    public void Each_arm_of_the_pattern_travels_with_the_picture_of_its_direction()
    {
        var host = BoardFixture.NewHost();
        BoardFixture.Set(host,
            "O M B O M",
            "B O M O B",
            "O M *A0 O M",
            "M B O M B",
            "O M B O M");
        BoardFixture.Quotas(host, (TypeFruit.Hnydw, 50, 0));
        SetPattern(host.Board, right: true, up: true, left: true, down: true);
        var effects = Vellowmere.Game.Effects.Manager_VisualEffects.Instance!;

        host.TapCell(2, 2);
        var sprites = new List<string>();
        // Single frames are stepped to catch the arms while they are visible. The loop ends at the
        // first frame with a shown arm, so the four must appear together; a later one would leave
        // the list short.
        for (var frame = 0; frame < 120 && sprites.Count == 0; frame++)
        {
            host.RunFrames(1);
            foreach (var arm in effects.Affecting)
                if (arm.IsShown) sprites.Add(arm.System.ParticleSprite);
        }

        sprites.Sort(StringComparer.Ordinal);
        // Sorting a copy leaves the shared list in its own order. With both lists sorted, the
        // order in which the arms are stored does not matter.
        var expected = new List<string>(Vellowmere.Game.Effects.Manager_VisualEffects.ArmParticleSprites);
        expected.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, sprites);
    }

    [Fact]
    public void Trash_with_one_hit_left_becomes_the_flowers_fruit()
    {
        var host = BoardFixture.NewHost();
        BoardFixture.Set(host,
            "O M B O M",
            "B O M O B",
            "O M *P0 #1 O",
            "M B O M B",
            "O M B O M");
        BoardFixture.Quotas(host, (TypeFruit.Hnydw, 50, 0));
        // The single right arm leads from (2, 2) to the trash #1 at (3, 2), which has no hits left
        // after it.
        SetPattern(host.Board, right: true, up: false, left: false, down: false);
        host.TapCell(2, 2);
        Assert.True(host.WaitForIdle());
        Assert.Equal((StateFruit.Frt, TypeFruit.Psnfrt, 0), State(host.Board, 3, 2));
        Assert.False(host.Board.FruitAt(3, 2)!.TrashLabel.ActiveSelf);
    }

    [Fact]
    public void A_corner_flower_with_only_outward_arms_reaches_nothing_and_becomes_a_fruit()
    {
        var host = BoardFixture.NewHost();
        BoardFixture.Set(host,
            "O M B O M",
            "B O M O B",
            "O M B O M",
            "M B O M B",
            "*A0 M B O M");
        BoardFixture.Quotas(host, (TypeFruit.Hnydw, 50, 0));
        // From (0, 0) these arms point at (-1, 0) and (0, -1), both off the board. The neighbours
        // at (1, 0) and (0, 1) must therefore stay as they were.
        SetPattern(host.Board, right: false, up: false, left: true, down: true);
        host.TapCell(0, 0);
        Assert.True(host.WaitForIdle());
        Assert.Equal((StateFruit.Frt, TypeFruit.Apl, 0), State(host.Board, 0, 0));
        Assert.Equal((StateFruit.Frt, TypeFruit.Mng, 0), State(host.Board, 1, 0));
        Assert.Equal((StateFruit.Frt, TypeFruit.Mng, 0), State(host.Board, 0, 1));
    }

    [Fact]
    public void A_plant_recolours_every_fruit_of_each_kind_it_reaches()
    {
        var host = BoardFixture.NewHost();
        BoardFixture.Set(host,
            "O M B O M",
            "B O M O B",
            "O M B O M",
            "M B O M B",
            "%A0 O B O M");
        BoardFixture.Quotas(host, (TypeFruit.Hnydw, 50, 0));
        SetPattern(host.Board, right: true, up: false, left: false, down: false);
        var oranges = BoardFixture.Count(host, f => f.typeFruit == TypeFruit.Orng);
        // This count takes in the plant itself, which ends as a plain fruit. The layout has 9
        // oranges and 1 apple piece, so 10 plain apples are expected.
        var apples = BoardFixture.Count(host, f => f.typeFruit == TypeFruit.Apl);

        host.TapCell(0, 0);
        Assert.True(host.WaitForIdle());

        Assert.Equal(0, BoardFixture.Count(host, f => f.typeFruit == TypeFruit.Orng));
        // The oranges at (3, 2), (3, 3) and (3, 4) turn into three apples in a line. The sum holds
        // because they stay on the board.
        Assert.Equal(apples + oranges, BoardFixture.Count(host, f => f.typeFruit == TypeFruit.Apl && f.stateFruit == StateFruit.Frt));
        Assert.Equal(0, BoardFixture.Count(host, f => f.stateFruit == StateFruit.Plnt));
    }

    [Fact]
    public void The_pattern_after_a_flower_tap_always_differs()
    {
        var host = BoardFixture.NewHost();
        var board = host.Board;
        for (var i = 0; i < 2000; i++)
        {
            // A copy is needed: a plain reference could point at the array that gets rewritten,
            // and would then be compared with itself.
            var before = (bool[])board.shapeBools.Clone();
            board.Generate_AffectingPattern(i % 2 == 0);
            Assert.NotEqual(before, board.shapeBools);
            Assert.Contains(true, board.shapeBools);
        }
    }

    [Theory]
    [InlineData(true, 0.5, 0.25, 0.125, 0.125)]
    [InlineData(false, 0.125, 0.375, 0.375, 0.125)]
    public void Patterns_follow_their_arm_count_distribution(bool generous, double four, double three, double two, double one)
    {
        var host = BoardFixture.NewHost();
        var board = host.Board;
        // The index is the number of arms switched on, 0 to 4.
        var counts = new int[5];
        const int draws = 20000;
        for (var i = 0; i < draws; i++)
        {
            // An all-off pattern can never be drawn, so nothing is redrawn and the raw odds show.
            Array.Fill(board.shapeBools, false);
            board.Generate_AffectingPattern(generous);
            counts[board.shapeBools.Count(b => b)]++;
        }
        Assert.Equal(0, counts[0]);
        // With 20000 draws a share near 0.5 has a standard deviation of about 0.0035, so a margin
        // of 0.02 leaves ample room for chance.
        Assert.InRange(counts[4] / (double)draws, four - 0.02, four + 0.02);
        Assert.InRange(counts[3] / (double)draws, three - 0.02, three + 0.02);
        Assert.InRange(counts[2] / (double)draws, two - 0.02, two + 0.02);
        Assert.InRange(counts[1] / (double)draws, one - 0.02, one + 0.02);
    }

    /// <summary>
    /// Bundles the three values so that one assertion covers them. The cell must hold a piece,
    /// since a null would throw here.
    /// </summary>
    private static (StateFruit, TypeFruit, int) State(ManagerGame board, int x, int y)
    {
        var f = board.FruitAt(x, y)!;
        return (f.stateFruit, f.typeFruit, f.rank);
    }
}
