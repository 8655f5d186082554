using System.Globalization;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;
using Vellowmere.Game.Shop;

namespace Vellowmere.Game.Social;

/// <summary>The community chest: points of all listed players, the bonuses, boosting and claiming.</summary>
public sealed partial class ManagerSocial
{
    public float chestBonus_yourBoost { get; private set; }
    public float chestBonus_friendsBoost { get; private set; }
    public float chestBonus_yourRank { get; private set; }
    public float chestBonus_total { get; private set; }

    /// <summary>The chest's numbers or bonuses changed.</summary>
    public event Action? ChestChanged;

    /// <summary>The sum of every listed player's effective points; the own points follow the live counter.</summary>
    public int Calc_CommunityChest_FruitsProgress()
    {
        var total = 0L;
        foreach (var row in friendRows)
            total += row.IsOwn ? (ManagerGlobal.Instance?.fp ?? row.points) : row.EffectivePoints();
        if (friendRow_self == null && dataPlayer != null) total += ManagerGlobal.Instance?.fp ?? dataPlayer.P;
        return (int)Math.Min(int.MaxValue, total);
    }

    public int ChestLevel => CommunityChest.ChestLevel(Calc_CommunityChest_FruitsProgress());
    public float ChestProgressForLevel => CommunityChest.CalcChestProgressAtLevel(ChestLevel);
    public float ChestProgressForNextLevel => CommunityChest.CalcChestProgressAtLevel(ChestLevel + 1);

    public string TextChestLevel { get; private set; } = "1";
    public string TextChestProgress { get; private set; } = string.Empty;
    public float ChestBarFill { get; private set; }

    public void Update_CommunityChest_FruitsProgress()
    {
        if (ManagerGlobal.Instance is { HasLoaded_Triggered: false }) return;
        var points = Calc_CommunityChest_FruitsProgress();
        var level = CommunityChest.ChestLevel(points);
        var shown = dataPlayer is { Cp: >= 0 } ? dataPlayer.Cp : level;
        var c = CultureInfo.CurrentCulture;
        TextChestLevel = string.Format(c, "{0}", shown + 1);
        var low = CommunityChest.CalcChestProgressAtLevel(level);
        var high = CommunityChest.CalcChestProgressAtLevel(level + 1);
        TextChestProgress = string.Format(c, "{0:n0} / {1:n0}", points, high);
        ChestBarFill = Math.Clamp((points - low) / (high - low), 0f, 1f);
        ChestChanged?.Invoke();
    }

    public void Update_CommunityChest_BoostStatus()
    {
        chestBonus_yourBoost = dataPlayer is { Ib: true } ? CommunityChest.OWN_BOOST_BONUS : 0f;
        EnsureOwnRow();
        Update_ChestBonus_Total();
    }

    public void Update_ChestBonus_FriendsBoost()
    {
        var bonus = 0f;
        foreach (var row in friendRows)
            if (!row.IsOwn && row.isBoosted) bonus += CommunityChest.FRIEND_BOOST_BONUS;
        chestBonus_friendsBoost = bonus;
        Update_ChestBonus_Total();
    }

    public void Update_ChestBonus_YourRank()
    {
        chestBonus_yourRank = CommunityChest.RankBonus(friendRows.Select(r => (r.index, r.EffectivePoints(), r.IsOwn)).ToList());
        Update_ChestBonus_Total();
    }

    public void Update_ChestBonus_Total()
    {
        chestBonus_total = chestBonus_yourBoost + chestBonus_friendsBoost + chestBonus_yourRank;
        ChestChanged?.Invoke();
    }

    /// <summary>"+{0}%" of a bonus fraction.</summary>
    public static string TextBonus(float fraction) => string.Format(CultureInfo.CurrentCulture, "+{0}%", MathF.Round(fraction * 100f, 1));

    public string TextBonusTotal => string.Format(CultureInfo.CurrentCulture, "+{0}% rewards", MathF.Round(chestBonus_total * 100f, 1));

    /// <summary>The bonuses list's texts: the own boost, the boosted friends, the rank.</summary>
    public string TextBonusYourBoost => TextBonus(chestBonus_yourBoost);
    public string TextBonusFriendsBoost => TextBonus(chestBonus_friendsBoost);
    public string TextBonusYourRank => TextBonus(chestBonus_yourRank);

