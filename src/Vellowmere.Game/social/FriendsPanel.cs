/*
 * Builds a column of nodes in the constructor, then copies ManagerSocial's state into it, while
 * button presses go back to ManagerSocial as calls. A change of friends runs ShowRows, which ends
 * in ShowChest; a change of the chest or its lists enters at ShowChest, which sets the texts, then
 * calls ShowPeriod for what depends on the date and Layout for the positions. Update covers the
 * passing of time. Nodes are hidden and reused rather than removed, and the last state applied is
 * remembered to skip repeated work. ChestRewardRow and ChestReward make up the reward list, filled
 * once from CommunityChest's table.
 */
using System.Globalization;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Social;

/// <summary>
/// The friends-and-chest content of the Friends panel, one scrolling column: the friend-id field
/// with Add, the own row, one row per friend in rank order, the community chest (level, progress,
/// period, total bonus, boost, claim and the two list toggles), the bonuses list and the reward
/// list. Texts change only when their values do; the column is laid out again only when a row, a
/// list or a view comes or goes.
/// </summary>
public sealed class FriendsPanel : IUpdatable
{
    private static readonly Rgba Ink = Rgba.FromHex("#5D4037");
    private static readonly Rgba RowColour = new(1f, 1f, 1f, 0.85f);
    private static readonly Rgba CurrentColour = Rgba.FromHex("#FFD54F");
    /// <summary>
    /// A friend row is 70 high, so this leaves 8 between rows.
    /// </summary>
    private const float ROW_PITCH = 78f;
    /// <summary>
    /// A reward row is 110 high, so this leaves 12 between rows.
    /// </summary>
    private const float REWARD_ROW_PITCH = 122f;
    private const float GAP = 18f;
    /// <summary>
    /// Must hold the chest's lowest nodes: the toggles are centred 388 down and 70 high, so they
    /// end at 423.
    /// </summary>
    private const float CHEST_HEIGHT = 440f;
    /// <summary>
    /// Four lines of 56 at a pitch of 62, with 24 above and below: 24 + 3 × 62 + 56 + 24 = 290.
    /// </summary>
    private const float BONUSES_HEIGHT = 290f;
    public const string TEXT_READY = "Ready to claim!";
    public const string TEXT_SHOW_REWARDS = "Show rewards", TEXT_HIDE_REWARDS = "Hide rewards";
    public const string TEXT_SHOW_BONUSES = "Show bonuses", TEXT_HIDE_BONUSES = "Hide bonuses";

    private readonly ManagerSocial social;
    private readonly AccountPanel account;
    private readonly RowView own;
    /// <summary>
    /// Friend views by position in the list, not by friend: view 0 shows whichever friend ranks
    /// first. The list only grows, to the largest number of friends shown so far.
    /// </summary>
    private readonly List<RowView> rows = new();
    /// <summary>
    /// Indexed by level index, 0 to LEVEL_MAX inclusive, hence the extra element.
    /// </summary>
    private readonly ChestRewardRow[] rewardRows = new ChestRewardRow[CommunityChest.LEVEL_MAX + 1];
    /// <summary>
    /// Unscaled clock time before which Update does nothing; zero at first, so the first check is
    /// not delayed.
    /// </summary>
    private float nextPeriodCheck;
    /// <summary>
    /// What the column was last laid out for. No count or level can be -1, so the first Layout call
    /// cannot return early.
    /// </summary>
    private int laidOutFriends = -1;
    private int laidOutFrom = -1;
    private bool laidOutRewards, laidOutBonuses;
    /// <summary>
    /// The view last reported to Announcements, null until the first report, so that the first view
    /// found counts as a change.
    /// </summary>
    private ChestView? shownView;
    private readonly TextNode btnRewardsText, btnBonusesText;

