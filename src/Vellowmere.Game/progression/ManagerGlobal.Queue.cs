using System.Collections;
using System.Globalization;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Game.Board;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Progression;

/// <summary>The animal queue that paces the visits, and the play-time bonus for quick feeding.</summary>
public sealed partial class ManagerGlobal
{
    public const int BASE_ANIMAL_QUEUE = 7;
    public const float MINS_ANIMAL_QUEUE = 1.0f;
    public const float PLAY_TIME_BONUS_SECONDS = 300f;
    public const float SECONDS_ANIMATE_INTRO = 0.5f;

    public const string TITLE_WELCOME_BACK = "Welcome Back";
    public const string TEXT_WHILE_AWAY = "while you were away";

    private bool hasLoaded_animalQueue;
    private TimeSpan timerAnimalQueue;
    private QueueViews? queueViews;
    private Sequence? seqIntro;
    private readonly CountdownText countdownQueue = new();
    private readonly CountdownText countdownBonus = new();
    private int bonusShown = -1;
    private ManagerUI? connectedUi;
    private Func<bool>? isQueueEmptyHook;
    private Action? openExchangeHook;

    /// <summary>Animals waiting; a flute can lift it above the maximum.</summary>
    public int AnimalQueue => aq;

    public int AnimalsQueued => aq;

    public int AnimalQueueMax => BASE_ANIMAL_QUEUE + pl;

    /// <summary>No animal waits: the game screen shows the come-back-later panel instead of the board.</summary>
    public bool IsQueueEmpty => aq < 1;

    /// <summary>The queue has been caught up with the time the game was closed.</summary>
    public bool HasLoaded_AnimalQueue => hasLoaded_animalQueue;

    /// <summary>Time left until the next animal while the queue is empty.</summary>
    public TimeSpan TimerAnimalQueue => timerAnimalQueue;

    /// <summary>Extra credit of every popped piece while the play-time bonus runs.</summary>
    public int PlayTimeBonus { get; set; }

    public float secondsLeft_playTimeBonus;

    public string TextAnimalQueueTime => TextDuration(timerAnimalQueue);

    public string TextPlayTimeBonus => TextDuration(secondsLeft_playTimeBonus);

    /// <summary>The queue, bonus and streak displays; built on first use, on the running scene's canvas.</summary>
    public QueueViews Views => queueViews ??= new QueueViews(GameLoop.Current?.Scene.Canvas);

    /// <summary>Animals came while the game was closed: the count, for the "Welcome Back" announcement.</summary>
    public event Action<int>? AnimalsOfflineArrived;

    /// <summary>"1 animal appeared", or "{0} animals appeared" for any other count.</summary>
    public static string TextAnimalsAppeared(int count) =>
        count == 1 ? "1 animal appeared" : string.Format(CultureInfo.CurrentCulture, "{0} animals appeared", count);

    public void AnnounceAnimalsOffline(int count) => AnimalsOfflineArrived?.Invoke(count);

    private DateTime UtcNow => Time.GetUtcNow().UtcDateTime;

    /// <summary>A stored instant as UTC; a corrupt negative value reads as the epoch rather than throwing.</summary>
    private static DateTime FileTimeToUtc(long fileTime) =>
        fileTime <= 0 ? DateTime.FromFileTimeUtc(0) : fileTime >= DateTime.MaxValue.ToFileTimeUtc() ? DateTime.MaxValue : DateTime.FromFileTimeUtc(fileTime);

    /// <summary>Sets or adds to the queue and shows it with its maximum; never clamped.</summary>
    public void UpdateAnimalQueue(int val, bool isDelta)
    {
        aq = isDelta ? aq + val : val;
        if (!HoldVisitDisplays) WriteQueueCounter();
    }

    private void WriteQueueCounter()
    {
        var counter = Views.Counter;
        counter.Count.SetNumber(aq);
        counter.Max.SetNumber(AnimalQueueMax, "/");
        counter.RebuildNextFrame(FrameCount);
    }

    /// <summary>One visit is over; the very first animal costs nothing.</summary>
    public void ReduceAnimalQueue()
    {
        if (TimesFedTotal <= 0) return;
        UpdateAnimalQueue(-1, true);
        if (aq <= 0)
        {
            UpdateAnimalQueue(0, false);
            continuous.wqe = UtcNow.ToFileTimeUtc();
        }
        SaveJsonDataTriggered();
        SaveJsonDataContinuous();
    }

    /// <summary>
    /// Adds the animals that came while the game was closed, one a minute since the last exit,
    /// up to the maximum. Returns how many were added, or −1 when the queue was filled for the first time.
    /// </summary>
    public int LoadAnimalQueue()
    {
        ConnectMenus();
        // The queue and the instant it was counted from are written together, so no arrival counts twice.
        using var batch = ManagerSave.Batch();
        int added;
        if (aq != 0 || continuous.le != 0)
        {
            var minutes = (float)(UtcNow - FileTimeToUtc(continuous.le)).TotalMinutes;
            var m = (long)MathF.Floor(Math.Clamp(minutes, -1e9f, 1e9f));
            var max = AnimalQueueMax;
            if (aq + m < 0) added = -aq;
            else if (aq + m > max) added = Math.Max(max - aq, 0);
            else added = (int)m;
            UpdateAnimalQueue(added, true);
            SaveJsonDataTriggered();
            SaveJsonDataContinuous();
        }
        else
        {
            UpdateAnimalQueue(BASE_ANIMAL_QUEUE, false);
            continuous.le = UtcNow.ToFileTimeUtc();
            SaveJsonDataTriggered();
            SaveJsonDataContinuous();
            added = -1;
        }
        hasLoaded_animalQueue = true;
        return added;
    }

