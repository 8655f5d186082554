using System.Globalization;
using System.Numerics;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Shop;

namespace Vellowmere.Game.Ui;

/// <summary>
/// The prize wheel in "panel_PrizeWheel": the wheel with its ten slices and their prizes, the
/// pointer at the top and the Spin button. The prizes turn with the wheel and stay upright.
/// </summary>
public sealed class PrizeWheelViews : IPrizeWheelView
{
    public const float WHEEL_SIZE = 820f;

    private readonly ManagerPrizeWheel wheel;
    private readonly RectNode[] items;
    private readonly TextNode[] labels;

    /// <summary>How far from the hub a prize's amount may reach before it would lie on the rim.</summary>
    private const float LABEL_REACH = 327f;

    public PrizeWheelViews(ManagerPrizeWheel wheel, ManagerUI ui)
    {
        this.wheel = wheel;
        wheel.View = this;
        ui.IsWheelFinished = () => wheel.HasFinished;
        ui.WheelSpinRequested += wheel.Spin;
        items = new RectNode[ManagerPrizeWheel.Parts.Length];
        labels = new TextNode[items.Length];
        var panel = ui.Panel(StateMenu.PrizeWheel);
        var body = panel?.Content ?? new RectNode("prize_wheel_body");
        body.Add(new TextNode("wheel_caption", "Spin for your reward!") { FontSize = 44f, Color = Rgba.FromHex("#6D4C41") })
            .Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(860f, 60f), new Vector2(0.5f, 1f));
        Wheel = body.Add(new ImageNode("prize_wheel", "prize_wheel"));
        Wheel.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f - WHEEL_SIZE * 0.5f), new Vector2(WHEEL_SIZE, WHEEL_SIZE));
        for (var k = 0; k < items.Length; k++)
        {
            var part = ManagerPrizeWheel.Parts[k];
            var name = "wheel_item_" + k.ToString(CultureInfo.InvariantCulture);
            var item = Wheel.Add(new RectNode(name));
            item.Place(new Vector2(0.5f, 0.5f), wheel.ItemPosition(k), new Vector2(150f, 150f));
            item.Add(new ImageNode(name + "_icon", part.reward.sprite)).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(110f, 110f));
            labels[k] = item.Add(new TextNode(name + "_label", part.reward.label ?? string.Empty) { FontSize = 38f, OutlineColor = new Rgba(0.2f, 0.1f, 0.05f, 0.95f) });
            labels[k].Place(new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(200f, 46f), new Vector2(0.5f, 0f));
            items[k] = item;
        }
        Hub = body.Add(new ImageNode("wheel_hub", "wheel_hub"));
        Hub.Place(new Vector2(0.5f, 1f), Wheel.AnchoredPosition, new Vector2(150f, 150f));
        Pointer = body.Add(new ImageNode("wheel_pointer", "wheel_pointer"));
        Pointer.Place(new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(110f, 130f), new Vector2(0.5f, 1f));
        SpinButton = body.Add(new ButtonNode("wheel_spin") { Color = Rgba.FromHex("#FFB300"), CornerRadius = 50f });
        SpinButton.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(460f, 140f), new Vector2(0.5f, 0f));
        SpinButton.Add(new TextNode("wheel_spin_text", "Spin") { FontSize = 64f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) }).Stretch();
        SpinButton.Clicked += wheel.Spin;
        if (panel != null)
        {
            panel.Opened += _ => Show(true);
            panel.Closed += wheel.Close_PrizeWheel;
        }
    }

    public ImageNode Wheel { get; }
    public ImageNode Hub { get; }
    public ImageNode Pointer { get; }
    public ButtonNode SpinButton { get; }

    public IReadOnlyList<RectNode> Items => items;

    public void SetRotation(float degrees)
    {
        Wheel.LocalRotation = degrees % 360f;
        var turn = Matrix3x2.CreateRotation(Wheel.LocalRotation * (MathF.PI / 180f));
        for (var k = 0; k < items.Length; k++)
        {
            items[k].LocalRotation = -Wheel.LocalRotation;
            labels[k].AnchoredPosition = new Vector2(0f, LabelOffset(Vector2.Transform(wheel.ItemPosition(k), turn)));
        }
    }

    /// <summary>
    /// The amount sits under its upright icon; on the lower slices that would put it on the rim, so
    /// it rises onto the icon's foot just as far as needed (smoothly, while the wheel turns).
    /// </summary>
    private static float LabelOffset(Vector2 itemFromHub)
    {
        // The label's centre lies 52 under its offset from the item's 150-unit box bottom.
        const float below = -6f, centreDrop = 52f;
        var room = MathF.Sqrt(MathF.Max(0f, LABEL_REACH * LABEL_REACH - itemFromHub.X * itemFromHub.X));
        return MathF.Max(below, centreDrop - room - itemFromHub.Y);
    }

    public void Show(bool shown)
    {
        SpinButton.Interactable = shown && !wheel.isSpinning && !wheel.HasFinished;
        if (shown) SetRotation(wheel.Rotation);
    }
}