    public FriendsPanel(GameLoop loop, AccountPanel account, ManagerSocial social)
    {
        this.social = social;
        this.account = account;
        Scroll = account.rtContentAll;
        var content = Scroll.Content;
        inpFriendID = content.Add(new TextFieldNode("social_friend_id") { Placeholder = "Friend's ID", FontSize = 36f, MaxLength = 64 });
        inpFriendID.Place(new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(610f, 90f), new Vector2(0f, 1f));
        btnAddFriend = Button(content, "social_add_friend", "Add", Rgba.FromHex("#8BC34A"), new Vector2(0f, 0f), new Vector2(250f, 90f), 40f);
        // The helper hangs a button from the top centre; this moves it to the top right corner,
        // where 610 for the field and 250 for the button leave 20 of the 880 between them.
        btnAddFriend.Place(new Vector2(1f, 1f), new Vector2(0f, 0f), new Vector2(250f, 90f), new Vector2(1f, 1f));
        btnAddFriend.Clicked += () => social.AddFriend(inpFriendID.Text);
        inpFriendID.Submitted += social.AddFriend;
        // The typed id stays in the field until the manager raises this event; a press on Add does
        // not clear it by itself.
        social.FriendIdAccepted += () => inpFriendID.Text = string.Empty;

        own = new RowView(content, "social_row_self", Rgba.FromHex("#FFE082"));
        // The field above ends at 90 and this row covers 110 to 180, so the friends can start at
        // 200 in Layout. Its position is fixed, unlike the friend rows.
        own.Button.Place(new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(880f, 70f), new Vector2(0.5f, 1f));
        own.Button.Clicked += social.InspectSelf;
        // Sits where the first friend row would be, as it shows only when there is none; Layout
        // keeps one row's height for it.
        txtNoFriends = Label(content, "social_no_friends", "Add friends by their ID to fill the chest together", 30f, new Vector2(0f, -200f), new Vector2(860f, 70f));
        txtNoFriends.Color = Rgba.FromHex("#8D6E63");

        chest = content.Add(new ImageNode("chest") { Color = Rgba.FromHex("#FFF8E1"), CornerRadius = 30f });
        // The vertical position is provisional: Layout sets it from the number of friends.
        chest.Place(new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(880f, CHEST_HEIGHT), new Vector2(0.5f, 1f));
        chestBadge = chest.Add(new ImageNode("chest_level_badge") { Color = Rgba.FromHex("#FFB300"), CornerRadius = 55f });
        chestBadge.Place(new Vector2(0f, 1f), new Vector2(30f, -20f), new Vector2(110f, 110f), new Vector2(0f, 1f));
        txtChestLevel = chestBadge.Add(new TextNode("chest_level", "1") { FontSize = 56f, OutlineColor = new Rgba(0.4f, 0.2f, 0f, 0.5f) });
        txtChestLevel.Stretch();
        txtChestTitle = Label(chest, "chest_title", "Community Chest", 44f, new Vector2(60f, -30f), new Vector2(600f, 60f));
        txtChestProgress = Label(chest, "chest_progress", string.Empty, 32f, new Vector2(60f, -88f), new Vector2(600f, 44f));
        barBack = chest.Add(new ImageNode("chest_bar_back") { Color = Rgba.FromHex("#D7CCC8"), CornerRadius = 15f });
        barBack.Place(new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(800f, 30f));
        barFill = barBack.Add(new ImageNode("chest_bar") { Color = Rgba.FromHex("#FFB300"), CornerRadius = 15f, Fill = FillMethod.Horizontal, FillAmount = 0f });
        barFill.Stretch();
        txtPeriod = Label(chest, "chest_period", string.Empty, 32f, new Vector2(-200f, -208f), new Vector2(420f, 44f));
        txtBonusTotal = Label(chest, "chest_bonus_total", "+0% rewards", 32f, new Vector2(220f, -208f), new Vector2(400f, 44f));
        txtBonusTotal.Color = Rgba.FromHex("#7B1FA2");
        // Shares its place with the period text outside the progress view. ShowPeriod never shows
        // both: the claim view has this one, the waiting view the period.
        txtReady = Label(chest, "chest_ready", TEXT_READY, 40f, new Vector2(60f, -110f), new Vector2(640f, 56f));
        txtReady.Color = Rgba.FromHex("#2E7D32");
        btnBoost = Button(chest, "chest_boost", "Boost +50%", Rgba.FromHex("#AB47BC"), new Vector2(-210f, -290f), new Vector2(400f, 84f), 40f);
        btnClaim = Button(chest, "chest_claim", "Claim", Rgba.FromHex("#43A047"), new Vector2(210f, -290f), new Vector2(400f, 84f), 40f);
        // Covers exactly the place of the boost button; ShowPeriod shows one or the other.
        boostBadge = chest.Add(new ImageNode("chest_boost_badge") { Color = Rgba.FromHex("#F3E5F5"), CornerRadius = 42f });
        boostBadge.Place(new Vector2(0.5f, 1f), new Vector2(-210f, -290f), new Vector2(400f, 84f));
        var badgeIcon = boostBadge.Add(new ImageNode("chest_boost_badge_icon", "boost"));
        badgeIcon.Place(new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(64f, 64f));
        Label(boostBadge, "chest_boost_badge_text", "Boosted", 36f, new Vector2(40f, -42f), new Vector2(260f, 60f)).Color = Rgba.FromHex("#7B1FA2");
        boostBadge.SetActive(false);
        btnRewards = Button(chest, "chest_rewards_toggle", TEXT_SHOW_REWARDS, Rgba.FromHex("#FFA726"), new Vector2(-210f, -388f), new Vector2(400f, 70f), 34f);
        btnBonuses = Button(chest, "chest_bonuses_toggle", TEXT_SHOW_BONUSES, Rgba.FromHex("#FFA726"), new Vector2(210f, -388f), new Vector2(400f, 70f), 34f);
        // Found by the name that the Button helper builds, the button's own name plus "_text"; a
        // change of that suffix must be made here too.
        btnRewardsText = btnRewards.Find<TextNode>("chest_rewards_toggle_text")!;
        btnBonusesText = btnBonuses.Find<TextNode>("chest_bonuses_toggle_text")!;
        btnBoost.Clicked += social.BoostCommunityChest;
        btnClaim.Clicked += social.ClaimChest;
        btnRewards.Clicked += social.ToggleRewardsList;
        btnBonuses.Clicked += social.ToggleBonusesList;

        bonuses = content.Add(new ImageNode("chest_bonuses") { Color = Rgba.FromHex("#F3E5F5"), CornerRadius = 30f });
        bonuses.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(880f, BONUSES_HEIGHT), new Vector2(0.5f, 1f));
        txtBonusOwn = BonusLine(bonuses, "chest_bonus_own", "Your boost", 0);
        txtBonusFriends = BonusLine(bonuses, "chest_bonus_friends", "Boosted friends (10% each)", 1);
        txtBonusRank = BonusLine(bonuses, "chest_bonus_rank", "Your rank among friends", 2);
        txtBonusSum = BonusLine(bonuses, "chest_bonus_sum", "Total", 3);
        bonuses.SetActive(false);

