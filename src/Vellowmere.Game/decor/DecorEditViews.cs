/*
 * Builds the decor screens' controls and keeps them in step with ManagerDecors, which holds the
 * state. Each view's constructor creates its nodes once and wires both directions: clicks call the
 * manager, and the manager's events make the view read the state again and redraw. A click handler
 * therefore does not restyle its own button. Constructing a view twice on one manager would
 * subscribe its handlers twice. The scene list also keeps a pool of rows that it refills whenever
 * it is shown or the sets change.
 */
using System.Globalization;
using System.Numerics;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Decor;

/// <summary>Small builders shared by the decor panels.</summary>
internal static class DecorUi
{
    public static ButtonNode Button(RectNode parent, string name, string label, Rgba color, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 36f)
    {
        // The corner radius follows the shorter side, so wide and square buttons look alike: 232
        // by 80 gives 80 * 0.36 = 28.8.
        var b = parent.Add(new ButtonNode(name) { Color = color, CornerRadius = MathF.Min(size.X, size.Y) * 0.36f });
        b.Place(anchor, position, size);
        // The label's name is the button's name plus "_label"; DecorViewingView finds its label by
        // that name, so the suffix has to stay the same in both places.
        b.Add(new TextNode(name + "_label", label) { FontSize = fontSize, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) }).Stretch();
        return b;
    }
}

/// <summary>
/// The placement controls: the four modes (the current one disabled), stacking order, reset,
/// cancel and confirm. The panel can be dragged by its title bar, out of the way of the decoration.
/// </summary>
public sealed class DecorPlaceView
{
    private static readonly Rgba ModeColor = Rgba.FromHex("#5C6BC0");
    private static readonly Rgba ToolColor = Rgba.FromHex("#8D6E63");
    private readonly ManagerDecors decors;
    private readonly ButtonNode[] modeButtons = new ButtonNode[4];
    /// <summary>
    /// Half the panel's height, taken when the title bar is pressed and used by each drag step that
    /// follows.
    /// </summary>
    private float halfHeight;

    public DecorPlaceView(MenuPanel panel, ManagerDecors decors)
    {
        this.decors = decors;
        Panel = panel;
        var c = panel.Content;
        var top = new Vector2(0.5f, 1f);
        // The order must match the ModeDecor values 0 to 3, because the loop pairs names[i] with
        // (ModeDecor)i, and Refresh compares the same index with the current mode.
        string[] names = { "btn_mode_move", "btn_mode_scale", "btn_mode_flip", "btn_mode_rotate" };
        for (var i = 0; i < 4; i++)
        {
            // Declared inside the loop so that each click handler captures its own mode; capturing
            // i would leave all four handlers with its final value, 4.
            var md = (ModeDecor)i;
            // The positions are -372, -124, 124 and 372, symmetric about the centre; a step of 248
            // less a width of 232 leaves gaps of 16.
            modeButtons[i] = DecorUi.Button(c, names[i], ManagerDecors.ModeLabel(md), ModeColor, top, new Vector2(-372f + i * 248f, -40f), new Vector2(232f, 80f));
            modeButtons[i].Clicked += () => decors.SetModeDecor(md);
        }
        var bottom = new Vector2(0.5f, 0f);
        DecorUi.Button(c, "btn_order_backward", "Back", ToolColor, bottom, new Vector2(-400f, 44f), new Vector2(170f, 80f)).Clicked += decors.OrderBackward;
        DecorUi.Button(c, "btn_order_forward", "Front", ToolColor, bottom, new Vector2(-220f, 44f), new Vector2(170f, 80f)).Clicked += decors.OrderForward;
        DecorUi.Button(c, "btn_reset_decoration", "Reset", ToolColor, bottom, new Vector2(-40f, 44f), new Vector2(170f, 80f)).Clicked += decors.ResetDecorationTransform;
        DecorUi.Button(c, "btn_cancel_place", "Cancel", DecorShopView.Red, bottom, new Vector2(160f, 44f), new Vector2(200f, 80f)).Clicked += decors.CancelPlaceDecoration;
        DecorUi.Button(c, "btn_confirm_place", "OK", DecorShopView.Green, bottom, new Vector2(380f, 44f), new Vector2(200f, 80f)).Clicked += decors.OnPlaceDecoration;
        // The title bar drags the panel.
        panel.Title.RaycastTarget = true;
        // Measured at the press and not at construction, so a panel that has changed its height
        // since then is still dragged with the right value.
        panel.Title.PointerDown += _ => halfHeight = panel.Root.Size.Y * 0.5f;
        // The panel's present position goes in and the result is written back, so the steps of one
        // drag build on each other.
        panel.Title.Drag += e => panel.Root.AnchoredPosition = ManagerDecors.DragPanel(panel.Root.AnchoredPosition, e.Delta, 1f, decors.SafeArea, halfHeight);
        decors.EditChanged += Refresh;
        // Only the opacity changes here, so the panel stays active and keeps its place while it is
        // hidden.
        decors.PlacementHudToggled += b => panel.Root.Alpha = b ? 1f : 0f;
        // Opening restores full opacity, so a panel left transparent by PlacementHudToggled does
        // not reopen unseen, and redraws the title for the decoration now being placed or
        // adjusted.
        panel.Opened += _ =>
        {
            panel.Root.Alpha = 1f;
            Refresh();
        };
        Refresh();
    }

