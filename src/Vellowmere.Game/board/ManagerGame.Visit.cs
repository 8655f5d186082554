using System.Collections;
using System.Globalization;
using System.Numerics;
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
    public const string FIRST_ANIMAL_ID = "4";
    public const float AMOUNT_SHAKE_ANIMAL = 0.0078125f;

    private Sequence? seqFrenzy;
    private Sequence? seqAnimal;
    private Vector2 animalStartPosition;
    public float size_pump_animal;

    /// <summary>Id of the visiting animal.</summary>
    public string CurrentAnimalId => Model.AnimalId;

    /// <summary>The record of the last save; what the persistence layer writes and the cloud copy sends.</summary>
    public DataSave_Game DataSave_Game => Visit.Record;

    /// <summary>The record written in advance at a loss, for a player who leaves at the popup.</summary>
    public DataSave_Game? DataSave_Game_AfterLoss => Visit.AfterLoss;

    /// <summary>Times the board record was written; the persistence layer hooks in here.</summary>
    public int SaveCount => Visit.SaveCount;

    /// <summary>A board record went to the file: the live board's, or the one written in advance at a loss.</summary>
    public event Action<DataSave_Game>? BoardRecordWritten
    {
        add => Visit.RecordWritten += value;
        remove => Visit.RecordWritten -= value;
    }

    /// <summary>The visiting animal's record; none when the animal table lacks its id.</summary>
    public DataAnimal? DataAnimal_Current { get; private set; }

    /// <summary>Makes the animal the visitor: picture, name and leave label.</summary>
    public void SetVisitor(string id) => Visit.SetVisitor(id);

    // A move that feeds the animal draws the next one at once; it is shown when the feed is.
    private void OnVisitorChanged(string id)
    {
        if (Visit.IsResolving || isShowingMove) return;
        ShowVisitor(id);
    }

    private void ShowVisitor(string id)
    {
        DataAnimal_Current = DBAnimals.Instance?.GetDataAnimalByID(id);
        Layout.Animal.Sprite = DBAnimals.Instance?.dbAnimalSprites.GetAnimalSpriteByID(id) ?? DBAnimalSprites.SpriteNameFor(id);
        Layout.LeaveLabel.Text = LeaveText(DataAnimal_Current?.typeConservation ?? TypeConservation.LeastConcern);
        Layout.AnimalName.Text = DataAnimal_Current?.name ?? string.Empty;
        animateAnimal = true;
    }

    // One text per status, made once: a new visitor changes the label without building a string.
    private static readonly ConservationTexts LeaveTexts =
        new(status => "This \"" + status.ToDisplayName() + "\" animal is about to leave...");

    private static string LeaveText(TypeConservation status) => LeaveTexts.For(status);

    /// <summary>Draws a visitor other than the given one by the current odds and makes it the visitor.</summary>
    public string InitAnimal_RandomExcept(string id)
    {
        var drawn = Visit.DrawAnimalExcept(id);
        SetVisitor(drawn);
        return drawn;
    }

    public void InitAnimal_ID(string id) => SetVisitor(id);

    /// <summary>Four new distinct base kinds.</summary>
    public void InitTypeFruits() => Model.InitTypeFruits();

    /// <summary>New quotas for the visitor; longer streaks bring more kinds to the board.</summary>
    public void InitFruitQuotas()
    {
        Model.InitFruitQuotas();
        ShowNewQuotas();
    }

    /// <summary>The quota slots as the model made them: the used ones start empty, the others hide.</summary>
    private void ShowNewQuotas()
    {
        for (var i = 0; i < fruitQuotas.Count && i < Model.Quotas.Count; i++)
        {
            var q = Model.Quotas[i];
            if (q.Shown) fruitQuotas[i].Init(q.Kind, q.Max);
            else fruitQuotas[i].Show(false);
        }
    }

    /// <summary>The animal is fed: streak, bestiary, queue, then the next animal on the same pieces (its records and then its showing, at once).</summary>
    public void OnFinishFeeding()
    {
        using (ManagerSave.Batch()) Visit.FinishFeeding();
        ShowFedBoard();
    }

    /// <summary>A feed the records already hold is shown: the next animal, its quotas and board, the menu and the book.</summary>
    private void ShowFeed(string fedId, StateMenu menu)
    {
        ShowVisitor(Model.AnimalId);
        Visit.AnnounceFeed(fedId, menu);
        ShowFedBoard();
    }

    private void ShowFedBoard()
    {
        ShowNewQuotas();
        // The frenzy hid the bar; the next animal's quotas must be seen even though the menu stays on the board.
        if (IsBoardScreenOpen) Layout.QuotaBar.SetActive(true);
        ShowBoardAsModel();
        AnimatePatternEnter(Model.PatternBits);
        StartHint();
        AnimatePendingEntry();
        if (IsBoardScreenOpen) RefreshVisitDisplays();
    }

    /// <summary>After a feed the book opens on the fed animal, with the mascot's talk about it the first time.</summary>
    private void OpenBookOnFed(string fedId)
    {
        if (ManagerBestiary.Instance?.OpenBestiaryFed(fedId) != true) return;
        ManagerTutorial.Instance?.ShowTutorial_Bestiary();
        pend_tutorialFlower = false;
        pend_tutorialPlant = false;
    }

    /// <summary>The board's screen is open, even with the bestiary opened over it after a feed.</summary>
    private static bool IsBoardScreenOpen => ManagerUI.Instance is not { } ui || ui.Is_ShowingMenu(StateMenu.Game);

    /// <summary>The board has no move left: the visit is lost (its records, then the popup).</summary>
    public void GameOver()
    {
        using (ManagerSave.Batch()) Visit.GameOver();
        ShowGameOver();
    }

    /// <summary>A loss the records already hold is shown: the out-of-moves popup with its retry price.</summary>
    private void ShowGameOver()
    {
        retryCost = Visit.RetryCost;
        Layout.RetryPrice.Text = RetryPriceText;
        Layout.GameOverDetail.Text = DataAnimal_Current is { } animal
            ? "The " + animal.name + " is still hungry and about to leave."
            : "The animal is still hungry and about to leave.";
        Layout.AllfruitButton.SetActive(false);
        Layout.OutOfMovesOptions.SetActive(false);
        Layout.TapHint.SetActive(true);
        SlideOutOfMovesPanel(expanded: false);
        Layout.GameOverPanel.SetActive(true);
        StopHint();
        ManagerUI.Instance?.Set_StateMenu(StateMenu.OutOfMoves);
        isAwaitingTap_outOfMoves = true;
    }

    /// <summary>Fills the record from the live board and writes it.</summary>
    public void SaveJsonDataGame() => Visit.SaveBoard();

    /// <summary>A new board on animal "4": new kinds, pieces, quotas and a playable reroll.</summary>
    public void CreateNewSave_Game()
    {
        Visit.CreateNewBoard();
        ShowLoadedBoard();
        HasLoaded_game = true;
    }

    /// <summary>Applies a saved record to the live board.</summary>
    public void LoadOldSave_Game(DataSave_Game record)
    {
        Visit.Apply(record);
        ShowLoadedBoard();
        HasLoaded_game = true;
    }

    private void ShowLoadedBoard()
    {
        ShowBoardAsModel();
        ShowQuotasAsModel();
        AnimatePatternEnter(Model.PatternBits);
        StartHint();
    }

    public void Frenzy_Start()
    {
        Loop.Scheduler.Restart(ref seqFrenzy, frenzyShake.Begin(), this);
    }

    public void Frenzy_End()
    {
        isFrenzying = false;
        Layout.Animal.LocalRotation = 0f;
    }

    private readonly FrenzyShakeRoutine frenzyShake;

    /// <summary>
    /// While the frenzy lasts the scene is offset and the animal trembles; then both calm down over
    /// a second with the vignette, and the banner goes. The board's own routine, run again each frenzy.
    /// </summary>
    private sealed class FrenzyShakeRoutine(ManagerGame game) : Routine
    {
        private float t;

        public IEnumerator Begin() => FromStart();

        public override bool MoveNext()
        {
            var rng = GameRandom.Presentation;
            var tremble = AMOUNT_SHAKE_ANIMAL * 240f;
            var layout = game.Layout;
            if (step == 0)
            {
                if (game.isFrenzying)
                {
                    ManagerDecors.Instance?.OffsetScreen(0.167f);
                    layout.Animal.AnchoredPosition = game.animalStartPosition + new Vector2(rng.Range(-1, 2), rng.Range(-1, 2)) * tremble;
                    return true;
                }
                step = 1;
                t = 0f;
            }
            else if (step == 1)
            {
                t += game.Loop.Clock.DeltaTime;
            }
            else
            {
                return false;
            }
            if (t < 1f)
            {
                var f = 1f - t;
                ManagerDecors.Instance?.OffsetScreen(0.167f * f);
                layout.Animal.AnchoredPosition = game.animalStartPosition + new Vector2(rng.Range(-1, 2), rng.Range(-1, 2)) * (tremble * f);
                Manager_VisualEffects.Instance?.Screen_Vignette(0.5f * f);
                return true;
            }
            step = 2;
            ManagerDecors.Instance?.OffsetScreen(0f);
            layout.Animal.AnchoredPosition = game.animalStartPosition;
            Manager_VisualEffects.Instance?.Screen_Vignette(0f);
            layout.FrenzyBanner.SetActive(false);
            return false;
        }
    }

    /// <summary>Fruit wisps reached the animal: it swells and flashes a little.</summary>
    public void Animate_PumpAnimal(int amount)
    {
        size_pump_animal += amount;
        Loop.Scheduler.Restart(ref seqAnimal, animalScale.Begin(1.0625f, 1f, 0.125f, null), this);
    }

    private void Animate_AnimalWisp()
    {
        Loop.Scheduler.Restart(ref seqAnimal, animalScale.Begin(1f, 1f, 0.25f, Holder.curve_expoShrink), this);
    }

    private readonly AnimalScaleTween animalScale;

    /// <summary>The animal's frame scaled from one size to another along the ease, or along a curve with a fading flash.</summary>
    private sealed class AnimalScaleTween(ManagerGame game) : FrameTween
    {
        private float from;
        private float to;
        private Curve? curve;

        public IEnumerator Begin(float from, float to, float duration, Curve? curve)
        {
            this.from = from;
            this.to = to;
            this.curve = curve;
            return Begin(duration);
        }

        protected override void Show(float t)
        {
            var f = t / Duration;
            var s = curve != null ? curve.Evaluate(f) : from + (to - from) * game.Holder.curve_expoEaseOut.Evaluate(f);
            game.Layout.AnimalFrame.LocalScale = new Vector3(s, s, 1f);
            if (curve != null) game.AnimalMaterial.SetFloat("_flashAmt", 4f * (1f - f));
        }

        protected override void Finish()
        {
            if (curve != null) game.AnimalMaterial.SetFloat("_flashAmt", 0f);
            game.Layout.AnimalFrame.LocalScale = Vector3.One;
        }
    }

    private Engine.Nodes.Material AnimalMaterial => Layout.Animal.Material ??= new Engine.Nodes.Material("piece");

    private void UpdateAnimalPump()
    {
        size_pump_animal = size_pump_animal > 0f ? size_pump_animal * 0.9375f : 0f;
        // Held to a quarter larger: many wisps can land in one frame and the picture must stay in its frame.
        var s = 1f + 0.25f * MathF.Min(size_pump_animal, 1f);
        Layout.Animal.LocalScale = new Vector3(s, s, 1f);
        if (seqAnimal is not { IsRunning: true }) AnimalMaterial.SetFloat("_flashAmt", size_pump_animal);
    }

    /// <summary>The new-animal label: after the first feed, for animals the bestiary has not completed.</summary>
    public bool IsNewAnimalLabelDue =>
        ManagerBestiary.TimesFedTotalOrZero > 0 &&
        (ManagerBestiary.Instance?.GetTimesFed(CurrentAnimalId) ?? 0) < ManagerBestiary.MAX_TIMES_FED;

    public void AnimateEnter_Animal()
    {
        Layout.NewAnimalLabel.SetActive(IsNewAnimalLabelDue);
        Loop.Scheduler.Restart(ref seqAnimal, animalEnter.Begin(0.5f), this);
    }

    private readonly AnimalEnterTween animalEnter;

    /// <summary>The new visitor's frame and its new-animal label grow in along the ease.</summary>
    private sealed class AnimalEnterTween(ManagerGame game) : FrameTween
    {
        protected override void Show(float t)
        {
            var s = game.Holder.curve_expoEaseOut.Evaluate(t / Duration);
            game.Layout.AnimalFrame.LocalScale = new Vector3(s, s, 1f);
            game.Layout.NewAnimalLabel.LocalScale = new Vector3(s, s, 1f);
        }

        protected override void Finish()
        {
            game.Layout.AnimalFrame.LocalScale = Vector3.One;
            game.Layout.NewAnimalLabel.LocalScale = Vector3.One;
        }
    }

    private void AnimatePendingEntry()
    {
        if (!animateAnimal) return;
        animateAnimal = false;
        AnimateEnter_Animal();
    }

    /// <summary>A flute called the animal: it fades in.</summary>
    public void EnterAnimalFlute()
    {
        // The fade replaces any entry the board had started: the frame must not stay shrunk.
        seqAnimal?.Stop();
        animateAnimal = false;
        Layout.AnimalFrame.LocalScale = Vector3.One;
        Layout.NewAnimalLabel.LocalScale = Vector3.One;
        Layout.Animal.Alpha = 0f;
        seqAnimal = Loop.Scheduler.Start(IE_AnimalFadeIn(), this);
    }

    private IEnumerator IE_AnimalFadeIn()
    {
        var ease = Holder.curve_expoEaseOut;
        for (var t = 0f; t < 3.48f; t += Loop.Clock.DeltaTime)
        {
            Layout.Animal.Alpha = ease.Evaluate(t / 3.48f);
            yield return null;
        }
        Layout.Animal.Alpha = 1f;
    }

    /// <summary>The quota bar slides in from where the camera looks to its own place.</summary>
    public void AnimateIntroQuotas()
    {
        seqQuotaIntro?.Stop();
        seqQuotaIntro = Loop.Scheduler.Start(IE_QuotaIntro(), this);
    }

    private Sequence? seqQuotaIntro;
    private Vector2? quotaBarHome;

    private IEnumerator IE_QuotaIntro()
    {
        var home = quotaBarHome ??= Layout.QuotaBar.AnchoredPosition;
        var from = home + new Vector2(0f, -420f);
        var ease = Holder.curve_expoEaseOut;
        for (var t = 0f; t < 1f; t += Loop.Clock.DeltaTime)
        {
            Layout.QuotaBar.AnchoredPosition = Vector2.Lerp(from, home, ease.Evaluate(t));
            yield return null;
        }
        Layout.QuotaBar.AnchoredPosition = home;
    }

    /// <summary>The HUD displays the visit shows: the streak, the queue and the play-time bonus.</summary>
    private void RefreshVisitDisplays()
    {
        global.DisplayWinStreak(global.winStreak_temp.Count > 0);
        global.DisplayAnimalQueue(ManagerBestiary.TimesFedTotalOrZero > 0);
        global.DisplayPlayTimeBonus(global.PlayTimeBonus > 0);
        Layout.NewAnimalLabel.SetActive(IsNewAnimalLabelDue);
    }

    public void Board_Show()
    {
        Board.SetActive(true);
        Layout.AnimalFrame.SetActive(true);
        Layout.AnimalName.SetActive(true);
        Layout.LeaveLabel.SetActive(true);
        Layout.QuotaBar.SetActive(!isFrenzying);
        Show_AffectingPattern(true);
        if (createNewBoard)
        {
            Visit.StartNewVisit();
            ShowNewQuotas();
            ShowBoardAsModel();
            AnimatePatternEnter(Model.PatternBits);
            createNewBoard = false;
        }
        AnimatePendingEntry();
        StartHint();
        RefreshVisitDisplays();
    }

    public void Board_Hide()
    {
        Board.SetActive(false);
        Layout.AnimalFrame.SetActive(false);
        Layout.AnimalName.SetActive(false);
        Layout.LeaveLabel.SetActive(false);
        Layout.QuotaBar.SetActive(false);
        Show_AffectingPattern(false);
        StopHint();
        Layout.NewAnimalLabel.SetActive(false);
        global.DisplayWinStreak(false);
        global.DisplayAnimalQueue(false);
        global.DisplayPlayTimeBonus(false);
        Layout.CascadingNotice.SetActive(false);
    }

    /// <summary>Start-up: the board record, then the game menu, the intro drop and the HUD.</summary>
    public IEnumerator IE_Start(DataSave_Game? replacement = null)
    {
        isPlayingIntro = true;
        Layout.PatternPanel.LocalScale = Vector3.Zero;
        animalStartPosition = Layout.Animal.AnchoredPosition;
        Layout.CascadingNotice.SetActive(false);
        Layout.FrenzyBanner.SetActive(false);
        if (Shop.ManagerShop.Instance is { } shop) yield return shop.LoadJsonData();
        yield return global.LoadJsonDataTriggered();
        if (replacement != null) ApplyOrRebuild(replacement);
        else yield return LoadJsonDataGame();
        yield return new WaitUntil(() => HasLoaded_game && global.HasLoaded_Triggered);
        yield return global.LoadJsonDataContinuous();
        yield return new WaitUntil(() => global.HasLoaded_Continuous);
        var arrivedOffline = global.LoadAnimalQueue();
        ManagerUI.Instance?.Set_StateMenu(StateMenu.Game);
        isComboing = false;
        isShifting = false;
        Hud.HideButtons();
        AnimateIntroQuotas();
        global.Animate_Intro();
        if (global.AnimalsQueued >= 1) AnimateFruitsIntro();
        yield return WaitForSeconds.Of(1f);
        yield return new WaitUntil(() => !isShifting);
        isPlayingIntro = false;
        Hud.ShowButtons();
        if (global.AnimalsQueued >= 1) ManagerTutorial.Instance?.ShowTutorial_Welcome();
        // Points left when the game was closed at the exchange are offered again.
        if (global.WinStreakPoints > 0) global.WinStreakExchange.Open_WinStreak(true);
        if (arrivedOffline > 0) global.AnnounceAnimalsOffline(arrivedOffline);
    }

    /// <summary>Every piece drops onto its cell, lower rows first.</summary>
    public void AnimateFruitsIntro()
    {
        for (var y = 0; y < SIZE; y++)
        {
            refillColumns.Clear();
            for (var x = 0; x < SIZE; x++) refillColumns.Add(x);
            while (refillColumns.Count > 0)
            {
                var pick = GameRandom.Presentation.Range(0, refillColumns.Count);
                var c = refillColumns[pick];
                var m = refillColumns.Count;
                var f = tiles[c, y].fruit;
                if (f != null)
                {
                    var centre = CellCentre(c, y);
                    f.Show(centre with { Z = Fruit.DROP_HEIGHT }, f.typeFruit, f.stateFruit, f.rank, f.healthTrash);
                    f.SetVisible(true);
                    f.Node.SetAsFirstSibling();
                    f.FallTo(centre, 0.125f * y + 0.0625f * m, false);
                }
                refillColumns.RemoveAt(pick);
            }
        }
    }

    /// <summary>Every piece of trash becomes a plain fruit of its own kind.</summary>
    public void RemoveTrashActual()
    {
        Model.RemoveTrash();
        PlayNow();
    }

    public string RetryPriceText => string.Format(CultureInfo.CurrentCulture, "<sprite name=\"diamond\"> {0}", retryCost);
}
