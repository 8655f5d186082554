using System.Collections;
using System.Globalization;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Board;

/// <summary>Events copied out of the model, with their cell lists, for the view to play at its own pace.</summary>
internal sealed class EventTrack
{
    public BoardEvent[] Events = new BoardEvent[256];
    public int Count;
    public int Cursor;
    public int[] Cells = new int[512];
    public int CellCount;

    public void Clear()
    {
        Count = 0;
        Cursor = 0;
        CellCount = 0;
    }

    /// <summary>Appends what the model's last operation did.</summary>
    public void Append(BoardModel model)
    {
        var events = model.Events;
        for (var i = 0; i < events.Length; i++)
        {
            if (Count == Events.Length) Array.Resize(ref Events, Events.Length * 2);
            var e = events[i];
            if (e.ListCount > 0)
            {
                var list = model.ListOf(e);
                if (CellCount + list.Length > Cells.Length) Array.Resize(ref Cells, Math.Max(Cells.Length * 2, CellCount + list.Length));
                list.CopyTo(Cells.AsSpan(CellCount));
                e.ListStart = CellCount;
                CellCount += list.Length;
            }
            Events[Count++] = e;
        }
    }

    /// <summary>Appends an event of the view's own, such as the wait for the Allfruit's collection.</summary>
    public void AppendMarker(BoardEventKind kind)
    {
        if (Count == Events.Length) Array.Resize(ref Events, Events.Length * 2);
        Events[Count++] = new BoardEvent { Kind = kind };
    }

    public bool HasNext(BoardEventKind kind) => Cursor < Count && Events[Cursor].Kind == kind;

    public ReadOnlySpan<int> ListOf(in BoardEvent e) => new(Cells, e.ListStart, e.ListCount);
}

public sealed partial class ManagerGame
{
    // Arm directions in pattern order: right, up, left, down.
    private static readonly (int dx, int dy)[] ArmSteps = { (1, 0), (0, 1), (-1, 0), (0, -1) };
    private static readonly string[] CreditTexts = BuildCreditTexts();

    private readonly EventTrack playTrack = new();
    private readonly EventTrack nowTrack = new();
    private readonly List<Tile> mergeScratch = new(25);
    private readonly int[] groupScratch = new int[BoardModel.CELLS];
    private Sequence? seqTap;
    private Sequence? seqShowHud;

    /// <summary>A tap the rules accepted, with its cell; tools log these to replay a game.</summary>
    public event Action<int, int>? TapAccepted;

    /// <summary>A tap on the cell: refused while the board moves, a move resolves or the opening drop plays.</summary>
    public void TapFruit(int x, int y)
    {
        if (isShifting || isComboing || isLeavingFrenzy || isPlayingIntro)
        {
            ToggleHintCascading(true);
            return;
        }
        if (!OnBoard(x, y) || tiles[x, y].fruit == null) return;
        // Whatever is still being shown of the last move is shown at once before the next one starts.
        FinishShowingMove();
        playTrack.Clear();
        var result = Visit.ResolveMove(MoveKind.Tap, x, y, copyToPlayTrack);
        if (result.Outcome is TapOutcome.Refused or TapOutcome.Nothing) return;
        TapAccepted?.Invoke(x, y);
        if (result.Outcome == TapOutcome.Trash)
        {
            ManagerUI.Instance?.Set_StateMenu(StateMenu.RemoveTrash);
            return;
        }
        Hud.HideButtons();
        if (result.Outcome == TapOutcome.Popped) isComboing = true;
        StartShowingMove(result);
    }

    /// <summary>The move's records are written; from here on the board only shows what was decided.</summary>
    private void StartShowingMove(in MoveResult result)
    {
        shownMove = result;
        isShowingMove = true;
        global.WithholdGold(result.GoldPaid);
        global.HoldVisitDisplays = true;
        Loop.Scheduler.Restart(ref seqTap, playMove.Begin(result.Outcome == TapOutcome.SpecialUsed), this);
    }

    /// <summary>A move is resolved and written, and the board is still showing it.</summary>
    public bool IsShowingMove => isShowingMove;

