using Vellowmere.Engine;
using Vellowmere.Game.Board;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Shop;

/// <summary>The advert network's operations the game needs; one agent, results on the main thread.</summary>
public interface IAdProvider
{
    /// <summary>Starts the provider with the application key and its two ad units.</summary>
    void Init(string appKey, string rewardedUnit, string interstitialUnit);

    event Action? InitializationCompleted;

    void ValidateIntegration();

    void LoadRewardedVideo();

    bool IsRewardedVideoAvailable { get; }

    void ShowRewardedVideo();

    /// <summary>The viewer earned the reward.</summary>
    event Action? Rewarded;

    /// <summary>A rewarded video could not load: an error code and its description.</summary>
    event Action<int, string>? RewardedLoadFailed;

    void LoadInterstitial();

    bool IsInterstitialReady { get; }

    void ShowInterstitial();

    void OnApplicationPause(bool paused);
}

/// <summary>
/// Rewarded and interstitial adverts. Rewarded videos pay the freebies, the streak's double points
/// and the board's free remedies; exactly one payout handler is subscribed at a time. Between
/// boards an interstitial is announced at most once per 1.5 minutes, never on the run's first fed
/// animal nor before 14 feeds. The NoAds boost grants every offer at once and shows no interstitial.
/// </summary>
public sealed class ManagerAds : IApplicationEvents
{
    public const float MINS_BEFORE_INTERSTITIAL = 1.5f;
    public const string ENV_ADS_KEY = "VELLOWMERE_ADS_KEY";
    public const string DEFAULT_ADS_KEY = "vlwmr2026";
    public const string UNIT_REWARDED = "rewarded_video";
    public const string UNIT_INTERSTITIAL = "interstitial";

    private readonly IAdProvider provider;
    private readonly Action onFreebie;
    private readonly Action onDoublePoints;
    private readonly Action onRemoveTrash;
    private readonly Action onRemakePattern;
    private ButtonFreebie? btnFreebie;
    private bool subscribed;

    public ManagerAds(IAdProvider provider, string appKey)
    {
        Instance = this;
        this.provider = provider;
        onFreebie = Grant_Freebie;
        onDoublePoints = Grant_DoublePoints;
        onRemoveTrash = Grant_RemoveTrash;
        onRemakePattern = Grant_RemakeFlowerPattern;
        provider.InitializationCompleted += OnInitialized;
        provider.Init(appKey, UNIT_REWARDED, UNIT_INTERSTITIAL);
    }

    public static ManagerAds? Instance { get; private set; }

    /// <summary>Whether the game shows adverts at all (the desktop's "--ads none" switches them off).</summary>
    public static bool AdsEnabled { get; set; } = true;

    /// <summary>What was wrong with the advert key at start, once; none when it was fine.</summary>
    public static string? KeyProblem { get; set; }

    public IAdProvider Provider => provider;

    public bool IsInitialized { get; private set; }

    /// <summary>Before this UTC instant no interstitial is announced.</summary>
    public DateTime timeUntil_interstitial { get; private set; } = DateTime.MaxValue;

    /// <summary>Set by the run's first fed animal.</summary>
    public bool canInterstitial { get; private set; }

    /// <summary>An interstitial is owed as soon as the announcement closes.</summary>
    public bool PendInterstitial { get; set; }

    /// <summary>Interstitials shown in this run.</summary>
    public int InterstitialsShown { get; private set; }

    /// <summary>The offer whose payout is awaited (its name), for tools.</summary>
    public string? AwaitedOffer { get; private set; }

    /// <summary>An application key is 9 lowercase letters or digits.</summary>
    public static bool IsValidKey(string? key)
    {
        if (key == null || key.Length != 9) return false;
        foreach (var ch in key)
            if (!(ch is >= 'a' and <= 'z' or >= '0' and <= '9')) return false;
        return true;
    }

    private static DateTime UtcNow => (ManagerGlobal.Instance?.Time ?? ManagerGlobal.DefaultTime).GetUtcNow().UtcDateTime;

    private static bool IsNoAds => ManagerShop.IsBoostedNow(TypeBoost.NoAds);

