/*
 * Builds the shop's nodes and tiles once in the constructor, then keeps them in step with the
 * controller by two routes. Events from ManagerDecors run Refresh, RefreshTile or
 * RefreshScenesButton, which rewrite the tabs, tiles and buy area. The level header is polled
 * instead: Update, run by the game loop, compares ManagerGlobal's numbers with the ones last
 * shown. Taps change no shop state here; they are passed to ManagerDecors, or to ManagerGlobal for
 * a level-up. The level-up button follows a signal that must keep arriving, and Update hides it
 * when the signal stops.
 */
using System.Globalization;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Decor;

/// <summary>
/// The decor shop panel: the header with level, progress and rate, the two tabs, the gallery of
/// decor and landscape tiles, and the buy area. Texts come from <see cref="ManagerDecors"/>.
/// </summary>
public sealed class DecorShopView : IUpdatable
{
    /// <summary>
    /// Also the back colour of every tile that is not selected, so Highlight restores this same
    /// value.
    /// </summary>
    public static readonly Rgba ClosedTab = Rgba.FromHex("#D9C3A0");
    public static readonly Rgba PaperSlot = Rgba.FromHex("#FFF6E0");
    public static readonly Rgba Ink = Rgba.FromHex("#4E342E");
    public static readonly Rgba Green = Rgba.FromHex("#66BB6A");
    public static readonly Rgba Red = Rgba.FromHex("#E57373");
    public static readonly Rgba Disabled = Rgba.FromHex("#BCAAA4");
    public const float TILE = 112f;
    /// <summary>
    /// Distance between tile centres. With tiles of 112 it leaves a gap of 12 between two at full
    /// size; unselected ones are drawn at 0.67, about 75 across, so the gaps look wider.
    /// </summary>
    public const float PITCH = 124f;
    private const float UNSELECTED_SCALE = 0.67f;

    private readonly ManagerDecors decors;
    /// <summary>
    /// Keyed by the catalogue entry itself. Add throws on a repeated key, so an entry may stand
    /// only once in the rows the tiles are built from.
    /// </summary>
    private readonly Dictionary<SODecor, Tile> decorTiles = new();
    private readonly Dictionary<SOLandscape, Tile> landscapeTiles = new();
    private Tile? highlighted;
    /// <summary>
    /// The header numbers last written. int.MinValue matches no real progress, which is never below
    /// 0, so the first Update with a ManagerGlobal replaces the placeholder texts set in the
    /// constructor.
    /// </summary>
    private int shownProgress = int.MinValue;
    private int shownSpan = int.MinValue;
    private int shownLevel = int.MinValue;
    private int shownRate = int.MinValue;
    /// <summary>
    /// Scroll offsets at which each gallery was last culled. NaN equals nothing, not even itself,
    /// so the first Cull always does its work.
    /// </summary>
    private float culledDecorScroll = float.NaN;
    private float culledLandscapeScroll = float.NaN;
    private bool levelUpReady;
    private bool levelUpIsDecorTrack;
    /// <summary>
    /// Frame of the latest ready signal, read only while levelUpReady is true. It is measured
    /// against the current frame to tell whether the signal has stopped.
    /// </summary>
    private long levelUpFrame = -10;

    /// <summary>
    /// The nodes of one gallery tile. Stock is null for landscapes, which carry no count, and is
    /// set for every tile held in decorTiles.
    /// </summary>
    private sealed record Tile(ButtonNode Button, ImageNode Picture, TextNode? Stock);

