/*
 * Simulates an advert provider in process: load timers and one reusable card built from scene
 * nodes stand where network calls would be. Init registers the object with the game loop, and from
 * then on Update drives everything: it runs down the load timers that set the ready flags, then
 * the countdown of the visible card. A show call spends its ready flag, builds the card if needed,
 * fills it and starts the countdown. The card's two buttons call Collect and Close, and Collect is
 * the sole path that raises Rewarded. Both advert types share the card and its countdown, so one
 * can show at a time.
 */
using System.Globalization;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Bestiary;

namespace Vellowmere.Game.Shop;

/// <summary>
/// The adverts the desktop game ships: our own cards about a real animal of the table. A rewarded
/// card counts down 15 seconds and then offers Collect, which pays; closing it earlier pays nothing.
/// An interstitial card shows for 5 seconds before it can be closed. A load becomes available a
/// moment after it is asked for. Switched off, nothing is ever available.
/// </summary>
public sealed class HouseAdProvider : IAdProvider, IUpdatable
{
    public const float SECONDS_REWARDED = 15f;
    public const float SECONDS_INTERSTITIAL = 5f;
    public const float SECONDS_LOAD = 1f;
    public const string CARD = "ad_card";

    private static readonly Rgba TextBrown = Rgba.FromHex("#4E342E");

    private readonly bool enabled;
    /// <summary>
    /// Seconds left of a load in progress; a negative value means none is running, which is why
    /// both timers start at -1.
    /// </summary>
    private float rewardedLoad = -1f;
    private float interstitialLoad = -1f;
    private bool rewardedReady;
    private bool interstitialReady;
    private float remaining;
    private bool showingRewarded;
    private RectNode? card;
    private ImageNode? portrait;
    private TextNode? name;
    private TextNode? status;
    private TextNode? sentence;
    private TextNode? countdown;
    private ButtonNode? collect;
    private ButtonNode? close;
    /// <summary>
    /// The whole second last written to the countdown; -1 matches no real value and so forces a
    /// write.
    /// </summary>
    private int lastSeconds = -1;

    public HouseAdProvider(bool enabled) => this.enabled = enabled;

    public event Action? InitializationCompleted;
    public event Action? Rewarded;
    public event Action<int, string>? RewardedLoadFailed;

    public bool IsEnabled => enabled;

    /// <summary>
    /// Read from the card node itself, so there is no separate flag to keep in step; false until
    /// the card is first built.
    /// </summary>
    public bool IsShowing => card is { ActiveSelf: true };

    public bool IsRewardedCard => IsShowing && showingRewarded;

    /// <summary>Seconds left before the card can be collected or closed.</summary>
    public float Remaining => remaining;

    public int ValidationCount { get; private set; }

    /// <summary>
    /// A finished load stays hidden while a card is up and counts again once it is closed.
    /// </summary>
    public bool IsRewardedVideoAvailable => enabled && rewardedReady && !IsShowing;

    public bool IsInterstitialReady => enabled && interstitialReady && !IsShowing;

    public void Init(string appKey, string rewardedUnit, string interstitialUnit)
    {
        // Switched off, completion is never raised, so a listener that starts its loads from that
        // event does not start them.
        if (!enabled) return;
        GameLoop.Current?.Register(this);
        // Raised before Init returns, so listeners must subscribe before calling Init.
        InitializationCompleted?.Invoke();
    }

    public void ValidateIntegration() => ValidationCount++;

    public void LoadRewardedVideo()
    {
        if (!enabled)
        {
            RewardedLoadFailed?.Invoke(501, "adverts are switched off");
            return;
        }
        // Asking again during a load or with an advert ready changes nothing; a repeated call does
        // not restart the second.
        if (!rewardedReady && rewardedLoad < 0f) rewardedLoad = SECONDS_LOAD;
    }

