using System.Collections;
using Vellowmere.Engine;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Social;

/// <summary>Friends: adding by id, removing, the list built from the friend collection, ranking by points.</summary>
public sealed partial class ManagerSocial
{
    /// <summary>How long a list build waits for its friends' records at most.</summary>
    public const float SECONDS_FRIEND_BUILD_TIMEOUT = 15f;

    private readonly List<FriendRow> friendRows = new();
    private int friendsAnswered;
    private Sequence? seqSpawnFriends;

    /// <summary>Every listed row, the own row included, in rank order after <see cref="RefreshFriends"/>.</summary>
    public IReadOnlyList<FriendRow> FriendRows => friendRows;

    public FriendRow? friendRow_self { get; private set; }

    /// <summary>Rows built in the current build.</summary>
    public int loadedFriends { get; private set; }

    /// <summary>The row whose profile is open.</summary>
    public FriendRow? friendRowInspecting { get; set; }

    /// <summary>The friend list changed (rows added, removed or re-ranked).</summary>
    public event Action? FriendsChanged;

    private string Uid => cloud.CurrentUser ?? string.Empty;

    private static string Doc(params string[] segments) => ManagerCloud.PATH_USERS + "/" + string.Join("/", segments);

    /// <summary>Only the own row stays (a new sign-in).</summary>
    private void ClearFriendRows()
    {
        seqSpawnFriends?.Stop();
        friendRows.Clear();
        friendRow_self = null;
        FriendsChanged?.Invoke();
    }

    private void EnsureOwnRow()
    {
        if (dataPlayer == null || cloud.CurrentUser == null) return;
        if (friendRow_self == null)
        {
            friendRow_self = new FriendRow();
            friendRows.Insert(0, friendRow_self);
        }
        friendRow_self.Init(cloud.CurrentUser, dataPlayer.N, dataPlayer);
    }

    /// <summary>Reads the friend collection and builds the rows (after a sign-in).</summary>
    private void ReadFriendCollection(string uid)
    {
        cloud.ListCollection(Doc(uid, "f"), (status, ids) =>
        {
            if (Instance != this || cloud.CurrentUser != uid) return;
            seqSpawnFriends?.Stop();
            seqSpawnFriends = loop.Scheduler.Start(IE_SpawnFriendRows(status == CloudStatus.Ok ? ids : []), this);
        });
    }

    /// <summary>
    /// Builds a row per friend. A friend without a player record, or whose read fails, counts as done
    /// with no row; the build ends at the latest after a timeout and ranks what it has.
    /// </summary>
    public IEnumerator IE_SpawnFriendRows(string[] ids)
    {
        yield return new WaitUntil(() => dataPlayer != null);
        EnsureOwnRow();
        loadedFriends = 0;
        friendsAnswered = 0;
        foreach (var id in ids) SpawnFriendRow(id);
        var deadline = loop.Clock.UnscaledTime + SECONDS_FRIEND_BUILD_TIMEOUT;
        yield return new WaitUntil(() => friendsAnswered >= ids.Length || loop.Clock.UnscaledTime >= deadline);
        Update_CommunityChest_FruitsProgress();
        RefreshFriends();
    }

    /// <summary>After a friendship is made: one row, then the ranking.</summary>
    public IEnumerator IE_SpawnFriendRow(string id)
    {
        loadedFriends = 0;
        friendsAnswered = 0;
        SpawnFriendRow(id);
        var deadline = loop.Clock.UnscaledTime + SECONDS_FRIEND_BUILD_TIMEOUT;
        yield return new WaitUntil(() => friendsAnswered >= 1 || loop.Clock.UnscaledTime >= deadline);
        // The new friend's points fill the chest at once, not only at the next sign-in.
        Update_CommunityChest_FruitsProgress();
        RefreshFriends();
    }

    public void SpawnFriendRow(string id)
    {
        var uid = Uid;
        cloud.GetDocument(Doc(id, "s", ManagerCloud.PATH_SAVE_PLAYERDATA), answer =>
        {
            if (Instance != this || cloud.CurrentUser != uid) return;
            friendsAnswered++;
            if (answer.Status != CloudStatus.Ok || dataPlayer == null) return;
            var record = DataPlayer.FromCloudJson(answer.Json ?? "{}");
            friendRows.RemoveAll(r => !r.IsOwn && r.id == id);
            var row = new FriendRow { Inspect = InspectFriend };
            row.Init(id, record);
            // While last period's chest waits to be claimed, a friend counts as boosted only if recorded so.
            if (dataPlayer.Cp >= 0) row.Set_IsBoosted(Array.IndexOf(dataPlayer.Bfs, id) >= 0);
            friendRows.Add(row);
            loadedFriends++;
        });
    }