    public bool IsRewardedVideoAvailable => provider.IsRewardedVideoAvailable;

    private void OnInitialized()
    {
        IsInitialized = true;
        provider.ValidateIntegration();
        if (!subscribed)
        {
            subscribed = true;
            provider.RewardedLoadFailed += (code, description) => Log.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, "DEBUG: {0}: {1}", code, description));
        }
        provider.LoadInterstitial();
        provider.LoadRewardedVideo();
        timeUntil_interstitial = UtcNow.AddMinutes(MINS_BEFORE_INTERSTITIAL);
    }

    // ---- rewarded offers ----

    /// <summary>A freebie button's advert; its claim follows the payout.</summary>
    public void ShowAd_Freebie(ButtonFreebie btn)
    {
        btnFreebie = btn;
        Offer(onFreebie, nameof(ShowAd_Freebie));
    }

    public void ShowAd_WinStreak_DoublePoints()
    {
        if (IsNoAds)
        {
            Grant_DoublePoints();
            return;
        }
        Offer(onDoublePoints, nameof(ShowAd_WinStreak_DoublePoints));
    }

    public void ShowAd_RemoveTrash()
    {
        if (IsNoAds)
        {
            Grant_RemoveTrash();
            return;
        }
        Offer(onRemoveTrash, nameof(ShowAd_RemoveTrash));
    }

    public void ShowAd_RemakeFlowerPattern()
    {
        if (IsNoAds)
        {
            Grant_RemakeFlowerPattern();
            return;
        }
        Offer(onRemakePattern, nameof(ShowAd_RemakeFlowerPattern));
    }

    /// <summary>One payout handler at a time: the four are removed, this offer's is added, and the advert shows if it can.</summary>
    private void Offer(Action handler, string name)
    {
        provider.Rewarded -= onFreebie;
        provider.Rewarded -= onDoublePoints;
        provider.Rewarded -= onRemoveTrash;
        provider.Rewarded -= onRemakePattern;
        provider.Rewarded += handler;
        AwaitedOffer = name;
        if (provider.IsRewardedVideoAvailable) provider.ShowRewardedVideo();
        else Announcements.Instance?.OpenGot_VideoAd_Unavailable();
        provider.LoadRewardedVideo();
    }

    private void Grant_Freebie()
    {
        AwaitedOffer = null;
        btnFreebie?.Claim();
    }

    private void Grant_DoublePoints()
    {
        AwaitedOffer = null;
        Manager_WinStreakExchange.Instance?.DoublePoints();
    }

    private void Grant_RemoveTrash()
    {
        AwaitedOffer = null;
        ManagerGlobal.Instance?.WatchAdRemoveTrash();
    }

    private void Grant_RemakeFlowerPattern()
    {
        AwaitedOffer = null;
        ManagerGlobal.Instance?.WatchAd_RemakeFlowerPattern();
    }

    // ---- interstitials ----

    /// <summary>After every fed animal: the first of the run only arms the interstitials.</summary>
    public void ShowInterstitial()
    {
        if (!canInterstitial)
        {
            canInterstitial = true;
            return;
        }
        var now = UtcNow;
        if (now < timeUntil_interstitial) return;
        timeUntil_interstitial = now.AddMinutes(MINS_BEFORE_INTERSTITIAL);
        if (ManagerGlobal.TimesFedTotal <= ManagerGlobal.TIMES_FED_INTERSTITIAL_ADS) return;
        Announcements.Instance?.OpenGot_TakeABreak();
        PendInterstitial = true;
    }

    /// <summary>The announcement closed with an interstitial owed: shown unless a talk runs or NoAds holds it.</summary>
    public void ShowAd_Interstitial()
    {
        if (ManagerTutorial.IsShowingTutorial || IsNoAds) return;
        if (provider.IsInterstitialReady)
        {
            provider.ShowInterstitial();
            InterstitialsShown++;
        }
        provider.LoadInterstitial();
        PendInterstitial = false;
    }

    public void OnApplicationFocus(bool hasFocus) { }

    public void OnApplicationPause(bool paused) => provider.OnApplicationPause(paused);

    public void OnApplicationQuit() { }
}
