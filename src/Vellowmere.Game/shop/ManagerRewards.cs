using System.Collections;
using System.Globalization;
using Vellowmere.Engine;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Shop;

/// <summary>Whether one reward of one day has been claimed.</summary>
public sealed class DataRewardClaim
{
    public bool v;
}

/// <summary>The reward track's month and what has been claimed in it.</summary>
public sealed class DataSave_Rewards : DataSave
{
    public const int DAYS = 28;

    /// <summary>Start of the track's month: a file time written from a local date-time.</summary>
    public long ps;

    public DataRewardClaim[] cf = NewClaims();

    public DataRewardClaim[] cp = NewClaims();

    public long Ps { get => ps; set => ps = value; }
    public DataRewardClaim[] Cf { get => cf; set => cf = value; }
    public DataRewardClaim[] Cp { get => cp; set => cp = value; }

    public static DataRewardClaim[] NewClaims()
    {
        var a = new DataRewardClaim[DAYS];
        for (var i = 0; i < a.Length; i++) a[i] = new DataRewardClaim();
        return a;
    }
}

/// <summary>
/// The reward vocabulary and the monthly reward track. `GiveReward` is the one operation that
/// credits any reward; the track turns the month's fruit pops into 28 days of two rewards each.
/// </summary>
public sealed class ManagerRewards
{
    public const int DAYS = DataSave_Rewards.DAYS;
    public const string RECORD = "rewards";

    private static readonly RewardPair[] Track =
    {
        Pair(800, TypeReward.Gold, 800, TypeReward.Gold),
        Pair(60, TypeReward.Diamonds, 60, TypeReward.Diamonds),
        Pair(1, TypeReward.Boost_Match2, 1, TypeReward.Boost_FlowerUp),
        Pair(1, TypeReward.Boost_x2Fruits, 1, TypeReward.Boost_Equalizer),
        Pair(1, TypeReward.Flute1, 2, TypeReward.Flute1),
        Pair(1, TypeReward.Flute2, 2, TypeReward.Flute2),
        Pair(1, TypeReward.DecorSet, 3, TypeReward.Flute3),
        Pair(800, TypeReward.Gold, 1600, TypeReward.Gold),
        Pair(60, TypeReward.Diamonds, 120, TypeReward.Diamonds),
        Pair(1, TypeReward.Boost_FlowerUp, 1, TypeReward.Boost_Match2),
        Pair(1, TypeReward.Boost_Equalizer, 1, TypeReward.Boost_x2Fruits),
        Pair(1, TypeReward.Flute1, 3, TypeReward.Flute1),
        Pair(1, TypeReward.Flute2, 3, TypeReward.Flute2),
        Pair(1, TypeReward.Flute3, 3, TypeReward.Flute3),
        Pair(800, TypeReward.Gold, 2400, TypeReward.Gold),
        Pair(60, TypeReward.Diamonds, 180, TypeReward.Diamonds),
        Pair(1, TypeReward.Boost_Match2, 2, TypeReward.Boost_FlowerUp),
        Pair(1, TypeReward.Boost_x2Fruits, 2, TypeReward.Boost_Equalizer),
        Pair(1, TypeReward.Flute1, 4, TypeReward.Flute1),
        Pair(3, TypeReward.Flute2, 4, TypeReward.Flute3),
        Pair(1, TypeReward.Flute3, 1, TypeReward.DecorSet),
        Pair(800, TypeReward.Gold, 3200, TypeReward.Gold),
        Pair(60, TypeReward.Diamonds, 240, TypeReward.Diamonds),
        Pair(1, TypeReward.Boost_FlowerUp, 2, TypeReward.Boost_Match2),
        Pair(1, TypeReward.Boost_Equalizer, 2, TypeReward.Boost_x2Fruits),
        Pair(2, TypeReward.Flute1, 5, TypeReward.Flute1),
        Pair(2, TypeReward.Flute2, 5, TypeReward.Flute2),
        Pair(2, TypeReward.Flute3, 5, TypeReward.Flute3),
    };

    private readonly HolderData holder;
    private DataSave_Rewards record = new();

    public ManagerRewards(HolderData holder)
    {
        this.holder = holder;
        Instance = this;
        RewardPairs = new RewardPair[DAYS];
        for (var i = 0; i < DAYS; i++)
        {
            RewardPairs[i] = new RewardPair(new Reward(Track[i].first), new Reward(Track[i].second));
            Set_RewardDetails(RewardPairs[i].first);
            Set_RewardDetails(RewardPairs[i].second);
        }
    }

