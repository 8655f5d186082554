/*
 * Checks gifts from the layout of their items to collecting the last one. GiftOf credits the
 * rewards first and then opens a gift showing them, so tapping an item does not pay it out again
 * but feeds the on-screen counters. The tests then tap the box, burst it through GiftSteps, and
 * tap the items or leave early. Further gifts wait in line behind the open one.
 */
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Rewards;

public class GiftTests
{
    private static (HeadlessHost Host, ManagerGift Gift) GiftOf(params Reward[] rewards)
    {
        var host = BoardFixture.NewHost();
        var gift = host.Game.Gifts;
        // Crediting comes before Init because the gift only presents the rewards; without this
        // step the gold and diamonds would never reach the player's totals.
        foreach (var r in rewards) host.Game.Rewards.GiveReward(r);
        gift.Init(rewards);
        host.RunFrames(1);
        return (host, gift);
    }

    /// <summary>
    /// The candidates fill a square whose side is the root of the reward count rounded up: for 5
    /// rewards the root is 2.24, the side 3, and so there are 9.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 9)]
    [InlineData(9, 9)]
    public void Items_are_placed_on_a_square_grid_of_candidates(int rewards, int candidates)
    {
        var list = ManagerGift.LayOut(rewards, 1080f, new GameRandom(3));
        Assert.Equal(candidates, list.Count);
        // The cell size uses the unrounded root: 5 rewards give 1080 / 2.236, about 483, and from
        // that a jitter of about 26.
        var cell = 1080f / MathF.Sqrt(rewards);
        var jitter = MathF.Sqrt(MathF.Sqrt(2f) * cell);
        var c = (int)MathF.Ceiling(MathF.Sqrt(rewards));
        for (var i = 0; i < c; i++)
        for (var j = 0; j < c; j++)
        {
            var grid = rewards == 1 ? Vector2.Zero : new Vector2(cell * j - cell / 2f, cell * i - cell / 2f);
            // Candidates are stored row by row, and their grid points are halved towards the
            // centre before the jitter is added.
            Assert.InRange(Vector2.Distance(list[i * c + j], grid * 0.5f), 0f, jitter + 0.001f);
        }
    }

    [Fact]
    public void One_reward_floats_at_the_centre()
    {
        var (host, gift) = GiftOf(new Reward(3200, TypeReward.Gold));
        GiftSteps.Burst(host);
        var item = Assert.Single(gift.Items);
        Assert.InRange(item.localPos.Length(), 0f, MathF.Sqrt(MathF.Sqrt(2f) * 1080f) + 0.01f);
        // The group separator depends on the culture of the machine, so a no-break space or a
        // point is turned into a comma first.
        Assert.Equal("3,200", item.Label.Text.Replace('\u00A0', ',').Replace('.', ','));
    }

    [Fact]
    public void Five_rewards_use_five_cells_of_a_three_by_three_grid()
    {
        var rewards = new[]
        {
            new Reward(10, TypeReward.Gold), new Reward(5, TypeReward.Diamonds), new Reward(1, TypeReward.Flute1),
            new Reward(2, TypeReward.Flute2), new Reward(1, TypeReward.Boost_Match2),
        };
        var (host, gift) = GiftOf(rewards);
        GiftSteps.Burst(host);
        Assert.Equal(5, gift.Items.Count);
        Assert.Equal(5, gift.Items.Select(i => i.localPos).Distinct().Count());
        // The items may come in another order than the rewards, so they are sorted back by index;
        // the comparison then shows that each reward got exactly one item.
        Assert.Equal(rewards, gift.Items.Select(i => i.reward).OrderBy(r => Array.IndexOf(rewards, r)));
    }

    [Fact]
    public void Slow_taps_only_swell_and_shrink_the_box()
    {
        var (host, gift) = GiftOf(new Reward(60, TypeReward.Diamonds));
        for (var i = 0; i < 4; i++)
        {
            host.Click(ManagerGift.GIFT_BOX);
            Assert.InRange(gift.openness, 0.9f, 1.01f);
            Assert.True(gift.Box!.AnchorMax.X > ManagerGift.ANCHOR_MAX);
            // After 2.1 seconds the openness is back near 0, so the next tap starts afresh and
            // four slow taps never add up to a burst.
            host.RunSeconds(2.1f);
            Assert.InRange(gift.openness, -0.05f, 0.05f);
        }
        Assert.False(gift.hasExploded);
        Assert.Equal(1, gift.LeftToOpen);
        Assert.True(host.Game.Audio.PlayCount(Game.Effects.SoundId.Sound_Riser_Gift) >= 4);
    }