    /// <summary>Shows or hides the queue counter; a shown counter is fitted to its texts on the next frame.</summary>
    public void DisplayAnimalQueue(bool b)
    {
        var counter = Views.Counter;
        counter.Root.SetActive(b);
        if (b) counter.RebuildNextFrame(FrameCount);
    }

    /// <summary>The empty-queue panel; its flute hint only once flutes are unlocked.</summary>
    public void ToggleComeBackLater(bool b)
    {
        var panel = Views.ComeBackLater;
        panel.Root.SetActive(b);
        panel.FluteHint.SetActive(b && dl > LEVEL_FLUTES - 1);
        if (!b) return;
        if (aq <= 0) timerAnimalQueue = QueueTimerNow();
        panel.Countdown.Text = countdownQueue.Of(timerAnimalQueue);
    }

    /// <summary>A fed animal, from decor level 8: one more per popped fruit, and five minutes to feed the next.</summary>
    public void IncreasePlayTimeBonus()
    {
        if (dl < LEVEL_PLAYTIME_BONUS) return;
        secondsLeft_playTimeBonus = PLAY_TIME_BONUS_SECONDS;
        PlayTimeBonus++;
    }

    public void DisplayPlayTimeBonus(bool b)
    {
        var bonus = Views.Bonus;
        bonus.Root.SetActive(b);
        if (b) WriteBonusTexts();
    }

    private void WriteBonusTexts()
    {
        var bonus = Views.Bonus;
        if (bonusShown != PlayTimeBonus)
        {
            bonusShown = PlayTimeBonus;
            bonus.Bonus.Text = string.Format(CultureInfo.CurrentCulture, "Bonus +{0}", PlayTimeBonus);
        }
        bonus.Timer.Text = countdownBonus.Of(secondsLeft_playTimeBonus);
    }

    /// <summary>The bonus runs on board time only: in the game screen, at the game's speed.</summary>
    private void UpdatePlayTimeBonus(float scaledDelta)
    {
        if (ManagerUI.Instance is not { StateMenu: StateMenu.Game }) return;
        if (secondsLeft_playTimeBonus > 0f)
        {
            Views.Bonus.Root.SetActive(aq >= 1);
            WriteBonusTexts();
            secondsLeft_playTimeBonus -= scaledDelta;
        }
        else
        {
            PlayTimeBonus = 0;
            Views.Bonus.Root.SetActive(false);
        }
    }

    /// <summary>While the game is open, one animal comes back a minute after the queue ran dry.</summary>
    private void UpdateAnimalQueueRefill()
    {
        if (!hasLoaded_animalQueue || aq > 0) return;
        timerAnimalQueue = QueueTimerNow();
        var panel = Views.ComeBackLater;
        if (panel.Root.ActiveSelf) panel.Countdown.Text = countdownQueue.Of(timerAnimalQueue);
        if (timerAnimalQueue > TimeSpan.Zero) return;
        UpdateAnimalQueue(1, true);
        SaveJsonDataTriggered();
        if (ManagerUI.Instance is not { StateMenu: StateMenu.Game }) return;
        ToggleComeBackLater(false);
        var board = ManagerGame.Instance;
        if (board == null) return;
        board.Board_Show();
        board.AnimateIntroQuotas();
        Animate_Intro();
        board.AnimateFruitsIntro();
        board.AnimatePatternEnter();
    }

    /// <summary>
    /// The game screen asks the queue whether to show the board and tells it when to show the
    /// come-back-later panel; the board's goodbye opens the exchange.
    /// </summary>
    public void ConnectMenus()
    {
        // A lost streak is exchanged when the player lets the animal go.
        if (ManagerGame.Instance is { OpenWinStreakExchange: null } board)
            board.OpenWinStreakExchange = openExchangeHook ??= () => WinStreakExchange.Open_WinStreak(false);
        var ui = ManagerUI.Instance;
        if (ui == null || ReferenceEquals(ui, connectedUi)) return;
        connectedUi = ui;
        ui.IsQueueEmpty = isQueueEmptyHook ??= () => IsQueueEmpty;
        ui.ComeBackLaterToggled += ToggleComeBackLater;
    }

    private TimeSpan QueueTimerNow() => TimeSpan.FromMinutes(MINS_ANIMAL_QUEUE) - (UtcNow - FileTimeToUtc(continuous.wqe));

    /// <summary>Starts the counters' entrance, stopping one already running.</summary>
    public void Animate_Intro()
    {
        var loop = GameLoop.Current;
        if (loop == null) return;
        loop.Scheduler.Restart(ref seqIntro, (introTween ??= new IntroTween(this)).Begin(), this);
    }

    private IntroTween? introTween;

    /// <summary>The win-streak and queue counters grow from nothing over half a second.</summary>
    private sealed class IntroTween(ManagerGlobal global) : FrameTween
    {
        private Curve ease = null!;

        public IEnumerator Begin()
        {
            ease = global.HolderData.curve_expoEaseOut;
            return Begin(SECONDS_ANIMATE_INTRO);
        }

        protected override void Show(float t) => global.SetIntroScale(Ease.Clamp01(ease.Evaluate(t / SECONDS_ANIMATE_INTRO)));

        protected override void Finish() => global.SetIntroScale(1f);
    }

    private void SetIntroScale(float t)
    {
        var scale = new Vector3(t, t, 1f);
        Views.Streak.Root.LocalScale = scale;
        Views.Counter.Root.LocalScale = scale;
    }

    private static long FrameCount => GameLoop.Current?.Clock.FrameCount ?? 0;
}
