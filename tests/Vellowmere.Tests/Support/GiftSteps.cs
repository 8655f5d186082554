using Vellowmere.Game;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;

namespace Vellowmere.Tests.Support;

/// <summary>Plays a gift the way a player does: quick taps on the box, then every item and its announcement.</summary>
public static class GiftSteps
{
    /// <summary>Taps the box quickly until it bursts.</summary>
    public static void Burst(HeadlessHost host)
    {
        var gift = ManagerGift.Instance!;
        for (var i = 0; i < 10 && !gift.hasExploded; i++) host.Click(ManagerGift.GIFT_BOX);
        Assert.True(gift.hasExploded, "the gift did not burst under quick taps");
    }

    /// <summary>Bursts the gift, waits out the click lock and collects every item, closing each announcement.</summary>
    public static void OpenAndCollect(HeadlessHost host)
    {
        var gift = ManagerGift.Instance!;
        Burst(host);
        host.RunSeconds(ManagerGift.SECONDS_CLICK_LOCK + 0.05f);
        while (gift.Items.Count > 0)
        {
            host.Click(gift.Items[0].Button.Name);
            Assert.Equal(StateMenu.Got, host.Game.Ui.StateMenu);
            host.RunSeconds(0.5f);
            host.Click("panel_Got_close");
        }
    }
}
