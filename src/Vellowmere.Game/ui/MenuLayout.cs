using System.Numerics;
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Game.Ui;

/// <summary>
/// Builds the menus' side of the screen: one panel per menu state, the nine depth markers with the
/// panels of each depth before their marker, the popup blocker, the HUD's buttons and the mascot.
/// Drawing order, back to front: the board's screen, the HUD (counters, badges, options), then
/// the depth bands. The HUD sits under every popup's blocker; the bottom bar is a band member of
/// its own that the menus raise over a popup's blocker only when that state leaves some of its
/// buttons live, and the mascot rides at the top of the band of the popup it accompanies.
/// </summary>
public sealed class MenuLayout
{
    public const int DEPTH_COUNT = 9;
    public const string SPRITE_DECORATE = "button_decorate";
    public const string SPRITE_DECORATE_PRESSED = "button_decorate_pressed";
    public const string SPRITE_BACK = "button_back";
    public const string SPRITE_BACK_PRESSED = "button_back_pressed";

    private static readonly Rgba Brown = Rgba.FromHex("#4E342E");
    private static readonly Rgba HudPill = new(0.18f, 0.12f, 0.08f, 0.55f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private readonly MenuPanel?[] panels = new MenuPanel?[(int)StateMenu.Options + 1];
    private readonly RectNode[] markers = new RectNode[DEPTH_COUNT];

    public MenuLayout(Scene scene, GameLayout game)
    {
        Canvas = scene.Canvas;
        Game = game;
        game.Hud.SetAsLastSibling();

        // Each depth's panels sit just under its marker; later bands draw over earlier ones.
        for (var d = 0; d < DEPTH_COUNT; d++)
        {
            for (var s = StateMenu.Decorating; s <= StateMenu.Options; s++)
                if (ManagerUI.DepthOf(s) == d && s != StateMenu.OutOfMoves) panels[(int)s] = BuildPanel(s);
            markers[d] = Canvas.Add(new RectNode("depth_" + d) { SizeDelta = Vector2.Zero });
        }

        PopupBlocker = Canvas.Add(new ButtonNode("popup_blocker") { Color = new Rgba(0.05f, 0.03f, 0.02f, 0.6f) });
        PopupBlocker.Stretch();
        PopupBlocker.SetActive(false);
        PopupBlocker.SetSiblingIndex(markers[0].GetSiblingIndex());

        BottomBar = game.HudButtons;
        BottomBar.SetParent(Canvas);
        BottomBar.SetSiblingIndex(markers[0].GetSiblingIndex());
        // A dark strip under the buttons keeps them readable over the grass.
        var strip = BottomBar.Add(new ImageNode("hud_buttons_back") { Color = new Rgba(0.12f, 0.09f, 0.05f, 0.42f), CornerRadius = 56f });
        strip.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1060f, 136f));
        BtnRewards = BottomButton("btn_rewards", "Rewards", Rgba.FromHex("#EF8F1E"), "rewards");
        BtnBestiary = BottomButton("btn_bestiary", "Bestiary", Rgba.FromHex("#3E9B43"), "bestiary");
        BtnDecor = BottomButton("btn_decor", "Decorate", Rgba.FromHex("#7A5646"), SPRITE_DECORATE);
        BtnShop = BottomButton("btn_shop", "Shop", Rgba.FromHex("#1E8CC8"), "shop");
        BtnFriends = BottomButton("btn_friends", "Friends", Rgba.FromHex("#8E3AA8"), "social");
        BtnDecorIcon = BtnDecor.Find<ImageNode>("btn_decor_icon")!;
        BtnDecorLabel = BtnDecor.Find<TextNode>("btn_decor_label")!;
        ArrangeBottomButtons();

        BtnOptions = game.Hud.Add(new ButtonNode("btn_options") { Color = HudPill, CornerRadius = 40f });
        BtnOptions.Place(new Vector2(1f, 1f), new Vector2(-320f, -40f), new Vector2(170f, 84f), new Vector2(1f, 1f));
        BtnOptions.Add(new TextNode("btn_options_label", "Options") { FontSize = 32f }).Stretch();

