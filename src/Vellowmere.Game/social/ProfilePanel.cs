using System.Globalization;
using System.Numerics;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Social;

/// <summary>
/// The profile of the row being inspected: name, id, level, bestiary fill and best win streak;
/// the player's own profile shares the bestiary and the streak, a friend's offers remove and visit.
/// </summary>
public sealed class ProfilePanel
{
    private static readonly Rgba Ink = Rgba.FromHex("#5D4037");

    public ProfilePanel(MenuPanel panel, ManagerSocial social)
    {
        var content = panel.Content;
        txtName = Label(content, "profile_name", 52f, -20f);
        txtId = Label(content, "profile_id", 34f, -100f);
        txtLevel = Label(content, "profile_level", 40f, -190f);
        txtBestiary = Label(content, "profile_bestiary", 40f, -270f);
        txtWinStreak = Label(content, "profile_win_streak", 40f, -350f);
        btnShareBestiary = Button(content, "profile_share_bestiary", "Share Bestiary", Rgba.FromHex("#42A5F5"), -480f);
        btnShareWinStreak = Button(content, "profile_share_win_streak", "Share Win Streak", Rgba.FromHex("#FFB300"), -600f);
        btnRemove = Button(content, "profile_remove", "Remove Friend", Rgba.FromHex("#B71C1C"), -480f);
        btnVisit = Button(content, "profile_visit", "Visit", Rgba.FromHex("#8BC34A"), -600f);
        btnShareBestiary.Clicked += () => ManagerBestiary.Instance?.Clipboard_Bestiary();
        btnShareWinStreak.Clicked += () => ManagerGlobal.Instance?.ClipboardWinStreakHighest();
        btnRemove.Clicked += social.RemoveFriend;
        btnVisit.Clicked += social.VisitFriend;
        btnRemove.SetActive(false);
        btnVisit.SetActive(false);
        panel.Opened += _ => Show(social.friendRowInspecting);
    }

    public TextNode txtName { get; }
    public TextNode txtId { get; }
    public TextNode txtLevel { get; }
    public TextNode txtBestiary { get; }
    public TextNode txtWinStreak { get; }
    public ButtonNode btnShareBestiary { get; }
    public ButtonNode btnShareWinStreak { get; }
    public ButtonNode btnRemove { get; }
    public ButtonNode btnVisit { get; }

    public void Show(FriendRow? row)
    {
        if (row?.dataPlayer == null) return;
        var c = CultureInfo.CurrentCulture;
        var own = row.IsOwn;
        var global = ManagerGlobal.Instance;
        txtName.Text = row.dataPlayer.N ?? string.Empty;
        txtId.Text = row.TextId;
        txtLevel.Text = string.Format(c, "Level {0}", (own ? global?.ExtraLevel ?? 0 : row.dataPlayer.Ld) + 1);
        txtBestiary.Text = own ? string.Format(c, "{0:P2}", ManagerBestiary.BestiaryProgressOrZero)
            : string.IsNullOrEmpty(row.dataPlayer.Bp) ? "0.00%" : row.dataPlayer.Bp;
        txtWinStreak.Text = (own ? global?.WinStreakHighest.Count ?? 0 : row.dataPlayer.Wsh).ToString(c);
        btnShareBestiary.SetActive(own);
        btnShareWinStreak.SetActive(own);
        btnShareWinStreak.Interactable = (global?.WinStreakHighest.Count ?? 0) > 0;
        btnRemove.SetActive(!own);
        btnVisit.SetActive(!own);
        btnVisit.Interactable = !own && row.dataPlayer.Ds != null;
    }

    private static TextNode Label(RectNode parent, string name, float size, float y)
    {
        var label = parent.Add(new TextNode(name, string.Empty) { FontSize = size, Color = Ink });
        label.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(800f, 70f), new Vector2(0.5f, 1f));
        return label;
    }

    private static ButtonNode Button(RectNode parent, string name, string label, Rgba colour, float y)
    {
        var button = parent.Add(new ButtonNode(name) { Color = colour, CornerRadius = 40f });
        button.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(600f, 100f), new Vector2(0.5f, 1f));
        button.Add(new TextNode(name + "_text", label) { FontSize = 44f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) }).Stretch();
        return button;
    }
}
