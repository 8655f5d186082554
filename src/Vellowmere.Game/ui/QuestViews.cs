/*
 * Builds the quest button in the side column and, when the UI has a quest panel, fills that panel
 * with the popup's nodes, all in the constructor. Clicks and the panel's opening and closing go
 * out as calls on ManagerGlobal, which receives this object as its QuestView. Values come back in
 * through Show, ShowButton, SetButtonInteractable and TogglePopup, which only write to the nodes.
 * No quest state is kept here, so what is on screen is whatever was pushed last.
 */
using System.Numerics;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Progression;

namespace Vellowmere.Game.Ui;

/// <summary>
/// The quest's popup (in "panel_Quest": two hints, the animal's portrait, name and status, the
/// swap price, Swap and Claim) and the HUD's quest button with the animal's portrait and a badge.
/// </summary>
public sealed class QuestViews : IQuestView
{
    private static readonly Rgba TextBrown = Rgba.FromHex("#4E342E");
    private static readonly Rgba BadgeRed = Rgba.FromHex("#E53935");

    public QuestViews(ManagerGlobal global, ManagerUI ui, MenuLayout menus)
    {
        // The view is handed over before its nodes exist, so nothing may call Show until the
        // constructor has built them: ButtonPortrait would still be null.
        global.QuestView = this;

        Button = menus.SideRight.Add(new ButtonNode("btn_quest") { Color = Rgba.FromHex("#FFF3E0"), CornerRadius = 60f });
        // High enough to clear the fourth quota slot under it.
        Button.Place(new Vector2(1f, 0.5f), new Vector2(-18f, 256f), new Vector2(132f, 150f), new Vector2(1f, 0.5f));
        ButtonPortrait = Button.Add(new ImageNode("btn_quest_portrait"));
        ButtonPortrait.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(104f, 104f), new Vector2(0.5f, 1f));
        ButtonLabel = Button.Add(new TextNode("btn_quest_label", "Quest") { FontSize = 30f, Color = TextBrown });
        ButtonLabel.Place(new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(130f, 40f), new Vector2(0.5f, 0f));
        // A corner radius of 18 is half the 36-unit side, which makes the badge a disc.
        Badge = Button.Add(new ImageNode("notif_quest") { Color = BadgeRed, CornerRadius = 18f });
        Badge.Place(Vector2.One, new Vector2(-6f, -6f), new Vector2(36f, 36f));
        Badge.SetActive(false);
        // Button and badge both start hidden; ShowButton turns them on.
        Button.SetActive(false);
        Button.Clicked += global.Toggle_Quest;
        ui.QuestButton = Button;
        ui.QuestButtonToggled += global.ToggleButtonQuest;