        GoldCounter = game.GoldText.Parent as RectNode ?? game.GoldText;
        DiamondCounter = game.DiamondText.Parent as RectNode ?? game.DiamondText;
        SideLeft = game.Hud.Add(new RectNode("hud_left"));
        SideLeft.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(150f, 700f), new Vector2(0f, 0.5f));
        SideRight = game.Hud.Add(new RectNode("hud_right"));
        SideRight.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(150f, 700f), new Vector2(1f, 0.5f));
        BoostIcons = SideLeft.Add(new RectNode("boost_icons"));
        BoostIcons.Stretch();

        Mascot = BuildMascot(out var bubble);
        MascotText = bubble;
    }

    public RectNode Canvas { get; }

    /// <summary>The HUD layer: counters, badges and the options button, drawn under every menu band.</summary>
    public RectNode Hud => Game.Hud;

    public GameLayout Game { get; }

    /// <summary>The empty marker of each depth, in drawing order.</summary>
    public IReadOnlyList<RectNode> DepthMarkers => markers;

    /// <summary>The full-screen dark layer behind popups that catches taps.</summary>
    public ButtonNode PopupBlocker { get; }

    public RectNode BottomBar { get; }
    public ButtonNode BtnRewards { get; }
    public ButtonNode BtnBestiary { get; }
    public ButtonNode BtnDecor { get; }
    public ButtonNode BtnShop { get; }
    public ButtonNode BtnFriends { get; }
    public ButtonNode BtnOptions { get; }

    /// <summary>The main button's context picture: decorate or back.</summary>
    public ImageNode BtnDecorIcon { get; }

    public TextNode BtnDecorLabel { get; }

    public RectNode GoldCounter { get; }
    public RectNode DiamondCounter { get; }

    /// <summary>Side columns of the HUD; boosts live on the left, room for side buttons on the right.</summary>
    public RectNode SideLeft { get; }
    public RectNode SideRight { get; }
    public RectNode BoostIcons { get; }

    /// <summary>The toucan that keeps popups and talks company.</summary>
    public ImageNode Mascot { get; }

    /// <summary>The mascot's speech bubble line.</summary>
    public TextNode MascotText { get; }

    /// <summary>The panel of a state; none for the board and for the board's own out-of-moves popup.</summary>
    public MenuPanel? Panel(StateMenu state) =>
        (int)state >= 0 && (int)state < panels.Length ? panels[(int)state] : null;

    /// <summary>The five bottom buttons in their order: rewards, bestiary, decorate, shop, friends.</summary>
    public ButtonNode BottomButtonAt(int i) => i switch
    {
        0 => BtnRewards,
        1 => BtnBestiary,
        2 => BtnDecor,
        3 => BtnShop,
        _ => BtnFriends,
    };

    public const float BOTTOM_BUTTON_PITCH = 212f;

    private ButtonNode BottomButton(string name, string label, Rgba color, string icon)
    {
        var button = BottomBar.Add(new ButtonNode(name) { Color = color, CornerRadius = 40f });
        button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 120f));
        button.Add(new ImageNode(name + "_icon", icon)).Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(68f, 68f), new Vector2(0.5f, 1f));
        var text = button.Add(new TextNode(name + "_label", label) { FontSize = 32f, OutlineColor = new Rgba(0f, 0f, 0f, 0.5f) });
        text.Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(196f, 44f), new Vector2(0.5f, 0f));
        return button;
    }

    /// <summary>Lays the shown bottom buttons side by side, centred, so a hidden one leaves no hole.</summary>
    public void ArrangeBottomButtons() => ArrangeBottomButtons(BottomBar);

    public static void ArrangeBottomButtons(RectNode bar)
    {
        var shown = 0;
        for (var i = 0; i < bar.Children.Count; i++)
            if (bar.Children[i] is ButtonNode { ActiveSelf: true }) shown++;
        var x = -(shown - 1) * BOTTOM_BUTTON_PITCH * 0.5f;
        // The dark strip hugs the buttons that show.
        if (bar.Find("hud_buttons_back") is RectNode strip)
        {
            strip.SetActive(shown > 0);
            strip.SizeDelta = new Vector2(shown * BOTTOM_BUTTON_PITCH + 20f, strip.SizeDelta.Y);
        }
        for (var i = 0; i < bar.Children.Count; i++)
        {
            if (bar.Children[i] is not ButtonNode { ActiveSelf: true } button) continue;
            button.AnchoredPosition = new Vector2(x, 0f);
            x += BOTTOM_BUTTON_PITCH;
        }
    }

    /// <summary>Title, size, resting place and pivot of every state's panel.</summary>
    private static (string Title, Vector2 Size, Vector2 Position, Vector2 Pivot) Shape(StateMenu state)
    {
        var bottom = new Vector2(0.5f, 0f);
        var half = Scene.CanvasHeight * 0.5f;
        return state switch
        {
            // The decor panels rest low over the scene, above the bottom bar (and the shop above the hint line under it).
            StateMenu.Decorating => ("Decorate", new(1080f, 600f), new(0f, 244f - half), bottom),
            StateMenu.DecoratingPlacing => ("Place", new(1040f, 320f), new(0f, 20f - half), bottom),
            StateMenu.DecoratingInspecting => ("Inspect", new(1040f, 380f), new(0f, 150f - half), bottom),
            StateMenu.DecoratingViewing => ("View", new(700f, 220f), new(0f, half - 20f), new(0.5f, 1f)),
            StateMenu.RemoveTrash => ("Remove Trash", new(900f, 860f), new(0f, 80f), Centre),
            StateMenu.RemakeFlowerPattern => ("New Pattern", new(900f, 860f), new(0f, 80f), Centre),
            StateMenu.WinStreak => ("Win Streak", new(900f, 960f), new(0f, 80f), Centre),
            StateMenu.Quest => ("Quest", new(900f, 860f), new(0f, 80f), Centre),
            StateMenu.Bestiary => ("Bestiary", new(1000f, 1480f), new(0f, 60f), Centre),
            StateMenu.Rewards => ("Rewards", new(1000f, 1480f), new(0f, 60f), Centre),
            StateMenu.Shop => ("Shop", new(1000f, 1480f), new(0f, 60f), Centre),
            // Hangs from the same top as the other main menus: the account part alone makes it shorter.
            StateMenu.Social => ("Friends", new(1000f, 1480f), new(0f, 60f + 740f), new(0.5f, 1f)),
            StateMenu.InspectFriend => ("Profile", new(940f, 900f), new(0f, 60f), Centre),
            StateMenu.PrizeWheel => ("Prize Wheel", new(960f, 1240f), new(0f, 60f), Centre),
            StateMenu.NotEnoughGold => ("Not enough gold", new(860f, 600f), new(0f, 140f), Centre),
            StateMenu.NotEnoughDiamonds => ("Not enough diamonds", new(860f, 600f), new(0f, 140f), Centre),
            StateMenu.NotEnoughFlutes => ("Not enough flutes", new(860f, 600f), new(0f, 140f), Centre),
            StateMenu.Gift => ("Gift", new(900f, 900f), new(0f, 80f), Centre),
            StateMenu.Got => (string.Empty, new(880f, 720f), new(0f, 100f), Centre),
            _ => ("Options", new(920f, 1300f), new(0f, 60f), Centre),
        };
    }

    private static Rgba PanelColor(TypeMaterial? material) => material switch
    {
        TypeMaterial.Wood => new Rgba(1f, 0.95f, 0.86f),
        TypeMaterial.Stone => new Rgba(0.95f, 0.94f, 0.91f),
        _ => new Rgba(1f, 0.98f, 0.93f),
    };

    private MenuPanel BuildPanel(StateMenu state)
    {
        var (title, size, position, pivot) = Shape(state);
        var slide = ManagerUI.SlideMaterialOf(state);
        var name = "panel_" + state;
        var root = Canvas.Add(new ImageNode(name) { Color = PanelColor(slide), CornerRadius = 48f, RaycastTarget = true });
        root.Place(Centre, position, size, pivot);
        // The announcement's title is written by each announcement.
        var titleName = state == StateMenu.Got ? "txt_got" : name + "_title";
        var titleNode = root.Add(new TextNode(titleName, title) { FontSize = size.Y < 300f ? 48f : 60f, Color = Brown });
        titleNode.Place(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(size.X - 240f, 80f), new Vector2(0.5f, 1f));
        var close = root.Add(new ButtonNode(name + "_close") { Color = Rgba.FromHex("#A1887F"), CornerRadius = 44f });
        close.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(88f, 88f), new Vector2(1f, 1f));
        close.Add(new TextNode(name + "_close_text", "\u00D7") { FontSize = 64f }).Stretch();
        var content = root.Add(new RectNode("content"));
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = Vector2.One;
        content.SizeDelta = new Vector2(-64f, -144f);
        content.AnchoredPosition = new Vector2(0f, -56f);
        root.SetActive(false);
        return new MenuPanel(state, root, titleNode, close, content, slide);
    }

    /// <summary>The mascot: the ranger's picture with a speech bubble.</summary>
    private ImageNode BuildMascot(out TextNode bubbleText)
    {
        var mascot = Canvas.Add(new ImageNode("mascot", "mascot"));
        mascot.Place(Centre, new Vector2(-370f, -640f), new Vector2(280f, 280f));
        var bubble = mascot.Add(new ImageNode("mascot_bubble") { Color = new Rgba(1f, 1f, 1f, 0.96f), CornerRadius = 40f });
        bubble.Place(Centre, new Vector2(250f, 210f), new Vector2(340f, 100f));
        bubbleText = bubble.Add(new TextNode("mascot_text", "Hi there!") { FontSize = 40f, Color = Brown });
        bubbleText.Stretch();
        mascot.SetActive(false);
        return mascot;
    }
}