    public void LoadInterstitial()
    {
        if (enabled && !interstitialReady && interstitialLoad < 0f) interstitialLoad = SECONDS_LOAD;
    }

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable) return;
        // Cleared before showing, so that a load asked for while this card is up is accepted and
        // prepares the next one.
        rewardedReady = false;
        Show(true, SECONDS_REWARDED);
    }

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady) return;
        interstitialReady = false;
        Show(false, SECONDS_INTERSTITIAL);
    }

    public void OnApplicationPause(bool paused) { }

    /// <summary>Collect, once the countdown has run out: the reward is reported.</summary>
    public void Collect()
    {
        if (!IsShowing || !showingRewarded || remaining > 0f) return;
        // Hidden before the event, so a handler already sees no card showing and a second Collect
        // call pays nothing.
        Hide();
        Rewarded?.Invoke();
    }

    /// <summary>Closing: an unfinished rewarded card pays nothing; an interstitial closes once its time is up.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        // Only an interstitial holds the player here; a rewarded card may close at any time, and
        // by this path pays nothing even at zero.
        if (!showingRewarded && remaining > 0f) return;
        Hide();
    }

    public void Update()
    {
        var dt = GameLoop.Current.Clock.UnscaledDeltaTime;
        // The step below zero both marks the advert ready and returns the timer to its idle state,
        // so this fires once per load.
        if (rewardedLoad >= 0f && (rewardedLoad -= dt) < 0f) rewardedReady = true;
        if (interstitialLoad >= 0f && (interstitialLoad -= dt) < 0f) interstitialReady = true;
        if (!IsShowing) return;
        if (remaining > 0f) remaining = MathF.Max(0f, remaining - dt);
        // The countdown text is written only when its whole second changes.
        var seconds = remaining > 0f ? (int)MathF.Ceiling(remaining) : 0;
        if (seconds != lastSeconds)
        {
            lastSeconds = seconds;
            countdown!.Text = seconds > 0 ? seconds.ToString(CultureInfo.CurrentCulture) : string.Empty;
        }
        countdown!.SetActive(remaining > 0f);
        // Countdown and Collect share the bottom of the frame, so their conditions must stay
        // opposite for a rewarded card.
        collect!.SetActive(showingRewarded && remaining <= 0f);
        close!.SetActive(showingRewarded || remaining <= 0f);
    }

    private void Show(bool rewarded, float seconds)
    {
        Build();
        showingRewarded = rewarded;
        remaining = seconds;
        // Forces the first text write, which a newly built, empty countdown needs.
        lastSeconds = -1;
        Fill(DBAnimals.Instance?.GetDataAnimalRandom(Progression.ManagerGlobal.ODDS_EQUALIZER));
        card!.SetActive(true);
        card.SetAsLastSibling();
        // Sets text and buttons at once instead of leaving the last card's state until the next
        // frame; it also takes one frame's time off the timers.
        Update();
    }

    private void Hide() => card?.SetActive(false);

    private void Fill(DataAnimal? animal)
    {
        // Without an animal the card keeps the texts and picture it already has.
        if (animal == null) return;
        portrait!.Sprite = DBAnimals.Instance?.dbAnimalSprites.GetAnimalSpriteByID(animal.id) ?? DBAnimalSprites.SpriteNameFor(animal.id);
        name!.Text = animal.name;
        status!.Text = animal.typeConservation.ToDisplayName();
        sentence!.Text = FirstSentence(animal.desc1.Length > 0 ? animal.desc1 : animal.desc2);
    }

    /// <summary>The text up to its first full stop (the whole text when it has none).</summary>
    public static string FirstSentence(string text)
    {
        // The space is part of the search, so "3.5 m" does not end a sentence. "Big. Shy." gives
        // end 3 and returns "Big."; a lone "Big." has no match and returns whole.
        var end = text.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? text.Trim() : text[..(end + 1)].Trim();
    }

    private void Build()
    {
        // The card is reused while it is attached to a parent; otherwise a new one is built and
        // all node fields are replaced together.
        if (card != null && card.Parent != null) return;
        var canvas = GameLoop.Current.Scene.Canvas;
        card = canvas.Add(new ImageNode(CARD) { Color = new Rgba(0.06f, 0.1f, 0.08f, 0.96f), RaycastTarget = true });
        card.Stretch();
        var frame = card.Add(new ImageNode("ad_card_frame") { Color = Rgba.FromHex("#FFF8E1"), CornerRadius = 56f });
        frame.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(940f, 1400f));
        frame.Add(new TextNode("ad_card_caption", "Meet a wild neighbour") { FontSize = 44f, Color = Rgba.FromHex("#2E7D32") })
            .Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(860f, 60f), new Vector2(0.5f, 1f));
        var back = frame.Add(new ImageNode("ad_card_portrait_back") { Color = Rgba.FromHex("#C8E6C9"), CornerRadius = 60f });
        back.Place(new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(560f, 560f), new Vector2(0.5f, 1f));
        portrait = back.Add(new ImageNode("ad_card_portrait"));
        portrait.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 520f));
        name = frame.Add(new TextNode("ad_card_name", string.Empty) { FontSize = 64f, Color = TextBrown });
        // The texts are stacked by hand: this one starts at -700 and is 80 high, ending at -780,
        // just before the status at -784. Changing a height means shifting those below.
        name.Place(new Vector2(0.5f, 1f), new Vector2(0f, -700f), new Vector2(880f, 80f), new Vector2(0.5f, 1f));
        status = frame.Add(new TextNode("ad_card_status", string.Empty) { FontSize = 42f, Color = Rgba.FromHex("#C62828") });
        status.Place(new Vector2(0.5f, 1f), new Vector2(0f, -784f), new Vector2(880f, 56f), new Vector2(0.5f, 1f));
        sentence = frame.Add(new TextNode("ad_card_sentence", string.Empty) { FontSize = 38f, Color = Rgba.FromHex("#5D4037"), Bold = false });
        sentence.Place(new Vector2(0.5f, 1f), new Vector2(0f, -860f), new Vector2(840f, 240f), new Vector2(0.5f, 1f));
        countdown = frame.Add(new TextNode("ad_card_countdown", string.Empty) { FontSize = 72f, Color = Rgba.FromHex("#FF8F00") });
        countdown.Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(300f, 120f), new Vector2(0.5f, 0f));
        collect = frame.Add(new ButtonNode("ad_card_collect") { Color = Rgba.FromHex("#7CB342"), CornerRadius = 50f });
        collect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(520f, 140f), new Vector2(0.5f, 0f));
        collect.Add(new TextNode("ad_card_collect_text", "Collect") { FontSize = 60f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) }).Stretch();
        collect.Clicked += Collect;
        close = frame.Add(new ButtonNode("ad_card_close") { Color = Rgba.FromHex("#A1887F"), CornerRadius = 44f });
        close.Place(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(88f, 88f), new Vector2(1f, 1f));
        close.Add(new TextNode("ad_card_close_text", "\u00D7") { FontSize = 64f }).Stretch();
        close.Clicked += Close;
        // Starts hidden, so IsShowing stays false until Show has filled the card.
        card.SetActive(false);
    }
}
