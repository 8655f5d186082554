/*
 * Draws the shop panel and the HUD's boost icons and keeps both current. ShopViews sets itself as
 * the ManagerShop's View, builds the icons, builds the panel's rows if the menu has a shop panel,
 * and then registers for per-frame updates. Update drains the icon timers at all times, but ticks
 * the ShopBoostControl rows and freebie buttons only while the panel is open. The arrays are
 * indexed by the enum values of boosts and freebies, so their order must match the enums. Without
 * a panel the row arrays hold nulls, hence the null checks in the refresh methods.
 */
using System.Globalization;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Shop;

namespace Vellowmere.Game.Ui;

/// <summary>One boost in the shop: picture, title with the owned count, description, and Use or the countdown.</summary>
public sealed class ShopBoostControl
{
    /// <summary>
    /// Indexed by the number of the TypeBoost, as are Descriptions, Sprites and the HUD's
    /// BoostSprites; a new or moved boost has to change in all four.
    /// </summary>
    public static readonly string[] Titles = { "Match-2", "x2 Fruits", "Flower Up", "Equalizer", "x2 Gold", "No Ads" };

    public static readonly string[] Descriptions =
    {
        "lets you match 2 fruits\n( 10 mins )",
        "x2 fruit points\n( 15 mins )",
        "your own flower & plant levels +1\n( 10 mins )",
        "rare animals show at the same rate as others\n( 15 mins )",
        "x2 gold from fruits\n( 30 days )",
        "remove all ads - rewards become instant\n( 30 days )",
    };

    private static readonly string[] Sprites = { "boost_match2", "boost_fruits", "boost_flowerUp", "boost_equalizer", "boost_x2gold", "boost_noAds" };

    private readonly CountdownText countdown = new();

    /// <summary>
    /// top is the row's offset from the top of the scroll content, negative downwards, as counted
    /// by ShopViews.BuildPanel.
    /// </summary>
    public ShopBoostControl(RectNode parent, TypeBoost boost, float top)
    {
        Boost = boost;
        var name = "shop_boost_" + (int)boost;
        Root = parent.Add(new ImageNode(name) { Color = new Rgba(1f, 1f, 1f, 0.7f), CornerRadius = 34f });
        PlaceRow(Root, top, ShopViews.BOOST_ROW);
        Root.Add(new ImageNode(name + "_picture", Sprites[(int)boost])).Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(124f, 124f), new Vector2(0f, 0.5f));
        Title = Root.Add(new TextNode(name + "_title", Titles[(int)boost]) { FontSize = 42f, Color = ShopViews.TextBrown, Align = TextAlign.Left });
        Title.Place(new Vector2(0f, 1f), new Vector2(164f, -16f), new Vector2(480f, 56f), new Vector2(0f, 1f));
        Root.Add(new TextNode(name + "_desc", Descriptions[(int)boost]) { FontSize = 30f, Color = ShopViews.TextSoft, Align = TextAlign.Left, Bold = false })
            .Place(new Vector2(0f, 0f), new Vector2(164f, 14f), new Vector2(500f, 90f), new Vector2(0f, 0f));
        // Use and Timer share the right end of the row, so Tick shows at most one of them.
        Use = Root.Add(new ButtonNode(name + "_use") { Color = Rgba.FromHex("#7CB342"), CornerRadius = 40f });
        Use.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(200f, 100f), new Vector2(1f, 0.5f));
        Use.Add(new TextNode(name + "_use_text", "Use") { FontSize = 46f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) }).Stretch();
        Timer = Root.Add(new TextNode(name + "_timer", string.Empty) { FontSize = 40f, Color = Rgba.FromHex("#E65100"), Align = TextAlign.Right });
        Timer.Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(220f, 60f), new Vector2(1f, 0.5f));
        Use.Clicked += () =>
        {
            ManagerShop.Instance?.SimulateUseBoost(Boost);
            // Hidden at once so that a second tap can't spend another boost before the next Tick.
            // That Tick brings it back if the boost isn't running and one is still owned.
            Use.SetActive(false);
        };
        // Both start hidden until the first Refresh or Tick picks the one that applies.
        Use.SetActive(false);
        Timer.SetActive(false);
    }

    public TypeBoost Boost { get; }
    public ImageNode Root { get; }
    public TextNode Title { get; }
    public ButtonNode Use { get; }
    public TextNode Timer { get; }

    /// <summary>
    /// Shared by the freebie, boost and flute rows. It anchors a row to the top edge across the
    /// full width less 16, so rows stack by their top offset alone.
    /// </summary>
    internal static void PlaceRow(RectNode row, float top, float height)
    {
        row.AnchorMin = new Vector2(0f, 1f);
        row.AnchorMax = new Vector2(1f, 1f);
        row.Pivot = new Vector2(0.5f, 1f);
        row.SizeDelta = new Vector2(-16f, height);
        row.AnchoredPosition = new Vector2(0f, top);
    }

    /// <summary>The title with the count from 2 on, and Use while owned and not running.</summary>
    public void Refresh()
    {
        // A missing manager counts as none owned. Three owned gives "Match-2 (3)", while one or
        // none gives plain "Match-2".
        var owned = ManagerGlobal.Instance?.BoostCount(Boost) ?? 0;
        var title = owned >= 2 ? string.Format(CultureInfo.CurrentCulture, "{0} ({1})", Titles[(int)Boost], owned) : Titles[(int)Boost];
        // Tick doesn't touch the title, so a changed count shows only after a Refresh.
        if (Title.Text != title) Title.Text = title;
        Tick();
    }

    /// <summary>Every frame: the countdown while the boost runs, otherwise Use when one is owned.</summary>
    public void Tick()
    {
        var shop = ManagerShop.Instance;
        // Without a shop the row stays as it is, neither control being switched.
        if (shop == null) return;
        var left = shop.BoostTime(Boost);
        // A remaining time of exactly zero counts as finished, so the countdown gives way to Use
        // in the same call.
        if (left > TimeSpan.Zero)
        {
            var text = countdown.Of(left);
            // Runs each frame while the panel is open, so the text is set only when it differs.
            if (Timer.Text != text) Timer.Text = text;
            Timer.SetActive(true);
            Use.SetActive(false);
            return;
        }
        Timer.SetActive(false);
        Use.SetActive((ManagerGlobal.Instance?.BoostCount(Boost) ?? 0) >= 1);
    }
}