    public MenuPanel Panel { get; }

    public void Refresh()
    {
        var md = decors.modeDecor;
        for (var i = 0; i < 4; i++)
        {
            // The button index is the mode's numeric value, so exactly one button is disabled for
            // modes 0 to 3. Both properties are set on each pass, which also restores the button
            // of the previous mode.
            var current = (int)md == i;
            modeButtons[i].Interactable = !current;
            modeButtons[i].Color = current ? DecorShopView.Disabled : ModeColor;
        }
        // A decoration in decorationAdjusting means one is being changed and gives "Adjust: "
        // before the mode's label; null gives "Place: ".
        var verb = decors.decorationAdjusting != null ? "Adjust" : "Place";
        Panel.Title.Text = verb + ": " + ManagerDecors.ModeLabel(md);
    }
}

/// <summary>The inspect panel: the decoration's picture, name and grade, with adjust and remove.</summary>
public sealed class DecorInspectView
{
    public DecorInspectView(MenuPanel panel, ManagerDecors decors)
    {
        Panel = panel;
        var c = panel.Content;
        Picture = c.Add(new ImageNode("inspect_picture"));
        Picture.Place(new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(200f, 200f));
        NameText = c.Add(new TextNode("inspect_name", string.Empty) { FontSize = 46f, Color = DecorShopView.Ink, Align = TextAlign.Left });
        // The name is 60 high from -20 and ends at -80; the grade starts at -84, so a larger name
        // box would need the grade moved down.
        NameText.Place(new Vector2(0f, 1f), new Vector2(240f, -20f), new Vector2(520f, 60f), new Vector2(0f, 1f));
        GradeText = c.Add(new TextNode("inspect_grade", string.Empty) { FontSize = 36f, Color = Rgba.FromHex("#6D4C41"), Align = TextAlign.Left });
        GradeText.Place(new Vector2(0f, 1f), new Vector2(240f, -84f), new Vector2(520f, 50f), new Vector2(0f, 1f));
        DecorUi.Button(c, "btn_adjust", "Adjust", Rgba.FromHex("#5C6BC0"), new Vector2(0f, 0f), new Vector2(380f, 60f), new Vector2(260f, 88f)).Clicked += decors.AdjustDecoration;
        DecorUi.Button(c, "btn_remove", "Remove", DecorShopView.Red, new Vector2(0f, 0f), new Vector2(680f, 60f), new Vector2(260f, 88f)).Clicked += decors.RemoveDecoration;
        decors.InspectChanged += d =>
        {
            // With no decoration, or one without soDecor, the last picture and texts stay as they
            // are.
            if (d?.soDecor is not { } so) return;
            Picture.Sprite = so.sprite;
            NameText.Text = so.nameDecor;
            // The grade comes from the manager and not from d, so InspectGradeText has to be up to
            // date before InspectChanged is raised.
            GradeText.Text = decors.InspectGradeText;
        };
    }