    public static ManagerRewards? Instance { get; private set; }

    /// <summary>The two rewards of each day, day 1 first.</summary>
    public RewardPair[] RewardPairs { get; }

    public DataSave_Rewards DataSave_Rewards => record;

    public bool HasLoaded_Rewards { get; private set; }

    /// <summary>The track's month as read from the record (local time).</summary>
    public DateTime premStart { get; private set; }

    /// <summary>One calendar month after the first day of the track's month.</summary>
    public DateTime premEnd { get; private set; }

    /// <summary>Whether the badge on the rewards button is on.</summary>
    public bool IsNotifOn { get; private set; }

    /// <summary>Adds one new decor set; the decor controller takes this over once it keeps scenes.</summary>
    public Func<bool> AddScene { get; set; } = () =>
    {
        Log.Write("A decor set reward arrived before decor sets can be added");
        return false;
    };

    /// <summary>The track's display: opened and closed with the state, refreshed on claims.</summary>
    public IRewardTrackView? View { get; set; }

    private static TimeProvider Clock => ManagerGlobal.Instance?.Time ?? ManagerGlobal.DefaultTime;

    private static RewardPair Pair(int q1, TypeReward t1, int q2, TypeReward t2) => new(new Reward(q1, t1), new Reward(q2, t2));

    // ---- the vocabulary ----

    /// <summary>Credits one reward silently; the gift that follows brings the counters up to date.</summary>
    public void GiveReward(Reward reward)
    {
        var global = ManagerGlobal.Instance;
        if (global == null) return;
        var q = reward.quantity;
        switch (reward.typeReward)
        {
            case TypeReward.Boost_Match2: global.UpdateBoosts(TypeBoost.Match2, q, true, true); break;
            case TypeReward.Boost_x2Fruits: global.UpdateBoosts(TypeBoost.DoubleFruits, q, true, true); break;
            case TypeReward.Boost_FlowerUp: global.UpdateBoosts(TypeBoost.FlowerUp, q, true, true); break;
            case TypeReward.Boost_Equalizer: global.UpdateBoosts(TypeBoost.Equalizer, q, true, true); break;
            case TypeReward.Flute1: global.UpdateFlutes(0, q, true, true); break;
            case TypeReward.Flute2: global.UpdateFlutes(1, q, true, true); break;
            case TypeReward.Flute3: global.UpdateFlutes(2, q, true, true); break;
            case TypeReward.Gold: global.UpdateGold(q, true, true); break;
            case TypeReward.Diamonds: global.Update_Diamonds(q, true, true); break;
            case TypeReward.DecorSet: AddScene(); break;
            case TypeReward.DoubleGold: global.UpdateBoosts(TypeBoost.DoubleGold, q, true, true); break;
            case TypeReward.NoAds: global.UpdateBoosts(TypeBoost.NoAds, q, true, true); break;
        }
    }

    /// <summary>Credits a reward, saves the wallet and opens a gift holding it.</summary>
    public void ClaimReward(Reward reward)
    {
        GiveReward(reward);
        ManagerGlobal.Instance?.SaveJsonDataTriggered();
        ManagerGift.Instance?.Init(new[] { new Reward(reward) });
    }

    /// <summary>Gives a reward its picture and its quantity label (empty below 2).</summary>
    public void Set_RewardDetails(Reward reward)
    {
        reward.label = QuantityLabel(reward.quantity, reward.label);
        if (SpriteOf(reward.typeReward) is { } sprite) reward.sprite = sprite;
    }

    /// <summary>The count shown on a reward ("n0", none below two); the label it had is kept when it already reads so.</summary>
    internal static string QuantityLabel(int quantity, string? had)
    {
        if (quantity < 2) return string.Empty;
        Span<char> text = stackalloc char[32];
        if (!quantity.TryFormat(text, out var length, "n0", CultureInfo.CurrentCulture)) return quantity.ToString("n0", CultureInfo.CurrentCulture);
        return had != null && had.AsSpan().SequenceEqual(text[..length]) ? had : new string(text[..length]);
    }