    [Fact]
    public void Items_wait_a_second_after_the_burst_and_a_later_tap_on_the_box_does_nothing()
    {
        var (host, gift) = GiftOf(new Reward(2, TypeReward.Flute3));
        GiftSteps.Burst(host);
        Assert.False(gift.Box!.ActiveSelf);
        Assert.True(host.Game.Effects.VignetteIntensity > 0f);
        Assert.True(gift.ConfettiCount > 0);
        var item = Assert.Single(gift.Items);

        // This click comes right after the burst, within the second in which items do not react,
        // so the gift stays open and the item uncollected.
        host.Click(item.Button.Name);
        Assert.Equal(StateMenu.Gift, host.Game.Ui.StateMenu);
        Assert.Equal(1, gift.LeftToOpen);

        // The box is inactive by now, so the tap is made by calling TapGift directly; it must not
        // create a second set of items.
        gift.TapGift();
        Assert.Single(gift.Items);

        host.RunSeconds(1.05f);
        host.Click(item.Button.Name);
        Assert.Equal(StateMenu.Got, host.Game.Ui.StateMenu);
        Assert.Equal("2 <sprite name=\"flute3\"> Golden Flute", host.Game.Announcements.txt_gotItem.Text);
        Assert.Equal(0, gift.LeftToOpen);
        Assert.Empty(gift.Items);
    }

    [Fact]
    public void A_gold_item_brings_its_credited_gold_into_the_counter()
    {
        var (host, gift) = GiftOf(new Reward(3200, TypeReward.Gold));
        // The gold is already in the total before the box is opened, while the counter's buffer is
        // still 0. Tapping the item fills the buffer and must leave the total unchanged, or the
        // reward would be paid twice.
        var before = host.Game.Global.Gold;
        Assert.True(before >= 3200);
        Assert.Equal(0f, host.Game.GoldCounter.Buffer);
        GiftSteps.Burst(host);
        host.RunSeconds(1.05f);
        host.Click(gift.Items[0].Button.Name);
        Assert.Equal(3200f, host.Game.GoldCounter.Buffer);
        Assert.Equal(before, host.Game.Global.Gold);
        host.RunSeconds(0.5f);
        host.Click("panel_Got_close");
        host.RunFrames(2);
        Assert.Equal(new[] { StateMenu.Decorating, StateMenu.Game }, host.Game.Ui.Stack);
    }

    /// <summary>
    /// Leaving has to hand over the rewards whether they are still in the box or already floating
    /// as items, and must clear the items, the confetti and the vignette in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_a_gift_early_still_brings_its_rewards_into_the_counters(bool burstFirst)
    {
        var (host, gift) = GiftOf(new Reward(500, TypeReward.Gold), new Reward(30, TypeReward.Diamonds));
        if (burstFirst) GiftSteps.Burst(host);
        host.Game.Ui.Set_StateMenu(StateMenu.Previous);

        Assert.Equal(StateMenu.Game, host.Game.Ui.StateMenu);
        Assert.Equal(500f, host.Game.GoldCounter.Buffer);
        Assert.Equal(30f, host.Game.DiamondCounter.Buffer);
        Assert.Equal(0, gift.LeftToOpen);
        Assert.Empty(gift.Items);
        Assert.Equal(0, gift.ConfettiCount);
        Assert.Equal(0f, host.Game.Effects.VignetteIntensity);
    }

    [Fact]
    public void A_second_gift_waits_until_the_first_is_opened()
    {
        var (host, gift) = GiftOf(new Reward(800, TypeReward.Gold));
        gift.Init(new[] { new Reward(60, TypeReward.Diamonds) });
        // The pending count includes the gift now open, so it is 2 here and falls to 0 once both
        // are collected.
        Assert.Equal(2, gift.PendingCount);
        Assert.Equal(TypeReward.Gold, gift.Rewards[0].typeReward);

        GiftSteps.OpenAndCollect(host);
        // The screen stays on Gift between the two, and hasExploded must be cleared or the second
        // box would count as already burst.
        Assert.Equal(StateMenu.Gift, host.Game.Ui.StateMenu);
        Assert.Equal(TypeReward.Diamonds, gift.Rewards[0].typeReward);
        Assert.False(gift.hasExploded);

        GiftSteps.OpenAndCollect(host);
        Assert.Equal(0, gift.PendingCount);
        Assert.Equal(StateMenu.Game, host.Game.Ui.StateMenu);
    }
}
