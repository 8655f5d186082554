using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Social;

/// <summary>
/// The friends-and-chest content of the Friends panel: the friend-id field with Add, the own row,
/// the ranked friend rows, and the community chest with its level, progress, period, bonuses,
/// boost and claim. Texts change only when their values do.
/// </summary>
public sealed class FriendsPanel : IUpdatable
{
    public const int ROWS_SHOWN = 3;
    private static readonly Rgba Ink = Rgba.FromHex("#5D4037");
    private readonly ManagerSocial social;
    private readonly AccountPanel account;
    private readonly RowView own;
    private readonly RowView[] rows = new RowView[ROWS_SHOWN];
    private float nextPeriodCheck;

    public FriendsPanel(GameLoop loop, AccountPanel account, ManagerSocial social)
    {
        this.social = social;
        this.account = account;
        var content = account.rtContentAll;
        inpFriendID = content.Add(new TextFieldNode("social_friend_id") { Placeholder = "Friend's ID", FontSize = 36f, MaxLength = 64 });
        inpFriendID.Place(new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(600f, 90f), new Vector2(0f, 1f));
        btnAddFriend = Button(content, "social_add_friend", "Add", Rgba.FromHex("#8BC34A"), new Vector2(310f, -45f), new Vector2(250f, 90f));
        btnAddFriend.Clicked += () => social.AddFriend(inpFriendID.Text);
        social.FriendIdAccepted += () => inpFriendID.Text = string.Empty;

        own = new RowView(content, "social_row_self", -110f, Rgba.FromHex("#FFE082"));
        own.Button.Clicked += social.InspectSelf;
        for (var i = 0; i < ROWS_SHOWN; i++)
        {
            var view = new RowView(content, "social_row_" + i, -200f - i * 78f, Rgba.FromHex("#FFF3E0"));
            var index = i;
            view.Button.Clicked += () =>
            {
                var friend = FriendAt(index);
                if (friend != null) social.InspectFriend(friend);
            };
            rows[i] = view;
        }

        chest = content.Add(new ImageNode("chest") { Color = Rgba.FromHex("#FFF8E1"), CornerRadius = 30f });
        chest.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(880f, 270f), new Vector2(0.5f, 0f));
        txtChestTitle = Label(chest, "chest_title", "Community Chest", 40f, new Vector2(0f, -40f), new Vector2(520f, 60f));
        txtChestLevel = Label(chest, "chest_level", "1", 56f, new Vector2(-360f, -40f), new Vector2(120f, 70f));
        txtChestProgress = Label(chest, "chest_progress", string.Empty, 32f, new Vector2(0f, -100f), new Vector2(700f, 50f));
        barBack = chest.Add(new ImageNode("chest_bar_back") { Color = Rgba.FromHex("#D7CCC8"), CornerRadius = 14f });
        barBack.Place(new Vector2(0.5f, 1f), new Vector2(0f, -145f), new Vector2(760f, 28f));
        barFill = barBack.Add(new ImageNode("chest_bar") { Color = Rgba.FromHex("#FFB300"), CornerRadius = 14f, Fill = FillMethod.Horizontal, FillAmount = 0f });
        barFill.Stretch();
        txtPeriod = Label(chest, "chest_period", string.Empty, 32f, new Vector2(-220f, -180f), new Vector2(400f, 44f));
        txtBonusTotal = Label(chest, "chest_bonus_total", "+0% rewards", 32f, new Vector2(220f, -180f), new Vector2(400f, 44f));
        btnBoost = Button(chest, "chest_boost", "Boost", Rgba.FromHex("#AB47BC"), new Vector2(-220f, -232f), new Vector2(360f, 60f));
        btnClaim = Button(chest, "chest_claim", "Claim", Rgba.FromHex("#43A047"), new Vector2(220f, -232f), new Vector2(360f, 60f));
        btnBoost.Clicked += social.BoostCommunityChest;
        btnClaim.Clicked += social.ClaimChest;

