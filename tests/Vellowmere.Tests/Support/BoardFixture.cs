using Vellowmere.Game;
using Vellowmere.Game.Board;

namespace Vellowmere.Tests.Support;

/// <summary>
/// Lays out a board from text, top row first. Cells are separated by spaces:
/// a letter is a fruit (A apple, O orange, M mango, S soursop, B blueberry, P passion fruit,
/// G pomegranate, R apricot, N pineapple, H honeydew, T mangosteen, C kumquat);
/// "*A1" is an apple flower of rank 1, "%A" an apple plant, "#2" apple trash with health 2.
/// </summary>
public static class BoardFixture
{
    private static readonly Dictionary<char, TypeFruit> Letters = new()
    {
        ['A'] = TypeFruit.Apl, ['O'] = TypeFruit.Orng, ['M'] = TypeFruit.Mng, ['S'] = TypeFruit.Srsp,
        ['B'] = TypeFruit.Blbr, ['P'] = TypeFruit.Psnfrt, ['G'] = TypeFruit.Pmgrnt, ['R'] = TypeFruit.Aprct,
        ['N'] = TypeFruit.Pnpl, ['H'] = TypeFruit.Hnydw, ['T'] = TypeFruit.Mngstn, ['C'] = TypeFruit.Cmt,
    };

    public static TypeFruit Kind(char letter) => Letters[letter];

    /// <summary>A started game, idle, ready for a crafted board.</summary>
    public static HeadlessHost NewHost(int seed = 7, bool adverts = true)
    {
        Vellowmere.Game.Shop.ManagerAds.AdsEnabled = adverts;
        HeadlessHost host;
        try
        {
            host = new HeadlessHost(seed);
        }
        finally
        {
            Vellowmere.Game.Shop.ManagerAds.AdsEnabled = true;
        }
        Assert.True(host.WaitForIdle(10f), "the board did not settle after start");
        host.Board.StopHint();
        return host;
    }