    /// <summary>The reward's picture; none for a kind outside the table.</summary>
    public string? SpriteOf(TypeReward type)
    {
        var s = holder.Sprites;
        return type switch
        {
            TypeReward.Boost_Match2 => s.Spr_Boost_Match2,
            TypeReward.Boost_x2Fruits => s.Spr_Boost_x2Fruits,
            TypeReward.Boost_FlowerUp => s.Spr_Boost_FlowerUp,
            TypeReward.Boost_Equalizer => s.Spr_Boost_Equalizer,
            TypeReward.Flute1 => s.Flutes[0],
            TypeReward.Flute2 => s.Flutes[1],
            TypeReward.Flute3 => s.Flutes[2],
            TypeReward.Gold => s.SprGold,
            TypeReward.Diamonds => s.SprDiamond,
            TypeReward.DecorSet => s.SprScene,
            TypeReward.Rewards => s.Spr_Rewards,
            TypeReward.Social => s.Spr_Social,
            TypeReward.ShopTier1 or TypeReward.ShopTier2 => s.Spr_Shop,
            TypeReward.Quests => s.SprQuests,
            TypeReward.RemakeFlowerPattern => s.SprRemakeFlowerPattern,
            TypeReward.WinStreakExchange => s.SprWinStreak,
            TypeReward.PlayTimeBonus => s.SprPlayTimeBonus,
            TypeReward.DoubleGold => s.Spr_Boost_x2Gold,
            TypeReward.NoAds => s.Spr_Boost_NoAds,
            _ => null,
        };
    }

    /// <summary>Flutes, gold and diamonds: the kinds a bonus may grow.</summary>
    public static bool IsRewardBonusable(TypeReward _typeReward) =>
        _typeReward is >= TypeReward.Flute1 and <= TypeReward.Diamonds;

    // ---- the ladder ----

    /// <summary>Fruit pops day `day` needs: 1264 × day^1.3297 in single precision, rounded half to even.</summary>
    public static int DayQuota(int day) => day <= 0 ? 0 : Ease.RoundToEven(1264f * MathF.Pow(day, 1.3297f));

    /// <summary>The last day the points reach, at most 28.</summary>
    public static int MaxDayFromPoints(int fruitPops)
    {
        if (fruitPops <= 0) return 0;
        return Math.Min((int)MathF.Floor(MathF.Pow(fruitPops / 1264f, 0.7520493f)), DAYS);
    }

    public int MaxDayFromPoints() => MaxDayFromPoints(ManagerGlobal.Instance?.FruitPops ?? 0);

    /// <summary>Today's day of the month, on the local clock.</summary>
    public static int Today => Clock.GetLocalNow().DateTime.Day;

    // ---- claims ----

    public bool IsClaimed(int i, bool isSecond) =>
        i is >= 0 and < DAYS && (isSecond ? record.cp : record.cf)[i].v;

    /// <summary>Whether a day's reward can be claimed now: a past day of this month, its points met, not yet claimed.</summary>
    public bool CanClaim(int i, bool isSecond) =>
        i is >= 0 and < DAYS && i < Today && !IsClaimed(i, isSecond)
        && (ManagerGlobal.Instance?.FruitPops ?? 0) >= DayQuota(i + 1);

    /// <summary>Marks one reward claimed, credits it through a gift, saves and re-evaluates the badge.</summary>
    public void Claim(int i, bool isSecond)
    {
        if (i is < 0 or >= DAYS || IsClaimed(i, isSecond)) return;
        (isSecond ? record.cp : record.cf)[i].v = true;
        ClaimReward(RewardPairs[i].Of(isSecond));
        SaveJsonData();
        CheckNotif();
        View?.Refresh();
    }

    /// <summary>The badge: on while a day already reached by the calendar and the points has a reward left.</summary>
    public void CheckNotif()
    {
        if (!HasLoaded_Rewards) return;
        var max = MaxDayFromPoints();
        var today = Today;
        var on = false;
        for (var i = 0; i < max && i < today; i++)
        {
            if (record.cf[i].v && record.cp[i].v) continue;
            on = true;
            break;
        }
        IsNotifOn = on;
        Announcements.Instance?.UpdateNotif_Rewards(on);
    }

    // ---- the menu ----

    public void OpenRewards() => View?.Open();

    public void CloseRewards() => View?.Close();

    public void ToggleRewards() =>
        ManagerUI.Instance?.Set_StateMenu(ManagerUI.Instance.StateMenu == StateMenu.Rewards ? StateMenu.PreviousDepth : StateMenu.Rewards);

    // ---- the record ----