    public DecorShopView(MenuPanel panel, ManagerDecors decors)
    {
        this.decors = decors;
        Panel = panel;
        var content = panel.Content;
        panel.Title.SetActive(false);

        // Header: level, progress bar with its numbers, rate, level-up.
        LevelText = content.Add(new TextNode("shop_level", "Level 1") { FontSize = 44f, Color = Ink, Align = TextAlign.Left });
        // A positive y from a top anchor lies above the content's top edge: the header stands over
        // the content box, while the tabs and galleries go down from the edge with negative y.
        LevelText.Place(new Vector2(0f, 1f), new Vector2(0f, 60f), new Vector2(200f, 60f), new Vector2(0f, 1f));
        var bar = content.Add(new ImageNode("shop_progress_back") { Color = Rgba.FromHex("#E8DCC6"), CornerRadius = 22f });
        bar.Place(new Vector2(0f, 1f), new Vector2(200f, 50f), new Vector2(420f, 44f), new Vector2(0f, 1f));
        ProgressFill = bar.Add(new ImageNode("shop_progress_fill") { Color = Green, CornerRadius = 22f, Fill = FillMethod.Horizontal, FillAmount = 0f });
        ProgressFill.Stretch();
        ProgressText = bar.Add(new TextNode("shop_progress_text", "0 / 14") { FontSize = 30f, OutlineColor = new Rgba(0f, 0f, 0f, 0.4f) });
        ProgressText.Stretch();
        RateText = content.Add(new TextNode("shop_rate", "+0/s") { FontSize = 36f, Color = Rgba.FromHex("#2E7D32"), Align = TextAlign.Left });
        RateText.Place(new Vector2(0f, 1f), new Vector2(636f, 60f), new Vector2(150f, 60f), new Vector2(0f, 1f));
        LevelUpButton = content.Add(new ButtonNode("btn_level_up") { Color = Rgba.FromHex("#FFB300"), CornerRadius = 30f });
        LevelUpButton.Place(new Vector2(1f, 1f), new Vector2(-96f, 62f), new Vector2(210f, 64f), new Vector2(1f, 1f));
        LevelUpLabel = LevelUpButton.Add(new TextNode("btn_level_up_label", "Level Up!") { FontSize = 30f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) });
        LevelUpLabel.Stretch();
        LevelUpButton.Clicked += OnLevelUp;
        LevelUpButton.SetActive(false);

        // Tabs.
        TabDecors = Tab(content, "tab_decors", "Decors", 0f);
        TabLandscapes = Tab(content, "tab_landscapes", "Landscapes", 260f);
        TabDecors.Clicked += () => decors.OpenTab(DecorTab.Decors);
        TabLandscapes.Clicked += () => decors.OpenTab(DecorTab.Landscapes);
        ScenesButton = content.Add(new ButtonNode("btn_scenes") { Color = Rgba.FromHex("#8D6E63"), CornerRadius = 26f });
        ScenesButton.Place(new Vector2(1f, 1f), new Vector2(0f, -4f), new Vector2(360f, 60f), new Vector2(1f, 1f));
        ScenesLabel = ScenesButton.Add(new TextNode("btn_scenes_label", "Decor Set 1") { FontSize = 32f });
        ScenesLabel.Stretch();
        ScenesButton.Clicked += decors.ToggleSceneList;

        // The gallery: one strip per tab, rows of tiles.
        DecorGallery = Gallery(content, "gallery_decors");
        LandscapeGallery = Gallery(content, "gallery_landscapes");
        BuildDecorTiles();
        BuildLandscapeTiles();
        // Culling has to follow the building of the tiles: Cull remembers the offset and skips the
        // next call at the same one, so tiles added later would stay unculled until the gallery is
        // scrolled.
        Cull(DecorGallery, ref culledDecorScroll);
        Cull(LandscapeGallery, ref culledLandscapeScroll);

