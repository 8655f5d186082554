using System.Collections;
using Vellowmere.Engine;
using Vellowmere.Game.Board;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Shop;

/// <summary>The shop's record: when each running boost ends and each freebie is ready again (UTC file times).</summary>
public sealed class DataSave_Shop : DataSave
{
    public long fbe;
    public long ffe;
    public long fge;
    public long fde;
    public long bnae;
    public long bdge;
    public long bmte;
    public long bdfe;
    public long bfue;
    public long bee;

    public long Fbe { get => fbe; set => fbe = value; }
    public long Ffe { get => ffe; set => ffe = value; }
    public long Fge { get => fge; set => fge = value; }
    public long Fde { get => fde; set => fde = value; }
    public long Bnae { get => bnae; set => bnae = value; }
    public long Bdge { get => bdge; set => bdge = value; }
    public long Bmte { get => bmte; set => bmte = value; }
    public long Bdfe { get => bdfe; set => bdfe = value; }
    public long Bfue { get => bfue; set => bfue = value; }
    public long Bee { get => bee; set => bee = value; }
}

/// <summary>What the shop's screen and the HUD's boost icons do for the controller.</summary>
public interface IShopView
{
    void RefreshBoost(TypeBoost boost);
    void RefreshFlute(int typeFlute);
    void Open();
    void Close();

    /// <summary>Shows or hides a boost's HUD icon; shown icons drain over the remaining seconds.</summary>
    void ShowIcon(TypeBoost boost, bool shown, float totalSeconds);
}

/// <summary>
/// The shop: timed boosts started from the inventory and ad-funded freebies, with the record of
/// their end times. Whether a boost runs is always the stored end time against the clock.
/// </summary>
public sealed class ManagerShop : IUpdatable, IApplicationEvents, IBoardBoosts
{
    public const int SECONDS_BOOST_MATCH2 = 600;
    public const int SECONDS_BOOST_X2FRUITS = 900;
    public const int SECONDS_BOOST_FLOWERUP = 600;
    public const int SECONDS_BOOST_EQUALIZER = 900;
    public const int SECONDS_BOOST_X2GOLD = 2_592_000;
    public const int SECONDS_BOOST_NOADS = 2_592_000;
    public const int SECONDS_FREE_BOOST = 5400;
    public const int SECONDS_FREE_FLUTE = 1680;
    public const int SECONDS_FREE_GOLD = 420;
    public const int SECONDS_FREE_DIAMONDS = 840;
    public const string RECORD = "shop";

    /// <summary>The order in which the HUD's icons are re-derived.</summary>
    public static readonly TypeBoost[] IconOrder =
        { TypeBoost.NoAds, TypeBoost.DoubleGold, TypeBoost.Match2, TypeBoost.DoubleFruits, TypeBoost.FlowerUp, TypeBoost.Equalizer };

    private readonly bool[] wasBoosted = new bool[6];
    private DataSave_Shop record = new();

    public ManagerShop() => Instance = this;

    public static ManagerShop? Instance { get; private set; }

    public static bool IsBoostedNow(TypeBoost boost) => Instance?.IsBoosted(boost) ?? false;

    public DataSave_Shop DataSave_Shop => record;

    public bool hasLoaded_shop { get; private set; }

    public IShopView? View { get; set; }

    /// <summary>A boost's count changed where a player can see it: its shop control refreshes.</summary>
    public event Action<TypeBoost>? BoostDisplayChanged;

    /// <summary>A flute count changed where a player can see it: its shop display refreshes.</summary>
    public event Action<int>? FluteDisplayChanged;

    private static TimeProvider Clock => ManagerGlobal.Instance?.Time ?? ManagerGlobal.DefaultTime;

    private static DateTime UtcNow => Clock.GetUtcNow().UtcDateTime;

    // ---- durations ----

    public static float GetBoostTime(TypeBoost boost) => boost switch
    {
        TypeBoost.Match2 => SECONDS_BOOST_MATCH2,
        TypeBoost.DoubleFruits => SECONDS_BOOST_X2FRUITS,
        TypeBoost.FlowerUp => SECONDS_BOOST_FLOWERUP,
        TypeBoost.Equalizer => SECONDS_BOOST_EQUALIZER,
        TypeBoost.DoubleGold => SECONDS_BOOST_X2GOLD,
        TypeBoost.NoAds => SECONDS_BOOST_NOADS,
        _ => 0f,
    };

    public static float GetFreebieTime(TypeFreebie freebie) => freebie switch
    {
        TypeFreebie.Boost => SECONDS_FREE_BOOST,
        TypeFreebie.Flute => SECONDS_FREE_FLUTE,
        TypeFreebie.Gold => SECONDS_FREE_GOLD,
        TypeFreebie.Diamonds => SECONDS_FREE_DIAMONDS,
        _ => 0f,
    };

    // ---- end times ----

