using System.Globalization;
using System.Numerics;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Shop;

namespace Vellowmere.Game.Ui;

/// <summary>The win-streak counter beside the board; it starts shrunk to nothing until the intro grows it.</summary>
public sealed class WinStreakCounterView
{
    public WinStreakCounterView(RectNode? canvas)
    {
        Root = new ImageNode("win_streak_counter") { Color = Rgba.FromHex("#FF8A65").WithAlpha(0.88f), CornerRadius = 28f };
        canvas?.Add(Root);
        Root.Place(new Vector2(0f, 1f), new Vector2(40f, -140f), new Vector2(200f, 56f), new Vector2(0f, 1f));
        Root.LocalScale = new Vector3(0f, 0f, 1f);
        var caption = Root.Add(new TextNode("win_streak_caption", "Streak") { FontSize = 32f, Align = TextAlign.Left, OutlineColor = QueueViews.PillOutline });
        caption.Place(new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(110f, 50f), new Vector2(0f, 0.5f));
        Count = Root.Add(new TextNode("win_streak_count", "0") { FontSize = 38f, Align = TextAlign.Right, OutlineColor = QueueViews.PillOutline });
        Count.Place(new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(70f, 50f), new Vector2(1f, 0.5f));
        Root.SetActive(false);
    }

    public ImageNode Root { get; }
    public TextNode Count { get; }
}

/// <summary>One exchangeable item: its price line, a whole-number slider, the allocation, the amount, the total and a lock.</summary>
public sealed class WinStreakRowView
{
    public const float Height = 190f;
    public const float Pitch = 200f;

    public WinStreakRowView(RectNode parent, int index, float top)
    {
        var name = "winstreak_row_" + index.ToString(CultureInfo.InvariantCulture);
        Root = parent.Add(new ImageNode(name) { Color = new Rgba(1f, 1f, 1f, 0.6f), CornerRadius = 36f });
        Root.Place(new Vector2(0.5f, 1f), new Vector2(0f, top - Pitch * index), new Vector2(880f, Height), new Vector2(0.5f, 1f));
        ItemText = Root.Add(new TextNode(name + "_item", string.Empty) { FontSize = 40f, Align = TextAlign.Left, Color = Rgba.FromHex("#4E342E") });
        ItemText.Place(new Vector2(0f, 1f), new Vector2(30f, -10f), new Vector2(520f, 56f), new Vector2(0f, 1f));
        TotalText = Root.Add(new TextNode(name + "_total", string.Empty) { FontSize = 44f, Align = TextAlign.Right, Color = Rgba.FromHex("#1B5E20") });
        TotalText.Place(new Vector2(1f, 1f), new Vector2(-30f, -10f), new Vector2(300f, 56f), new Vector2(1f, 1f));

        Slider = Root.Add(new SliderNode(name + "_slider") { WholeNumbers = true, MinValue = 0f, MaxValue = 0f });
        Slider.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -4f), new Vector2(800f, 56f));
        Slider.Add(new ImageNode(name + "_track") { Color = Rgba.FromHex("#D7CCC8"), CornerRadius = 28f }).Stretch();
        Fill = Slider.Add(new ImageNode(name + "_fill") { Color = Rgba.FromHex("#66BB6A"), CornerRadius = 28f, Fill = FillMethod.Horizontal, FillAmount = 0f });
        Fill.Stretch();
        Handle = Slider.Add(new ImageNode(name + "_handle") { Color = Rgba.FromHex("#FFFFFF"), CornerRadius = 34f });
        Handle.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(68f, 68f));

        AllocationText = Root.Add(new TextNode(name + "_allocation", string.Empty) { FontSize = 34f, Align = TextAlign.Left, Color = Rgba.FromHex("#6D4C41") });
        AllocationText.Place(new Vector2(0f, 0f), new Vector2(30f, 6f), new Vector2(400f, 48f), new Vector2(0f, 0f));
        AmountText = Root.Add(new TextNode(name + "_amount", string.Empty) { FontSize = 34f, Align = TextAlign.Right, Color = Rgba.FromHex("#6D4C41") });
        AmountText.Place(new Vector2(1f, 0f), new Vector2(-30f, 6f), new Vector2(440f, 48f), new Vector2(1f, 0f));

        // Over the row and taking its taps, so a locked slider cannot be moved.
        LockPanel = Root.Add(new ImageNode(name + "_lock") { Color = new Rgba(0.2f, 0.15f, 0.1f, 0.78f), CornerRadius = 36f, RaycastTarget = true });
        LockPanel.Stretch();
        LockText = LockPanel.Add(new TextNode(name + "_lock_text", string.Empty) { FontSize = 40f });
        LockText.Stretch();
        LockPanel.SetActive(false);
    }

    public ImageNode Root { get; }
    public TextNode ItemText { get; }
    public TextNode TotalText { get; }
    public SliderNode Slider { get; }
    public ImageNode Fill { get; }
    public ImageNode Handle { get; }
    public TextNode AllocationText { get; }
    public TextNode AmountText { get; }
    public ImageNode LockPanel { get; }
    public TextNode LockText { get; }

    /// <summary>Draws the fill and the handle at the slider's value.</summary>
    public void RefreshSlider()
    {
        var t = Slider.NormalizedValue;
        Fill.FillAmount = t;
        Handle.AnchorMin = new Vector2(t, 0.5f);
        Handle.AnchorMax = new Vector2(t, 0.5f);
    }
}

/// <summary>
/// The win-streak popup: title, points, the four rows, the unspent warning, a notice line and the
/// buttons, laid out on a body of <see cref="BodySize"/>. Inside the menu's panel the body fills the
/// panel's content; on its own it brings a frame and a backdrop.
/// </summary>
public sealed class WinStreakExchangeView
{
    public static readonly Vector2 BodySize = new(896f, 1360f);