    public static void Set(HeadlessHost host, params string[] rowsTopFirst)
    {
        Assert.Equal(ManagerGame.SIZE, rowsTopFirst.Length);
        var board = host.Board;
        for (var r = 0; r < ManagerGame.SIZE; r++)
        {
            var y = ManagerGame.SIZE - 1 - r;
            var cells = rowsTopFirst[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(ManagerGame.SIZE, cells.Length);
            for (var x = 0; x < ManagerGame.SIZE; x++)
            {
                var (kind, state, rank, health) = ParseCell(cells[x]);
                board.Model.SetPiece(x, y, kind, state, rank, health);
            }
        }
        board.ShowBoardAsModel();
    }

    /// <summary>The given quotas shown (kind, wanted, already received); every other slot hidden.</summary>
    public static void Quotas(HeadlessHost host, params (TypeFruit Kind, int Max, int Value)[] quotas)
    {
        var model = host.Board.Model;
        for (var i = 0; i < model.Quotas.Count; i++)
        {
            if (i < quotas.Length) model.SetQuota(i, quotas[i].Kind, quotas[i].Value, quotas[i].Max, true);
            else model.SetQuota(i, model.Quotas[i].Kind, model.Quotas[i].Value, model.Quotas[i].Max, false);
        }
        host.Board.ShowQuotasAsModel();
        host.Board.isQuotaMet = false;
    }

    /// <summary>A board whose first n cells in snake order are apples and the rest a match-free checker.</summary>
    public static string[] SnakeGroup(int n)
    {
        var grid = new char[ManagerGame.SIZE, ManagerGame.SIZE];
        var filler = new[] { 'O', 'M', 'B' };
        for (var x = 0; x < ManagerGame.SIZE; x++)
            for (var y = 0; y < ManagerGame.SIZE; y++)
                grid[x, y] = filler[(x + 2 * y) % 3];
        var placed = 0;
        for (var y = 0; y < ManagerGame.SIZE && placed < n; y++)
        {
            for (var i = 0; i < ManagerGame.SIZE && placed < n; i++)
            {
                var x = y % 2 == 0 ? i : ManagerGame.SIZE - 1 - i;
                grid[x, y] = 'A';
                placed++;
            }
        }
        // A lone filler cell between apples could match its neighbours only if equal; the checker rules that out.
        var rows = new string[ManagerGame.SIZE];
        for (var r = 0; r < ManagerGame.SIZE; r++)
        {
            var y = ManagerGame.SIZE - 1 - r;
            var cells = new string[ManagerGame.SIZE];
            for (var x = 0; x < ManagerGame.SIZE; x++) cells[x] = grid[x, y].ToString();
            rows[r] = string.Join(' ', cells);
        }
        return rows;
    }

    /// <summary>A match-free checker of oranges, mangoes and blueberries with some cells replaced (x, y, cell).</summary>
    public static string[] Checker(params (int X, int Y, string Cell)[] overrides)
    {
        var filler = new[] { "O", "M", "B" };
        var rows = new string[ManagerGame.SIZE];
        for (var r = 0; r < ManagerGame.SIZE; r++)
        {
            var y = ManagerGame.SIZE - 1 - r;
            var cells = new string[ManagerGame.SIZE];
            for (var x = 0; x < ManagerGame.SIZE; x++)
            {
                cells[x] = filler[(x + 2 * y) % 3];
                foreach (var o in overrides)
                    if (o.X == x && o.Y == y) cells[x] = o.Cell;
            }
            rows[r] = string.Join(' ', cells);
        }
        return rows;
    }

    /// <summary>
    /// A player well on: ten animals fed, the given decor level and wallet, a three-animal win
    /// streak, every bottom button, both counters and the streak and queue badges shown.
    /// </summary>
    public static HeadlessHost NewWellOnHost(int decorLevel, int gold, int diamonds)
    {
        var host = NewHost(5);
        SetFeeds(host.Game.Bestiary, 10);
        var global = host.Game.Global;
        global.dl = decorLevel;
        global.UpdateGold(gold, false, false);
        global.Update_Diamonds(diamonds, false, false);
        global.SetWinStreak_Actual(new[] { "4", "12", "37" });
        global.DisplayWinStreak(true);
        global.Views.Streak.Root.LocalScale = System.Numerics.Vector3.One;
        global.Views.Counter.Root.SetActive(true);
        global.Views.Counter.Root.LocalScale = System.Numerics.Vector3.One;
        host.Game.Ui.EvaluatePacingHints?.Invoke();
        host.RunSeconds(1.1f);
        return host;
    }

    /// <summary>Records feeds of made-up animals until the bestiary's total is n (adds only).</summary>
    public static void SetFeeds(Vellowmere.Game.Bestiary.ManagerBestiary bestiary, int n)
    {
        var i = 0;
        while (bestiary.TimesFedTotal < n) bestiary.AddBestiaryEntry("test" + i++, false);
    }

    public static int Count(HeadlessHost host, Func<Fruit, bool> predicate)
    {
        var n = 0;
        for (var x = 0; x < ManagerGame.SIZE; x++)
            for (var y = 0; y < ManagerGame.SIZE; y++)
                if (host.Board.FruitAt(x, y) is { } f && predicate(f)) n++;
        return n;
    }

    private static (TypeFruit, StateFruit, int, int) ParseCell(string cell)
    {
        switch (cell[0])
        {
            case '*':
                return (Letters[cell[1]], StateFruit.Flwr, cell.Length > 2 ? cell[2] - '0' : 0, 0);
            case '%':
                return (Letters[cell[1]], StateFruit.Plnt, cell.Length > 2 ? cell[2] - '0' : 0, 0);
            case '#':
                return (TypeFruit.Apl, StateFruit.Trsh, 0, cell.Length > 1 ? cell[1] - '0' : 1);
            default:
                return (Letters[cell[0]], StateFruit.Frt, 0, 0);
        }
    }
}