    private bool isShowingMove;
    private MoveResult shownMove;
    private Action<BoardModel>? copyToPlayTrackCache;
    private Action<BoardModel> copyToPlayTrack => copyToPlayTrackCache ??= CopyToPlayTrack;

    private void CopyToPlayTrack(BoardModel model)
    {
        playTrack.Append(model);
        // The rules collect the Allfruit at once; the board waits there for the player's tap.
        if (model.IsAwaitingAllfruit) playTrack.AppendMarker(BoardEventKind.AllfruitSpawned);
    }

    private readonly PlayMoveRoutine playMove;

    /// <summary>
    /// Plays a resolved move with the timings of the board, each event's wait or steps in turn; a
    /// used flower or plant ends with a new hint. The board's own routine, run again for every move.
    /// </summary>
    private sealed class PlayMoveRoutine(ManagerGame game) : Routine
    {
        private bool specialUsed;
        private bool lost;

        public IEnumerator Begin(bool specialUsedInMove)
        {
            specialUsed = specialUsedInMove;
            lost = false;
            return FromStart();
        }

        public override bool MoveNext()
        {
            if (step != 0) return false;
            var track = game.playTrack;
            while (track.Cursor < track.Count)
            {
                var e = track.Events[track.Cursor++];
                if (e.Kind == BoardEventKind.GameOver)
                {
                    lost = true;
                    continue;
                }
                var next = game.Present(track, e, timed: true);
                if (next == null) continue;
                Current = next;
                return true;
            }
            step = 1;
            Current = null;
            game.EndShowingMove();
            if (!specialUsed) return false;
            game.seqShowHud?.Stop();
            game.seqShowHud = game.Loop.Scheduler.Start(game.IE_ShowHudWhenSettled(), game);
            if (lost) game.ShowGameOver();
            game.StartHint();
            return false;
        }
    }

    /// <summary>The shown move is over: the counters take what it paid and the visit's counters catch up.</summary>
    private void EndShowingMove()
    {
        if (!isShowingMove) return;
        isShowingMove = false;
        global.ReleaseWithheldGold();
        global.ReleaseVisitDisplays();
    }

    /// <summary>Shows the rest of the move being played at once, without its waits (its records are written already).</summary>
    private void FinishShowingMove()
    {
        if (!isShowingMove) return;
        // The sequence stays in its field, to play the next move.
        seqTap?.Stop();
        var specialUsed = shownMove.Outcome == TapOutcome.SpecialUsed;
        var lost = false;
        while (playTrack.Cursor < playTrack.Count)
        {
            var e = playTrack.Events[playTrack.Cursor++];
            if (e.Kind == BoardEventKind.GameOver)
            {
                lost = true;
                continue;
            }
            if (Present(playTrack, e, timed: false) is IEnumerator step) while (step.MoveNext()) { }
        }
        EndShowingMove();
        if (specialUsed && lost) ShowGameOver();
    }

    /// <summary>Plays what the model's last operation did at once, without waits (rerolls, remedies, direct calls).</summary>
    private void PlayNow()
    {
        nowTrack.Clear();
        nowTrack.Append(Model);
        PlayTrackNow(nowTrack);
    }

    private void PlayTrackNow(EventTrack track)
    {
        while (track.Cursor < track.Count)
        {
            var e = track.Events[track.Cursor++];
            if (e.Kind == BoardEventKind.GameOver)
            {
                ShowGameOver();
                continue;
            }
            // Untimed: a step's waits are skipped, its actions still run in order.
            if (Present(track, e, timed: false) is IEnumerator step) while (step.MoveNext()) { }
        }
    }

