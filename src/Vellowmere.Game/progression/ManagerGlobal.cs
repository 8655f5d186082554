using Vellowmere.Engine;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Save;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Progression;

public enum ModeDiffAdjust
{
    Increase = 0,
    Halve = 1,
    Mult15 = 2,
}

/// <summary>
/// The progression controller: the wallet, the month's fruit pops, difficulty, the decor level
/// with its two progress tracks, and the values the board reads (win streak, queue, bonus).
/// The values live in the triggered and continuous records.
/// </summary>
public sealed partial class ManagerGlobal : IUpdatable
{
    public const int TIMES_FED_TRASH = 20;
    public const int TIMES_FED_PLANTS = 7;
    public const int TIMES_FED_FREE_DECOR_GOLD = 6;
    public const int TIMES_FED_FORGIVE_LOSS = 6;
    public const int TIMES_FED_INTERSTITIAL_ADS = 13;
    public const int LEVEL_REWARDS = 1;
    public const int LEVEL_BOOSTS = 2;
    public const int LEVEL_GOLD = 2;
    public const int LEVEL_DIAMONDS = 2;
    public const int LEVEL_REMAKE_FLOWER_PATTERN = 3;
    public const int LEVEL_QUESTS = 4;
    public const int LEVEL_FLUTES = 5;
    public const int LEVEL_WIN_STREAK_FLUTES = 6;
    public const int LEVEL_SOCIAL = 7;
    public const int LEVEL_PLAYTIME_BONUS = 8;
    public const int LEVEL_MAX_DECOR = 8;

    public static readonly float[] ODDS_ANIMAL = { 0.5423f, 0.2744f, 0.1226f, 0.0457f, 0.0128f, 0.0021f, 0.0001f };
    public static readonly float[] ODDS_EQUALIZER = { 0.1429f, 0.1428f, 0.1429f, 0.1428f, 0.1429f, 0.1428f, 0.1429f };

    private static readonly TypeReward[] LevelUnlocks =
    {
        TypeReward.Rewards, TypeReward.Rewards, TypeReward.ShopTier1, TypeReward.RemakeFlowerPattern, TypeReward.Quests,
        TypeReward.ShopTier2, TypeReward.WinStreakExchange, TypeReward.Social, TypeReward.PlayTimeBonus,
    };

    private DataSave_Triggered triggered = new();
    private DataSave_Continuous continuous = new();

    public ManagerGlobal(HolderData holderData)
    {
        HolderData = holderData;
        Instance = this;
        var loop = GameLoop.Current;
        if (loop != null && DisplayRefreshRate.Denominator > 0)
            loop.Clock.TargetFrameRate = DisplayRefreshRate.Numerator / DisplayRefreshRate.Denominator;
        // Diagnostics are for development; the shipped game keeps its log quiet.
        Log.Enabled = LogEnabledByDefault;
        hasLoaded_animalQueue = false;
        WinStreakExchange = new Manager_WinStreakExchange(this);
    }

    /// <summary>The display's refresh rate as a ratio; the desktop sets it before the scene is made (0/0: follow the display).</summary>
    public static (int Numerator, int Denominator) DisplayRefreshRate { get; set; }

    /// <summary>The clock a new controller starts with; tests set a hand-moved one before the scene starts.</summary>
    public static TimeProvider DefaultTime { get; set; } = TimeProvider.System;

    public Manager_WinStreakExchange WinStreakExchange { get; }

    public static ManagerGlobal? Instance { get; private set; }

    /// <summary>Whether the engine log stays on when the controller starts (tests and tools keep it on).</summary>
    public static bool LogEnabledByDefault { get; set; } = true;

    public HolderData HolderData { get; }

    /// <summary>The clock every timer reads; tests replace it.</summary>
    public TimeProvider Time { get; set; } = DefaultTime;

    public DataSave_Triggered DataSave_Triggered => triggered;

    public DataSave_Continuous DataSave_Continuous => continuous;

    public bool hasLoaded_triggered { get; private set; }

    public bool hasLoaded_continuous { get; private set; }

    public bool HasLoaded_Triggered => hasLoaded_triggered;

    public bool HasLoaded_Continuous => hasLoaded_continuous;