    public MenuPanel Panel { get; }
    public ImageNode Picture { get; }
    public TextNode NameText { get; }
    public TextNode GradeText { get; }
}

/// <summary>
/// The view button (to viewing mode and back), and in viewing mode the screenshot and remove-all
/// buttons. They follow the menu states, and hide for the screenshot.
/// </summary>
public sealed class DecorViewingView
{
    public static readonly Rgba ViewGreen = Rgba.FromHex("#43A047");
    public static readonly Rgba BackRed = Rgba.FromHex("#E53935");
    public static readonly Rgba Orange = Rgba.FromHex("#FB8C00");

    public DecorViewingView(RectNode canvas, MenuPanel viewingPanel, ManagerDecors decors)
    {
        Panel = viewingPanel;
        // The button hangs on the canvas and not on the viewing panel, so it can also show in the
        // decorating states, where it leads into viewing.
        ViewButton = DecorUi.Button(canvas, "btn_viewing", "view", ViewGreen, new Vector2(1f, 1f), new Vector2(-130f, -300f), new Vector2(200f, 90f), 40f);
        ViewButton.Clicked += decors.Toggle_Viewing;
        // Depends on the "_label" suffix given by DecorUi.Button. If the names drift apart the
        // result is null, and Toggle_ButtonViewing fails when it sets the text.
        ViewLabel = ViewButton.Find<TextNode>("btn_viewing_label")!;
        // Stays hidden until the first ViewingChanged, since nothing here reads the current state
        // at construction.
        ViewButton.SetActive(false);
        var c = viewingPanel.Content;
        ScreenshotButton = DecorUi.Button(c, "btn_screenshot", "Photo", Orange, new Vector2(0.5f, 0.5f), new Vector2(-160f, 0f), new Vector2(280f, 96f), 40f);
        ScreenshotButton.Clicked += decors.Screenshot;
        RemoveAllButton = DecorUi.Button(c, "btn_remove_all", "Remove All", DecorShopView.Red, new Vector2(0.5f, 0.5f), new Vector2(160f, 0f), new Vector2(280f, 96f), 36f);
        RemoveAllButton.Clicked += decors.RemoveAllDecorations;
        decors.ViewingChanged += Follow;
        // Both need setting because the button is not a child of the panel. Opacity is separate
        // from the active flag that Follow controls, so showing the extras again does not bring
        // back a button that the state keeps inactive.
        decors.ExtraUIToggled += visible =>
        {
            ViewButton.Alpha = visible ? 1f : 0f;
            Panel.Root.Alpha = visible ? 1f : 0f;
        };
    }

    public MenuPanel Panel { get; }
    public ButtonNode ViewButton { get; }
    public TextNode ViewLabel { get; }
    public ButtonNode ScreenshotButton { get; }
    public ButtonNode RemoveAllButton { get; }

    /// <summary>Context 0: "view" on green; 1: "back" on red.</summary>
    public void Toggle_ButtonViewing(bool b, int contextType)
    {
        ViewButton.SetActive(b);
        ViewLabel.Text = contextType == 1 ? "back" : "view";
        ViewButton.Color = contextType == 1 ? BackRed : ViewGreen;
    }

    private void Follow(StateMenu state)
    {
        // States not listed leave the button as it was. Hiding passes context 0, so the label and
        // colour are already back to "view" on green at the next showing.
        switch (state)
        {
            case StateMenu.Decorating:
            case StateMenu.DecoratingInspecting:
                Toggle_ButtonViewing(true, 0);
                break;
            case StateMenu.DecoratingViewing:
                Toggle_ButtonViewing(true, 1);
                break;
            case StateMenu.DecoratingPlacing:
            case StateMenu.Game:
                Toggle_ButtonViewing(false, 0);
                break;
        }
    }
}