    /// <summary>Presents one event; the returned wait, or steps (waits and what follows them), run as part of the move.</summary>
    private object? Present(EventTrack track, BoardEvent e, bool timed)
    {
        var vfx = Manager_VisualEffects.Instance;
        switch (e.Kind)
        {
            case BoardEventKind.ComboRaised:
                ManagerAudio.Instance?.Sound_ChordStab_Combo(e.A);
                return null;
            case BoardEventKind.Special:
                ShowSpecial(track, e);
                return null;
            case BoardEventKind.AllfruitSpawned:
                return timed ? WaitForAllfruit() : null;
            case BoardEventKind.GroupPopped:
                if (isFrenzying) ManagerDecors.Instance?.ShakeScreen(0.67f, 0.83f);
                else ManagerDecors.Instance?.ShakeScreen(0.5f, 0.67f);
                return null;
            case BoardEventKind.Credited:
                ShowCredit(e);
                return null;
            case BoardEventKind.GroupPushed:
                PushAway(e.X, e.Y, e.A);
                return null;
            case BoardEventKind.Fall:
            {
                var f = tiles[e.X, e.Y].fruit;
                if (f == null) return null;
                tiles[e.A, e.B] = new Tile(e.A, e.B, f);
                tiles[e.X, e.Y] = new Tile(e.X, e.Y, null);
                f.FallTo(CellCentre(e.A, e.B), isFrenzying ? 0.0625f * e.C : 0.0625f * e.C + 0.25f, true);
                return null;
            }
            case BoardEventKind.Refill:
                ShowRefill(e);
                return null;
            case BoardEventKind.Settled:
                isShifting = true;
                return null;
            case BoardEventKind.Validate:
                return timed ? validate.Begin() : null;
            case BoardEventKind.FrenzyStarted:
                return ShowFrenzyStart(track, timed);
            case BoardEventKind.TrashCleared:
                ShowTrashCleared(e);
                return null;
            case BoardEventKind.WaveStarted:
                foreach (var c in track.ListOf(e)) tiles[c % SIZE, c / SIZE].fruit?.Animate_Darken();
                return timed ? WaitDarken : null;
            case BoardEventKind.WaveGroupDone:
                return timed && e.A == 1 ? WaitQuarter : null;
            case BoardEventKind.WaveEnded:
                LightenAll();
                return null;
            case BoardEventKind.FrenzyPick:
                if (tiles[e.X, e.Y].fruit is { } picked) CreateWispFrenzy(picked);
                return timed ? WaitWispFrenzy : null;
            case BoardEventKind.SpecialUsed:
            {
                var piece = tiles[e.X, e.Y].fruit;
                if (piece == null) return null;
                piece.AnimateHint_Stop();
                Animate_PatternEmphasize();
                Spawn_VFX_Affecting(piece.Position, e.A, e.Fruit, e.B);
                return timed && !isFrenzying ? WaitHalf : null;
            }
            case BoardEventKind.Converted:
                ShowConverted(e);
                return null;
            case BoardEventKind.TrashHit:
                if (tiles[e.X, e.Y].fruit is { } trash)
                {
                    trash.UpdateTrashHealth(e.A, false, e.Fruit);
                    vfx?.CreatePop(trash);
                }
                return null;
            case BoardEventKind.PlantSetDone:
                return timed && !isFrenzying ? WaitQuarter : null;
            case BoardEventKind.PatternChanged:
                AnimatePatternEnter(e.A);
                return null;
            case BoardEventKind.ComboEnded:
                EndCombo();
                return null;
            case BoardEventKind.FrenzyEnded:
                return ShowFrenzyEnd(timed);
            case BoardEventKind.MoveEnded:
                ShowMoveEnd(track);
                return null;
            case BoardEventKind.Rerolled:
                ShowBoardAsModel();
                return null;
            case BoardEventKind.TrashTapped:
                ManagerUI.Instance?.Set_StateMenu(StateMenu.RemoveTrash);
                return null;
            default:
                return null;
        }
    }

    // The waits between a move's steps, made with the game rather than at a move's first use of each.
    private static readonly WaitForSeconds WaitDarken = new(DELAY_DARKEN);
    private static readonly WaitForSeconds WaitQuarter = new(0.25f);
    private static readonly WaitForSeconds WaitWispFrenzy = new(DELAY_WISP_FRENZY);
    private static readonly WaitForSeconds WaitHalf = new(0.5f);
    private static readonly WaitForSeconds WaitFrenzyOpening = new(DELAY_FRENZY_OPENING);

    private IEnumerator WaitForAllfruit()
    {
        if (isAwaitingTap_allfruit) yield return new WaitWhile(() => isAwaitingTap_allfruit);
    }

    private readonly ValidateRoutine validate;

