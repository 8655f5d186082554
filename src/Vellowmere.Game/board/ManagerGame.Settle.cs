using System.Collections;
using Vellowmere.Engine;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Board;

public sealed partial class ManagerGame
{
    public const float DELAY_BOARD = 0.5f;
    public const float DELAY_DARKEN = 0.25f;
    public const float DELAY_WISP_FRENZY = 0.25f;
    public const float DELAY_FRENZY_OPENING = 2.17f;
    public const float DELAY_FRENZY_CLOSING = 1f;
    public const float DELAY_HINT = 3.5f;
    public const float MAX_CASCADING_NOTICE = 3.5f;

    private readonly List<int> refillColumns = new(SIZE);
    private Sequence? seqHint;
    private Sequence? seqNotice;

    /// <summary>Number of validation passes shown since start; tests read it.</summary>
    public int ValidationPasses { get; private set; }

    /// <summary>The frenzy begins: the screen trembles, trash turns back into fruit, and the board plays itself.</summary>
    /// <summary>The frenzy opens: the bar gives way to the banner, the screen shakes, flashes and darkens at its edges; the board then pauses a while.</summary>
    private WaitForSeconds? ShowFrenzyStart(EventTrack track, bool timed)
    {
        ManagerDecors.Instance?.ShakeScreen(1.5f, 1.5f);
        Layout.QuotaBar.SetActive(false);
        frenzyShown = true;
        Layout.FrenzyBanner.SetActive(true);
        Sounds.Play(SoundId.Sound_FrenzyStart);
        Manager_VisualEffects.Instance?.Screen_Vignette(0.5f);
        Manager_VisualEffects.Instance?.Screen_Flash();
        while (track.HasNext(BoardEventKind.TrashCleared)) ShowTrashCleared(track.Events[track.Cursor++]);
        Frenzy_Start();
        pend_tutorialFlower = false;
        pend_tutorialPlant = false;
        return timed ? WaitFrenzyOpening : null;
    }

    private readonly DelayRoutine frenzyClosing;

    /// <summary>The frenzy closes; taps stay refused while it does.</summary>
    private IEnumerator? ShowFrenzyEnd(bool timed)
    {
        Frenzy_End();
        if (!timed)
        {
            isLeavingFrenzy = false;
            return null;
        }
        isLeavingFrenzy = true;
        return frenzyClosing.Begin(DELAY_FRENZY_CLOSING);
    }

    /// <summary>The end of a move as the rules decided it (and the records already hold): plants, then the feed or the loss, tutorials.</summary>
    private void ShowMoveEnd(EventTrack track)
    {
        Hud.ShowButtons();
        var any = false;
        while (track.HasNext(BoardEventKind.BecamePlant))
        {
            var e = track.Events[track.Cursor++];
            if (tiles[e.X, e.Y].fruit is not { } f) continue;
            f.SetAsPlant(f.typeFruit, false);
            Manager_VisualEffects.Instance?.CreatePop(f);
            any = true;
        }
        if (any)
        {
            Sounds.Play(SoundId.Sound_FlowerChange);
            pend_tutorialPlant = true;
        }
        var fed = track.HasNext(BoardEventKind.Fed);
        if (fed) track.Cursor++;
        var gameOver = track.HasNext(BoardEventKind.GameOver);
        if (gameOver) track.Cursor++;
        // The counters catch up with the records before the feed or the loss is shown.
        if (ReferenceEquals(track, playTrack)) EndShowingMove();
        if (fed && shownMove.Fed) ShowFeed(shownMove.FedId, shownMove.MenuAfterFeed);
        if (gameOver)
        {
            ShowGameOver();
            return;
        }
        if (global.AnimalsQueued < 1) return;
        var tutorials = ManagerTutorial.Instance;
        if (tutorials == null) return;
        var flowerShown = false;
        if (pend_tutorialFlower) flowerShown = tutorials.ShowTutorial_Flower();
        if (pend_tutorialPlant && !flowerShown) tutorials.ShowTutorial_Plant();
        if (HasTrash()) tutorials.ShowTutorial_Trash();
    }

    /// <summary>The end of a move, straight away: plants from bottom-row flowers, feeding or game over, saves, tutorials.</summary>
    public void OnBoardEnd()
    {
        FinishShowingMove();
        nowTrack.Clear();
        shownMove = Visit.ResolveMove(MoveKind.EndMove, played: copyToNowTrack);
        PlayTrackNow(nowTrack);
    }

    private Action<BoardModel>? copyToNowTrackCache;
    private Action<BoardModel> copyToNowTrack => copyToNowTrackCache ??= model => nowTrack.Append(model);

    /// <summary>One extra kind per pass while the chain outgrows the kinds in play; true when one was added.</summary>
    internal bool AddExtraKindIfDue()
    {
        Model.BeginEvents();
        return Model.AddExtraKindIfDue();
    }

    /// <summary>Groups of at least the cascade size, column by column; optionally only groups holding a moved piece.</summary>
    internal List<List<Tile>> FindGroups(bool requireCanCombo)
    {
        var groups = new List<List<Tile>>();
        var n = Model.FindGroups(requireCanCombo);
        for (var g = 0; g < n; g++)
        {
            var list = new List<Tile>(25);
            foreach (var c in Model.FoundGroup(g)) list.Add(tiles[c % SIZE, c / SIZE]);
            groups.Add(list);
        }
        return groups;
    }