        // Without a quest panel the popup's properties stay null and only the side button works.
        if (ui.Panel(StateMenu.Quest) is { } panel)
        {
            // Room for the portrait, the texts and the two buttons, with no empty band above the buttons.
            panel.Root.SizeDelta = new Vector2(900f, 1000f);
            var body = panel.Content;
            // The rows are stacked by hand from the top edge, so a changed height means moving the
            // rows below it. The frame, for example, starts at -84 and is 330 high, ending at
            // -414, and the name starts at -424.
            Hint1 = body.Add(new TextNode("quest_hint1", string.Empty) { FontSize = 48f, Color = Rgba.FromHex("#C62828") });
            Hint1.Place(new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(820f, 64f), new Vector2(0.5f, 1f));
            var frame = body.Add(new ImageNode("quest_frame") { Color = Rgba.FromHex("#FFE0B2"), CornerRadius = 40f });
            frame.Place(new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(330f, 330f), new Vector2(0.5f, 1f));
            Picture = frame.Add(new ImageNode("quest_picture"));
            Picture.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
            Name = body.Add(new TextNode("quest_name", string.Empty) { FontSize = 50f, Color = TextBrown });
            Name.Place(new Vector2(0.5f, 1f), new Vector2(0f, -424f), new Vector2(820f, 64f), new Vector2(0.5f, 1f));
            Status = body.Add(new TextNode("quest_status", string.Empty) { FontSize = 38f, Color = Rgba.FromHex("#6D4C41"), Bold = false });
            Status.Place(new Vector2(0.5f, 1f), new Vector2(0f, -488f), new Vector2(820f, 50f), new Vector2(0.5f, 1f));
            Hint2 = body.Add(new TextNode("quest_hint2", string.Empty) { FontSize = 38f, Color = TextBrown, Bold = false });
            Hint2.Place(new Vector2(0.5f, 1f), new Vector2(0f, -548f), new Vector2(820f, 50f), new Vector2(0.5f, 1f));
            // Two 360-wide buttons centred at -200 and 200 leave a 40-unit gap between them.
            Swap = PopupButton(body, "quest_swap", "Swap", new Vector2(-200f, 40f), Rgba.FromHex("#42A5F5"), withPrice: true);
            Price = Swap.Add(new TextNode("quest_price", string.Empty) { FontSize = 32f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) });
            Price.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(340f, 44f), new Vector2(0.5f, 0f));
            Claim = PopupButton(body, "quest_claim", "Claim", new Vector2(200f, 40f), Rgba.FromHex("#7CB342"), withPrice: false);
            Swap.Clicked += global.ChangeQuest;
            Claim.Clicked += global.ClaimQuest;
            Root = panel.Root;
            panel.Opened += _ => global.TogglePopup_Quest(true);
            panel.Closed += () => global.TogglePopup_Quest(false);
        }
        // Comes last, so that the details it pushes find the button and the popup already built.
        global.UpdateQuestDetails();
    }

    public ButtonNode Button { get; }
    public ImageNode ButtonPortrait { get; }
    public TextNode ButtonLabel { get; }
    public ImageNode Badge { get; }
    public RectNode? Root { get; }
    public TextNode? Hint1 { get; }
    public TextNode? Hint2 { get; }
    public ImageNode? Picture { get; }
    public TextNode? Name { get; }
    public TextNode? Status { get; }
    public TextNode? Price { get; }
    public ButtonNode? Swap { get; }
    public ButtonNode? Claim { get; }

    /// <summary>The popup's root, as the quest controller names it.</summary>
    public RectNode? GO_Quest => Root;

    public void Show(in QuestDetails details)
    {
        // Falls back to the static name lookup when there is no animal database or it has no
        // sprite for this id.
        var sprite = DBAnimals.Instance?.dbAnimalSprites.GetAnimalSpriteByID(details.AnimalId) ?? DBAnimalSprites.SpriteNameFor(details.AnimalId);
        // An empty id, meaning no animal, gives the button the general quest picture. The id
        // itself must not be null, as its length is read.
        ButtonPortrait.Sprite = details.AnimalId.Length > 0 ? sprite : "quests";
        // The popup's nodes are created together in one block, so this single check covers every
        // null-forgiving access below.
        if (Hint1 == null) return;
        Hint1.Text = details.Hint1;
        Hint2!.Text = details.Hint2;
        Picture!.Sprite = sprite;
        Name!.Text = details.AnimalName;
        Status!.Text = details.StatusText;
        Price!.Text = details.PriceText;
        Swap!.Interactable = details.CanSwap;
        // The dimming is set by hand next to Interactable; change the two together.
        Swap.Alpha = details.CanSwap ? 1f : 0.5f;
        Claim!.Interactable = details.CanClaim;
        Claim.Alpha = details.CanClaim ? 1f : 0.5f;
    }

    /// <summary>
    /// The two flags are independent: the badge is the button's child, so one set while the button
    /// is hidden appears along with it later.
    /// </summary>
    public void ShowButton(bool shown, bool badge)
    {
        Button.SetActive(shown);
        Badge.SetActive(badge);
        UIButtonLook.Instance?.Of(Button)?.UpdateNotif(badge);
    }

    /// <summary>
    /// Affects only the side button; Swap and Claim get their state from Show.
    /// </summary>
    public void SetButtonInteractable(bool isInteractable) => Button.Interactable = isInteractable;

    /// <summary>
    /// Does nothing when there is no quest panel.
    /// </summary>
    public void TogglePopup(bool isActive) => Root?.SetActive(isActive);

    /// <summary>A popup button; its label sits high when a price line goes under it, else in the middle.</summary>
    private static ButtonNode PopupButton(RectNode parent, string name, string label, Vector2 position, Rgba color, bool withPrice)
    {
        var button = parent.Add(new ButtonNode(name) { Color = color, CornerRadius = 44f });
        button.Place(new Vector2(0.5f, 0f), position, new Vector2(360f, 150f), new Vector2(0.5f, 0f));
        var text = button.Add(new TextNode(name + "_text", label) { FontSize = 52f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) });
        // On the 150-high button this label spans 66 to 136 from the bottom, clear of the price
        // line at 8 to 52.
        if (withPrice) text.Place(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(340f, 70f), new Vector2(0.5f, 1f));
        else text.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 70f));
        return button;
    }
}