    private ref long BoostField(TypeBoost boost, out bool known)
    {
        known = true;
        switch (boost)
        {
            case TypeBoost.Match2: return ref record.bmte;
            case TypeBoost.DoubleFruits: return ref record.bdfe;
            case TypeBoost.FlowerUp: return ref record.bfue;
            case TypeBoost.Equalizer: return ref record.bee;
            case TypeBoost.DoubleGold: return ref record.bdge;
            case TypeBoost.NoAds: return ref record.bnae;
            default:
                known = false;
                return ref record.bnae;
        }
    }

    private ref long FreeField(TypeFreebie freebie, out bool known)
    {
        known = true;
        switch (freebie)
        {
            case TypeFreebie.Boost: return ref record.fbe;
            case TypeFreebie.Flute: return ref record.ffe;
            case TypeFreebie.Gold: return ref record.fge;
            case TypeFreebie.Diamonds: return ref record.fde;
            default:
                known = false;
                return ref record.fbe;
        }
    }

    /// <summary>
    /// A stored end read against now: an end further ahead than the whole duration (the clock was
    /// set back) counts as now plus the duration, so nothing runs for years.
    /// </summary>
    private static DateTime EndOf(long fileTime, float seconds, DateTime now)
    {
        var end = fileTime <= 0 || fileTime > DateTime.MaxValue.ToFileTimeUtc() ? DateTime.MinValue : DateTime.FromFileTimeUtc(fileTime);
        var latest = now.AddSeconds(seconds);
        return end > latest ? latest : end;
    }

    public DateTime BoostEndTime(TypeBoost boost)
    {
        var now = UtcNow;
        ref var field = ref BoostField(boost, out var known);
        return known ? EndOf(field, GetBoostTime(boost), now) : now;
    }

    /// <summary>End minus now; negative once over.</summary>
    public TimeSpan BoostTime(TypeBoost boost) => BoostEndTime(boost) - UtcNow;

    public bool IsBoosted(TypeBoost boost) => BoostTime(boost) > TimeSpan.Zero;

    public DateTime FreeEndTime(TypeFreebie freebie)
    {
        var now = UtcNow;
        ref var field = ref FreeField(freebie, out var known);
        return known ? EndOf(field, GetFreebieTime(freebie), now) : now;
    }

    public TimeSpan FreeTime(TypeFreebie freebie) => FreeEndTime(freebie) - UtcNow;

    // ---- boosts ----

    /// <summary>Starts a boost from the inventory: it runs from now for its whole duration.</summary>
    public void UseBoost(TypeBoost boost)
    {
        ref var field = ref BoostField(boost, out var known);
        if (!known) return;
        field = UtcNow.AddSeconds(GetBoostTime(boost)).ToFileTimeUtc();
        wasBoosted[(int)boost] = true;
        View?.ShowIcon(boost, true, (float)BoostTime(boost).TotalSeconds);
        ManagerGlobal.Instance?.UpdateBoosts(boost, -1, true, false);
        UpdateBoost(boost);
        ManagerGlobal.Instance?.SaveJsonDataTriggered();
    }

    /// <summary>The shop's Use button: the boost starts and the shop record is written.</summary>
    public void SimulateUseBoost(TypeBoost boost)
    {
        if (IsBoosted(boost) || (ManagerGlobal.Instance?.BoostCount(boost) ?? 0) < 1) return;
        UseBoost(boost);
        SaveJsonData();
    }

    /// <summary>Starts (or restarts) a boost for a number of seconds without the inventory (tools and tests).</summary>
    public void ActivateBoost(TypeBoost boost, float seconds)
    {
        ref var field = ref BoostField(boost, out var known);
        if (!known) return;
        field = UtcNow.AddSeconds(Math.Min(seconds, GetBoostTime(boost))).ToFileTimeUtc();
        wasBoosted[(int)boost] = true;
        View?.ShowIcon(boost, true, (float)BoostTime(boost).TotalSeconds);
    }

    /// <summary>Ends a boost at once, with the same consequences as running out.</summary>
    public void EndBoost(TypeBoost boost)
    {
        if (!IsBoosted(boost)) return;
        ref var field = ref BoostField(boost, out _);
        field = UtcNow.ToFileTimeUtc();
        CheckEnded();
    }

    public float SecondsLeft(TypeBoost boost) => (float)Math.Max(0, BoostTime(boost).TotalSeconds);

    public void UpdateBoost(TypeBoost boost)
    {
        View?.RefreshBoost(boost);
        BoostDisplayChanged?.Invoke(boost);
    }

    public void UpdateFlute(int typeFlute)
    {
        View?.RefreshFlute(typeFlute);
        FluteDisplayChanged?.Invoke(typeFlute);
    }

    /// <summary>Shows the icons of the running boosts with their remaining time and hides the others.</summary>
    public void Update_Icons_Boost()
    {
        for (var i = 0; i < IconOrder.Length; i++)
        {
            var boost = IconOrder[i];
            var on = IsBoosted(boost);
            wasBoosted[(int)boost] = on;
            View?.ShowIcon(boost, on, on ? (float)BoostTime(boost).TotalSeconds : 0f);
        }
    }

    // ---- freebies ----

