/*
 * Builds the profile page's nodes once, in the constructor, and refills those same nodes each time
 * the panel opens. Show takes the row that the social controller is inspecting and picks a source
 * for the figures: live game state for the player's own row, the stored player record for a
 * friend's. It then swaps the two pairs of buttons to match. The static helpers only lay out nodes
 * and hand back the one that Show or a click handler needs later.
 */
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
        txtName = Label(content, "profile_name", 56f, -10f);
        txtId = Label(content, "profile_id", 32f, -80f);
        txtId.Color = Rgba.FromHex("#8D6E63");
        var levelPlate = content.Add(new ImageNode("profile_level_plate") { Color = Rgba.FromHex("#FFE082"), CornerRadius = 32f });
        levelPlate.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(300f, 64f), new Vector2(0.5f, 1f));
        txtLevel = levelPlate.Add(new TextNode("profile_level", string.Empty) { FontSize = 40f, Color = Ink });
        txtLevel.Stretch();
        txtBestiary = Stat(content, "profile_bestiary", "bestiary", "Bestiary", -240f);
        txtWinStreak = Stat(content, "profile_win_streak", "win_streak_rewards", "Best win streak", -340f);
        // The four buttons share two slots: Share Bestiary and Visit sit at -470, Share Win Streak
        // and Remove Friend at -590. One pair must therefore be hidden whenever the other is
        // active.
        btnShareBestiary = Button(content, "profile_share_bestiary", "Share Bestiary", Rgba.FromHex("#42A5F5"), -470f);
        btnShareWinStreak = Button(content, "profile_share_win_streak", "Share Win Streak", Rgba.FromHex("#FFB300"), -590f);
        btnRemove = Button(content, "profile_remove", "Remove Friend", Rgba.FromHex("#B71C1C"), -590f);
        btnVisit = Button(content, "profile_visit", "Visit", Rgba.FromHex("#8BC34A"), -470f);
        btnShareBestiary.Clicked += () => ManagerBestiary.Instance?.Clipboard_Bestiary();
        btnShareWinStreak.Clicked += () => ManagerGlobal.Instance?.ClipboardWinStreakHighest();
        btnRemove.Clicked += social.RemoveFriend;
        btnVisit.Clicked += social.VisitFriend;
        btnRemove.SetActive(false);
        btnVisit.SetActive(false);
        // The row is read when the panel opens, not when this is constructed, so
        // friendRowInspecting has to be set before opening.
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
        // Without a row or its record nothing is touched, so the texts and buttons keep their
        // previous state.
        if (row?.dataPlayer == null) return;
        var c = CultureInfo.CurrentCulture;
        var own = row.IsOwn;
        var global = ManagerGlobal.Instance;
        txtName.Text = row.dataPlayer.N ?? string.Empty;
        txtId.Text = row.TextId;
        // Levels are stored from zero and shown from one: a stored 0 reads "Level 1". The
        // parentheses make the +1 apply to both sources.
        txtLevel.Text = string.Format(c, "Level {0}", (own ? global?.ExtraLevel ?? 0 : row.dataPlayer.Ld) + 1);
        // The player's own progress is a fraction that P2 multiplies by 100, so 0.256 shows as
        // 25.60 percent. A friend's Bp is already text, formatted by Save_DataPlayer before
        // upload, and is shown as it stands.
        txtBestiary.Text = own ? string.Format(c, "{0:P2}", ManagerBestiary.BestiaryProgressOrZero)
            : string.IsNullOrEmpty(row.dataPlayer.Bp) ? "0.00%" : row.dataPlayer.Bp;
        txtWinStreak.Text = (own ? global?.WinStreakHighest.Count ?? 0 : row.dataPlayer.Wsh).ToString(c);
        btnShareBestiary.SetActive(own);
        btnShareWinStreak.SetActive(own);
        // Uses the local player's streak whichever row is shown; for a friend the button is
        // already hidden.
        btnShareWinStreak.Interactable = (global?.WinStreakHighest.Count ?? 0) > 0;
        btnRemove.SetActive(!own);
        btnVisit.SetActive(!own);
        // ManagerVisitFriend.Open returns at once for a null scene, so a record without one leaves
        // Visit visible but disabled.
        btnVisit.Interactable = !own && row.dataPlayer.Ds != null;
    }

    /// <summary>
    /// Here y is measured from the parent's top edge to the label's own top, so more negative
    /// values sit lower.
    /// </summary>
    private static TextNode Label(RectNode parent, string name, float size, float y)
    {
        var label = parent.Add(new TextNode(name, string.Empty) { FontSize = size, Color = Ink });
        label.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(800f, 70f), new Vector2(0.5f, 1f));
        return label;
    }

    // A row with a picture and a caption on the left and the value on the right.
    private static TextNode Stat(RectNode parent, string name, string sprite, string caption, float y)
    {
        // Only the value node takes the bare name and is returned; plate, icon and caption never
        // change afterwards. The icon is placed by its centre, covering x 22 to 86, which leaves
        // 14 units before the caption at 100.
        var plate = parent.Add(new ImageNode(name + "_plate") { Color = Rgba.FromHex("#FFF3E0"), CornerRadius = 28f });
        plate.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(740f, 84f), new Vector2(0.5f, 1f));
        var icon = plate.Add(new ImageNode(name + "_icon", sprite));
        icon.Place(new Vector2(0f, 0.5f), new Vector2(54f, 0f), new Vector2(64f, 64f));
        var label = plate.Add(new TextNode(name + "_caption", caption) { FontSize = 36f, Color = Ink, Align = TextAlign.Left });
        label.Place(new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(400f, 60f), new Vector2(0f, 0.5f));
        var value = plate.Add(new TextNode(name, string.Empty) { FontSize = 40f, Color = Rgba.FromHex("#6A1B9A"), Align = TextAlign.Right });
        value.Place(new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(220f, 60f), new Vector2(1f, 0.5f));
        return value;
    }

    private static ButtonNode Button(RectNode parent, string name, string label, Rgba colour, float y)
    {
        // At 100 units high, buttons in slots 120 apart keep a gap of 20.
        var button = parent.Add(new ButtonNode(name) { Color = colour, CornerRadius = 40f });
        button.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(620f, 100f), new Vector2(0.5f, 1f));
        button.Add(new TextNode(name + "_text", label) { FontSize = 44f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) }).Stretch();
        return button;
    }
}