    public void SaveJsonData()
    {
        ManagerGlobal.Instance?.SaveJsonDataRewards();
        ManagerSave.WriteToFile(RECORD, record.ToJson());
    }

    /// <summary>The start-up: the record, the month test, then the badge once the wallet is in.</summary>
    public IEnumerator IE_Start()
    {
        yield return LoadJsonData();
        View?.Build();
        yield return new WaitUntil(() => ManagerGlobal.Instance is not { HasLoaded_Triggered: false });
        yield return WaitForEndOfFrame.Instance;
        CheckNotif();
    }

    /// <summary>Loads the record (local file, else the cloud step), then starts a new track in a new month.</summary>
    public IEnumerator LoadJsonData()
    {
        HasLoaded_Rewards = false;
        record = new DataSave_Rewards();
        if (ManagerSave.LoadRecord(RECORD, out var json))
        {
            record.LoadFromJson(json);
            LoadOldSave_Rewards();
        }
        else LoadCloudSave_Rewards();
        yield return new WaitUntil(() => HasLoaded_Rewards);
        CheckMonth();
    }

    /// <summary>The cloud step: the signed-in player's track, written locally; else a new track.</summary>
    public void LoadCloudSave_Rewards()
    {
        HasLoaded_Rewards = false;
        if (ManagerCloud.Instance == null)
        {
            CreateNewSave_Rewards();
            return;
        }
        ManagerCloud.Instance.LoadRecord<DataSave_Rewards>(RECORD, () => Instance == this, loaded =>
        {
            record = loaded;
            LoadOldSave_Rewards();
            SaveJsonData();
        }, CreateNewSave_Rewards);
    }

    /// <summary>Repairs a record that lost its claim arrays or holds the wrong number of days.</summary>
    public void LoadOldSave_Rewards()
    {
        record.cf = Repair(record.cf);
        record.cp = Repair(record.cp);
        HasLoaded_Rewards = true;
    }

    public void CreateNewSave_Rewards()
    {
        record = new DataSave_Rewards { ps = ToFileTime(MonthStart(Clock.GetLocalNow().DateTime)) };
        HasLoaded_Rewards = true;
    }

    /// <summary>
    /// Starts the track over when the local clock is no longer in the track's month. Months are
    /// compared as calendar months: the stored month start is read as the nearest month start, so a
    /// change of time zone or daylight saving never moves it into a neighbouring month.
    /// </summary>
    private void CheckMonth()
    {
        var now = Clock.GetLocalNow().DateTime;
        premStart = FromFileTime(record.ps);
        var month = NearestMonthStart(premStart);
        premEnd = month.AddMonths(1);
        if (now.Year == month.Year && now.Month == month.Month) return;
        record = new DataSave_Rewards { ps = ToFileTime(MonthStart(now)) };
        premStart = FromFileTime(record.ps);
        premEnd = MonthStart(now).AddMonths(1);
        SaveJsonData();
    }

    private static DataRewardClaim[] Repair(DataRewardClaim[]? claims)
    {
        var fresh = DataSave_Rewards.NewClaims();
        if (claims == null) return fresh;
        for (var i = 0; i < DAYS && i < claims.Length; i++)
            if (claims[i] != null) fresh[i].v = claims[i].v;
        return fresh;
    }

    public static DateTime MonthStart(DateTime local) => new(local.Year, local.Month, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The month start nearest to a local time: a start read a few hours off still names its own month.</summary>
    public static DateTime NearestMonthStart(DateTime local) => MonthStart(local.AddDays(14));

    private static long ToFileTime(DateTime local)
    {
        try
        {
            return TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), Clock.LocalTimeZone).ToFileTimeUtc();
        }
        catch (ArgumentException)
        {
            // A local midnight that the zone skips (a daylight-saving jump): an hour later exists.
            return TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local.AddHours(1), DateTimeKind.Unspecified), Clock.LocalTimeZone).ToFileTimeUtc();
        }
    }

    private static DateTime FromFileTime(long fileTime)
    {
        if (fileTime <= 0 || fileTime > DateTime.MaxValue.ToFileTimeUtc()) return DateTime.MinValue;
        return TimeZoneInfo.ConvertTimeFromUtc(DateTime.FromFileTimeUtc(fileTime), Clock.LocalTimeZone);
    }
}

/// <summary>What the reward track's display does for the controller.</summary>
public interface IRewardTrackView
{
    void Build();
    void Open();
    void Close();
    void Refresh();
}