    /// <summary>Grants a freebie (drawn now), starts its cool-down, opens a gift and saves.</summary>
    public Reward ClaimFree(TypeFreebie freebie)
    {
        ref var field = ref FreeField(freebie, out var known);
        if (known) field = UtcNow.AddSeconds(GetFreebieTime(freebie)).ToFileTimeUtc();
        var rng = GameRandom.Shared;
        var global = ManagerGlobal.Instance;
        Reward reward;
        switch (freebie)
        {
            case TypeFreebie.Boost:
            {
                TypeBoost boost;
                do boost = (TypeBoost)rng.Range(0, 6);
                while (boost is TypeBoost.DoubleGold or TypeBoost.NoAds);
                global?.UpdateBoosts(boost, 1, true, true);
                reward = new Reward(1, (TypeReward)(int)boost);
                break;
            }
            case TypeFreebie.Flute:
            {
                var quantity = rng.Range(1, 4);
                var r = rng.Value;
                var kind = r < 0.4615f ? 0 : r < 0.7692f ? 1 : 2;
                global?.UpdateFlutes(kind, quantity, true, true);
                reward = new Reward(quantity, TypeReward.Flute1 + kind);
                break;
            }
            case TypeFreebie.Gold:
            {
                var quantity = rng.Range(400, 801);
                global?.UpdateGold(quantity, true, true);
                reward = new Reward(quantity, TypeReward.Gold);
                break;
            }
            default:
            {
                var quantity = rng.Range(30, 61);
                global?.Update_Diamonds(quantity, true, true);
                reward = new Reward(quantity, TypeReward.Diamonds);
                break;
            }
        }
        ManagerGift.Instance?.Init(new[] { reward });
        global?.SaveJsonDataTriggered();
        SaveJsonData();
        return reward;
    }

    // ---- the menu ----

    public void OpenShop() => View?.Open();

    public void CloseShop() => View?.Close();

    public void ToggleShop() =>
        ManagerUI.Instance?.Set_StateMenu(ManagerUI.Instance.StateMenu == StateMenu.Shop ? StateMenu.PreviousDepth : StateMenu.Shop);

    // ---- the record ----

    public void SaveJsonData()
    {
        ManagerGlobal.Instance?.CountSave(RECORD);
        ManagerSave.WriteToFile(RECORD, record.ToJson());
    }

    /// <summary>The first record of the start-up: the local file, else the cloud step.</summary>
    public IEnumerator LoadJsonData()
    {
        hasLoaded_shop = false;
        record = new DataSave_Shop();
        if (ManagerSave.LoadRecord(RECORD, out var json))
        {
            record.LoadFromJson(json);
            LoadOldSave_Shop();
            yield break;
        }
        LoadCloudSave_Shop();
    }

    /// <summary>The cloud step: the signed-in player's copy, written locally; else a new record.</summary>
    public void LoadCloudSave_Shop()
    {
        hasLoaded_shop = false;
        if (ManagerCloud.Instance == null)
        {
            CreateNewSave_Shop();
            return;
        }
        ManagerCloud.Instance.LoadRecord<DataSave_Shop>(RECORD, () => Instance == this, loaded =>
        {
            record = loaded;
            LoadOldSave_Shop();
            SaveJsonData();
        }, CreateNewSave_Shop);
    }

    public void LoadOldSave_Shop()
    {
        Update_Icons_Boost();
        hasLoaded_shop = true;
    }

    public void CreateNewSave_Shop()
    {
        record = new DataSave_Shop();
        for (var i = 0; i < IconOrder.Length; i++)
        {
            wasBoosted[(int)IconOrder[i]] = false;
            View?.ShowIcon(IconOrder[i], false, 0f);
        }
        hasLoaded_shop = true;
    }

    /// <summary>Once the wallet is in, every boost control shows its count.</summary>
    public IEnumerator IE_Start()
    {
        yield return new WaitUntil(() => ManagerGlobal.Instance is not { HasLoaded_Triggered: false });
        for (var b = TypeBoost.Match2; b <= TypeBoost.NoAds; b++) UpdateBoost(b);
        for (var f = 0; f < 3; f++) UpdateFlute(f);
    }

    /// <summary>A boost that has just run out ends its consequences: Match-2's end re-checks the board.</summary>
    public void Update() => CheckEnded();

    private void CheckEnded()
    {
        for (var i = 0; i < wasBoosted.Length; i++)
        {
            if (!wasBoosted[i]) continue;
            var boost = (TypeBoost)i;
            if (IsBoosted(boost)) continue;
            wasBoosted[i] = false;
            View?.ShowIcon(boost, false, 0f);
            UpdateBoost(boost);
            if (boost == TypeBoost.Match2) ManagerGame.Instance?.OnEnd_Boost_Match2();
        }
    }

    public void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && hasLoaded_shop) Update_Icons_Boost();
    }

    public void OnApplicationPause(bool paused)
    {
        if (!paused && hasLoaded_shop) Update_Icons_Boost();
    }

    public void OnApplicationQuit() { }
}