        rewards = content.Add(new RectNode("chest_rewards"));
        rewards.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(880f, REWARD_ROW_PITCH), new Vector2(0.5f, 1f));
        // All 28 rows are made once and filled from the fixed table; opening the list later only
        // moves, colours and hides them. Labels count from 1, so level index 0 reads "1".
        for (var level = 0; level <= CommunityChest.LEVEL_MAX; level++)
        {
            rewardRows[level] = new ChestRewardRow(rewards, level);
            rewardRows[level].Init((level + 1).ToString(CultureInfo.CurrentCulture), CommunityChest.RewardGroups[level]);
        }
        rewards.SetActive(false);

        // ShowRows ends in ShowChest, so one event brings both parts up to date. The list toggles
        // also go to ShowChest, where Layout notices the changed flags.
        social.FriendsChanged += ShowRows;
        social.ChestChanged += ShowChest;
        social.ChestListsChanged += ShowChest;
        loop.Register(this);
        // The events only report later changes, so the state already held by the manager is shown
        // here. It comes last because it touches nodes built above.
        ShowRows();
    }

    /// <summary>The scrolling column ("social_content").</summary>
    public ScrollViewNode Scroll { get; }
    public TextFieldNode inpFriendID { get; }
    public ButtonNode btnAddFriend { get; }
    public TextNode txtNoFriends { get; }
    public ImageNode chest { get; }
    public ImageNode chestBadge { get; }
    public TextNode txtChestTitle { get; }
    public TextNode txtChestLevel { get; }
    public TextNode txtChestProgress { get; }
    public TextNode txtPeriod { get; }
    public TextNode txtBonusTotal { get; }

    /// <summary>Says, in the claim view, that the chest waits to be claimed.</summary>
    public TextNode txtReady { get; }
    public ImageNode barBack { get; }
    public ImageNode barFill { get; }
    public ButtonNode btnBoost { get; }
    public ButtonNode btnClaim { get; }
    public ImageNode boostBadge { get; }
    public ButtonNode btnRewards { get; }
    public ButtonNode btnBonuses { get; }
    public ImageNode bonuses { get; }
    public TextNode txtBonusOwn { get; }
    public TextNode txtBonusFriends { get; }
    public TextNode txtBonusRank { get; }
    public TextNode txtBonusSum { get; }
    public RectNode rewards { get; }

    /// <summary>The reward list's row of a level index (0 to 27).</summary>
    public ChestRewardRow RewardRow(int level) => rewardRows[level];

    /// <summary>Friend rows shown now, in rank order.</summary>
    public int FriendRowsShown { get; private set; }

    /// <summary>
    /// Gives each friend, in list order, the next view, making a new one when they run out. A new
    /// view means more friends than ever before, so the count differs from the last layout and
    /// Layout is sure to place it.
    /// </summary>
    private void ShowRows()
    {
        own.Show(social.friendRow_self);
        var shown = 0;
        foreach (var row in social.FriendRows)
        {
            // The player's own row can stand anywhere in the ranking but is shown by the fixed
            // view at the top, so it takes no position here.
            if (row.IsOwn) continue;
            if (shown == rows.Count)
            {
                var view = new RowView(Scroll.Content, "social_row_" + shown.ToString(CultureInfo.InvariantCulture), RowColour);
                // A copy for the handler below: capturing shown itself would give every handler
                // its final value, because the loop keeps raising it.
                var index = shown;
                view.Button.Clicked += () =>
                {
                    // The friend is looked up at the press, not when the view is made, since a new
                    // ranking can put someone else in this position. Nothing happens if the list
                    // has become shorter.
                    if (FriendAt(index) is { } friend) social.InspectFriend(friend);
                };
                rows.Add(view);
            }
            rows[shown++].Show(row);
        }
        // Views left over from a longer list are hidden and wait for reuse.
        for (var i = shown; i < rows.Count; i++) rows[i].Show(null);
        // Set before ShowChest, because Layout reads it to place the chest.
        FriendRowsShown = shown;
        ShowChest();
    }

    /// <summary>
    /// The friend at a view's position, counted as ShowRows counts, without the own row. With the
    /// list A, own, B, position 1 gives B; a position past the end gives null. Both loops must skip
    /// the same rows, or a press would open the wrong profile.
    /// </summary>
    private FriendRow? FriendAt(int shown)
    {
        var seen = 0;
        foreach (var row in social.FriendRows)
        {
            if (row.IsOwn) continue;
            if (seen++ == shown) return row;
        }
        return null;
    }

    /// <summary>
    /// Safe to call for any change: texts are compared before they are set, and Layout returns at
    /// once when nothing it depends on has changed.
    /// </summary>
    private void ShowChest()
    {
        SetText(txtChestLevel, social.TextChestLevel);
        SetText(txtChestProgress, social.TextChestProgress);
        barFill.FillAmount = social.ChestBarFill;
        SetText(txtBonusTotal, social.TextBonusTotal);
        SetText(txtBonusOwn, social.TextBonusYourBoost);
        SetText(txtBonusFriends, social.TextBonusFriendsBoost);
        SetText(txtBonusRank, social.TextBonusYourRank);
        SetText(txtBonusSum, social.TextBonusTotal);
        ShowPeriod();
        Layout();
    }

    /// <summary>
    /// The period changes by the clock: checked twice a second while a player is signed in, so the
    /// friends button's dot comes on when a claim is ready; the texts only while the chest shows.
    /// </summary>
    public void Update()
    {
        // Without a player record there is no claim to announce.
        if (social.dataPlayer == null) return;
        var now = GameLoop.Current.Clock.UnscaledTime;
        // Unscaled time keeps the half-second pace independent of the game's time scale.
        if (now < nextPeriodCheck) return;
        nextPeriodCheck = now + 0.5f;
        // While the column is hidden only the view is asked for, without its text; the rest is
        // refreshed once the column is seen again, at the latest half a second later.
        if (account.rtContentAll.ActiveInHierarchy) ShowPeriod();
        else ShowDot(social.ChestViewNow);
    }

    /// <summary>
    /// Reports a view once, when it differs from the last one. Both the hidden and the visible path
    /// come through here, so they share one memory of what the dot shows.
    /// </summary>
    private void ShowDot(ChestView view)
    {
        if (shownView == view) return;
        shownView = view;
        Announcements.Instance?.UpdateNotif_Social(view == ChestView.Claim);
    }

    /// <summary>
    /// Arranges the chest for its view. Progress shows the bar, with the period and total side by
    /// side under it; Claim shows the ready line and the claim button; Waiting shows the period in
    /// the ready line's place. Each node is set in every view, so no look is left over when the
    /// view changes.
    /// </summary>
    private void ShowPeriod()
    {
        var (view, text) = social.ChestPeriod;
        // False also when there is no record, so the boost button shows then rather than the
        // badge.
        var boosted = social.dataPlayer is { Ib: true };
        var progress = view == ChestView.Progress;
        SetText(txtPeriod, text);
        txtPeriod.SetActive(view != ChestView.Claim);
        txtChestProgress.SetActive(progress);
        barBack.SetActive(progress);
        txtReady.SetActive(view == ChestView.Claim);
        btnClaim.SetActive(view == ChestView.Claim);
        btnBoost.SetActive(!boosted);
        // A boost can be bought into the running period only: in the other views the button stays
        // visible but takes no press.
        btnBoost.Interactable = progress && !boosted;
        // A boost that cannot be taken now looks faded, so it is not mistaken for one that can.
        btnBoost.Alpha = btnBoost.Interactable ? 1f : 0.45f;
        boostBadge.SetActive(boosted);
        // Without the progress, the period (or the claim's line) and the total take its place.
        txtPeriod.AnchoredPosition = progress ? new Vector2(-200f, -208f) : new Vector2(60f, -110f);
        txtPeriod.SizeDelta = progress ? new Vector2(420f, 44f) : new Vector2(640f, 56f);
        txtPeriod.FontSize = progress ? 32f : 40f;
        txtBonusTotal.AnchoredPosition = progress ? new Vector2(220f, -208f) : new Vector2(60f, -180f);
        // The boost (or its badge) sits alone in the middle of its row unless the claim shares it.
        var x = view == ChestView.Claim ? -210f : 0f;
        // Only the horizontal place changes; the height set in the constructor is kept.
        btnBoost.AnchoredPosition = new Vector2(x, btnBoost.AnchoredPosition.Y);
        boostBadge.AnchoredPosition = new Vector2(x, boostBadge.AnchoredPosition.Y);
        ShowDot(view);
    }

    /// <summary>Stacks the column: field, own row, friends, chest, then the open lists.</summary>
    private void Layout()
    {
        // Used below as an index into rewardRows, so it is held within 0 to 27.
        var from = Math.Clamp(social.ChestLevel, 0, CommunityChest.LEVEL_MAX);
        // The four values the positions depend on. Anything new that moves a node must be compared
        // and stored here as well, or its change will not show until one of these differs.
        if (laidOutFriends == FriendRowsShown && laidOutFrom == from &&
            laidOutRewards == social.IsRewardsListShown && laidOutBonuses == social.IsBonusesListShown) return;
        laidOutFriends = FriendRowsShown;
        laidOutFrom = from;
        laidOutRewards = social.IsRewardsListShown;
        laidOutBonuses = social.IsBonusesListShown;
        SetText(btnRewardsText, laidOutRewards ? TEXT_HIDE_REWARDS : TEXT_SHOW_REWARDS);
        SetText(btnBonusesText, laidOutBonuses ? TEXT_HIDE_BONUSES : TEXT_SHOW_BONUSES);

        // Distance from the top of the column, growing downwards, hence negated wherever a node is
        // placed. With three friends the chest starts at 200 + 3 × 78 + 18 = 452, and with both
        // lists closed the column is 452 + 440 + 18 = 910 high.
        var y = 200f;
        txtNoFriends.SetActive(FriendRowsShown == 0);
        for (var i = 0; i < rows.Count; i++)
            rows[i].Button.Place(new Vector2(0.5f, 1f), new Vector2(0f, -(y + i * ROW_PITCH)), new Vector2(880f, 70f), new Vector2(0.5f, 1f));
        // At least one row is counted, so that the message for an empty list does not lie under
        // the chest.
        y += Math.Max(1, FriendRowsShown) * ROW_PITCH + GAP;
        chest.AnchoredPosition = new Vector2(0f, -y);
        y += CHEST_HEIGHT + GAP;
        bonuses.SetActive(laidOutBonuses);
        if (laidOutBonuses)
        {
            bonuses.AnchoredPosition = new Vector2(0f, -y);
            y += BONUSES_HEIGHT + GAP;
        }
        rewards.SetActive(laidOutRewards);
        if (laidOutRewards)
        {
            rewards.AnchoredPosition = new Vector2(0f, -y);
            var shown = 0;
            foreach (var (level, isCurrent) in ManagerSocial.RewardRowsFrom(from))
            {
                // Rows are stacked by their order in the open list, not by level: the first one
                // listed sits at the top whatever its level.
                rewardRows[level].Root.AnchoredPosition = new Vector2(0f, -shown * REWARD_ROW_PITCH);
                rewardRows[level].ShowActive(isCurrent);
                shown++;
            }
            // ShowActive only ever turns rows on, so levels below the present one, perhaps listed
            // at an earlier layout, are turned off here.
            for (var level = 0; level < from; level++) rewardRows[level].Root.SetActive(false);
            rewards.SizeDelta = new Vector2(880f, shown * REWARD_ROW_PITCH);
            y += shown * REWARD_ROW_PITCH + GAP;
        }
        Scroll.ContentHeight = y;
        // The value is the same; it is assigned again for what the scroll view does when an offset
        // is set, so this must follow the new content height.
        Scroll.ScrollOffset = Scroll.ScrollOffset;
    }

    /// <summary>
    /// Leaves the node alone when the text is equal, which matters because ShowPeriod runs twice a
    /// second while the column shows.
    /// </summary>
    private static void SetText(TextNode node, string text)
    {
        if (node.Text != text) node.Text = text;
    }

    /// <summary>
    /// Hangs from its top edge: position.Y is the label's top and position.X the offset of its
    /// middle from the parent's middle.
    /// </summary>
    private static TextNode Label(RectNode parent, string name, string text, float size, Vector2 position, Vector2 box)
    {
        var label = parent.Add(new TextNode(name, text) { FontSize = size, Color = Ink });
        label.Place(new Vector2(0.5f, 1f), position, box, new Vector2(0.5f, 1f));
        return label;
    }

    private static TextNode BonusLine(RectNode parent, string name, string caption, int line)
    {
        var y = -24f - line * 62f;
        var isTotal = line == 3;
        var label = parent.Add(new TextNode(name + "_label", caption) { FontSize = isTotal ? 36f : 32f, Color = Ink, Align = TextAlign.Left, Bold = isTotal });
        label.Place(new Vector2(0f, 1f), new Vector2(40f, y), new Vector2(560f, 56f), new Vector2(0f, 1f));
        var value = parent.Add(new TextNode(name, "+0%") { FontSize = isTotal ? 36f : 32f, Color = Rgba.FromHex("#7B1FA2"), Align = TextAlign.Right });
        value.Place(new Vector2(1f, 1f), new Vector2(-40f, y), new Vector2(260f, 56f), new Vector2(1f, 1f));
        if (isTotal)
        {
            var rule = parent.Add(new ImageNode(name + "_rule") { Color = new Rgba(0.48f, 0.12f, 0.64f, 0.25f) });
            rule.Place(new Vector2(0.5f, 1f), new Vector2(0f, y + 8f), new Vector2(800f, 3f));
        }
        return value;
    }

    /// <summary>
    /// Unlike Label, position is the button's centre: 70 high at -388 covers -353 to -423. The
    /// corner radius follows the height, so 90 high gives 40.5.
    /// </summary>
    private static ButtonNode Button(RectNode parent, string name, string label, Rgba colour, Vector2 position, Vector2 size, float fontSize)
    {
        var button = parent.Add(new ButtonNode(name) { Color = colour, CornerRadius = size.Y * 0.45f });
        button.Place(new Vector2(0.5f, 1f), position, size, new Vector2(0.5f, 0.5f));
        button.Add(new TextNode(name + "_text", label) { FontSize = fontSize, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) }).Stretch();
        return button;
    }

    /// <summary>One row of the list: rank, id, name, points and the boost badge.</summary>
    private sealed class RowView
    {
        /// <summary>
        /// Starts hidden and without texts until Show gets a row. The cells run from the left up to
        /// 770 of the 880, which leaves the right end for the boost icon.
        /// </summary>
        public RowView(RectNode parent, string name, Rgba colour)
        {
            Button = parent.Add(new ButtonNode(name) { Color = colour, CornerRadius = 24f });
            Button.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(880f, 70f), new Vector2(0.5f, 1f));
            Rank = Cell(name + "_rank", 60f, 0f, TextAlign.Center);
            Id = Cell(name + "_id", 200f, 64f, TextAlign.Left);
            Name = Cell(name + "_name", 300f, 264f, TextAlign.Left);
            Points = Cell(name + "_points", 190f, 570f, TextAlign.Right);
            Boost = Button.Add(new ImageNode(name + "_boost", "boost"));
            Boost.Place(new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(56f, 56f));
            Button.SetActive(false);
        }

        public ButtonNode Button { get; }
        public TextNode Rank { get; }
        public TextNode Id { get; }
        public TextNode Name { get; }
        public TextNode Points { get; }
        public ImageNode Boost { get; }

        private TextNode Cell(string name, float width, float x, TextAlign align)
        {
            var cell = Button.Add(new TextNode(name, string.Empty) { FontSize = 32f, Color = Ink, Align = align });
            // Turns a left edge into the centre that the placement expects, plus a margin of 10:
            // the points cell, at 570 and 190 wide, is centred at 675 and covers 580 to 770.
            cell.Place(new Vector2(0f, 0.5f), new Vector2(x + width * 0.5f + 10f, 0f), new Vector2(width, 60f));
            return cell;
        }

        /// <summary>
        /// Null hides the view and leaves its old texts, which the next row replaces.
        /// </summary>
        public void Show(FriendRow? row)
        {
            Button.SetActive(row != null);
            if (row == null) return;
            SetText(Rank, row.TextRank);
            SetText(Id, row.TextId);
            SetText(Name, row.TextName);
            SetText(Points, row.TextPoints);
            Boost.SetActive(row.isBoosted);
        }
    }
}

