using System.Globalization;
using Vellowmere.Game.Progression;

namespace Vellowmere.Game.Social;

/// <summary>One listed player, the player's own row included: their record, points, rank and boost.</summary>
public sealed class FriendRow
{
    public const string POINTS_FORMAT = "<sprite name=\"fruit\"> {0:n0}";

    public string id = string.Empty;
    public DataPlayer? dataPlayer;
    public int points;
    public int index;
    /// <summary>The boost icon as shown.</summary>
    public bool isBoosted;
    /// <summary>The player's own boost as read from their record.</summary>
    public bool isBoosted_current;
    public bool IsOwn { get; private set; }

    public string TextRank { get; private set; } = string.Empty;
    public string TextId { get; private set; } = string.Empty;
    public string TextName { get; private set; } = string.Empty;
    public string TextPoints { get; private set; } = string.Empty;

    /// <summary>Raised whenever a shown text or the boost icon changes.</summary>
    public event Action<FriendRow>? Changed;

    /// <summary>A press on the row: its profile opens.</summary>
    public Action<FriendRow>? Inspect { get; set; }

    private static TimeProvider Clock => ManagerGlobal.Instance?.Time ?? ManagerGlobal.DefaultTime;

    /// <summary>The own row: "(You)", the name given, this month's points.</summary>
    public void Init(string selfId, string name, DataPlayer record)
    {
        IsOwn = true;
        id = selfId;
        dataPlayer = record;
        TextId = "(You)";
        TextName = name;
        points = record.P;
        isBoosted_current = record.Ib;
        isBoosted = record.Ib;
        Refresh();
    }

    /// <summary>A friend's row: the first seven characters of the id, their name, points unless they have not signed in this month.</summary>
    public void Init(string friendId, DataPlayer record)
    {
        IsOwn = false;
        id = friendId;
        dataPlayer = record;
        TextId = "(" + (friendId.Length > 7 ? friendId[..7] : friendId) + "...)";
        TextName = record.N ?? string.Empty;
        points = WasLastLoginLastMonth() ? 0 : record.P;
        isBoosted_current = record.Ib;
        isBoosted = record.Ib;
        Refresh();
    }

    /// <summary>True without a record, or when the record's last sign-in falls in an earlier calendar month.</summary>
    public bool WasLastLoginLastMonth()
    {
        if (dataPlayer == null) return true;
        var now = Clock.GetLocalNow().DateTime;
        var last = dataPlayer.Ll > 0
            ? TimeZoneInfo.ConvertTimeFromUtc(DateTime.FromFileTimeUtc(dataPlayer.Ll), Clock.LocalTimeZone)
            : DateTime.MinValue;
        return new DateTime(now.Year, now.Month, 1) > new DateTime(last.Year, last.Month, 1);
    }

    public int EffectivePoints() => WasLastLoginLastMonth() ? 0 : points;

    /// <summary>Position i in the list; the rank text is i + 1, or empty for a player without points this month.</summary>
    public void SetIndex(int i)
    {
        index = i;
        TextRank = EffectivePoints() > 0 ? (i + 1).ToString(CultureInfo.CurrentCulture) : string.Empty;
        Changed?.Invoke(this);
    }

    public void Set_IsBoosted(bool b)
    {
        isBoosted = b;
        Changed?.Invoke(this);
    }

    public void Set_IsBoosted_ToCurrent() => Set_IsBoosted(isBoosted_current);

    public void InspectFriend() => Inspect?.Invoke(this);

    private void Refresh()
    {
        TextPoints = string.Format(CultureInfo.CurrentCulture, POINTS_FORMAT, points);
        Changed?.Invoke(this);
    }
}
