/*
 * Plays friend requests, the community chest and visits end to end, with headless games running
 * against an in-process server backed by a Sqlite store. NewPlayer signs up an account, Turn
 * restarts the game as one player, and EndTurn uploads that player's records so the next turn can
 * read them. Settle sits between steps and runs frames until requests are answered. The server app
 * and a manual clock last for one test; the clock stands in for the game's static default time, so
 * Dispose has to restore it. Once another turn begins, hosts from earlier turns are left alone.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Vellowmere.Server.Documents;
using Vellowmere.Game;
using Vellowmere.Game.Save;
using Vellowmere.Game.Social;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Shop;

namespace Vellowmere.Server.Tests;

/// <summary>
/// Several players against one server. The game's controllers are single instances, so the players
/// take turns: each turn starts that player's game again from their own data folder, where the
/// kept sign-in is restored.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class FriendsTests : IDisposable
{
    readonly ServerApp app = new(ServerApp.Sqlite);

    /// <summary>
    /// Midday on 10 January 2027. The 18-day countdown asserted in the chest test depends on this
    /// date, and moving the clock into February is what rolls the chest period over.
    /// </summary>
    readonly ManualClock clock = new() { Now = new DateTimeOffset(2027, 1, 10, 12, 0, 0, TimeSpan.Zero) };

    public FriendsTests()
    {
        // A single 20 ms delay, so a retried read costs little real time against the limit in
        // Settle.
        CloudClient.ReadBackoff = [TimeSpan.FromMilliseconds(20)];
        ManagerGlobal.DefaultTime = clock;
    }

    public void Dispose()
    {
        // DefaultTime is static, so without this the manual date would leak into the next test
        // class that starts a game.
        ManagerGlobal.DefaultTime = TimeProvider.System;
        app.Dispose();
    }

    /// <summary>Makes two players friends on both sides, straight in the store.</summary>
    async Task Befriend(Account a, Account b)
    {
        // One row per direction: for A and B it writes (A, f, B) and (B, f, A), skipping the
        // request step. Tests call this before the turns that should show the friendship, because
        // a turn loads the friend list while starting.
        foreach (var (owner, id) in new[] { (a.Uid, b.Uid), (b.Uid, a.Uid) })
            await app.Db.WriteAsync((c, t) => Dapper.SqlMapper.ExecuteAsync(c,
                "INSERT INTO docs (owner, coll, id, data, updated) VALUES (@owner, 'f', @id, '{\"a\":0}', 0)", new { owner, id }, t));
    }

    sealed class Account(string dataDir, string email)
    {
        public string DataDir { get; } = dataDir;
        public string Email { get; } = email;
        /// <summary>
        /// Empty until NewPlayer has signed the account up, because the server hands out the id.
        /// The chest test fills it by hand to name a player who has no record.
        /// </summary>
        public string Uid { get; set; } = "";
    }

    CloudClient Client() => new(new HttpClient(app.Server.CreateHandler()) { BaseAddress = app.Server.BaseAddress });

    /// <summary>
    /// Only the data folder carries a player from one turn to the next: the host and the client are
    /// new, so the session has to come from the kept sign-in. Waiting for idle covers the opening
    /// of the board, and Settle covers the restore and the friend list.
    /// </summary>
    HeadlessHost Turn(Account player)
    {
        var host = new HeadlessHost(seed: 5, dataDir: player.DataDir, cloudClient: Client());
        Assert.True(host.WaitForIdle());
        Settle(host);
        return host;
    }

    /// <summary>The window loses focus: the records and the public player record go up.</summary>
    static void EndTurn(HeadlessHost host)
    {
        host.Loop.RaiseFocus(false);
        // The uploads are still running when the focus event returns. Without this wait the next
        // player's turn could read the store before the records arrive.
        Settle(host);
    }

    static void Settle(HeadlessHost host)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        // Counts quiet frames in a row and falls back to 0 on activity, because handling one
        // answer can start another request. After three quiet frames and then a new request, five
        // more quiet frames are needed.
        var quiet = 0;
        while (DateTime.UtcNow < until && quiet < 5)
        {
            host.RunFrames(1);
            quiet = host.Game.Cloud.RequestsInFlight == 0 && !host.Game.Social.IsLoading && !host.Game.Cloud.IsRestoring ? quiet + 1 : 0;
            // The server answers in real time while frames run on the host's own clock, so the
            // loop gives it a moment per frame.
            Thread.Sleep(1);
        }
        // A count below five means the 20 seconds ran out, and the test stops here instead of at a
        // later, misleading assertion.
        Assert.Equal(5, quiet);
    }

    Account NewPlayer()
    {
        // Folder and email are both unique, so players in one test neither share a kept sign-in
        // nor collide on an address.
        var account = new Account(Directory.CreateTempSubdirectory("vellowmere-friend-").FullName, $"f{Guid.NewGuid():N}@example.com");
        var host = Turn(account);
        // SignUp takes the email and password from the view, so the view must be set first.
        host.Game.Social.View = new TypedAccount { Email = account.Email, Password = "friends forever" };
        host.Game.Social.SignUp();
        Settle(host);
        account.Uid = host.Game.Cloud.CurrentUser!;
        EndTurn(host);
        return account;
    }

    /// <summary>Whether a document exists, read straight from the store (edges are private to the two players).</summary>
    async Task<HttpStatusCode> Status(string path)
    {
        // The first part is skipped and the rest become owner, collection and id: "u/B/fr/A" gives
        // owner B, collection fr, id A. Missing parts become empty strings, so "u/B" names the
        // document of B itself.
        var parts = path.Split('/');
        var doc = new DocPath(parts[1], parts.Length > 2 ? parts[2] : "", parts.Length > 3 ? parts[3] : "");
        var data = await app.Services.GetRequiredService<DocumentStore>().GetAsync(doc, default);
        return data == null ? HttpStatusCode.NotFound : HttpStatusCode.OK;
    }

    static string Notice(HeadlessHost host) => host.Game.Announcements.txt_got?.Text ?? "";

    [Fact]
    public async Task Adding_each_other_makes_friends_on_both_sides()
    {
        var a = NewPlayer();
        var b = NewPlayer();

        var hostA = Turn(a);
        hostA.Game.Social.AddFriend("");
        hostA.Game.Social.AddFriend(a.Uid);
        Settle(hostA);
        Assert.Equal(0, hostA.Game.Cloud.RequestsInFlight);
        // An id holding a slash, the separator in document paths, gets the same notice as an
        // unknown player.
        hostA.Game.Social.AddFriend("not/an id");
        Settle(hostA);
        Assert.Equal("ID Doesn't Exist", Notice(hostA));
        hostA.Game.Social.AddFriend(b.Uid);
        Settle(hostA);
        Assert.Equal("Friend Request Sent", Notice(hostA));
        // The request is stored under the receiver and keyed by the sender, which is how B's game
        // can find it.
        Assert.Equal(HttpStatusCode.OK, await Status($"u/{b.Uid}/fr/{a.Uid}"));
        hostA.Game.Social.AddFriend(b.Uid);
        Settle(hostA);
        Assert.Equal("Already Requested", Notice(hostA));

        var hostB = Turn(b);
        // A pending request alone must not put A in B's list.
        Assert.DoesNotContain(hostB.Game.Social.FriendRows, r => r.id == a.Uid);
        // Adding someone who has already asked accepts the request: both friend documents appear
        // and the request document goes away.
        hostB.Game.Social.AddFriend(a.Uid);
        Settle(hostB);
        Assert.Equal("Friend Added", Notice(hostB));
        Assert.Equal(HttpStatusCode.OK, await Status($"u/{a.Uid}/f/{b.Uid}"));
        Assert.Equal(HttpStatusCode.OK, await Status($"u/{b.Uid}/f/{a.Uid}"));
        Assert.Equal(HttpStatusCode.NotFound, await Status($"u/{b.Uid}/fr/{a.Uid}"));
        // Rows show the first seven characters of the id, so "abcdefghij" would read
        // "(abcdefg...)".
        Assert.Contains(hostB.Game.Social.FriendRows, r => r.id == a.Uid && r.TextId == "(" + a.Uid[..7] + "...)");

        // A's list is loaded as the turn starts, so a new turn is needed to see what B did.
        hostA = Turn(a);
        Assert.Contains(hostA.Game.Social.FriendRows, r => r.id == b.Uid);
        Assert.Equal("(You)", hostA.Game.Social.friendRow_self!.TextId);
        hostA.Game.Social.AddFriend(b.Uid);
        Settle(hostA);
        Assert.Equal("Already Friends", Notice(hostA));

        // B's profile, then the friendship ends on both sides.
        var rowB = hostA.Game.Social.FriendRows.Single(r => r.id == b.Uid);
        hostA.Game.Social.InspectFriend(rowB);
        // Gives the profile panel frames to open and fill before its texts are read.
        hostA.RunFrames(30);
        var profile = hostA.Game.Profile!;
        Assert.Equal("(" + b.Uid[..7] + "...)", profile.txtId.Text);
        Assert.Equal("Level 1", profile.txtLevel.Text);
        Assert.True(profile.btnRemove.ActiveSelf);
        Assert.False(profile.btnShareBestiary.ActiveSelf);
        // Takes no argument: it acts on the friend last passed to InspectFriend.
        hostA.Game.Social.RemoveFriend();
        Settle(hostA);
        Assert.Equal(HttpStatusCode.NotFound, await Status($"u/{a.Uid}/f/{b.Uid}"));
        Assert.Equal(HttpStatusCode.NotFound, await Status($"u/{b.Uid}/f/{a.Uid}"));
        Assert.DoesNotContain(hostA.Game.Social.FriendRows, r => r.id == b.Uid);
    }

    [Fact]
    public async Task Friends_fill_one_chest_and_last_month_is_claimed_after_the_roll_over()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var lonely = NewPlayer();
        await Befriend(a, b);
        // A friend whose player record is missing: the build must still finish.
        await Befriend(a, new Account("", "") { Uid = "nobodyhasthisid" });

        var hostB = Turn(b);
        // B's 1,200 points reach A only through the player record uploaded at the end of this
        // turn.
        hostB.Game.Global.UpdateFruitPops(1200, false);
        EndTurn(hostB);

        var hostA = Turn(a);
        hostA.Game.Global.dl = ManagerGlobal.LEVEL_SOCIAL;
        hostA.Game.Global.SaveJsonDataTriggered();
        hostA.Game.Global.UpdateFruitPops(2935, false);
        var social = hostA.Game.Social;
        social.UpdateSocialContent();
        // The player's own row and B's. The friend without a record gets no row, and the lonely
        // player at the end shows that the own row is counted.
        Assert.Equal(2, social.FriendRows.Count);
        // 2,935 of A's own plus B's 1,200 make 4,135, one short of the next level; the single
        // point added below reaches it.
        Assert.Equal(4135, social.Calc_CommunityChest_FruitsProgress());
        Assert.Equal(1, social.ChestLevel);
        hostA.Game.Global.UpdateFruitPops(1, true);
        social.Update_CommunityChest_FruitsProgress();
        Assert.Equal(2, social.ChestLevel);
        // The level is an index from 0 while the text counts from 1, so index 2 reads "3".
        Assert.Equal("3", social.TextChestLevel);
        Assert.Equal((ChestView.Progress, "ends in 18 days"), social.ChestPeriod);
        // Ranked first of two: 1 %; boosting adds 50 %.
        Assert.Equal(0.01f, social.chestBonus_yourRank, 4);
        social.BoostCommunityChest();
        Settle(hostA);
        // 0.01 for the rank plus 0.50 for the own boost; B has not boosted, so the friends' part
        // stays at 0.
        Assert.Equal(0.51f, social.chestBonus_total, 4);
        Assert.Equal(("+50%", "+0%", "+1%", "+51% rewards"),
            (social.TextBonusYourBoost, social.TextBonusFriendsBoost, social.TextBonusYourRank, social.TextBonusTotal));

        // The lists: the four bonuses as shown, and the rewards from the level reached (index 2) upward.
        var panel = hostA.Game.Friends!;
        social.ToggleBonusesList();
        social.ToggleRewardsList();
        Assert.True(panel.bonuses.ActiveSelf && panel.rewards.ActiveSelf);
        Assert.Equal(("+50%", "+0%", "+1%", "+51% rewards"), (panel.txtBonusOwn.Text, panel.txtBonusFriends.Text, panel.txtBonusRank.Text, panel.txtBonusSum.Text));
        Assert.True(panel.boostBadge.ActiveSelf);
        Assert.False(panel.btnBoost.ActiveSelf);
        Assert.False(panel.RewardRow(1).Root.ActiveSelf);
        Assert.True(panel.RewardRow(2).IsActive && panel.RewardRow(2).Marker.ActiveSelf);
        Assert.True(panel.RewardRow(3).Root.ActiveSelf);
        Assert.False(panel.RewardRow(3).IsActive || panel.RewardRow(3).Marker.ActiveSelf);
        // Listed last reward first, at the table's quantities (the bonus is paid on claiming, not shown here).
        var top = panel.RewardRow(27).Items;
        Assert.Equal(TypeReward.DecorSet, top[0].Reward!.typeReward);
        Assert.Equal("2", top[0].Quantity.Text);
        Assert.Equal(44800.ToString("n0", System.Globalization.CultureInfo.CurrentCulture), top[^1].Quantity.Text);
        Assert.Equal("", panel.RewardRow(8).Items.Single(i => i.Reward!.typeReward == TypeReward.Boost_Match2).Quantity.Text);
        // The second toggle closes the list that the first one opened.
        social.ToggleRewardsList();
        Assert.False(panel.rewards.ActiveSelf);
        EndTurn(hostA);

        // A new month: the first sign-in makes last month's level claimable.
        clock.Now = new DateTimeOffset(2027, 2, 2, 12, 0, 0, TimeSpan.Zero);
        // The clock has to move before this turn, because the roll-over happens while the game
        // signs in. Cp then holds the level index reached last month, waiting to be claimed.
        hostA = Turn(a);
        social = hostA.Game.Social;
        Assert.Equal(2, social.dataPlayer!.Cp);
        Assert.Equal(ChestView.Claim, social.ChestPeriod.View);
        // The friends button says so without the panel being opened (from decor level 7).
        hostA.Game.Global.dl = ManagerGlobal.LEVEL_SOCIAL;
        hostA.RunSeconds(0.6f);
        Assert.True(hostA.Game.Announcements.IsNotifShown_Social);
        var row = Assert.Single(social.FriendRows, r => r.id == b.Uid);
        // B has not played since January, so the stored 1,200 points belong to the old period:
        // they count as 0 and earn no rank.
        Assert.Equal(0, row.EffectivePoints());
        Assert.Equal("", row.TextRank);
        // Read right before the claim, so the difference below is the chest's pay alone: 2,400 ×
        // 1.5 = 3,600.
        var gold = hostA.Game.Global.Gold;
        social.ClaimChest();
        Settle(hostA);
        // Level index 2: 2,400 gold raised by the 50 % boost of that period (no rank bonus without points).
        Assert.Equal(gold + 3600, hostA.Game.Global.Gold);
        // -1 marks that nothing is left to claim, and the boost flag is cleared once it has been
        // paid out.
        Assert.Equal(-1, social.dataPlayer!.Cp);
        Assert.False(social.dataPlayer.Ib);
        hostA.RunSeconds(0.6f);
        Assert.False(hostA.Game.Announcements.IsNotifShown_Social);
        EndTurn(hostA);

        // Signing in again in the same month leaves nothing to claim, and no double pay.
        hostA = Turn(a);
        Assert.Equal(-1, hostA.Game.Social.dataPlayer!.Cp);
        Assert.Equal(-1, hostA.Game.Social.dataPlayer!.Cc);
        Assert.Equal(gold + 3600, hostA.Game.Global.Gold);

        var hostLonely = Turn(lonely);
        Assert.Single(hostLonely.Game.Social.FriendRows);
    }

    [Fact]
    public async Task A_visit_shows_the_friends_current_set_read_only_until_the_next_release()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        await Befriend(a, b);

        // B's current set: one known decoration, one unknown, no landscape names, no safe-area size.
        var hostB = Turn(b);
        var known = hostB.Game.Decors.AllSODecors.First().Key;
        var scene = hostB.Game.Decors.dataSceneCurrent!;
        // The unknown name must be skipped when the visit is built, which is why just one
        // decoration is placed later.
        scene.dd = [new Vellowmere.Game.Decor.DataDecoration { td = known }, new Vellowmere.Game.Decor.DataDecoration { td = "no such decor" }];
        scene.tlb = scene.tlf = scene.tlm = scene.tln = scene.tls = string.Empty;
        scene.sr = null;
        EndTurn(hostB);

        var hostA = Turn(a);
        var row = hostA.Game.Social.FriendRows.Single(r => r.id == b.Uid);
        // The set travels inside B's public player record, uploaded when B's turn ended.
        Assert.NotNull(row.dataPlayer!.Ds);
        hostA.Game.Social.InspectFriend(row);
        hostA.RunFrames(30);
        Assert.True(hostA.Game.Profile!.btnVisit.Interactable);
        hostA.Game.Social.VisitFriend();
        var visit = hostA.Game.VisitFriend;
        Assert.True(visit.IsOpen);
        Assert.Single(visit.Placed);
        // B's landscape names were emptied above, so a sprite in each layer shows that the visit
        // fills in a fallback.
        foreach (var category in Enum.GetValues<Vellowmere.Game.Decor.TypeLandscapeCategory>())
            Assert.False(string.IsNullOrEmpty(visit.Layer(category).Sprite));
        // A release before half a second keeps it; the first one after closes it.
        hostA.Loop.Pointer.Tap(new System.Numerics.Vector2(540f, 900f));
        hostA.RunFrames(2);
        Assert.True(visit.IsOpen);
        hostA.RunSeconds(0.6f);
        hostA.Loop.Pointer.Tap(new System.Numerics.Vector2(540f, 900f));
        hostA.RunFrames(2);
        Assert.False(visit.IsOpen);
        Assert.Empty(visit.Placed);
    }

    [Fact]
    public async Task Tied_friends_get_distinct_ranks_and_a_friends_boost_adds_ten_percent()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        await Befriend(a, b);

        var hostB = Turn(b);
        hostB.Game.Global.UpdateFruitPops(1000, false);
        // Boosting before the turn ends puts the flag into the record that A reads.
        hostB.Game.Social.BoostCommunityChest();
        Settle(hostB);
        EndTurn(hostB);

        var hostA = Turn(a);
        hostA.Game.Global.dl = ManagerGlobal.LEVEL_SOCIAL;
        hostA.Game.Global.UpdateFruitPops(1000, false);
        var social = hostA.Game.Social;
        // Rebuilds the rows with the points just added; the list loaded at the start of the turn
        // was built without them.
        social.UpdateSocialContent();
        // Equal points: one of them first, the other second, in no set order.
        Assert.Equal(new[] { "1", "2" }, social.FriendRows.Select(r => r.TextRank).Order());
        var rowB = social.FriendRows.Single(r => r.id == b.Uid);
        Assert.True(rowB.isBoosted);
        Assert.Equal("+10%", social.TextBonusFriendsBoost);
        // Index 0 is first place. Since the tie can fall either way, the expected texts follow
        // from it: 10% + 1% when A is first, 10% + 0% when B is.
        var ownFirst = social.friendRow_self!.index == 0;
        Assert.Equal(ownFirst ? "+1%" : "+0%", social.TextBonusYourRank);
        Assert.Equal(ownFirst ? "+11% rewards" : "+10% rewards", social.TextBonusTotal);
        Assert.Equal(2000, social.Calc_CommunityChest_FruitsProgress());
    }
}
