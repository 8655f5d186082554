/*
 * Creates the board screen's nodes once, in the constructor, and exposes them through get-only
 * properties and two label fields for other code to fill, show, hide and move. Two layout passes
 * then work on what was built: one stacks the out-of-moves options, the other packs the quota
 * slots. Both read the active flags at the moment of the call, so they have to run again after an
 * option or slot is shown or hidden. The positions are fixed numbers that depend on each other, so
 * a changed height or offset usually means rechecking its neighbours.
 */
using System.Numerics;
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Game.Ui;

/// <summary>
/// Builds the screen of the board: HUD, animal frame, quota bar, pattern panel, notices.
/// Canvas units are 1080 × 1920 with y up; the board itself lives in the world.
/// </summary>
public sealed class GameLayout
{
    /// <summary>
    /// More than a loop bound: the slot offsets in BuildQuotaSlot use 1.5, which is (4 - 1) / 2,
    /// and the 1040-wide bar fits four slots (4 × 255 + 3 × 4 = 1032) but not five (1291).
    /// </summary>
    public const int QuotaSlots = 4;

    /// <summary>
    /// Adds nodes unconditionally, so a second layout on the same scene would put a second set with
    /// the same names on the canvas. A parent has to be assigned before its children are added, as
    /// with QuotaBar and its slots.
    /// </summary>
    public GameLayout(Scene scene)
    {
        var canvas = scene.Canvas;
        var top = new Vector2(0.5f, 1f);

        Hud = canvas.Add(new RectNode("hud")).Stretch();
        var goldPill = Hud.Add(new ImageNode("gold_counter") { Color = new Rgba(0.18f, 0.12f, 0.08f, 0.55f), CornerRadius = 40f });
        goldPill.Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(300f, 84f), new Vector2(0f, 1f));
        goldPill.Add(new ImageNode("gold_icon", "gold")).Place(new Vector2(0f, 0.5f), new Vector2(42f, 0f), new Vector2(76f, 76f));
        // Right-aligned against an edge 24 units inside the pill, so a longer total grows
        // leftwards towards the icon, which ends about 80 units in.
        GoldText = goldPill.Add(new TextNode("gold_text", "0") { FontSize = 50f, Align = TextAlign.Right });
        GoldText.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(200f, 70f), new Vector2(1f, 0.5f));
        // The chained Place above leaves no reference to the icon, so it is fetched by name; the
        // two name strings must stay equal.
        GoldIcon = goldPill.Find<ImageNode>("gold_icon")!;
        GoldBuffer = goldPill.Add(new TextNode("gold_buffer", "+0") { FontSize = 42f, Color = Rgba.FromHex("#FFE082"), OutlineColor = new Rgba(0.35f, 0.2f, 0f, 0.85f), Align = TextAlign.Right });
        // The gain waits beside the pill, clear of the badges below it.
        GoldBuffer.Align = TextAlign.Left;
        // Anchored to the pill's right edge with the pivot on its own left edge, so the text
        // starts 14 units outside the pill and grows away from it.
        GoldBuffer.Place(new Vector2(1f, 0.5f), new Vector2(14f, 0f), new Vector2(220f, 56f), new Vector2(0f, 0.5f));
        GoldBuffer.SetActive(false);

        var diamondPill = Hud.Add(new ImageNode("diamond_counter") { Color = new Rgba(0.18f, 0.12f, 0.08f, 0.55f), CornerRadius = 40f });
        diamondPill.Place(new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(260f, 84f), new Vector2(1f, 1f));
        DiamondIcon = diamondPill.Add(new ImageNode("diamond_icon", "diamond"));
        DiamondIcon.Place(new Vector2(0f, 0.5f), new Vector2(42f, 0f), new Vector2(72f, 72f));
        DiamondText = diamondPill.Add(new TextNode("diamond_text", "0") { FontSize = 50f, Align = TextAlign.Right });
        DiamondText.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(170f, 70f), new Vector2(1f, 0.5f));
        DiamondBuffer = diamondPill.Add(new TextNode("diamond_buffer", "+0") { FontSize = 42f, Color = Rgba.FromHex("#B3E5FC"), OutlineColor = new Rgba(0f, 0.15f, 0.35f, 0.85f), Align = TextAlign.Right });
        // Unlike the gold gain, this one hangs below its pill: the anchor is the pill's lower
        // right corner and the pivot the text's upper right, since the pill sits only 40 units
        // from the screen's right edge.
        DiamondBuffer.Place(new Vector2(1f, 0f), new Vector2(-24f, -8f), new Vector2(240f, 56f), new Vector2(1f, 1f));
        DiamondBuffer.SetActive(false);

        // An empty row here, 24 to 144 units above the bottom edge; the settling notice below is
        // placed to clear it.
        HudButtons = Hud.Add(new RectNode("hud_buttons"));
        HudButtons.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(1080f, 120f), new Vector2(0.5f, 0f));

        AnimalFrame = canvas.Add(new ImageNode("animal_frame") { Color = new Rgba(1f, 0.98f, 0.9f, 0.92f), CornerRadius = 60f });
        AnimalFrame.Place(top, new Vector2(0f, -150f), new Vector2(470f, 470f), new Vector2(0.5f, 1f));
        Animal = AnimalFrame.Add(new ImageNode("animal", "animal_4"));
        Animal.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 420f));
        AnimalName = canvas.Add(new TextNode("animal_name", string.Empty) { FontSize = 54f, Color = Rgba.FromHex("#3E2723") });
        AnimalName.Place(top, new Vector2(0f, -650f), new Vector2(1000f, 70f), new Vector2(0.5f, 1f));
        LeaveLabel = canvas.Add(new TextNode("leave_label", string.Empty) { FontSize = 34f, Color = Rgba.FromHex("#5D4037") });
        LeaveLabel.Place(top, new Vector2(0f, -716f), new Vector2(1000f, 50f), new Vector2(0.5f, 1f));
        NewAnimalLabel = canvas.Add(new TextNode("new_animal_label", "NEW!") { FontSize = 40f, Color = Rgba.FromHex("#FF6F00") });
        // Centred near the frame's upper right corner (x 235, 150 down), so it overlaps that
        // corner like a badge.
        NewAnimalLabel.Place(top, new Vector2(200f, -170f), new Vector2(200f, 60f));
        NewAnimalLabel.SetActive(false);

        QuotaBar = canvas.Add(new RectNode("quota_bar"));
        QuotaBar.Place(top, new Vector2(0f, -790f), new Vector2(1040f, 120f), new Vector2(0.5f, 1f));
        for (var i = 0; i < QuotaSlots; i++) QuotaSlotRoots[i] = BuildQuotaSlot(QuotaBar, i);

        PatternPanel = canvas.Add(new RectNode("pattern_panel"));
        PatternPanel.Place(top, new Vector2(392f, -330f), new Vector2(180f, 180f));
        PatternPanel.Add(new ImageNode("pattern_back") { Color = new Rgba(1f, 1f, 1f, 0.85f), CornerRadius = 100f }).Stretch();
        // Right, up, left, down: the order has to match the quarter turns in the loop, because arm
        // i gets both direction i and a rotation of i × 90 degrees. Arm 1, for example, sits 44
        // units up and is turned by 90. PatternArms keeps the same order.
        var arms = new[] { new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(-1f, 0f), new Vector2(0f, -1f) };
        for (var i = 0; i < 4; i++)
        {
            var arm = PatternPanel.Add(new ImageNode($"arm_{i}", "arm_right") { Color = Rgba.FromHex("#7CB342") });
            arm.Place(new Vector2(0.5f, 0.5f), arms[i] * 44f, new Vector2(72f, 72f));
            arm.LocalRotation = i * 90f;
            PatternArms[i] = arm;
        }
        PatternPanel.Add(new ImageNode("pattern_centre", "pattern_centre")).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));

        RemakeButton = canvas.Add(new ButtonNode("button_remake") { Color = Rgba.FromHex("#7E57C2"), CornerRadius = 40f });
        // Spans 432 to 528 below the top, just under the pattern panel, which ends at 420.
        RemakeButton.Place(top, new Vector2(392f, -480f), new Vector2(150f, 96f));
        RemakeButton.Add(new TextNode("remake_text", "New") { FontSize = 40f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) }).Stretch();
        RemakeButton.SetActive(false);

        // Centred 190 up and 72 high, it covers 154 to 226, which leaves 10 units above the button
        // row's top at 144.
        CascadingNotice = canvas.Add(new ImageNode("cascading_notice") { Color = new Rgba(0.1f, 0.08f, 0.05f, 0.72f), CornerRadius = 40f });
        // Between the board's lower edge and the bottom bar, clear of the buttons.
        CascadingNotice.Place(new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(720f, 72f));
        CascadingNotice.Add(new TextNode("cascading_text", "Wait for the fruit to settle...") { FontSize = 38f }).Stretch();

        // Anchored to the centre while the quota bar hangs from the top, so the two line up at the
        // 1920 height: 960 - 108 puts its middle 852 down, against 850 for the bar. Another canvas
        // height would part them.
        FrenzyBanner = canvas.Add(new ImageNode("frenzy_banner") { Color = Rgba.FromHex("#FF7043"), CornerRadius = 30f });
        // Where the quota bar was (it hides for the frenzy), under the animal's lines.
        FrenzyBanner.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 108f), new Vector2(860f, 140f));
        FrenzyBanner.Add(new TextNode("frenzy_text", "Feeding Frenzy!") { FontSize = 84f, OutlineColor = Rgba.FromHex("#BF360C") }).Stretch();

        // The out-of-moves popup: a panel that slides up collapsed, and grows to show the options.
        GameOverPanel = canvas.Add(new ImageNode("game_over") { Color = Rgba.Clear });
        GameOverPanel.Stretch();
        OutOfMovesPanel = GameOverPanel.Add(new ButtonNode("oom_panel") { Color = new Rgba(1f, 0.97f, 0.9f, 0.98f), CornerRadius = 48f });
        // The pivot is on the bottom edge, so a change of height alone moves only the top edge.
        // The 392 units hold the title, detail and tap hint, whose last line ends 350 down; the
        // 520-high options need a taller panel.
        OutOfMovesPanel.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 196f), new Vector2(900f, 392f), new Vector2(0.5f, 0f));
        GameOverText = OutOfMovesPanel.Add(new TextNode("game_over_text", "Out of moves!") { FontSize = 66f, Color = Rgba.FromHex("#4E342E") });
        GameOverText.Place(new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(840f, 90f), new Vector2(0.5f, 1f));
        GameOverDetail = OutOfMovesPanel.Add(new TextNode("game_over_detail", string.Empty) { FontSize = 38f, Color = Rgba.FromHex("#6D4C41") });
        GameOverDetail.Place(new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(840f, 100f), new Vector2(0.5f, 1f));
        TapHint = OutOfMovesPanel.Add(new TextNode("oom_tap_hint", "Tap to see what you can do") { FontSize = 36f, Color = Rgba.FromHex("#8D6E63") });
        TapHint.Place(new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(840f, 60f), new Vector2(0.5f, 1f));
        OutOfMovesOptions = OutOfMovesPanel.Add(new RectNode("oom_options"));
        OutOfMovesOptions.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(840f, 520f), new Vector2(0.5f, 0f));
        // Built at the positions for all three options being shown: 380, 220 and 60 from the
        // bottom. The top one ends at 510, inside the 520-high container.
        AllfruitButton = OptionButton(OutOfMovesOptions, "button_allfruit", FirstOptionY + 2f * OptionPitch, Rgba.FromHex("#AB47BC"), out AllfruitLabel);
        RetryButton = OptionButton(OutOfMovesOptions, "button_retry", FirstOptionY + OptionPitch, Rgba.FromHex("#29B6F6"), out RetryLabel);
        // The label stays a local because its text is set once here, whereas the other two are
        // handed out through fields.
        GoodbyeButton = OptionButton(OutOfMovesOptions, "button_goodbye", FirstOptionY, Rgba.FromHex("#8BC34A"), out var goodbye);
        goodbye.Text = "Goodbye";
        RetryLabel.Text = "Retry";
        RetryLabel.Align = TextAlign.Left;
        // Replaces the full stretch OptionButton gave the label, keeping it to the left so that
        // the price can share the button, right-aligned 50 units from the other edge.
        RetryLabel.Place(new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(300f, 80f), new Vector2(0f, 0.5f));
        RetryPrice = RetryButton.Add(new TextNode("retry_price", string.Empty) { FontSize = 50f, Align = TextAlign.Right, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) });
        RetryPrice.Place(new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(300f, 80f), new Vector2(1f, 0.5f));
        // Hides the whole popup through its root; the panel, texts and options keep their own
        // active flags.
        GameOverPanel.SetActive(false);
    }

    public RectNode Hud { get; }
    public TextNode GoldText { get; }
    public ImageNode GoldIcon { get; }
    public TextNode GoldBuffer { get; }
    public ImageNode DiamondIcon { get; }
    public TextNode DiamondText { get; }
    public TextNode DiamondBuffer { get; }
    public RectNode HudButtons { get; }
    public ImageNode AnimalFrame { get; }
    public ImageNode Animal { get; }
    public TextNode AnimalName { get; }
    public TextNode LeaveLabel { get; }
    public TextNode NewAnimalLabel { get; }
    public RectNode QuotaBar { get; }
    /// <summary>
    /// The initializer runs before the constructor body, so the array already exists when the loop
    /// there fills it; the same goes for PatternArms.
    /// </summary>
    public RectNode[] QuotaSlotRoots { get; } = new RectNode[QuotaSlots];
    public RectNode PatternPanel { get; }
    public ButtonNode RemakeButton { get; }
    public ImageNode[] PatternArms { get; } = new ImageNode[4];
    public ImageNode CascadingNotice { get; }
    public ImageNode FrenzyBanner { get; }
    public ImageNode GameOverPanel { get; }
    public ButtonNode OutOfMovesPanel { get; }
    public TextNode TapHint { get; }
    public RectNode OutOfMovesOptions { get; }
    public ButtonNode AllfruitButton { get; }
    /// <summary>
    /// A field, as is RetryLabel, because the constructor passes it as an out argument, which C#
    /// does not allow for a property.
    /// </summary>
    public TextNode AllfruitLabel;
    public ButtonNode RetryButton { get; }
    public TextNode RetryLabel;
    public TextNode RetryPrice { get; }
    public TextNode GameOverText { get; }
    public TextNode GameOverDetail { get; }
    public ButtonNode GoodbyeButton { get; }

    /// <summary>From one out-of-moves option to the next, bottom to bottom.</summary>
    public const float OptionPitch = 160f;
    /// <summary>
    /// Height of the lowest shown option above the container's bottom; the constructor and the
    /// stacking both start from it.
    /// </summary>
    private const float FirstOptionY = 60f;

    /// <summary>The shown out-of-moves options from the bottom up: Goodbye, then Retry, then the Allfruit.</summary>
    public void StackOutOfMovesOptions()
    {
        var y = FirstOptionY;
        Stack(GoodbyeButton, ref y);
        Stack(RetryButton, ref y);
        Stack(AllfruitButton, ref y);
    }

    /// <summary>
    /// Advances y only for a shown button, so the next one takes the place a hidden one would have
    /// had. The pitch of 160 is the button's 130 plus a gap of 30.
    /// </summary>
    private static void Stack(ButtonNode button, ref float y)
    {
        if (!button.ActiveSelf) return;
        button.AnchoredPosition = new Vector2(0f, y);
        y += OptionPitch;
    }

    /// <summary>
    /// The label starts empty and stretched over the button; the caller supplies its text and may
    /// place it anew. The pivot is at the bottom centre, so y is the button's lower edge, as Stack
    /// expects.
    /// </summary>
    private static ButtonNode OptionButton(RectNode parent, string name, float y, Rgba color, out TextNode label)
    {
        var button = parent.Add(new ButtonNode(name) { Color = color, CornerRadius = 44f });
        button.Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(640f, 130f), new Vector2(0.5f, 0f));
        label = button.Add(new TextNode(name + "_text", string.Empty) { FontSize = 50f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) });
        label.Stretch();
        return button;
    }

    public const float QuotaSlotWidth = 255f;
    public const float QuotaSlotGap = 4f;

    /// <summary>Packs the shown quota slots side by side, centred in the row, so a hidden slot leaves no hole.</summary>
    public void ArrangeQuotaSlots()
    {
        var shown = 0;
        for (var i = 0; i < QuotaSlots; i++)
            if (QuotaSlotRoots[i].ActiveSelf) shown++;
        // Max keeps the gap count from going to -1 when no slot is shown.
        var width = shown * QuotaSlotWidth + Math.Max(0, shown - 1) * QuotaSlotGap;
        // Slots are positioned by their centres, so the first lies half a slot in from the row's
        // left edge.
        var x = -width * 0.5f + QuotaSlotWidth * 0.5f;
        for (var i = 0; i < QuotaSlots; i++)
        {
            var slot = QuotaSlotRoots[i];
            if (!slot.ActiveSelf) continue;
            slot.AnchoredPosition = new Vector2(x, 0f);
            x += QuotaSlotWidth + QuotaSlotGap;
        }
    }

    /// <summary>
    /// One quota slot: the fruit on the left, the bar beside it with the missing count at a fixed
    /// place on its right end (a tick once the quota is full), and the "+" buffer above.
    /// </summary>
    private static RectNode BuildQuotaSlot(RectNode bar, int i)
    {
        const float width = QuotaSlotWidth;
        var slot = bar.Add(new RectNode($"quota_{i}"));
        // The same places ArrangeQuotaSlots gives when all four are shown: -388.5, -129.5, 129.5
        // and 388.5.
        slot.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1.5f) * (width + QuotaSlotGap), 0f), new Vector2(width, 110f));
        slot.Add(new ImageNode("slot_back") { Color = new Rgba(1f, 0.99f, 0.94f, 0.85f), CornerRadius = 40f })
            .Place(new Vector2(0.5f, 0.5f), new Vector2(8f, 0f), new Vector2(width - 8f, 84f));
        var bar0 = slot.Add(new ImageNode("bar") { CornerRadius = 24f });
        // Starts at 100, where the 96-wide icon centred at 54 ends (102), and stops at 244 of the
        // slot's 255.
        bar0.Place(new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(144f, 56f), new Vector2(0f, 0.5f));
        var fill = bar0.Add(new ImageNode("fill") { Fill = FillMethod.Horizontal, CornerRadius = 22f });
        fill.Stretch();
        var missing = bar0.Add(new TextNode("missing", "0") { FontSize = 40f, Align = TextAlign.Right, OutlineColor = new Rgba(0f, 0f, 0f, 0.6f) });
        // Anchored to the bar and not to the fill, so the count stays put while the fill changes.
        // The tick takes the same end, and starts hidden.
        missing.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(110f, 50f), new Vector2(1f, 0.5f));
        var tick = bar0.Add(new ImageNode("tick", "tick"));
        tick.Place(new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(56f, 56f), new Vector2(1f, 0.5f));
        tick.SetActive(false);
        slot.Add(new ImageNode("icon", "fruit_Apl")).Place(new Vector2(0f, 0.5f), new Vector2(54f, 0f), new Vector2(96f, 96f));
        var buffer = slot.Add(new TextNode("buffer", "+0") { FontSize = 38f, Color = Rgba.FromHex("#FFF59D"), OutlineColor = new Rgba(0.3f, 0.2f, 0f, 0.8f) });
        buffer.Place(new Vector2(0.5f, 1f), new Vector2(40f, 4f), new Vector2(120f, 44f));
        // Only the root is returned, so the parts inside are reached through it by their names;
        // renaming one affects whatever looks it up.
        return slot;
    }
}
