/*
 * Tests single pieces and the random rules that create them, then how cells appear on screen. The
 * piece tests change one piece taken from the board and read its labels. The rolling tests set the
 * conditions on the board, such as quotas, feeds, streak entries and the frenzy flag, and repeat a
 * draw hundreds of times, since one draw proves nothing about chance. BoardViewTests projects cell
 * positions through the camera to fix the direction of both axes.
 */
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Game.Effects;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Board;

public class PieceTests
{
    [Theory]
    [InlineData(0, 0, "", false)]
    [InlineData(2, 2, "II", true)]
    [InlineData(5, 3, "III", true)]
    public void Rank_is_clamped_and_labelled(int set, int stored, string label, bool shown)
    {
        var host = BoardFixture.NewHost();
        var piece = host.Board.FruitAt(0, 0)!;
        // Ranks stop at 3, so 5 is stored as 3 and reads III. Rank 0 has an empty label, which is
        // hidden.
        piece.SetRank(set);
        Assert.Equal(stored, piece.rank);
        Assert.Equal(label, piece.RankLabel.Text);
        Assert.Equal(shown, piece.RankLabel.ActiveSelf);
    }

    [Fact]
    public void Trash_counts_down_its_hits_then_becomes_the_hitting_kind()
    {
        var host = BoardFixture.NewHost();
        BoardFixture.Set(host, BoardFixture.Checker((2, 2, "#2")));
        var trash = host.Board.FruitAt(2, 2)!;
        // The label shows one less than the hits left: 2 hits read as 1, and the last hit as an
        // empty label that stays active.
        Assert.Equal("1", trash.TrashLabel.Text);
        trash.UpdateTrashHealth(-1, true, TypeFruit.Psnfrt);
        Assert.Equal(StateFruit.Trsh, trash.stateFruit);
        Assert.Equal(string.Empty, trash.TrashLabel.Text);
        Assert.True(trash.TrashLabel.ActiveSelf);
        // Counted after the first hit, so the rise of one belongs to the change into a fruit
        // alone.
        var changes = host.Game.Audio.PlayCount(SoundId.Sound_FlowerChange);
        trash.UpdateTrashHealth(-1, true, TypeFruit.Psnfrt);
        Assert.Equal((StateFruit.Frt, TypeFruit.Psnfrt), (trash.stateFruit, trash.typeFruit));
        Assert.False(trash.TrashLabel.ActiveSelf);
        Assert.Equal(changes + 1, host.Game.Audio.PlayCount(SoundId.Sound_FlowerChange));
    }

    [Fact]
    public void The_first_board_draws_only_base_kinds_outside_the_frenzy()
    {
        var host = BoardFixture.NewHost();
        var board = host.Board;
        // Four known base kinds replace those of the host, while the padding and required lists
        // each gain a kind outside them. That makes a draw from the wrong list visible.
        board.typeFruits.Clear();
        board.typeFruits.AddRange(new[] { TypeFruit.Apl, TypeFruit.Orng, TypeFruit.Mng, TypeFruit.Srsp });
        board.typeFruitsPadding.Add(TypeFruit.Cmt);
        board.typeFruitsRequired.Add(TypeFruit.Hnydw);
        var piece = new BoardModel.Piece();
        var seen = new HashSet<TypeFruit>();
        for (var i = 0; i < 400; i++)
        {
            board.Model.FreshPiece(ref piece, false);
            seen.Add(piece.Kind);
        }
        // 400 draws make it very unlikely that one of four kinds is missed, so the sets can be
        // compared exactly.
        Assert.Equal(new HashSet<TypeFruit>(board.typeFruits), seen);

        board.isFrenzying = true;
        for (var i = 0; i < 400; i++)
        {
            board.Model.FreshPiece(ref piece, false);
            seen.Add(piece.Kind);
        }
        board.isFrenzying = false;
        // The set is not cleared between the loops. The exact match above has shown that neither
        // kind was in it, so both must come from the frenzy draws.
        Assert.Contains(TypeFruit.Cmt, seen);
        Assert.Contains(TypeFruit.Hnydw, seen);
    }