    private void LightenAll()
    {
        for (var x = 0; x < SIZE; x++)
            for (var y = 0; y < SIZE; y++)
                tiles[x, y].fruit?.Animate_Lighten();
    }

    private void ResetSortBias()
    {
        for (var i = 0; i < allFruits.Count; i++) allFruits[i].Node.SortBias = 0;
    }

    public void CreateWispFrenzy(Fruit fruit)
    {
        Sounds.Play(SoundId.Sound_AnimalPopFruit);
        Manager_VisualEffects.Instance?.CreateWispFrenzy(fruit);
        Animate_AnimalWisp();
    }

    /// <summary>Whether the board holds at least the given numbers of moves and flower-size groups.</summary>
    public bool IsBoardValid(int req_matchMins, int req_matchFlowers) => Model.IsBoardValid(req_matchMins, req_matchFlowers);

    /// <summary>Rerolls every piece until the board is playable, then a generous pattern, the hint and a save.</summary>
    public void MakeBoardValid()
    {
        Model.MakeBoardValid();
        PlayNow();
        StartHint();
        SaveJsonDataGame();
    }

    public void StartHint()
    {
        if (!ManagerUI.IsInGame) return;
        StopHint();
        Loop.Scheduler.Restart(ref seqHint, hint.Begin(), this);
    }

    public void StopHint()
    {
        seqHint?.Stop();
        for (var i = 0; i < tiles_hint.Count; i++) tiles_hint[i].fruit?.AnimateHint_Stop();
        tiles_hint.Clear();
    }

    private readonly HintRoutine hint;

    /// <summary>
    /// Once the combo is over and the board has rested a while, a flower or plant (one at random)
    /// or one group of a move (at random) pulses. A routine of the board's own, run again in its
    /// own sequence, with its lists kept between hints.
    /// </summary>
    private sealed class HintRoutine(ManagerGame game) : Routine
    {
        private readonly WaitUntil comboOver = new(() => !game.isComboing);
        private readonly List<Tile> special = new(25);
        private readonly List<Tile> grouped = new(25);
        private readonly List<int> groupStarts = new(25);
        private readonly List<Tile> group = new(25);
        private readonly bool[] visited = new bool[BoardModel.CELLS];

        public IEnumerator Begin()
        {
            return FromStart();
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    if (game.isComboing)
                    {
                        Current = comboOver;
                        return true;
                    }
                    goto case 1;
                case 1:
                    step = 2;
                    Current = WaitSeconds(DELAY_HINT);
                    return true;
                case 2:
                    step = 3;
                    Current = null;
                    Choose();
                    for (var i = 0; i < game.tiles_hint.Count; i++) game.tiles_hint[i].fruit?.AnimateHint();
                    return false;
                default:
                    return false;
            }
        }

        private void Choose()
        {
            var tiles = game.tiles;
            var hinted = game.tiles_hint;
            hinted.Clear();
            special.Clear();
            for (var x = 0; x < SIZE; x++)
                for (var y = 0; y < SIZE; y++)
                    if (tiles[x, y].fruit is { stateFruit: StateFruit.Flwr or StateFruit.Plnt }) special.Add(tiles[x, y]);
            if (special.Count > 0)
            {
                hinted.Add(special[GameRandom.Presentation.Range(0, special.Count)]);
                return;
            }
            grouped.Clear();
            groupStarts.Clear();
            Array.Clear(visited);
            for (var x = 0; x < SIZE; x++)
            {
                for (var y = 0; y < SIZE; y++)
                {
                    var t = tiles[x, y];
                    if (visited[BoardModel.Index(x, y)] || t.fruit is not { stateFruit: StateFruit.Frt }) continue;
                    group.Clear();
                    game.GetNeighbors(group, t);
                    for (var i = 0; i < group.Count; i++) visited[BoardModel.Index(group[i].x, group[i].y)] = true;
                    if (group.Count < game.MinFruitsForMatch) continue;
                    groupStarts.Add(grouped.Count);
                    grouped.AddRange(group);
                }
            }
            if (groupStarts.Count == 0) return;
            var chosen = GameRandom.Presentation.Range(0, groupStarts.Count);
            var end = chosen + 1 < groupStarts.Count ? groupStarts[chosen + 1] : grouped.Count;
            for (var i = groupStarts[chosen]; i < end; i++) hinted.Add(grouped[i]);
        }
    }

    public bool IsCascadingNoticeShown => Layout.CascadingNotice.ActiveSelf;

    public void ToggleHintCascading(bool show)
    {
        Layout.CascadingNotice.SetActive(show);
        seqNotice?.Stop();
        seqNotice = null;
        if (show) seqNotice = Loop.Scheduler.Start(IE_NoticeTimeout(), this);
    }

    private IEnumerator IE_NoticeTimeout()
    {
        var shownAt = Loop.Clock.UnscaledTime;
        while (Loop.Clock.UnscaledTime - shownAt < MAX_CASCADING_NOTICE)
        {
            if (!isShifting && !isComboing && !isLeavingFrenzy && !isPlayingIntro) break;
            yield return null;
        }
        Layout.CascadingNotice.SetActive(false);
    }

    /// <summary>Match2 ran out: re-test the resting board with the normal minimum.</summary>
    public void OnEnd_Boost_Match2()
    {
        if (isShifting || isComboing) return;
        FinishShowingMove();
        playTrack.Clear();
        var result = Visit.ResolveMove(MoveKind.Revalidate, played: copyToPlayTrack);
        if (result.Outcome == TapOutcome.Nothing) return;
        StartShowingMove(result);
    }
}