        social.FriendsChanged += ShowRows;
        social.ChestChanged += ShowChest;
        loop.Register(this);
    }

    public TextFieldNode inpFriendID { get; }
    public ButtonNode btnAddFriend { get; }
    public ImageNode chest { get; }
    public TextNode txtChestTitle { get; }
    public TextNode txtChestLevel { get; }
    public TextNode txtChestProgress { get; }
    public TextNode txtPeriod { get; }
    public TextNode txtBonusTotal { get; }
    public ImageNode barBack { get; }
    public ImageNode barFill { get; }
    public ButtonNode btnBoost { get; }
    public ButtonNode btnClaim { get; }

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

    private void ShowRows()
    {
        own.Show(social.friendRow_self);
        for (var i = 0; i < rows.Length; i++) rows[i].Show(FriendAt(i));
        ShowChest();
    }

    private void ShowChest()
    {
        SetText(txtChestLevel, social.TextChestLevel);
        SetText(txtChestProgress, social.TextChestProgress);
        barFill.FillAmount = social.ChestBarFill;
        SetText(txtBonusTotal, social.TextBonusTotal);
        ShowPeriod();
    }

    /// <summary>The period changes by the clock: checked twice a second while the chest shows.</summary>
    public void Update()
    {
        if (social.dataPlayer == null || !account.rtContentAll.ActiveInHierarchy) return;
        var now = GameLoop.Current.Clock.UnscaledTime;
        if (now < nextPeriodCheck) return;
        nextPeriodCheck = now + 0.5f;
        ShowPeriod();
    }

    private void ShowPeriod()
    {
        var (view, text) = social.ChestPeriod;
        SetText(txtPeriod, text);
        txtPeriod.SetActive(view != ChestView.Claim);
        txtChestProgress.SetActive(view == ChestView.Progress);
        barBack.SetActive(view == ChestView.Progress);
        btnClaim.SetActive(view == ChestView.Claim);
        btnBoost.SetActive(social.dataPlayer is not { Ib: true });
        btnBoost.Interactable = view == ChestView.Progress && social.dataPlayer is { Ib: false };
        Announcements.Instance?.UpdateNotif_Social(view == ChestView.Claim);
    }

    private static void SetText(TextNode node, string text)
    {
        if (node.Text != text) node.Text = text;
    }

    private static TextNode Label(RectNode parent, string name, string text, float size, Vector2 position, Vector2 box)
    {
        var label = parent.Add(new TextNode(name, text) { FontSize = size, Color = Ink });
        label.Place(new Vector2(0.5f, 1f), position, box);
        return label;
    }

    private static ButtonNode Button(RectNode parent, string name, string label, Rgba colour, Vector2 position, Vector2 size)
    {
        var button = parent.Add(new ButtonNode(name) { Color = colour, CornerRadius = 36f });
        button.Place(new Vector2(0.5f, 1f), position, size, new Vector2(0.5f, 0.5f));
        button.Add(new TextNode(name + "_text", label) { FontSize = 40f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) }).Stretch();
        return button;
    }

    /// <summary>One row of the list: rank, id, name, points and the boost badge.</summary>
    private sealed class RowView
    {
        public RowView(RectNode parent, string name, float y, Rgba colour)
        {
            Button = parent.Add(new ButtonNode(name) { Color = colour, CornerRadius = 24f });
            Button.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(880f, 70f), new Vector2(0.5f, 1f));
            Rank = Cell(name + "_rank", 60f, 0f);
            Id = Cell(name + "_id", 230f, 70f);
            Name = Cell(name + "_name", 270f, 310f);
            Points = Cell(name + "_points", 200f, 590f);
            Boost = Button.Add(new ImageNode(name + "_boost", "boost") { Color = Rgba.FromHex("#AB47BC"), CornerRadius = 20f });
            Boost.Place(new Vector2(1f, 0.5f), new Vector2(-45f, 0f), new Vector2(50f, 50f));
            Button.SetActive(false);
        }

        public ButtonNode Button { get; }
        public TextNode Rank { get; }
        public TextNode Id { get; }
        public TextNode Name { get; }
        public TextNode Points { get; }
        public ImageNode Boost { get; }

        private TextNode Cell(string name, float width, float x)
        {
            var cell = Button.Add(new TextNode(name, string.Empty) { FontSize = 32f, Color = Ink });
            cell.Place(new Vector2(0f, 0.5f), new Vector2(x + width * 0.5f + 10f, 0f), new Vector2(width, 60f));
            return cell;
        }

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