    /// <summary>
    /// Each refusing row differs from an accepting one in a single condition. The limits lie
    /// between 20 and 21 feeds, and between 2 and 3 trash pieces on the board.
    /// </summary>
    public static TheoryData<int, bool, bool, int, bool> TrashCases => new()
    {
        // total feeds, trash allowed after the last move, frenzy, trash already on the board, can roll trash
        { 20, true, false, 0, false },
        { 21, true, false, 0, true },
        { 21, false, false, 0, false },
        { 21, true, true, 0, false },
        { 21, true, false, 2, true },
        { 21, true, false, 3, false },
    };

    [Theory]
    [MemberData(nameof(TrashCases))]
    public void Trash_appears_only_when_every_condition_holds(int feeds, bool canSpawn, bool frenzy, int trashOnBoard, bool expected)
    {
        var host = BoardFixture.NewHost();
        var cells = new List<(int, int, string)>();
        for (var i = 0; i < trashOnBoard; i++) cells.Add((i, 4, "#2"));
        BoardFixture.Set(host, BoardFixture.Checker(cells.ToArray()));
        BoardFixture.Quotas(host, (TypeFruit.Apl, 10, 10));
        BoardFixture.SetFeeds(host.Game.Bestiary, feeds);
        for (var i = 0; i < 15; i++) host.Game.Global.ws.Add("4");
        var board = host.Board;
        board.CanSpawnTrash = canSpawn;
        board.isFrenzying = frenzy;

        // At 8 % about 160 of 2000 rolls succeed, with a standard deviation near 12. The accepted
        // 110 to 210 is thus about four deviations each way.
        var rolled = 0;
        for (var i = 0; i < 2000; i++) if (board.RollTrash()) rolled++;

        board.isFrenzying = false;
        if (!expected)
        {
            // A blocked condition must rule trash out completely, so a single success fails the
            // case.
            Assert.Equal(0, rolled);
            return;
        }
        // A streak of 15 and full quotas give the top rate of 8 %.
        Assert.InRange(rolled, 110, 210);
    }

    [Theory]
    [InlineData(0, 1f, 0, 1)]
    [InlineData(5, 1f, 1, 2)]
    [InlineData(15, 1f, 3, 4)]
    [InlineData(15, 0.25f, 2, 2)]
    public void Trash_health_grows_with_the_streak_and_the_quota_progress(int streak, float progress, int min, int max)
    {
        var host = BoardFixture.NewHost();
        // Progress is set as a share of 100: 0.25 stores 25 of 100.
        BoardFixture.Quotas(host, (TypeFruit.Apl, 100, (int)(progress * 100)));
        for (var i = 0; i < streak; i++) host.Game.Global.ws.Add("4");
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++) seen.Add(host.Board.RollTrashHealth());
        // Both ends must actually turn up in the 500 rolls, so a range that is too narrow fails as
        // well as one that is too wide.
        Assert.Equal(min, seen.Min());
        Assert.Equal(max, seen.Max());
    }
}

public class BoardViewTests
{
    [Fact]
    public void Columns_run_left_to_right_and_rows_bottom_to_top_on_screen()
    {
        var host = BoardFixture.NewHost();
        var camera = host.Loop.Scene.Camera;
        // Projects a resting piece to canvas coordinates. The projection has to succeed, or the
        // comparisons below would mean nothing.
        System.Numerics.Vector2 At(int x, int y)
        {
            Assert.True(camera.WorldToCanvas(host.Board.FruitAt(x, y)!.Node.WorldPosition, out var c, out _, out _));
            return c;
        }
        Assert.True(At(0, 0).X < At(4, 0).X);
        Assert.True(At(0, 0).Y < At(0, 4).Y);
        // A piece entering from above its cell is seen above the board.
        var entering = Fruit.BoardToWorld(ManagerGame.CellCentre(2, 4) with { Z = Fruit.DROP_HEIGHT });
        Assert.True(camera.WorldToCanvas(entering, out var high, out _, out _));
        Assert.True(high.Y > At(2, 4).Y, $"entering at {high}, resting at {At(2, 4)}");
    }
}