    /// <summary>Sorts by points, numbers the rows, then recomputes the friends' and rank bonuses.</summary>
    public void RefreshFriends()
    {
        EnsureOwnRow();
        // A stable sort keeps equal points in the order they arrived.
        var sorted = friendRows.OrderByDescending(r => r.EffectivePoints()).ToList();
        friendRows.Clear();
        friendRows.AddRange(sorted);
        for (var i = 0; i < friendRows.Count; i++) friendRows[i].SetIndex(i);
        Update_ChestBonus_FriendsBoost();
        Update_ChestBonus_YourRank();
        FriendsChanged?.Invoke();
    }

    /// <summary>The month's fruit counter changed: the own points follow.</summary>
    public void UpdatePoints()
    {
        if (dataPlayer == null) return;
        dataPlayer.P = ManagerGlobal.Instance?.fp ?? dataPlayer.P;
        EnsureOwnRow();
        ChestChanged?.Invoke();
    }

    /// <summary>
    /// Adds the friend whose id was typed: a request, or, when they asked first, the friendship on
    /// both sides at once (one batch).
    /// </summary>
    public void AddFriend(string typed)
    {
        var f = (typed ?? string.Empty).Trim();
        var m = cloud.CurrentUser;
        if (f.Length == 0 || m == null || f == m) return;
        var notices = Announcements.Instance;
        if (!IsIdSegment(f))
        {
            notices?.OpenGot_IDDoesNotExist();
            return;
        }
        cloud.GetDocument(Doc(f), account =>
        {
            if (Instance != this || cloud.CurrentUser != m) return;
            if (account.Status != CloudStatus.Ok)
            {
                notices?.OpenGot_IDDoesNotExist();
                return;
            }
            cloud.GetDocument(Doc(m, "f", f), friend =>
            {
                if (Instance != this || cloud.CurrentUser != m) return;
                if (friend.Status == CloudStatus.Ok)
                {
                    notices?.OpenGot_AlreadyFriends();
                    FriendIdAccepted?.Invoke();
                    return;
                }
                cloud.GetDocument(Doc(m, "fr", f), asked =>
                {
                    if (Instance != this || cloud.CurrentUser != m) return;
                    if (asked.Status == CloudStatus.Ok)
                    {
                        cloud.Batch(
                        [
                            ("set", Doc(m, "f", f), "{\"a\":0}"),
                            ("set", Doc(f, "f", m), "{\"a\":0}"),
                            ("delete", Doc(m, "fr", f), null),
                        ]);
                        notices?.OpenGot_FriendAdded();
                        loop.Scheduler.Start(IE_SpawnFriendRow(f), this);
                        FriendIdAccepted?.Invoke();
                        return;
                    }
                    cloud.GetDocument(Doc(f, "fr", m), requested =>
                    {
                        if (Instance != this || cloud.CurrentUser != m) return;
                        if (requested.Status == CloudStatus.Ok)
                        {
                            notices?.OpenGot_AlreadyFriendRequested();
                            FriendIdAccepted?.Invoke();
                            return;
                        }
                        cloud.SetDocument(Doc(f, "fr", m), "{\"a\":0}");
                        notices?.OpenGot_FriendRequestSent();
                        FriendIdAccepted?.Invoke();
                    });
                });
            });
        });
    }

    /// <summary>The typed id was taken (sent, accepted or already known): the field is cleared.</summary>
    public event Action? FriendIdAccepted;

    private static bool IsIdSegment(string id)
    {
        if (id.Length is < 1 or > 64) return false;
        foreach (var ch in id)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_')) return false;
        return true;
    }

    /// <summary>Ends the friendship of the inspected row on both sides.</summary>
    public void RemoveFriend()
    {
        var row = friendRowInspecting;
        var m = cloud.CurrentUser;
        if (row == null || row.IsOwn || m == null) return;
        cloud.DeleteDocument(Doc(m, "f", row.id));
        cloud.DeleteDocument(Doc(row.id, "f", m));
        friendRows.Remove(row);
        friendRowInspecting = null;
        Update_CommunityChest_FruitsProgress();
        RefreshFriends();
        ManagerUI.Instance?.Set_StateMenu(StateMenu.PreviousDepth);
    }

    /// <summary>Opens the inspected friend's current decor set.</summary>
    public void VisitFriend()
    {
        if (friendRowInspecting is not { IsOwn: false, dataPlayer.Ds: not null } row) return;
        ManagerVisitFriend.Instance?.Open(row.dataPlayer.N, row.dataPlayer.Ds);
    }

    public void InspectSelf()
    {
        friendRowInspecting = friendRow_self;
        ManagerUI.Instance?.Set_StateMenu(StateMenu.InspectFriend);
    }

    public void InspectFriend(FriendRow row)
    {
        friendRowInspecting = row;
        ManagerUI.Instance?.Set_StateMenu(StateMenu.InspectFriend);
    }
}
