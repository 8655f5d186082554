using Vellowmere.Engine;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Bestiary;

namespace Vellowmere.Game.Progression;

public enum ModeDiffAdjust
{
    Increase = 0,
    Halve = 1,
    Mult15 = 2,
}

/// <summary>
/// The progression controller: wallet, counters, difficulty and the values the board reads
/// (win streak, queue, play-time bonus, decor level). Records and timers grow on this.
/// </summary>
public sealed class ManagerGlobal
{
    public const int TIMES_FED_TRASH = 20;
    public const int TIMES_FED_PLANTS = 7;
    public const int TIMES_FED_FREE_DECOR_GOLD = 6;
    public const int TIMES_FED_FORGIVE_LOSS = 6;
    public const int LEVEL_REMAKE_FLOWER_PATTERN = 3;

    public static readonly float[] ODDS_ANIMAL = { 0.5423f, 0.2744f, 0.1226f, 0.0457f, 0.0128f, 0.0021f, 0.0001f };
    public static readonly float[] ODDS_EQUALIZER = { 0.1429f, 0.1428f, 0.1429f, 0.1428f, 0.1429f, 0.1428f, 0.1429f };

    public ManagerGlobal(HolderData holderData)
    {
        HolderData = holderData;
        Instance = this;
    }

    public static ManagerGlobal? Instance { get; private set; }

    public HolderData HolderData { get; }

    // Wallet and counters, as the triggered record keeps them.
    public int g;
    public int d;
    public int fp;
    public int af;
    public int dm = 8;
    public int dl;
    public int pr;
    public int aq = 7;
    public int wsp;
    public readonly List<string> ws = new();

    /// <summary>The kept copy of the win streak that outlives a loss until the player decides.</summary>
    public readonly List<string> winStreak_temp = new();

    /// <summary>Extra credit of every popped piece while the play-time bonus runs.</summary>
    public int PlayTimeBonus { get; set; }

    /// <summary>Times a record save was asked for, by name: the persistence layer answers these.</summary>
    public readonly Dictionary<string, int> SaveRequests = new();

    public event Action<int, bool>? GoldChanged;

    public int Gold => g;
    public int Diamonds => d;
    public int Allfruits => af;
    public int DecorLevel => dl;
    public int DiffMod => dm;
    public int AnimalsQueued => aq;
    public int WinStreakLength => ws.Count;

    public void UpdateGold(int value, bool isDelta, bool isSilent = false)
    {
        g = isDelta ? g + value : value;
        GoldChanged?.Invoke(g, isSilent);
    }

    public void Update_Diamonds(int value, bool isDelta, bool isSilent = false) => d = isDelta ? d + value : value;

    public void UpdateAllfruits(int value, bool isDelta) => af = isDelta ? af + value : value;

    /// <summary>Adds to the month's fruit pops, the points of the reward track.</summary>
    public void UpdateFruitPops(int value, bool isDelta) => fp = isDelta ? fp + value : value;

    public void Update_PatternRemakes(int value, bool isDelta) => pr = isDelta ? pr + value : value;

    public void Update_WinStreak_Temp()
    {
        winStreak_temp.Clear();
        winStreak_temp.AddRange(ws);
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

    /// <summary>Id of the starving animal of the current quest and whether it has been fed.</summary>
    public string questAnimalId = string.Empty;
    public bool questFed;

    /// <summary>Instant (UTC) the animal queue last became empty.</summary>
    public DateTime wqe;

    /// <summary>Interstitial adverts offered between boards; the advert controller answers these.</summary>
    public int InterstitialOffers { get; private set; }

    public void OnQuestAnimalFed(string id)
    {
        if (questAnimalId.Length > 0 && questAnimalId == id) questFed = true;
    }

    /// <summary>One visit is over; the very first animal costs nothing.</summary>
    public void ReduceAnimalQueue()
    {
        if (TimesFedTotal <= 0) return;
        aq--;
        if (aq <= 0)
        {
            aq = 0;
            wqe = DateTime.UtcNow;
        }
        SaveJsonDataTriggered();
        SaveJsonDataContinuous();
    }

    /// <summary>Whether a fed animal should send the player to decorate: the cheapest decor is affordable.</summary>
    public bool WillGoToDecors() => g >= Decor.ManagerDecors.CalcDecorCost(0);

    public void OfferInterstitial() => InterstitialOffers++;

    public const int LEVEL_PLAY_TIME_BONUS = 8;
    public float secondsLeft_playTimeBonus;

    public void IncreasePlayTimeBonus()
    {
        if (dl < LEVEL_PLAY_TIME_BONUS) return;
        secondsLeft_playTimeBonus = 300f;
        PlayTimeBonus++;
    }

    public void SaveJsonDataRewards() => CountSave("rewards");

    public void SaveJsonDataTriggered() => CountSave("triggered");

    public void SaveJsonDataContinuous() => CountSave("continuous");

    private void CountSave(string record) => SaveRequests[record] = SaveRequests.GetValueOrDefault(record) + 1;

    public static int TimesFedTotal => ManagerBestiary.TimesFedTotalOrZero;
}
