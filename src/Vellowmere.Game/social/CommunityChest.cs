using System.Globalization;
using Vellowmere.Engine;
using Vellowmere.Game.Shop;

namespace Vellowmere.Game.Social;

/// <summary>Which part of the chest panel shows.</summary>
public enum ChestView { Claim, Progress, Waiting }

/// <summary>
/// The community chest's arithmetic: levels from the friends' points (32-bit floats), the monthly
/// period by the local calendar with its texts, the four bonuses and the rewards of a claim.
/// </summary>
public static class CommunityChest
{
    public const float CHEST_PROGRESS_BASE = 1264.0f;
    public const float LEVEL_EXPONENT = 1.71f;
    public const float LEVEL_ROOT = 0.5847953f;
    public const int LEVEL_MAX = 27;
    public const int PERIOD_LAST_DAY = 28;
    public const float OWN_BOOST_BONUS = 0.5f;
    public const float FRIEND_BOOST_BONUS = 0.1f;

    /// <summary>The level index the points reach, 0 to 27.</summary>
    public static int ChestLevel(float points)
    {
        if (points <= 0f) return 0;
        var level = (int)MathF.Floor(MathF.Pow(points / CHEST_PROGRESS_BASE, LEVEL_ROOT));
        return Math.Clamp(level, 0, LEVEL_MAX);
    }

    /// <summary>Points where level index <paramref name="level"/> starts.</summary>
    public static float CalcChestProgressAtLevel(int level) => CHEST_PROGRESS_BASE * MathF.Pow(level, LEVEL_EXPONENT);

    /// <summary>"{0}d {1}h", "{0}h {1}m", "{0}m {1}s", "{0}s", or "time data corrupted" for a negative span.</summary>
    public static string Get_Text_DiffDuration(TimeSpan span)
    {
        if (span < TimeSpan.Zero) return "time data corrupted";
        var c = CultureInfo.CurrentCulture;
        if (span.Days > 0) return string.Format(c, "{0}d {1}h", span.Days, span.Hours);
        if (span.Hours > 0) return string.Format(c, "{0}h {1}m", span.Hours, span.Minutes);
        if (span.Minutes > 0) return string.Format(c, "{0}m {1}s", span.Minutes, span.Seconds);
        return string.Format(c, "{0}s", span.Seconds);
    }

    /// <summary>The view for a local date and time, without its text (nothing is allocated).</summary>
    public static ChestView View(DateTime local, int cc, int cp) =>
        cp >= 0 ? ChestView.Claim
        : local.Day <= PERIOD_LAST_DAY ? ChestView.Progress
        : cc >= 0 ? ChestView.Claim
        : ChestView.Waiting;

    /// <summary>The view for a local date and time, with its "ends in" or "starts in" text (empty for the claim view).</summary>
    public static (ChestView View, string Text) Period(DateTime local, int cc, int cp)
    {
        if (cp >= 0) return (ChestView.Claim, string.Empty);
        var c = CultureInfo.CurrentCulture;
        var untilMidnight = local.Date.AddDays(1) - local;
        var day = local.Day;
        if (day <= PERIOD_LAST_DAY)
        {
            var text = day < 27 ? string.Format(c, "ends in {0} days", PERIOD_LAST_DAY - day)
                : day == 27 ? "ends in 1 day"
                : "ends in " + Get_Text_DiffDuration(untilMidnight);
            return (ChestView.Progress, text);
        }
        if (cc >= 0) return (ChestView.Claim, string.Empty);
        var length = DateTime.DaysInMonth(local.Year, local.Month);
        var starts = day < length - 1 ? string.Format(c, "starts in {0} days", length - day)
            : day == length - 1 ? "starts in 1 day"
            : "starts in " + Get_Text_DiffDuration(untilMidnight);
        return (ChestView.Waiting, starts);
    }

    /// <summary>
    /// The rank bonus: among the n players with points, each one ranked below the player adds
    /// (n − their index) × 1 %; a player without points gets none.
    /// </summary>
    public static float RankBonus(IReadOnlyList<(int Index, int EffectivePoints, bool IsOwn)> rows)
    {
        var own = -1;
        var n = 0;
        foreach (var r in rows)
        {
            if (r.EffectivePoints <= 0) continue;
            n++;
            if (r.IsOwn) own = r.Index;
        }
        if (own < 0) return 0f;
        var bonus = 0f;
        foreach (var r in rows)
            if (r.EffectivePoints > 0 && r.Index > own) bonus += (n - r.Index) * 0.01f;
        return bonus;
    }

    /// <summary>A copy of the level's rewards, flutes, gold and diamonds raised by the bonus (rounded half to even).</summary>
    public static Reward[] ClaimRewards(int level, float totalBonus)
    {
        var group = RewardGroups[Math.Clamp(level, 0, LEVEL_MAX)];
        var copy = new Reward[group.Length];
        for (var i = 0; i < group.Length; i++)
        {
            var reward = new Reward(group[i]);
            if (ManagerRewards.IsRewardBonusable(reward.typeReward))
                reward.quantity += Ease.RoundToEven(totalBonus * reward.quantity);
            copy[i] = reward;
        }
        return copy;
    }

    private static readonly TypeReward[] Columns =
    [
        TypeReward.Gold, TypeReward.Diamonds, TypeReward.Boost_Match2, TypeReward.Boost_x2Fruits, TypeReward.Boost_FlowerUp,
        TypeReward.Boost_Equalizer, TypeReward.Flute1, TypeReward.Flute2, TypeReward.Flute3, TypeReward.DecorSet,
    ];

    private static readonly int[][] Table =
    [
        [800], [1600], [2400], [3200, 60], [4000, 130], [4800, 210], [5600, 280],
        [6400, 350, 1], [7200, 420, 1], [8000, 490, 1, 1], [8800, 560, 2, 2], [9600, 630, 2, 2, 1], [10400, 700, 2, 2, 1],
        [11200, 770, 2, 2, 1, 1], [12000, 840, 3, 3, 2, 2, 2], [12800, 910, 3, 3, 2, 2, 3], [13600, 980, 3, 3, 2, 2, 5],
        [14400, 1060, 4, 4, 3, 3, 6, 2], [15200, 1130, 4, 4, 3, 3, 8, 3], [16000, 1200, 4, 4, 3, 3, 9, 6],
        [16800, 1270, 4, 4, 3, 3, 11, 8], [17600, 1340, 5, 5, 4, 4, 12, 9, 3], [18400, 1410, 5, 5, 4, 4, 14, 12, 6],
        [19200, 1480, 5, 5, 4, 4, 15, 14, 9], [20000, 1550, 6, 6, 5, 5, 17, 15, 12, 1], [20800, 1620, 6, 6, 6, 5, 18, 18, 15, 1],
        [21600, 1690, 6, 6, 6, 5, 20, 20, 18, 1], [44800, 3530, 12, 12, 12, 10, 42, 42, 42, 2],
    ];

    /// <summary>The 28 levels' rewards, gold first; never changed (claims copy them).</summary>
    public static readonly Reward[][] RewardGroups = Table
        .Select(row => row.Select((q, i) => new Reward(q, Columns[i])).ToArray())
        .ToArray();
}