    /// <summary>The menu panel's size that gives its content the body's size.</summary>
    public static readonly Vector2 PanelSize = new(960f, 1504f);

    /// <summary>The body's own title line, left empty inside the menu's panel (whose heading says it).</summary>
    public const float TitleRoom = 90f;

    /// <summary>The menu panel's size without that empty title line.</summary>
    public static readonly Vector2 MenuPanelSize = PanelSize - new Vector2(0f, TitleRoom);

    public static readonly Rgba DoneGreen = Rgba.FromHex("#7CB342");
    public static readonly Rgba DoneRed = Rgba.FromHex("#E53935");
    private static readonly Rgba FrameColor = Rgba.FromHex("#FFF3E0");

    public WinStreakExchangeView(int rows)
    {
        Root = new RectNode("winstreak_exchange");
        Root.Stretch();
        // Used only while no menu panel holds the popup: it dims the game and takes the taps behind.
        Backdrop = Root.Add(new ImageNode("winstreak_backdrop") { Color = new Rgba(0f, 0f, 0f, 0.55f), RaycastTarget = true });
        Backdrop.Stretch();
        Frame = Root.Add(new ImageNode("winstreak_frame") { Color = FrameColor, CornerRadius = 56f, RaycastTarget = true });
        Frame.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        Body = Frame.Add(new RectNode("winstreak_body"));
        Body.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, BodySize);
        Title = Body.Add(new TextNode("winstreak_title", string.Empty) { FontSize = 64f, Color = Rgba.FromHex("#E65100") });
        Title.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(860f, 80f), new Vector2(0.5f, 1f));
        PointsText = Body.Add(new TextNode("winstreak_points", string.Empty) { FontSize = 44f, Color = Rgba.FromHex("#4E342E") });
        PointsText.Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(860f, 56f), new Vector2(0.5f, 1f));
        Rows = new WinStreakRowView[rows];
        for (var i = 0; i < rows; i++) Rows[i] = new WinStreakRowView(Body, i, -170f);
        var below = -170f - WinStreakRowView.Pitch * (rows - 1) - WinStreakRowView.Height;
        UnspentText = Body.Add(new TextNode("winstreak_unspent", string.Empty) { FontSize = 38f, Color = Rgba.FromHex("#C62828") });
        UnspentText.Place(new Vector2(0.5f, 1f), new Vector2(0f, below - 12f), new Vector2(860f, 50f), new Vector2(0.5f, 1f));
        Notice = Body.Add(new TextNode("winstreak_notice", string.Empty) { FontSize = 36f, Color = Rgba.FromHex("#6D4C41") });
        Notice.Place(new Vector2(0.5f, 1f), new Vector2(0f, below - 66f), new Vector2(860f, 46f), new Vector2(0.5f, 1f));
        Notice.SetActive(false);
        ShareButton = Button(Body, "winstreak_share", "Share", new Vector2(-222f, 200f), new Vector2(420f, 110f), Rgba.FromHex("#42A5F5"));
        DoubleButton = Button(Body, "winstreak_double", "<sprite name=\"watchAd\"> x2 Points", new Vector2(222f, 200f), new Vector2(420f, 110f), Rgba.FromHex("#FFB300"));
        DoneButton = Button(Body, "winstreak_done", "Done", new Vector2(0f, 66f), new Vector2(600f, 120f), DoneGreen);
        Root.SetActive(false);
    }

    public RectNode Root { get; }
    public ImageNode Backdrop { get; }
    public ImageNode Frame { get; }
    public RectNode Body { get; }
    public TextNode Title { get; }
    public TextNode PointsText { get; }
    public WinStreakRowView[] Rows { get; }
    public TextNode UnspentText { get; }
    public TextNode Notice { get; }
    public ButtonNode ShareButton { get; }
    public ButtonNode DoubleButton { get; }
    public ButtonNode DoneButton { get; }

    public bool IsDoneRed => DoneButton.Color == DoneRed;

    public void SetDoneRed(bool red) => DoneButton.Color = red ? DoneRed : DoneGreen;

    public void ShowNotice(string text)
    {
        Notice.Text = text;
        Notice.SetActive(true);
    }

    /// <summary>Inside a menu panel the panel is the frame and brings the title; alone, the popup draws its own.</summary>
    public void UseMenuPanel(bool inPanel)
    {
        Backdrop.SetActive(!inPanel);
        Title.SetActive(!inPanel);
        Frame.Color = inPanel ? Rgba.Clear : FrameColor;
        Frame.RaycastTarget = !inPanel;
        if (inPanel) Frame.Stretch();
        else Frame.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        // Under the panel's heading the hidden title's line goes above the top edge: no blank band.
        Body.AnchoredPosition = new Vector2(0f, inPanel ? TitleRoom / 2f : 0f);
    }

    /// <summary>The x2 button beside Share, or in the middle when Share is not shown.</summary>
    public void CentreDoubleButton(bool alone) =>
        DoubleButton.AnchoredPosition = new Vector2(alone ? 0f : 222f, DoubleButton.AnchoredPosition.Y);

    private static ButtonNode Button(RectNode parent, string name, string label, Vector2 position, Vector2 size, Rgba color)
    {
        var button = parent.Add(new ButtonNode(name) { Color = color, CornerRadius = 44f });
        button.Place(new Vector2(0.5f, 0f), position, size);
        button.Add(new TextNode(name + "_text", label) { FontSize = 46f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) }).Stretch();
        return button;
    }
}