/// <summary>
/// The shop in "panel_Shop" (boosts, flutes, freebies in a scroll view) and the HUD's boost icons,
/// each with a radial timer that drains over the boost's remaining time.
/// </summary>
public sealed class ShopViews : IShopView, IUpdatable
{
    /// <summary>
    /// The row heights are also the steps by which BuildPanel moves down, each with ROW_GAP added,
    /// so changing one shifts all that follows and the content height.
    /// </summary>
    public const float BOOST_ROW = 170f;
    public const float FLUTE_ROW = 150f;
    public const float FREEBIE_ROW = 140f;
    public const float HEADER = 70f;
    public const float ROW_GAP = 12f;

    internal static readonly Rgba TextBrown = Rgba.FromHex("#4E342E");
    internal static readonly Rgba TextSoft = Rgba.FromHex("#6D4C41");

    private static readonly string[] FluteTitles = { "Wooden Flutes", "Silver Flutes", "Golden Flutes" };
    private static readonly string[] ShopFluteTitles = { "3 Wooden Flute", "3 Silver Flute", "3 Golden Flute" };

    private static readonly string[] ShopFluteDescriptions =
    {
        "Attracts Least Concern animals",
        "Attracts Near Threatened, Vulnerable & Endangered animals",
        "Attracts Critically Endangered, Extinct in the Wild & Extinct animals",
    };

    private static readonly string[] BoostSprites = { "boost_match2", "boost_fruits", "boost_flowerUp", "boost_equalizer", "boost_x2gold", "boost_noAds" };

    private readonly ManagerShop shop;
    /// <summary>
    /// Filled by BuildPanel only, like fluteTitles, freebies and locks; the icon arrays below are
    /// filled in either case.
    /// </summary>
    private readonly ShopBoostControl[] boosts = new ShopBoostControl[6];
    private readonly TextNode[] fluteTitles = new TextNode[3];
    private readonly ButtonFreebie[] freebies = new ButtonFreebie[4];
    private readonly ImageNode[] locks = new ImageNode[4];
    private readonly ImageNode[] icons = new ImageNode[6];
    private readonly ImageNode[] iconTimers = new ImageNode[6];
    /// <summary>
    /// Seconds the ring takes to empty and seconds passed since the last ShowIcon, one pair per
    /// boost. The total is kept above zero because Update divides by it.
    /// </summary>
    private readonly float[] iconTotal = new float[6];
    private readonly float[] iconElapsed = new float[6];
    private readonly MenuPanel? panel;
    /// <summary>
    /// The delayed second pass started by Open, kept so that Close or another Open can stop it.
    /// </summary>
    private Sequence? seqLocks;