    // The record's fields, read and written by the rest of the game through these names.
    public int g { get => triggered.g; set => triggered.g = value; }
    public int d { get => triggered.d; set => triggered.d = value; }
    public int fp { get => triggered.fp; set => triggered.fp = value; }
    public int af { get => triggered.af; set => triggered.af = value; }
    public int dm { get => triggered.dm; set => triggered.dm = value; }
    public int dl { get => triggered.dl; set => triggered.dl = value; }
    public int pl { get => triggered.pl; set => triggered.pl = value; }
    public int wsp { get => triggered.wsp; set => triggered.wsp = value; }
    public int aq { get => triggered.aq; set => triggered.aq = value; }
    public int pr { get => triggered.pr; set => triggered.pr = value; }

    /// <summary>The current win streak, oldest first.</summary>
    public readonly List<string> ws = new(STREAK_ROOM);

    /// <summary>The kept copy of the win streak that outlives a loss until the player decides.</summary>
    public readonly List<string> winStreak_temp = new(STREAK_ROOM);

    public float progress_decorLevel;
    public float progress_extraLevel;
    public DateTime nextRefresh_fruitPops = DateTime.MinValue;

    /// <summary>Decor progress per second, from the decorations placed in the scenes.</summary>
    public int DecorProgressRate { get; set; }

    /// <summary>Times each record was written, by record name.</summary>
    public readonly Dictionary<string, int> SaveRequests = new();

    public int Gold => g;
    public int Diamonds => d;
    public int FruitPops => fp;
    public int Allfruits => af;
    public int WinStreakPoints => wsp;
    public int PatternRemakes => pr;
    public int DecorLevel => dl;
    public int ExtraLevel => dl + pl;
    public float Progress_DecorLevel => progress_decorLevel;
    public float Progress_ExtraLevel => progress_extraLevel;
    public int DiffMod => dm;
    public static int TimesFedTotal => ManagerBestiary.TimesFedTotalOrZero;

    /// <summary>The gold counter shows a gain: (amount, true) buffers "+{0:n0}", (total, false) sets the counter.</summary>
    public event Action<int, bool>? GoldDisplay;

    public event Action<int, bool>? DiamondDisplay;

    /// <summary>Diamonds credited silently earlier reach the counter as a gain.</summary>
    internal void ShowDiamondGain(int amount) => DiamondDisplay?.Invoke(amount, true);

    /// <summary>A decor level-up is ready to be confirmed (false: on the extra track).</summary>
    public event Action<bool>? LevelUpReady;

    /// <summary>The larger animal queue after an extra level, for its announcement.</summary>
    public event Action<int>? AnimalQueueMaxIncreased;

    /// <summary>A balance or count after a change: never below 0 and never past the largest whole number, instead of wrapping.</summary>
    public static int Saturate(int current, int val, bool isDelta) =>
        (int)Math.Clamp(isDelta ? (long)current + val : val, 0L, int.MaxValue);

    public void UpdateGold(int val, bool isDelta, bool isSilent = false)
    {
        g = Saturate(g, val, isDelta);
        if (isSilent) return;
        if (isDelta && val > 0) GoldDisplay?.Invoke(val, true);
        else GoldDisplay?.Invoke(GoldShown, false);
    }

    /// <summary>
    /// Gold a move has already paid into the wallet (and the record) that the board has not shown yet:
    /// the counter leaves it out and takes it in credit by credit as the move is played.
    /// </summary>
    public int GoldWithheld { get; private set; }

    /// <summary>The gold the counter stands for: the wallet less what a move still has to show.</summary>
    public int GoldShown => g - Math.Min(GoldWithheld, g);

    /// <summary>A resolved move paid this much gold; it reaches the counter as the move shows it.</summary>
    public void WithholdGold(int amount)
    {
        if (amount > 0) GoldWithheld = Saturate(GoldWithheld, amount, true);
    }

    /// <summary>The board shows a credit of gold the move paid earlier: the counter takes it as a gain.</summary>
    public void ShowWithheldGold(int amount)
    {
        amount = Math.Min(amount, GoldWithheld);
        if (amount <= 0) return;
        GoldWithheld -= amount;
        GoldDisplay?.Invoke(amount, true);
    }

