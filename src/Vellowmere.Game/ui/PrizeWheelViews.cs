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

    public PrizeWheelViews(ManagerPrizeWheel wheel, ManagerUI ui)
    {
        this.wheel = wheel;
        wheel.View = this;
        ui.IsWheelFinished = () => wheel.HasFinished;
        ui.WheelSpinRequested += wheel.Spin;
        items = new RectNode[ManagerPrizeWheel.Parts.Length];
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
            item.Add(new TextNode(name + "_label", part.reward.label ?? string.Empty) { FontSize = 38f, OutlineColor = new Rgba(0.2f, 0.1f, 0.05f, 0.95f) })
                .Place(new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(200f, 46f), new Vector2(0.5f, 0f));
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
        for (var k = 0; k < items.Length; k++) items[k].LocalRotation = -Wheel.LocalRotation;
    }

    public void Show(bool shown)
    {
        SpinButton.Interactable = shown && !wheel.isSpinning && !wheel.HasFinished;
        if (shown) SetRotation(wheel.Rotation);
    }
}