    /// <summary>A validation pass: the hint starts again, the pieces land, and the board pauses unless it is in a frenzy.</summary>
    private sealed class ValidateRoutine(ManagerGame game) : Routine
    {
        private readonly WaitUntil landed = new(() => !game.isShifting);

        public IEnumerator Begin()
        {
            return FromStart();
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    game.ValidationPasses++;
                    game.StartHint();
                    step = 1;
                    Current = landed;
                    return true;
                case 1:
                    game.ResetSortBias();
                    step = 2;
                    if (game.isFrenzying) return false;
                    Current = WaitSeconds(DELAY_BOARD);
                    return true;
                default:
                    Current = null;
                    return false;
            }
        }
    }

    private IEnumerator IE_ShowHudWhenSettled()
    {
        yield return new WaitUntil(() => !isShifting && !isComboing);
        if (!isAwaitingTap_outOfMoves) Hud.ShowButtons();
    }

    /// <summary>The special cell of a big group becomes a flower, or the whole board leaves the Allfruit.</summary>
    private void ShowSpecial(EventTrack track, in BoardEvent e)
    {
        var tile = tiles[e.X, e.Y];
        var piece = tile.fruit;
        if (piece == null) return;
        if (e.C == 1)
        {
            Spawn_Item_Allfruit(tile);
        }
        else
        {
            piece.SetAsFlower(e.Fruit, true);
            pend_tutorialFlower = true;
        }
        piece.SetRank(e.A);
        mergeScratch.Clear();
        foreach (var c in track.ListOf(e)) mergeScratch.Add(tiles[c % SIZE, c / SIZE]);
        Manager_VisualEffects.Instance?.CreateFruitsMerge(mergeScratch, piece.Position, e.C == 1 ? 2f : 1f, e.Fruit);
    }

    /// <summary>One credited piece: the player is paid, the number floats up, the piece pops unless it is the new flower.</summary>
    private void ShowCredit(in BoardEvent e)
    {
        var tile = tiles[e.X, e.Y];
        var fruit = tile.fruit;
        if (fruit == null) return;
        if (e.C < 0) global.ShowWithheldGold(e.B);
        if (e.C >= 0 && e.C < fruitQuotas.Count) fruitQuotas[e.C].AddFruits(e.A);
        var vfx = Manager_VisualEffects.Instance;
        vfx?.Spawn_TextFloater(CreditText(e.A), Holder.Colors.Fruit(e.Fruit).Evaluate(0.4f), fruit.Position);
        if (e.State != StateFruit.Frt) vfx?.CreatePop(fruit);
        else if (e.C >= 0) PopFruit(tile, 0, e.A);
        else PopFruit(tile, 1, e.B);
    }

    /// <summary>Every piece still on the board is pushed away from the popped group's centre.</summary>
    private void PushAway(int cx, int cy, int size)
    {
        var sizeFactor = size / 3f;
        for (var x = 0; x < SIZE; x++)
        {
            for (var y = 0; y < SIZE; y++)
            {
                if (tiles[x, y].fruit is not { } f) continue;
                var d = new Vector2(x - cx, y - cy);
                var len = d.Length();
                f.Add_Offset_Shockwave(d * (5.66f - MathF.Max(len, 1f)) * sizeFactor);
            }
        }
    }

    /// <summary>A new piece drops into its cell from above, lower rows first.</summary>
    private void ShowRefill(in BoardEvent e)
    {
        if (pool_fruits.Count == 0 && tiles[e.X, e.Y].fruit == null)
        {
            // Never expected: every pop is followed by one refill. Keep the board whole anyway.
            Log.Write("Piece pool ran dry during a refill");
            CreatePiece(e.X, e.Y);
        }
        var fruit = tiles[e.X, e.Y].fruit ?? pool_fruits.Pop();
        tiles[e.X, e.Y] = new Tile(e.X, e.Y, fruit);
        fruit.SetVisible(true);
        var centre = CellCentre(e.X, e.Y);
        if (e.C == 1)
        {
            // Trash that rolled no health is a plain fruit at once.
            fruit.Show(centre with { Z = Fruit.DROP_HEIGHT }, e.Fruit, StateFruit.Trsh, 0, 0);
            fruit.UpdateTrashHealth(0, false, e.Fruit);
        }
        else
        {
            fruit.Show(centre with { Z = Fruit.DROP_HEIGHT }, e.Fruit, e.State, 0, e.A);
        }
        var delay = 0.125f * e.Y + 0.0625f * e.B + (isFrenzying ? 0f : 0.25f);
        fruit.FallTo(centre, delay, true);
        fruit.Node.SetAsFirstSibling();
        fruit.Node.SortBias = -1;
    }

    private void ShowTrashCleared(in BoardEvent e)
    {
        if (tiles[e.X, e.Y].fruit is not { } f) return;
        f.SetAsFruit(e.Fruit);
        Manager_VisualEffects.Instance?.CreatePop(f);
        Sounds.Play(SoundId.Sound_FlowerChange);
    }

    private void ShowConverted(in BoardEvent e)
    {
        if (tiles[e.X, e.Y].fruit is not { } f) return;
        switch (e.State)
        {
            case StateFruit.Flwr:
                f.SetRank(e.A);
                f.SetAsFlower(e.Fruit, false);
                break;
            case StateFruit.Plnt:
                f.SetRank(e.A);
                f.SetAsPlant(e.Fruit, false);
                break;
            default:
                f.SetAsFruit(e.Fruit);
                break;
        }
        Manager_VisualEffects.Instance?.CreatePop(f);
        if (e.B == 1) Sounds.Play(SoundId.Sound_FlowerChange);
    }

    /// <summary>Adds the tile and its edge-connected group of equal plain fruits (depth first: left, right, down, up).</summary>
    public List<Tile> GetNeighbors(List<Tile> list, Tile tile)
    {
        var n = Model.GetGroup(tile.x, tile.y, groupScratch);
        for (var i = 0; i < n; i++)
        {
            var t = tiles[groupScratch[i] % SIZE, groupScratch[i] / SIZE];
            if (!list.Contains(t)) list.Add(t);
        }
        return list;
    }

    /// <summary>Draws a new pattern that differs from the current one in at least one arm.</summary>
    public void Generate_AffectingPattern(bool isGenerous)
    {
        Model.BeginEvents();
        Model.Generate_AffectingPattern(isGenerous);
        AnimatePatternEnter(Model.PatternBits);
    }

    private void EndCombo()
    {
        isComboing = false;
        ManagerAudio.Instance?.Sound_ChordStab_Combo(0, play: false);
    }

    /// <summary>Removes a piece: effects, then into the pool and out of its cell.</summary>
    public void PopFruit(Tile tile, int wispType, int amount)
    {
        var fruit = tile.fruit;
        if (fruit == null) return;
        var vfx = Manager_VisualEffects.Instance;
        vfx?.CreatePop(fruit);
        if (amount > 0)
        {
            if (wispType == 1) vfx?.CreateWispCoin(fruit.Position, amount);
            else vfx?.CreateWispFruit(fruit, amount);
            Sounds.Play(SoundId.Sound_FruitSplash);
        }
        fruit.StopAllAnimations();
        fruit.CanCombo = false;
        pool_fruits.Push(fruit);
        fruit.SetVisible(false);
        tiles[tile.x, tile.y] = new Tile(tile.x, tile.y, null);
    }

    /// <summary>The pattern's travelling effects, one per active arm of the pattern that was used (outside a frenzy, the move waits half a second after them).</summary>
    private void Spawn_VFX_Affecting(Vector3 position, int range, TypeFruit kind, int arms)
    {
        Sounds.Play(SoundId.Sound_FlowerChain);
        var vfx = Manager_VisualEffects.Instance;
        for (var arm = 0; arm < 4; arm++)
        {
            if ((arms & (1 << arm)) == 0) continue;
            var (dx, dy) = ArmSteps[arm];
            vfx?.Spawn_VFX_Affecting(position, new Vector2(dx, dy), range, kind, isFrenzying);
        }
    }

    private static string CreditText(int credit) =>
        credit >= 0 && credit < CreditTexts.Length ? CreditTexts[credit] : credit.ToString(CultureInfo.CurrentCulture);

    private static string[] BuildCreditTexts()
    {
        var texts = new string[64];
        for (var i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.CurrentCulture);
        return texts;
    }
}