    /// <summary>The move has been shown: whatever it paid and the counter has not taken yet comes in at once.</summary>
    public void ReleaseWithheldGold() => ShowWithheldGold(GoldWithheld);

    public void Update_Diamonds(int val, bool isDelta, bool isSilent = false)
    {
        d = Saturate(d, val, isDelta);
        if (isSilent) return;
        if (isDelta && val > 0) DiamondDisplay?.Invoke(val, true);
        else DiamondDisplay?.Invoke(d, false);
    }

    public int FluteCount(int typeFlute) => triggered.f[typeFlute];

    public void UpdateFlutes(int typeFlute, int val, bool isDelta, bool isSilent = false)
    {
        triggered.f[typeFlute] = Saturate(triggered.f[typeFlute], val, isDelta);
        if (!isSilent) ManagerShop.Instance?.UpdateFlute(typeFlute);
    }

    public void UpdateAllfruits(int v, bool isDelta) => af = Saturate(af, v, isDelta);

    public void Update_WinStreakPoints(int v, bool isDelta) => wsp = Saturate(wsp, v, isDelta);

    public void UpdatePatternRemakes(int v, bool isDelta) => pr = Saturate(pr, v, isDelta);

    public void Update_PatternRemakes(int v, bool isDelta) => UpdatePatternRemakes(v, isDelta);

    /// <summary>Adds to the month's fruit pops, the points of the reward track.</summary>
    public void UpdateFruitPops(int v, bool isDelta)
    {
        fp = Saturate(fp, v, isDelta);
        ManagerRewards.Instance?.CheckNotif();
        Social.ManagerSocial.Instance?.UpdatePoints();
    }

    public int BoostCount(TypeBoost boost) => boost switch
    {
        TypeBoost.Match2 => triggered.bmt,
        TypeBoost.DoubleFruits => triggered.bdf,
        TypeBoost.FlowerUp => triggered.bfu,
        TypeBoost.Equalizer => triggered.be,
        TypeBoost.DoubleGold => triggered.bdg,
        _ => triggered.bna,
    };

    public void UpdateBoosts(TypeBoost boost, int val, bool isDelta, bool isSilent = false)
    {
        var value = Saturate(BoostCount(boost), val, isDelta);
        switch (boost)
        {
            case TypeBoost.Match2: triggered.bmt = value; break;
            case TypeBoost.DoubleFruits: triggered.bdf = value; break;
            case TypeBoost.FlowerUp: triggered.bfu = value; break;
            case TypeBoost.Equalizer: triggered.be = value; break;
            case TypeBoost.DoubleGold: triggered.bdg = value; break;
            default: triggered.bna = value; break;
        }
        if (!isSilent) ManagerShop.Instance?.UpdateBoost(boost);
    }

    public float[] AnimalOdds => ManagerShop.IsBoostedNow(TypeBoost.Equalizer) ? ODDS_EQUALIZER : ODDS_ANIMAL;

    public void AdjustDiffMod(ModeDiffAdjust mode)
    {
        switch (mode)
        {
            case ModeDiffAdjust.Increase:
            {
                var n = winStreak_temp.Count;
                var q = (int)MathF.Floor(n * 0.25f);
                var r = GameRandom.Shared.Value;
                var step = r < (n % 4) / 3f ? q + 2 : q + 1;
                dm = Math.Min(dm + step, 30);
                break;
            }
            case ModeDiffAdjust.Halve:
                dm = Math.Min(Ease.RoundToEven(dm * 0.5f), 15);
                break;
            case ModeDiffAdjust.Mult15:
                dm = Ease.RoundToEven(dm * 1.5f);
                break;
        }
        SaveJsonDataTriggered();
    }

    /// <summary>Fruit one quota of the next animal asks for, following the difficulty.</summary>
    public int GenerateFruitQuotaMax(bool forgiveLoss)
    {
        var baseCount = dm < 0 ? 11f : 11f + 78f * MathF.Min(dm / 30f, 1f);
        var r = GameRandom.Shared.Range(0.875f, 1.125f);
        var x = r * baseCount;
        if (forgiveLoss) x *= 0.167f;
        return Ease.RoundToEven(x);
    }

    public int InterstitialOffers { get; private set; }