    /// <summary>Whether the reward list and the bonuses list are open (both start closed).</summary>
    public bool IsRewardsListShown { get; private set; }
    public bool IsBonusesListShown { get; private set; }

    /// <summary>The reward list or the bonuses list opened or closed.</summary>
    public event Action? ChestListsChanged;

    public void ToggleRewardsList()
    {
        IsRewardsListShown = !IsRewardsListShown;
        ChestListsChanged?.Invoke();
    }

    public void ToggleBonusesList()
    {
        IsBonusesListShown = !IsBonusesListShown;
        ChestListsChanged?.Invoke();
    }

    /// <summary>The level rows the reward list shows: from the level reached upward, that level's row highlighted.</summary>
    public static IEnumerable<(int Level, bool IsCurrent)> RewardRowsFrom(int chestLevel)
    {
        var from = Math.Clamp(chestLevel, 0, CommunityChest.LEVEL_MAX);
        for (var level = from; level <= CommunityChest.LEVEL_MAX; level++) yield return (level, level == from);
    }

    /// <summary>The chest's view and its period text for now.</summary>
    public (ChestView View, string Text) ChestPeriod =>
        CommunityChest.Period(Clock.GetLocalNow().DateTime, dataPlayer?.Cc ?? -1, dataPlayer?.Cp ?? -1);

    /// <summary>The chest's view for now, without its text.</summary>
    public ChestView ChestViewNow => CommunityChest.View(Clock.GetLocalNow().DateTime, dataPlayer?.Cc ?? -1, dataPlayer?.Cp ?? -1);

    public void BoostCommunityChest()
    {
        if (dataPlayer == null || dataPlayer.Ib || ChestPeriod.View != ChestView.Progress) return;
        dataPlayer.Ib = true;
        Update_CommunityChest_BoostStatus();
        StartSave_DataPlayer();
    }

    /// <summary>
    /// Claims last period's level (or the current one after the period): the claim is written to the
    /// player record first; only once the server has it are the rewards credited, saved and shown, so
    /// a claim is never paid twice nor lost.
    /// </summary>
    public void ClaimChest()
    {
        var uid = cloud.CurrentUser;
        if (dataPlayer == null || uid == null || claimInFlight) return;
        Update_CommunityChest_BoostStatus();
        var fromPrevious = dataPlayer.Cp >= 0;
        var level = fromPrevious ? dataPlayer.Cp : ChestLevel;
        var bonus = chestBonus_total;
        var before = (dataPlayer.Cp, dataPlayer.Cc, dataPlayer.Ib, dataPlayer.Bfs);
        if (fromPrevious) dataPlayer.Cp = -1; else dataPlayer.Cc = -1;
        dataPlayer.Ib = false;
        dataPlayer.Bfs = Array.Empty<string>();
        claimInFlight = true;
        cloud.SetDocument(ManagerCloud.SavePath(uid, ManagerCloud.PATH_SAVE_PLAYERDATA), dataPlayer.ToCloudJson(), answer =>
        {
            claimInFlight = false;
            if (Instance != this || dataPlayer == null) return;
            if (answer.Status != CloudStatus.Ok)
            {
                (dataPlayer.Cp, dataPlayer.Cc, dataPlayer.Ib, dataPlayer.Bfs) = before;
                SetWarning(TEXT_UNREACHABLE);
                return;
            }
            ClaimChestAtLevel(level, bonus);
            Update_CommunityChest_FruitsProgress();
            Update_CommunityChest_BoostStatus();
            foreach (var row in friendRows) if (!row.IsOwn) row.Set_IsBoosted_ToCurrent();
            Update_ChestBonus_FriendsBoost();
        });
    }

    private bool claimInFlight;

    /// <summary>Grants a copy of the level's rewards raised by the bonus, saves the wallet, then opens the gift.</summary>
    public void ClaimChestAtLevel(int level, float totalBonus)
    {
        var rewards = CommunityChest.ClaimRewards(level, totalBonus);
        foreach (var reward in rewards) ManagerRewards.Instance?.GiveReward(reward);
        ManagerGlobal.Instance?.SaveJsonDataTriggered();
        ManagerGift.Instance?.Init(rewards);
    }
}