/// <summary>The scene list over the shop: one row per set (name, size, buy-size on the current one) and the name field.</summary>
public sealed class DecorSceneListView
{
    /// <summary>
    /// A row is 84 high, so this pitch leaves 12 between rows.
    /// </summary>
    private const float ROW_PITCH = 96f;
    /// <summary>
    /// The 220 beyond the list's 400 hold the title and name field (down to 176), a gap of 20 and
    /// the bottom margin of 24.
    /// </summary>
    private const float CARD_HEIGHT = 620f;
    private const float LIST_HEIGHT = 400f;
    private readonly ManagerDecors decors;
    /// <summary>
    /// A pool that only grows. Entry i belongs to the row built by MakeRow(i), whose position and
    /// click handler rely on that index.
    /// </summary>
    private readonly List<(DataScene Scene, ButtonNode Row, TextNode Name, TextNode Size, RectNode BuySize, TextNode Price)> rows = new();

    public DecorSceneListView(MenuPanel shopPanel, ManagerDecors decors)
    {
        this.decors = decors;
        Root = shopPanel.Root.Add(new ImageNode("scene_list") { Color = Rgba.FromHex("#FFF8EC"), CornerRadius = 40f, RaycastTarget = true });
        // Anchored to the panel's top edge by its own bottom edge, so the card grows upward when
        // Rebuild changes its height.
        Root.Place(new Vector2(0.5f, 1f), new Vector2(0f, 20f), new Vector2(900f, CARD_HEIGHT), new Vector2(0.5f, 0f));
        var title = Root.Add(new TextNode("scene_list_title", "Decor Sets") { FontSize = 48f, Color = DecorShopView.Ink });
        title.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(600f, 64f), new Vector2(0.5f, 1f));
        var close = DecorUi.Button(Root, "scene_list_close", "\u00D7", Rgba.FromHex("#A1887F"), new Vector2(1f, 1f), new Vector2(-60f, -60f), new Vector2(80f, 80f), 56f);
        close.Clicked += decors.HideSceneList;
        // The current set's name; the edit ends with Enter, Escape or a press elsewhere, and renames the set.
        NameField = Root.Add(new TextFieldNode("scene_name_field") { MaxLength = ManagerDecors.SCENE_NAME_MAX, FontSize = 40f, Placeholder = "Name this set" });
        NameField.Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(700f, 76f), new Vector2(0.5f, 1f));
        NameField.EditEnded += decors.SetSceneName;
        List = Root.Add(new ScrollViewNode("scene_list_rows") { Vertical = true, ClipsContent = true });
        List.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(840f, LIST_HEIGHT), new Vector2(0.5f, 0f));
        // The trailing row: more sets come from the reward track.
        Footer = List.Content.Add(new ButtonNode("scene_list_more") { Color = Rgba.FromHex("#FFE0B2"), CornerRadius = 30f });
        Footer.Add(new TextNode("scene_list_more_label", "More decor sets come as rewards") { FontSize = 30f, Color = Rgba.FromHex("#8D6E63") }).Stretch();
        Footer.Clicked += () => ManagerUI.Instance?.Set_StateMenu(StateMenu.Rewards);
        Root.SetActive(false);
        decors.SceneListShown += b =>
        {
            Root.SetActive(b);
            if (b) Rebuild();
        };
        // A hidden list can skip the work, because showing it rebuilds it anyway.
        decors.ScenesChanged += () =>
        {
            if (Root.ActiveSelf) Rebuild();
        };
        decors.SceneNameShown += n => NameField.Text = n;
    }

    public ImageNode Root { get; }
    public TextFieldNode NameField { get; }
    public ScrollViewNode List { get; }
    public ButtonNode Footer { get; }

    private void Rebuild()
    {
        var scenes = decors.dict_dataScenes.Values;
        var i = 0;
        foreach (var scene in scenes)
        {
            // i passes the count by at most one, so a single new row is enough for rows[i] to
            // exist.
            if (i >= rows.Count) rows.Add(MakeRow(i));
            var r = rows[i];
            // The tuple is a value, so r is a copy; without writing it back, the row's click would
            // select the set it showed before. The nodes are references and can be changed through
            // r.
            rows[i] = r with { Scene = scene };
            r.Row.SetActive(true);
            var selected = scene == decors.dataSceneCurrent;
            r.Row.Color = selected ? DecorShopView.PaperSlot : DecorShopView.ClosedTab;
            r.Name.Text = scene.n;
            r.Size.Text = ManagerDecors.SizeLabel(scene, decors.CountIn(scene));
            // Only the current set shows this button, whose click calls BuySize without naming a
            // set.
            r.BuySize.SetActive(selected);
            r.Price.Text = ManagerDecors.SizePriceLabel(scene);
            i++;
        }
        // Rows left over from a longer list are hidden and kept for reuse.
        for (var k = i; k < rows.Count; k++) rows[k].Row.SetActive(false);
        // The footer takes the slot after the last row: three sets put it at -3 * 96 - 44 = -332,
        // and none puts it at -44.
        Footer.Place(new Vector2(0.5f, 1f), new Vector2(0f, -i * ROW_PITCH - 44f), new Vector2(820f, 76f));
        List.ContentHeight = i * ROW_PITCH + 96f;
        // The card is as tall as its rows up to the list's full height; more rows scroll.
        var listHeight = MathF.Min(List.ContentHeight, LIST_HEIGHT);
        List.SizeDelta = new Vector2(List.SizeDelta.X, listHeight);
        // Three sets need 3 * 96 + 96 = 384, so the card is 620 - 400 + 384 = 604 high. Four need
        // 480, which is cut to 400, and the card stays at 620.
        Root.SizeDelta = new Vector2(Root.SizeDelta.X, CARD_HEIGHT - LIST_HEIGHT + listHeight);
    }

    private (DataScene, ButtonNode, TextNode, TextNode, RectNode, TextNode) MakeRow(int index)
    {
        var name = "scene_row_" + index.ToString(CultureInfo.InvariantCulture);
        var row = List.Content.Add(new ButtonNode(name) { Color = DecorShopView.ClosedTab, CornerRadius = 30f });
        row.Place(new Vector2(0.5f, 1f), new Vector2(0f, -index * ROW_PITCH - 44f), new Vector2(820f, 84f));
        var label = row.Add(new TextNode(name + "_name", string.Empty) { FontSize = 36f, Color = DecorShopView.Ink, Align = TextAlign.Left });
        label.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(330f, 60f), new Vector2(0f, 0.5f));
        var size = row.Add(new TextNode(name + "_size", string.Empty) { FontSize = 32f, Color = Rgba.FromHex("#6D4C41") });
        size.Place(new Vector2(0f, 0.5f), new Vector2(420f, 0f), new Vector2(140f, 60f));
        var buy = row.Add(new ButtonNode(name + "_buy_size") { Color = Rgba.FromHex("#29B6F6"), CornerRadius = 26f });
        buy.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(230f, 68f), new Vector2(1f, 0.5f));
        var price = buy.Add(new TextNode(name + "_size_price", string.Empty) { FontSize = 30f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) });
        price.Stretch();
        buy.Clicked += decors.BuySize;
        var i = index;
        // The set is looked up at the moment of the click, so a reused row selects the one it
        // shows now.
        row.Clicked += () => decors.SelectSceneRow(rows[i].Scene);
        // Scene is null only until Rebuild fills it in the same pass. The order must match the
        // tuple of rows, since the compiler would not notice two swapped TextNodes.
        return (null!, row, label, size, buy, price);
    }
}