        // The buy area under the gallery.
        BuyArea = content.Add(new RectNode("shop_buy_area"));
        BuyArea.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(1016f, 104f), new Vector2(0.5f, 0f));
        DecorName = BuyArea.Add(new TextNode("shop_decor_name", string.Empty) { FontSize = 40f, Color = Ink, Align = TextAlign.Left });
        DecorName.Place(new Vector2(0f, 0.5f), new Vector2(0f, 22f), new Vector2(420f, 52f), new Vector2(0f, 0.5f));
        Price = BuyArea.Add(new TextNode("shop_price", string.Empty) { FontSize = 38f, Color = Rgba.FromHex("#6D4C41"), Align = TextAlign.Left });
        Price.Place(new Vector2(0f, 0.5f), new Vector2(0f, -26f), new Vector2(420f, 48f), new Vector2(0f, 0.5f));
        BuyButton = BuyArea.Add(new ButtonNode("btn_buy") { Color = Green, CornerRadius = 34f });
        BuyButton.Place(new Vector2(1f, 0.5f), new Vector2(-200f, 0f), new Vector2(300f, 92f), new Vector2(1f, 0.5f));
        BuyLabel = BuyButton.Add(new TextNode("btn_buy_label", ManagerDecors.TEXT_BUY) { FontSize = 42f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) });
        BuyLabel.Stretch();
        BuyButton.Clicked += decors.OnPress_ButtonBuy;
        SellButton = BuyArea.Add(new ButtonNode("btn_sell") { Color = Rgba.FromHex("#FF8A65"), CornerRadius = 34f });
        SellButton.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(180f, 92f), new Vector2(1f, 0.5f));
        SellButton.Add(new TextNode("btn_sell_label", "Sell") { FontSize = 40f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) }).Stretch();
        SellButton.Clicked += decors.OnPress_ButtonSell;
        Locked = BuyArea.Add(new ImageNode("shop_locked") { Color = new Rgba(0.2f, 0.14f, 0.1f, 0.8f), CornerRadius = 34f });
        Locked.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(560f, 92f), new Vector2(1f, 0.5f));
        LockedText = Locked.Add(new TextNode("shop_locked_text", string.Empty) { FontSize = 34f });
        LockedText.Stretch();

        // Subscribed once every node exists, because the handlers write to the tiles and the buy
        // area without checking for them.
        decors.ShopChanged += Refresh;
        decors.TileChanged += RefreshTile;
        decors.ScenesChanged += RefreshScenesButton;
        // Subscribed only if ManagerGlobal already exists. It has to be created before this view,
        // or OnLevelUpReady never runs and the level-up button stays hidden.
        if (ManagerGlobal.Instance is { } global) global.LevelUpReady += OnLevelUpReady;
        Refresh();
    }

    public MenuPanel Panel { get; }
    public TextNode LevelText { get; }
    public ImageNode ProgressFill { get; }
    public TextNode ProgressText { get; }
    public TextNode RateText { get; }
    public ButtonNode LevelUpButton { get; }
    public TextNode LevelUpLabel { get; }
    public ButtonNode TabDecors { get; }
    public ButtonNode TabLandscapes { get; }
    public ButtonNode ScenesButton { get; }
    public TextNode ScenesLabel { get; }
    public ScrollViewNode DecorGallery { get; }
    public ScrollViewNode LandscapeGallery { get; }
    public RectNode BuyArea { get; }
    public TextNode DecorName { get; }
    public TextNode Price { get; }
    public ButtonNode BuyButton { get; }
    public TextNode BuyLabel { get; }
    public ButtonNode SellButton { get; }
    public ImageNode Locked { get; }
    public TextNode LockedText { get; }

    private static ButtonNode Tab(RectNode content, string name, string label, float x)
    {
        var tab = content.Add(new ButtonNode(name) { Color = ClosedTab, CornerRadius = 26f });
        tab.Place(new Vector2(0f, 1f), new Vector2(x, -4f), new Vector2(250f, 60f), new Vector2(0f, 1f));
        tab.Add(new TextNode(name + "_label", label) { FontSize = 34f, Color = Ink }).Stretch();
        return tab;
    }

    /// <summary>
    /// Returns the scroll view, not the plate behind it. The plate is the view's parent, and
    /// Refresh switches that parent so that backing and tiles appear and vanish together.
    /// </summary>
    private static ScrollViewNode Gallery(RectNode content, string name)
    {
        var back = content.Add(new ImageNode(name + "_back") { Color = new Rgba(0.55f, 0.4f, 0.25f, 0.16f), CornerRadius = 28f });
        back.Place(new Vector2(0.5f, 1f), new Vector2(0f, -76f), new Vector2(1016f, 262f), new Vector2(0.5f, 1f));
        var view = back.Add(new ScrollViewNode(name) { Vertical = true, ClipsContent = true });
        view.Stretch();
        return view;
    }

    /// <summary>
    /// Places a tile by its centre, counted from the content's top left corner with y going down as
    /// negative. Row 1, column 2 gives x = 70 + 2 * 124 = 318 and y = -66 - 124 = -190. Cull relies
    /// on this centre position.
    /// </summary>
    private Tile MakeTile(ScrollViewNode gallery, string name, string sprite, int row, int column, bool withStock)
    {
        var x = 70f + column * PITCH;
        var y = -66f - row * PITCH;
        var button = gallery.Content.Add(new ButtonNode(name) { Color = ClosedTab, CornerRadius = 22f });
        button.Place(new Vector2(0f, 1f), new Vector2(x, y), new Vector2(TILE, TILE));
        // Every tile starts in the unselected look; Highlight is what enlarges one and shrinks it
        // again.
        button.LocalScale = new Vector3(UNSELECTED_SCALE, UNSELECTED_SCALE, 1f);
        // The picture ignores the pointer so that it does not take taps from the button under it.
        var picture = button.Add(new ImageNode(name + "_picture", sprite) { RaycastTarget = false });
        picture.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TILE - 12f, TILE - 12f));
        TextNode? stock = null;
        if (withStock)
        {
            stock = button.Add(new TextNode(name + "_stock", string.Empty) { FontSize = 30f, Align = TextAlign.Right, OutlineColor = new Rgba(0f, 0f, 0f, 0.6f) });
            stock.Place(new Vector2(1f, 0f), new Vector2(-6f, 4f), new Vector2(80f, 36f), new Vector2(1f, 0f));
        }
        return new Tile(button, picture, stock);
    }

    private void BuildDecorTiles()
    {
        var rows = decors.rows_SODecors;
        for (var r = 0; r < rows.Count; r++)
        {
            for (var j = 0; j < rows[r].Count; j++)
            {
                // Declared inside the loop so that each click handler captures its own entry;
                // capturing r and j instead would leave every handler with their final values.
                var so = rows[r][j];
                var tile = MakeTile(DecorGallery, "decor_tile_" + so.Key, so.sprite, r, j, withStock: true);
                tile.Button.Clicked += () =>
                {
                    Sounds.Play(SoundId.Sound_PaperSlide);
                    decors.SelectDecor(so);
                };
                decorTiles.Add(so, tile);
                // Must come after the Add above, since RefreshTile looks the tile up and silently
                // returns when it is not there.
                RefreshTile(so);
            }
        }
        // Three rows give 3 * 124 + 10 = 382. The last row's centre is at 314 and its full-size
        // lower edge at 370, which leaves 12 below it.
        DecorGallery.ContentHeight = rows.Count * PITCH + 10f;
    }

    private void BuildLandscapeTiles()
    {
        var row = 0;
        foreach (var (category, _) in DecorCatalogue.LandscapeRows)
        {
            var list = decors.LandscapeList(category);
            for (var i = 0; i < list.Count; i++)
            {
                var so = list[i];
                var tile = MakeTile(LandscapeGallery, "landscape_tile_" + so.Key, so.sprite, row, i, withStock: false);
                tile.Button.Clicked += () =>
                {
                    Sounds.Play(SoundId.Sound_PaperSlide);
                    decors.SelectLandscape(so);
                };
                landscapeTiles.Add(so, tile);
            }
            // Counts a row for each category even when its list is empty, so a category keeps its
            // place in the gallery.
            row++;
        }
        LandscapeGallery.ContentHeight = row * PITCH + 10f;
    }

    /// <summary>
    /// Null when the entry has no tile in the shop.
    /// </summary>
    public ButtonNode? TileOf(SODecor so) => decorTiles.TryGetValue(so, out var t) ? t.Button : null;

    /// <summary>
    /// Updates one tile's lock colour and count without touching the rest of the shop. A locked
    /// decor is tinted black, and a stock of 0 shows no text rather than a zero. Entries without a
    /// tile are ignored.
    /// </summary>
    private void RefreshTile(SODecor so)
    {
        if (!decorTiles.TryGetValue(so, out var tile)) return;
        tile.Picture.Color = ManagerDecors.IsUnlocked(so) ? Rgba.White : Rgba.Black;
        tile.Stock!.Text = so.StockAvailable > 0 ? so.StockAvailable.ToString(CultureInfo.CurrentCulture) : string.Empty;
    }

    /// <summary>
    /// Keeps at most one tile in the selected look across both galleries: the previous one is reset
    /// before the new one is enlarged. Null clears the selection, as when nothing is selected on
    /// the open tab.
    /// </summary>
    private void Highlight(Tile? tile)
    {
        if (highlighted == tile) return;
        if (highlighted != null)
        {
            highlighted.Button.Color = ClosedTab;
            highlighted.Button.LocalScale = new Vector3(UNSELECTED_SCALE, UNSELECTED_SCALE, 1f);
        }
        highlighted = tile;
        if (tile != null)
        {
            tile.Button.Color = PaperSlot;
            tile.Button.LocalScale = Vector3.One;
        }
    }

    /// <summary>Every text of the shop from the controller's state; lock colours of every tile.</summary>
    public void Refresh()
    {
        var decorsTab = decors.TabSelected == DecorTab.Decors;
        TabDecors.Color = decorsTab ? Rgba.White : ClosedTab;
        TabLandscapes.Color = decorsTab ? ClosedTab : Rgba.White;
        DecorGallery.Parent!.SetActive(decorsTab);
        LandscapeGallery.Parent!.SetActive(!decorsTab);
        foreach (var so in decorTiles.Keys) RefreshTile(so);
        foreach (var (so, tile) in landscapeTiles) tile.Picture.Color = decors.IsUnlocked(so) ? Rgba.White : Rgba.Black;
        if (decorsTab)
        {
            var so = decors.decorSelected;
            Highlight(so != null && decorTiles.TryGetValue(so, out var t) ? t : null);
            DecorName.Text = so?.nameDecor ?? string.Empty;
            // With no decor selected this is false as well, so the locked plate covers the buy
            // area and both buttons are hidden.
            var unlocked = so != null && decors.MissingBestiary < 1;
            Locked.SetActive(!unlocked);
            LockedText.Text = unlocked ? string.Empty : decors.LockedText;
            Price.Text = unlocked ? decors.PriceText : string.Empty;
            BuyButton.SetActive(unlocked);
            SellButton.SetActive(unlocked);
            BuyLabel.Text = decors.BuyButtonText;
            SetEnabled(SellButton, decors.CanSell, Rgba.FromHex("#FF8A65"));
            // Needed because both tabs share this button: the landscape branch may have left it
            // disabled and grey.
            SetEnabled(BuyButton, true, Green);
        }
        else
        {
            var so = decors.landscapeSelected;
            Highlight(so != null && landscapeTiles.TryGetValue(so, out var t) ? t : null);
            DecorName.Text = so == null ? string.Empty : LandscapeName(so);
            Price.Text = "Free";
            SellButton.SetActive(false);
            // Depends on the controller's count of missing decors alone: at 0 or less the button
            // replaces the plate, and CanPlaceLandscape then decides whether it can be pressed.
            var unlocked = decors.MissingDecorsBuilt <= 0;
            Locked.SetActive(!unlocked);
            LockedText.Text = unlocked ? string.Empty : decors.LandscapeLockedText;
            BuyButton.SetActive(unlocked);
            BuyLabel.Text = decors.PlaceLandscapeButtonText;
            SetEnabled(BuyButton, decors.CanPlaceLandscape, Green);
        }
        RefreshScenesButton();
    }

    /// <summary>
    /// Joins the category's display word with the landscape's place in its catalogue list, counted
    /// from 1: the third Mid landscape reads "Meadow 3". Categories not named above the default,
    /// Near among them, read "Ground".
    /// </summary>
    public static string LandscapeName(SOLandscape so) => so.typeLandscapeCategory switch
    {
        TypeLandscapeCategory.Sky => "Sky",
        TypeLandscapeCategory.Back => "Mountains",
        TypeLandscapeCategory.Far => "Far Hills",
        TypeLandscapeCategory.Mid => "Meadow",
        _ => "Ground",
    } + " " + (DecorCatalogue.Landscapes(so.typeLandscapeCategory).ToList().IndexOf(so.typeLandscape) + 1).ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// The caller passes the enabled colour because disabling overwrites it on the button, leaving
    /// nothing to restore it from.
    /// </summary>
    private static void SetEnabled(ButtonNode button, bool enabled, Rgba color)
    {
        button.Interactable = enabled;
        button.Color = enabled ? color : Disabled;
    }

    private void RefreshScenesButton() => ScenesLabel.Text = decors.dataSceneCurrent?.n ?? string.Empty;

    private void OnLevelUpReady(bool decorTrack)
    {
        levelUpIsDecorTrack = decorTrack;
        // Stamped before the early return below, so repeated signals keep the button alive while
        // the label, the activation and the announcement are done only on the first one.
        levelUpFrame = GameLoop.Current?.Clock.FrameCount ?? 0;
        if (levelUpReady) return;
        levelUpReady = true;
        // The decor track shows a fixed text. The extra track shows its price from the shop
        // header, or the same fixed text when that price is null.
        LevelUpLabel.Text = decorTrack ? "Level Up!" : decors.ShopHeader().LevelUpPrice ?? "Level Up!";
        LevelUpButton.SetActive(true);
        Announcements.Instance?.UpdateNotif_Decors(true);
    }

    private void OnLevelUp()
    {
        var global = ManagerGlobal.Instance;
        if (global == null) return;
        if (levelUpIsDecorTrack) global.LevelUp();
        else global.LevelUp_Extra();
        // Cleared at once instead of waiting for the signal to run out. If another level is
        // already due, the next signal shows the button again with a fresh label.
        levelUpReady = false;
        LevelUpButton.SetActive(false);
        Announcements.Instance?.UpdateNotif_Decors(false);
        // Forces the next header update. Update compares ExtraLevel but not DecorLevel, so a decor
        // level-up that left the other numbers equal would otherwise keep the old level text.
        shownLevel = int.MinValue;
    }

    /// <summary>Only the rows in sight are shown, so tiles out of the gallery neither draw nor take taps.</summary>
    private static void Cull(ScrollViewNode gallery, ref float culledAt)
    {
        // Tile positions are fixed once built, so visibility can change only with the offset; an
        // unchanged one costs a single comparison per frame.
        if (gallery.ScrollOffset == culledAt) return;
        culledAt = gallery.ScrollOffset;
        var top = gallery.ScrollOffset;
        var bottom = top + gallery.Size.Y;
        var tiles = gallery.Content.Children;
        for (var i = 0; i < tiles.Count; i++)
        {
            if (tiles[i] is not RectNode tile) continue;
            // Tiles hang at negative y, so the sign is turned to give a distance down from the
            // content's top, the same direction as the scroll offset.
            var y = -tile.AnchoredPosition.Y;
            // A tile counts as in sight when more than 4 units of its full size overlap the view.
            // At offset 0 in a view 262 high, row 1 (centre 190, top edge 134) is shown, while row
            // 2 (centre 314, top edge 258) is hidden because 258 is not below 262 - 4.
            tile.SetActive(y + TILE * 0.5f > top + 4f && y - TILE * 0.5f < bottom - 4f);
        }
    }

    /// <summary>The header follows the progress every frame while the shop is shown, rewriting texts only when a number changes.</summary>
    public void Update()
    {
        // Nothing is culled or polled while the panel is hidden. A ready signal that went stale
        // meanwhile is caught by the frame check below on the first update after it is shown
        // again.
        if (!Panel.Root.ActiveInHierarchy) return;
        Cull(DecorGallery, ref culledDecorScroll);
        Cull(LandscapeGallery, ref culledLandscapeScroll);
        var global = ManagerGlobal.Instance;
        if (global == null) return;
        // The ready signal repeats every frame; once it stops, the button goes.
        var frame = GameLoop.Current?.Clock.FrameCount ?? 0;
        // Allows for a signal up to two frames old, so the button does not flicker with the order
        // in which things run within a frame. Last signalled in frame 100, it stays through 102
        // and goes in 103.
        if (levelUpReady && frame - levelUpFrame > 2)
        {
            levelUpReady = false;
            LevelUpButton.SetActive(false);
        }
        // Once the decor level reaches its maximum, the header switches to the extra level and its
        // own progress total.
        var extra = global.DecorLevel >= ManagerGlobal.LEVEL_MAX_DECOR;
        var level = extra ? global.ExtraLevel : global.DecorLevel;
        // Progress inside the current level: the running total less the total at which the level
        // began, held at 0 or above. A total of 30.5 against a start of 20 gives 10.5, rounded to
        // 10.
        var progress = Ease.RoundToEven(Math.Max(0f, (extra ? global.Progress_ExtraLevel : global.Progress_DecorLevel) - ManagerGlobal.DecorProgressForLevel(level)));
        var span = Ease.RoundToEven(ManagerGlobal.DecorProgressBetweenNextLevelAndLevel(level));
        var rate = decors.CountDecorationsProgressDelta;
        if (progress == shownProgress && span == shownSpan && global.ExtraLevel == shownLevel && rate == shownRate) return;
        shownProgress = progress;
        shownSpan = span;
        shownLevel = global.ExtraLevel;
        shownRate = rate;
        // The rounded numbers above serve only to detect a change; the texts and the bar's fill
        // come from the controller, which has to agree with them on which level track is shown.
        var header = decors.ShopHeader();
        LevelText.Text = header.Level;
        ProgressFill.FillAmount = header.Fill;
        ProgressText.Text = header.Progress;
        RateText.Text = header.Rate;
    }
}