    public ShopViews(ManagerShop shop, ManagerUI ui, MenuLayout menus, GameLoop loop)
    {
        this.shop = shop;
        shop.View = this;
        panel = ui.Panel(StateMenu.Shop);
        BuildIcons(menus.BoostIcons);
        if (panel != null) BuildPanel(panel);
        // Registered last, once the icons and rows that Update walks through exist.
        loop.Register(this);
    }

    public ScrollViewNode? Scroll { get; private set; }

    public IReadOnlyList<ShopBoostControl> Boosts => boosts;

    public IReadOnlyList<ButtonFreebie> Freebies => freebies;

    /// <summary>The HUD icon of a boost and its radial timer.</summary>
    public ImageNode Icon(TypeBoost boost) => icons[(int)boost];

    public ImageNode IconTimer(TypeBoost boost) => iconTimers[(int)boost];

    /// <summary>
    /// Reads the lock panel's visibility as the state itself; without a built panel it answers
    /// false.
    /// </summary>
    public bool IsLocked(TypeFreebie freebie) => locks[(int)freebie]?.ActiveSelf ?? false;

    /// <summary>
    /// The layers are added from back to front: a ring of 104, a disc of 88 over it and then the
    /// picture, so 8 units of the ring stay visible around the disc. The icons all start at the top
    /// of the column; StackIcons moves them once they are shown.
    /// </summary>
    private void BuildIcons(RectNode column)
    {
        for (var i = 0; i < icons.Length; i++)
        {
            var name = "boost_icon_" + i.ToString(CultureInfo.InvariantCulture);
            var back = column.Add(new ImageNode(name) { Color = new Rgba(0.18f, 0.12f, 0.08f, 0.55f), CornerRadius = 56f });
            back.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(112f, 112f), new Vector2(0.5f, 1f));
            iconTimers[i] = back.Add(new ImageNode(name + "_timer") { Color = Rgba.FromHex("#FFD54F").WithAlpha(0.85f), Fill = FillMethod.Radial, FillAmount = 1f });
            iconTimers[i].Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104f, 104f));
            back.Add(new ImageNode(name + "_disc") { Color = new Rgba(0.18f, 0.12f, 0.08f, 0.9f), CornerRadius = 44f })
                .Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(88f, 88f));
            back.Add(new ImageNode(name + "_picture", BoostSprites[i])).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 76f));
            back.SetActive(false);
            icons[i] = back;
        }
    }

    private void BuildPanel(MenuPanel menu)
    {
        Scroll = menu.Content.Add(new ScrollViewNode("shop_scroll") { ClipsContent = true });
        Scroll.Stretch();
        var content = Scroll.Content;
        // A cursor that runs downwards: each header and row is placed at y and then lowers it, so
        // the order of these blocks is the order on screen.
        var y = -8f;
        Header(content, "shop_header_freebies", "Freebies", ref y);
        // In the order of TypeFreebie, since the loop index is cast to it for both the text and
        // the button.
        string[] names = { "shop_free_boost", "shop_free_flute", "shop_free_gold", "shop_free_diamonds" };
        for (var f = 0; f < 4; f++)
        {
            var row = content.Add(new RectNode(names[f] + "_row"));
            ShopBoostControl.PlaceRow(row, y, FREEBIE_ROW);
            var button = row.Add(new ButtonNode(names[f]) { Color = ButtonFreebie.Green, CornerRadius = 48f });
            button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680f, 118f));
            var label = button.Add(new TextNode(names[f] + "_text", ButtonFreebie.ReadyText((TypeFreebie)f)) { FontSize = 44f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) });
            label.Stretch();
            freebies[f] = new ButtonFreebie((TypeFreebie)f, button, label);
            // Slightly larger than the button and a raycast target, so while shown it covers the
            // button and takes the taps itself.
            var lockPanel = row.Add(new ImageNode(names[f] + "_lock") { Color = new Rgba(0.2f, 0.15f, 0.1f, 0.8f), CornerRadius = 48f, RaycastTarget = true });
            lockPanel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 126f));
            // Must stay the lock panel's first child, because SetLock finds the text through
            // Children[0].
            lockPanel.Add(new TextNode(names[f] + "_lock_text", string.Empty) { FontSize = 40f }).Stretch();
            lockPanel.SetActive(false);
            locks[f] = lockPanel;
            y -= FREEBIE_ROW + ROW_GAP;
        }
        Header(content, "shop_header_boosts", "Boosts", ref y);
        for (var b = 0; b < boosts.Length; b++)
        {
            boosts[b] = new ShopBoostControl(content, (TypeBoost)b, y);
            y -= BOOST_ROW + ROW_GAP;
        }
        Header(content, "shop_header_flutes", "Flutes", ref y);
        for (var k = 0; k < 3; k++)
        {
            var name = "shop_flute_" + k.ToString(CultureInfo.InvariantCulture);
            var row = content.Add(new ImageNode(name) { Color = new Rgba(1f, 1f, 1f, 0.7f), CornerRadius = 34f });
            ShopBoostControl.PlaceRow(row, y, FLUTE_ROW);
            row.Add(new ImageNode(name + "_picture", "flute" + (k + 1).ToString(CultureInfo.InvariantCulture)))
                .Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(110f, 110f), new Vector2(0f, 0.5f));
            fluteTitles[k] = row.Add(new TextNode(name + "_title", FluteTitles[k]) { FontSize = 42f, Color = TextBrown, Align = TextAlign.Left });
            fluteTitles[k].Place(new Vector2(0f, 1f), new Vector2(150f, -14f), new Vector2(440f, 56f), new Vector2(0f, 1f));
            row.Add(new TextNode(name + "_offer", ShopFluteTitles[k]) { FontSize = 32f, Color = Rgba.FromHex("#1565C0"), Align = TextAlign.Right })
                .Place(new Vector2(1f, 1f), new Vector2(-24f, -18f), new Vector2(260f, 48f), new Vector2(1f, 1f));
            row.Add(new TextNode(name + "_desc", ShopFluteDescriptions[k]) { FontSize = 30f, Color = TextSoft, Align = TextAlign.Left, Bold = false })
                .Place(new Vector2(0f, 0f), new Vector2(150f, 10f), new Vector2(720f, 74f), new Vector2(0f, 0f));
            y -= FLUTE_ROW + ROW_GAP;
        }
        // The content height is the distance covered plus 8 below. Starting at 8, three headers
        // add 210, freebies 608, boosts 1092 and flutes 486, so y ends at -2404 and the height is
        // 2412.
        Scroll.ContentHeight = -y + 8f;
        // The panel's events go to the ManagerShop rather than straight to Open and Close here.
        menu.Opened += _ => shop.OpenShop();
        menu.Closed += shop.CloseShop;
    }

    /// <summary>
    /// Places a heading at y and moves y down by HEADER; the text is 10 lower in height than that
    /// step, which leaves the space under it.
    /// </summary>
    private static void Header(RectNode content, string name, string text, ref float y)
    {
        var header = content.Add(new TextNode(name, text) { FontSize = 48f, Color = Rgba.FromHex("#E65100"), Align = TextAlign.Left });
        header.AnchorMin = new Vector2(0f, 1f);
        header.AnchorMax = new Vector2(1f, 1f);
        header.Pivot = new Vector2(0.5f, 1f);
        header.SizeDelta = new Vector2(-40f, HEADER - 10f);
        header.AnchoredPosition = new Vector2(0f, y);
        y -= HEADER;
    }

    public void RefreshBoost(TypeBoost boost)
    {
        var i = (int)boost;
        // Numbers outside the array are ignored, and the null check covers a shop without a panel.
        if (i >= 0 && i < boosts.Length) boosts[i]?.Refresh();
    }

    public void RefreshFlute(int typeFlute)
    {
        // Accepts flutes 0 to 2 and does nothing for others or when the panel wasn't built. As
        // with boosts, the count appears from 2 on.
        if (typeFlute is < 0 or > 2 || fluteTitles[typeFlute] == null) return;
        var owned = ManagerGlobal.Instance?.FluteCount(typeFlute) ?? 0;
        fluteTitles[typeFlute].Text = owned >= 2
            ? string.Format(CultureInfo.CurrentCulture, "{0} ({1})", FluteTitles[typeFlute], owned)
            : FluteTitles[typeFlute];
    }

    /// <summary>The shop opens: a frame later the level locks apply and the lists refresh.</summary>
    public void Open()
    {
        // A full pass runs immediately, so the panel doesn't show old counts or locks until the
        // delayed one.
        for (var b = 0; b < boosts.Length; b++) boosts[b]?.Refresh();
        for (var k = 0; k < 3; k++) RefreshFlute(k);
        ApplyLocks();
        // Stops a pass still pending from an earlier opening, so two don't run side by side.
        // Without a current game loop only the immediate pass takes place.
        seqLocks?.Stop();
        seqLocks = GameLoop.Current?.Scheduler.Start(IE_Locks(), this);
    }

    private System.Collections.IEnumerator IE_Locks()
    {
        yield return null;
        // Locks and flute titles are set a second time here; the boost rows are left out.
        ApplyLocks();
        for (var k = 0; k < 3; k++) RefreshFlute(k);
    }

    public void Close() => seqLocks?.Stop();

    /// <summary>Gold and diamonds from decor level 2 ("3" shown), flutes from 5 ("6" shown).</summary>
    public void ApplyLocks()
    {
        // Levels count from 0 but are shown from 1, hence the + 1. With the gold threshold at 2,
        // level 1 is locked and reads "Decor Level 3", and level 2 opens it. A missing manager
        // counts as level 0.
        var level = ManagerGlobal.Instance?.DecorLevel ?? 0;
        // Boosts are open at any level, so the 0 passed as level is not displayed.
        SetLock(TypeFreebie.Boost, false, 0);
        SetLock(TypeFreebie.Gold, level < ManagerGlobal.LEVEL_GOLD, ManagerGlobal.LEVEL_GOLD + 1);
        SetLock(TypeFreebie.Diamonds, level < ManagerGlobal.LEVEL_DIAMONDS, ManagerGlobal.LEVEL_DIAMONDS + 1);
        SetLock(TypeFreebie.Flute, level < ManagerGlobal.LEVEL_FLUTES, ManagerGlobal.LEVEL_FLUTES + 1);
    }

    private void SetLock(TypeFreebie freebie, bool locked, int shownLevel)
    {
        var i = (int)freebie;
        // freebies and locks are filled in the same loop pass, so this one check covers both
        // arrays.
        if (freebies[i] == null) return;
        freebies[i].IsLocked = locked;
        locks[i].SetActive(locked);
        if (locked && locks[i].Children[0] is TextNode text)
            text.Text = string.Format(CultureInfo.CurrentCulture, "Unlocks at Decor Level {0}", shownLevel);
        // The button is hidden as well as covered, so lock and button are never visible together.
        freebies[i].Button.SetActive(!locked);
    }

    /// <summary>
    /// Each call restarts the ring from full, so totalSeconds is the time left from now on, even
    /// for an icon already shown. Hiding goes through here too, and the remaining icons close up.
    /// </summary>
    public void ShowIcon(TypeBoost boost, bool shown, float totalSeconds)
    {
        var i = (int)boost;
        if (i < 0 || i >= icons.Length) return;
        icons[i].SetActive(shown);
        // The minimum keeps Update from dividing by zero; a total of 0 makes the icon vanish on
        // the next update that brings any time.
        iconTotal[i] = MathF.Max(totalSeconds, 0.001f);
        iconElapsed[i] = 0f;
        iconTimers[i].FillAmount = 1f;
        StackIcons();
    }

    /// <summary>Visible icons stack from the top of the column without gaps.</summary>
    private void StackIcons()
    {
        var y = 0f;
        for (var k = 0; k < ManagerShop.IconOrder.Length; k++)
        {
            var icon = icons[(int)ManagerShop.IconOrder[k]];
            if (!icon.ActiveSelf) continue;
            icon.AnchoredPosition = new Vector2(0f, y);
            // An icon is 112 high and the gap 12. Hidden icons don't advance y: with three shown
            // at 0, -124 and -248, hiding the middle one moves the last to -124.
            y -= 124f;
        }
    }

    public void Update()
    {
        var dt = GameLoop.Current.Clock.DeltaTime;
        for (var i = 0; i < icons.Length; i++)
        {
            if (!icons[i].ActiveSelf) continue;
            iconElapsed[i] += dt;
            // The ring shows the share of time left: 15 of 60 seconds passed gives 0.75.
            iconTimers[i].FillAmount = Math.Clamp(1f - iconElapsed[i] / iconTotal[i], 0f, 1f);
            if (iconElapsed[i] >= iconTotal[i])
            {
                // The icon goes by its own count of seconds, without asking the shop, and the
                // others move up to fill its place.
                icons[i].SetActive(false);
                StackIcons();
            }
        }
        // Also true for a missing panel, which is why the loops below can use the row arrays
        // without null checks.
        if (panel is not { IsOpen: true }) return;
        for (var b = 0; b < boosts.Length; b++) boosts[b].Tick();
        for (var f = 0; f < freebies.Length; f++) freebies[f].Refresh();
    }
}
