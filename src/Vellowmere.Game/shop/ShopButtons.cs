using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Progression;

namespace Vellowmere.Game.Shop;

/// <summary>
/// The claim button of one freebie: its countdown while cooling down, its ready text (green)
/// otherwise. Ready and pressed: granted at once under NoAds, else after a rewarded advert.
/// </summary>
public sealed class ButtonFreebie
{
    public static readonly Rgba Green = Rgba.FromHex("#7CB342");
    public static readonly Rgba Waiting = Rgba.FromHex("#BCAAA4");

    private readonly CountdownText countdown = new();

    public ButtonFreebie(TypeFreebie typeFreebie, ButtonNode button, TextNode label)
    {
        this.typeFreebie = typeFreebie;
        Button = button;
        Label = label;
        Button.Clicked += Press;
    }

    public readonly TypeFreebie typeFreebie;

    public ButtonNode Button { get; }

    public TextNode Label { get; }

    /// <summary>Locked by the decor level: it cannot be pressed whatever its cool-down.</summary>
    public bool IsLocked { get; set; }

    public static string ReadyText(TypeFreebie freebie) => freebie switch
    {
        TypeFreebie.Boost => "<sprite name=\"watchAd\"> Free Boost",
        TypeFreebie.Flute => "<sprite name=\"watchAd\"> Free Flute 1-3",
        TypeFreebie.Gold => "<sprite name=\"watchAd\"> Free <sprite name=\"gold\"> 400-800",
        _ => "<sprite name=\"watchAd\"> Free <sprite name=\"diamond\"> 30-60",
    };

    public bool IsReady => ManagerShop.Instance is { } shop && shop.FreeTime(typeFreebie) <= TimeSpan.Zero;

    /// <summary>Every frame: the countdown, or the ready look.</summary>
    public void Refresh()
    {
        var shop = ManagerShop.Instance;
        if (shop == null) return;
        var left = shop.FreeTime(typeFreebie);
        if (left > TimeSpan.Zero)
        {
            SetText(countdown.Of(left));
            Button.Interactable = false;
            Button.Color = Waiting;
            return;
        }
        Button.Interactable = !IsLocked;
        Button.Color = Green;
        SetText(ReadyText(typeFreebie));
    }

    public void Press()
    {
        if (IsLocked || !IsReady) return;
        if (ManagerShop.IsBoostedNow(TypeBoost.NoAds) || ManagerAds.Instance == null) Claim();
        else ManagerAds.Instance.ShowAd_Freebie(this);
    }

    /// <summary>The advert paid (or NoAds): the freebie is granted and the button refreshes.</summary>
    public void Claim()
    {
        if (!IsReady) return;
        ManagerShop.Instance?.ClaimFree(typeFreebie);
        Refresh();
    }

    private void SetText(string text)
    {
        if (!ReferenceEquals(Label.Text, text) && Label.Text != text) Label.Text = text;
    }
}

/// <summary>
/// An advert button with a cool-down (the board's free remedies): "Watch Ad" when ready, the
/// remaining time and no taps while cooling down.
/// </summary>
public sealed class ButtonTimed
{
    public const string TEXT_READY = "<sprite name=\"watchAd\"> Watch Ad";

    private readonly CountdownText countdown = new();

    public ButtonTimed(ButtonNode button, TextNode label)
    {
        Button = button;
        Label = label;
    }

    public ButtonNode Button { get; }

    public TextNode Label { get; }

    /// <summary>Called every frame by its owner with the time left.</summary>
    public void UpdateDiff(TimeSpan remaining)
    {
        if (remaining > TimeSpan.Zero)
        {
            var text = countdown.Of(remaining);
            if (Label.Text != text) Label.Text = text;
            Button.Interactable = false;
            return;
        }
        if (Label.Text != TEXT_READY) Label.Text = TEXT_READY;
        Button.Interactable = true;
    }
}