/// <summary>One level of the reward list: its label and its rewards, last reward first; the level reached is highlighted.</summary>
public sealed class ChestRewardRow
{
    private static readonly Rgba Plain = new(1f, 1f, 1f, 0.7f);
    private static readonly Rgba Current = Rgba.FromHex("#FFE082");
    /// <summary>
    /// Its count doubles as the next free slot while Init fills the row.
    /// </summary>
    private readonly List<ChestReward> items = new();

    public ChestRewardRow(RectNode parent, int level)
    {
        Name = "chest_reward_row_" + level.ToString(CultureInfo.InvariantCulture);
        Root = parent.Add(new ImageNode(Name) { Color = Plain, CornerRadius = 26f });
        Root.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(880f, 110f), new Vector2(0.5f, 1f));
        Level = Root.Add(new TextNode(Name + "_label", string.Empty) { FontSize = 44f, Color = Rgba.FromHex("#5D4037") });
        Level.Place(new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(80f, 80f));
        Marker = Root.Add(new ImageNode(Name + "_current") { Color = Rgba.FromHex("#FF8F00"), CornerRadius = 6f });
        Marker.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(12f, 84f));
        Marker.SetActive(false);
    }

    public string Name { get; }
    public ImageNode Root { get; }
    public TextNode Level { get; }

    /// <summary>The stripe that marks the level reached.</summary>
    public ImageNode Marker { get; }

    /// <summary>
    /// Tells whether this is the highlighted level, not whether the row is visible.
    /// </summary>
    public bool IsActive { get; private set; }

    public IReadOnlyList<ChestReward> Items => items;

    /// <summary>The level's label and one item per reward, listed last reward first.</summary>
    public void Init(string label, IReadOnlyList<Reward> group)
    {
        Level.Text = label;
        // Ten rewards at most share the row's width after the label.
        var pitch = Math.Min(110f, 776f / Math.Max(1, group.Count));
        // Backwards, because the table lists gold first and the row shows it last. The 776 of
        // width is shared: up to seven rewards keep the full pitch of 110, eight get 97 and ten
        // get 77.6.
        for (var i = group.Count - 1; i >= 0; i--)
        {
            var item = new ChestReward(Root, Name + "_item_" + items.Count.ToString(CultureInfo.InvariantCulture), pitch);
            // Slots start at 96, right of the level label, and the half centres the item in its
            // slot: at a pitch of 110 the first centre is 151, the next 261. The count is read
            // before the item is added, so it is this item's slot.
            item.Root.AnchoredPosition = new Vector2(96f + pitch * (items.Count + 0.5f), 0f);
            item.Init(group[i]);
            items.Add(item);
        }
    }

    /// <summary>
    /// Shows the row in either case; the argument chooses only the highlight. Hiding is left to the
    /// panel, through Root.
    /// </summary>
    public void ShowActive(bool b)
    {
        IsActive = b;
        Root.SetActive(true);
        Root.Color = b ? Current : Plain;
        Marker.SetActive(b);
    }
}

