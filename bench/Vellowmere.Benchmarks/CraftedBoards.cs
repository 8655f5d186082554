using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Ui;

namespace Vellowmere.Benchmarks;

/// <summary>
/// The crafted boards of bench/scripts (shared with the window measurements), loaded into headless
/// games and played. The allocation tests link this file too, so they play the moves the benchmarks measure.
/// </summary>
public static class CraftedBoards
{
    public static DataSave_Game Read(string file)
    {
        var record = new DataSave_Game();
        record.LoadFromJson(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "boards", file)));
        return record;
    }

    /// <summary>A game started on the board, its welcome talk skipped, the opening drop landed.</summary>
    public static HeadlessHost Start(DataSave_Game board, int seed)
    {
        var host = new HeadlessHost(seed, board);
        host.Game.Tutorial.SkipAll();
        host.WaitForIdle(10f);
        return host;
    }

    /// <summary>Puts every piece and quota of the record back on a resting board, in the rules' model and on screen.</summary>
    public static void Lay(HeadlessHost host, DataSave_Game board)
    {
        host.WaitForIdle(10f);
        var game = host.Board;
        var model = game.Model;
        for (var y = 0; y < ManagerGame.SIZE; y++)
            for (var x = 0; x < ManagerGame.SIZE; x++)
            {
                var cell = board.dt[x + ManagerGame.SIZE * y];
                model.SetPiece(x, y, Enum.Parse<TypeFruit>(cell.tf), Enum.Parse<StateFruit>(cell.sf), cell.r, cell.ht);
            }
        for (var i = 0; i < model.Quotas.Count && i < board.dfq.Length; i++)
        {
            var q = board.dfq[i];
            model.SetQuota(i, Enum.Parse<TypeFruit>(q.tf), q.v, q.vm, q.ia);
        }
        game.ShowBoardAsModel();
        game.ShowQuotasAsModel();
        game.isQuotaMet = false;
    }

    /// <summary>
    /// Plays one move from the crafted board for exactly the given frames: the board laid out again,
    /// the random streams reseeded, the piece in the bottom-left cell tapped. True when the board came
    /// to rest within the frames.
    /// </summary>
    public static bool PlayMove(HeadlessHost host, DataSave_Game board, int seed, int frames)
    {
        var ui = host.Game.Ui;
        // After a feed the book or the decor screen opens; the player goes back to the board.
        if (ui.StateMenu != StateMenu.Game) ui.Set_StateMenu(StateMenu.Game);
        var global = host.Game.Global;
        if (global.AnimalQueue < 2) global.UpdateAnimalQueue(ManagerGlobal.BASE_ANIMAL_QUEUE, false);
        Lay(host, board);
        GameRandom.Reseed(seed);
        host.Board.TapFruit(0, 0);
        var rested = false;
        for (var i = 0; i < frames; i++)
        {
            host.Loop.Step(HeadlessHost.FrameSeconds);
            if (!rested && host.IsIdle) rested = true;
        }
        return rested;
    }
}