    /// <summary>After every fed animal: the adverts decide whether a break is due.</summary>
    public void OfferInterstitial()
    {
        InterstitialOffers++;
        ManagerAds.Instance?.ShowInterstitial();
    }

    /// <summary>The remove-trash advert paid: the board removes its trash and the offer cools down.</summary>
    public void WatchAdRemoveTrash() => Board.ManagerGame.Instance?.GrantAd_RemoveTrash();

    /// <summary>The remake-pattern advert paid: the board remakes its pattern and the offer cools down.</summary>
    public void WatchAd_RemakeFlowerPattern() => Board.ManagerGame.Instance?.GrantAd_RemakeFlowerPattern();

    /// <summary>Grows the active track's progress toward its target and signals a ready level-up there.</summary>
    public void AccrueDecorProgress(float seconds)
    {
        var extra = dl >= LEVEL_MAX_DECOR;
        var level = extra ? dl + pl : dl;
        var target = DecorProgressForNextLevel(level);
        ref var progress = ref extra ? ref progress_extraLevel : ref progress_decorLevel;
        if (progress < target)
        {
            progress += seconds * DecorProgressRate;
        }
        else
        {
            progress = target;
            LevelUpReady?.Invoke(!extra);
        }
    }

    /// <summary>Whether a fed animal should send the player to decorate.</summary>
    public bool WillGoToDecors()
    {
        if (g >= ManagerDecors.CalcDecorCost(0)) return true;
        var extra = dl >= LEVEL_MAX_DECOR;
        var level = extra ? dl + pl : dl;
        return (extra ? progress_extraLevel : progress_decorLevel) >= DecorProgressForNextLevel(level);
    }

    /// <summary>The player confirms a decor level-up: the next feature unlocks with a gift.</summary>
    public void LevelUp()
    {
        dl = Math.Min(dl + 1, LEVEL_MAX_DECOR);
        SaveJsonDataTriggered();
        progress_extraLevel = MathF.Max(progress_extraLevel, DecorProgressForLevel(dl + pl));
        ManagerGift.Instance?.Init(new[] { new Reward(1, LevelUnlocks[Math.Clamp(dl, 1, LevelUnlocks.Length - 1)]) });
    }

    public int CalcLevelUpCost()
    {
        var span = Ease.RoundToEven(DecorProgressBetweenNextLevelAndLevel(dl + pl) / 3f);
        var digits = GetSignificantDigits(span);
        var m = (int)MathF.Pow(10f, digits - 2);
        if (m == 0) return -1;
        return m * (span / m) - 1;
    }

    /// <summary>Buys the next extra level: a larger animal queue.</summary>
    public void LevelUp_Extra()
    {
        var cost = CalcLevelUpCost();
        if (g < cost)
        {
            ManagerUI.Instance?.Set_StateMenu(StateMenu.NotEnoughGold);
            return;
        }
        UpdateGold(-cost, true);
        pl++;
        SaveJsonDataTriggered();
        UpdateAnimalQueue(aq, false);
        AnimalQueueMaxIncreased?.Invoke(AnimalQueueMax);
    }

    /// <summary>1 below 10, otherwise the number of decimal digits.</summary>
    public static int GetSignificantDigits(int value)
    {
        if (value < 10) return 1;
        var digits = 0;
        for (var v = value; v > 0; v /= 10) digits++;
        return digits;
    }

    public void SaveJsonDataTriggered()
    {
        CopyStreak(ws, triggered.ws ??= new List<string>());
        CountSave("triggered");
        ManagerSave.WriteRecord("triggered", triggered);
    }

    public void SaveJsonDataContinuous()
    {
        continuous.pd = Ease.RoundToEven(progress_decorLevel);
        continuous.ppw = Ease.RoundToEven(progress_extraLevel);
        var now = Time.GetUtcNow().UtcDateTime.ToFileTimeUtc();
        if (continuous.le == 0 || now > continuous.le) continuous.le = now;
        CountSave("continuous");
        ManagerSave.WriteRecord("continuous", continuous);
    }

    /// <summary>Counts a write of the reward track's record (the track writes it itself).</summary>
    public void SaveJsonDataRewards() => CountSave("rewards");

    internal void CountSave(string record) => SaveRequests[record] = SaveRequests.GetValueOrDefault(record) + 1;
}