/// <summary>One reward of a chest level: its picture and its quantity.</summary>
public sealed class ChestReward
{
    /// <summary>
    /// Makes an empty slot as wide as the row's pitch. The icon sits 14 above the middle to leave
    /// room for the quantity, whose box is 16 wider than the slot for long numbers.
    /// </summary>
    public ChestReward(RectNode parent, string name, float width)
    {
        Root = parent.Add(new RectNode(name));
        Root.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(width, 110f));
        Icon = Root.Add(new ImageNode(name + "_icon"));
        Icon.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 14f), new Vector2(66f, 66f));
        Quantity = Root.Add(new TextNode(name + "_qty", string.Empty) { FontSize = 28f, OutlineColor = new Rgba(0.25f, 0.15f, 0.05f, 0.9f) });
        Quantity.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(width + 16f, 38f), new Vector2(0.5f, 0f));
    }

    public RectNode Root { get; }
    public ImageNode Icon { get; }
    public TextNode Quantity { get; }
    public Reward? Reward { get; private set; }

    /// <summary>The reward's picture and its quantity label, as the reward details give them (no label below 2).</summary>
    public void Init(Reward reward)
    {
        // The same object as in CommunityChest.RewardGroups, not a copy: a change to its quantity
        // here would alter later claims of that level.
        Reward = reward;
        // Without a rewards manager the picture is null and the item keeps only its quantity.
        Icon.Sprite = ManagerRewards.Instance?.SpriteOf(reward.typeReward);
        Quantity.Text = ManagerRewards.QuantityLabel(reward.quantity, Quantity.Text);
    }
}
