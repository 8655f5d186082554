/*
 * Checks the prize wheel from the weights of its slices to the gift that follows a spin. Opening
 * the wheel chooses and credits the prize, and the spin then only has to stop on that slice, at an
 * angle simulated beforehand. BareWheel gives a wheel without a loop for the geometry and for many
 * quick spins. The host tests cover the real spin, the finer fixed step it needs, and leaving
 * early.
 */
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Rewards;

public class PrizeWheelTests
{
    /// <summary>A wheel with no loop: a spin plays all its steps at once.</summary>
    private static ManagerPrizeWheel BareWheel()
    {
        // These managers are built for the effect of their constructors, and the rewards manager
        // shares its holder with the wheel so that prizes can be credited without a host.
        new ManagerShop();
        new ManagerUI();
        new ManagerGift();
        var holder = new HolderData();
        var global = new ManagerGlobal(holder);
        global.CreateNewSave_Triggered();
        new ManagerRewards(holder);
        return new ManagerPrizeWheel(null, holder);
    }

    /// <summary>
    /// Slice 0 has 19 of the 82 parts, so it ends at 19 / 82 * 360, about 83.41 degrees: 83.4 is
    /// still inside and 83.5 is in slice 1. Angles past a full turn wrap round, so 443.4 reads like
    /// 83.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(83.4f, 0)]
    [InlineData(83.5f, 1)]
    [InlineData(359.9f, 9)]
    [InlineData(360f + 83.4f, 0)]
    public void The_pointer_reads_the_first_slice_whose_share_reaches_the_angle(float angle, int slice) =>
        Assert.Equal(slice, BareWheel().SliceAt(angle));

    [Fact]
    public void Slices_cover_the_wheel_by_weight_and_prizes_sit_at_304()
    {
        var wheel = BareWheel();
        Assert.Equal(82, wheel.partTotal);
        // The centre is half the slice's width, about 41.7 degrees, hence the factor 180 in place
        // of 360.
        Assert.Equal(19f / 82f * 180f, wheel.SliceCentre(0), 3);
        for (var k = 0; k < ManagerPrizeWheel.Parts.Length; k++) Assert.Equal(304f, wheel.ItemPosition(k).Length(), 2);
        // Slice 0 sits just right of the top.
        Assert.True(wheel.ItemPosition(0).X > 0f && wheel.ItemPosition(0).Y > 0f);
    }

    [Fact]
    public void A_thousand_spins_stop_on_the_prize_already_credited()
    {
        var wheel = BareWheel();
        var global = ManagerGlobal.Instance!;
        var rng = new GameRandom(11);
        var seen = new HashSet<int>();
        for (var i = 0; i < 1000; i++)
        {
            // The save is compared around the opening, before Spin is called, which shows that the
            // credit does not depend on the spin. Decor sets are exempt from this comparison.
            var before = global.DataSave_Triggered.ToJson();
            wheel.Open_PrizeWheel(rng.Value);
            var prize = ManagerPrizeWheel.Parts[wheel.PrizeIndex].reward;
            Assert.Equal(prize.typeReward, wheel.reward!.typeReward);
            if (prize.typeReward != TypeReward.DecorSet) Assert.NotEqual(before, global.DataSave_Triggered.ToJson());
            wheel.Spin();
            Assert.True(wheel.HasFinished);
            Assert.Equal(wheel.SimulatedAngle, wheel.Rotation);
            // This ties the picture to the payout: the slice under the pointer at rest must be the
            // one whose prize was credited.
            Assert.Equal(wheel.PrizeIndex, wheel.SliceAt(wheel.Rotation));
            seen.Add(wheel.PrizeIndex);
        }
        Assert.True(seen.Count >= 8, "the spins should reach most slices");
    }

    [Fact]
    public void The_wheel_spins_once_at_the_fine_step_and_the_engine_gets_its_step_back()
    {
        var host = BoardFixture.NewHost();
        var wheel = host.Game.PrizeWheel;
        var clock = host.Loop.Clock;
        Assert.Equal(GameClock.DefaultFixedDeltaTime, clock.FixedDeltaTime);
        wheel.Open_PrizeWheel();
        Assert.Equal(StateMenu.PrizeWheel, host.Game.Ui.StateMenu);
        // The step belongs to the loop's clock and so affects more than the wheel, which is why it
        // has to be put back when the wheel closes.
        Assert.Equal(ManagerPrizeWheel.ROT_DELTA, clock.FixedDeltaTime);
        host.RunSeconds(1.1f);

        var sounds = host.Game.Audio.PlayCount(Game.Effects.SoundId.Sound_WheelSpin);
        host.Click("wheel_spin");
        // The second click lands while the wheel is turning and must be ignored, so the spin sound
        // is counted once.
        host.Click("wheel_spin");
        Assert.Equal(sounds + 1, host.Game.Audio.PlayCount(Game.Effects.SoundId.Sound_WheelSpin));
        Assert.True(wheel.isSpinning);

        var steps = host.Loop.FixedStepCount;
        var start = host.Loop.Clock.Time;
        // The steps run during the spin are compared with the game time passed divided by
        // ROT_DELTA, with two steps of leeway at either end for frames that do not divide evenly.
        Assert.True(host.RunUntil(() => wheel.HasFinished, 11f));
        // Every frame ran all its fine steps: about 12 a frame, none dropped.
        var expected = (long)((host.Loop.Clock.Time - start) / ManagerPrizeWheel.ROT_DELTA);
        Assert.InRange(host.Loop.FixedStepCount - steps, expected - 2, expected + 2);
        Assert.InRange(host.Loop.FixedStepsLastFrame, 12, 13);
        Assert.Equal(wheel.SimulatedAngle, wheel.Rotation);
        Assert.True(wheel.Ticks > 20);
        Assert.Equal(StateMenu.Gift, host.Game.Ui.StateMenu);
        Assert.Equal(wheel.reward!.typeReward, Assert.Single(host.Game.Gifts.Rewards).typeReward);

        var ticks = wheel.Ticks;
        // A call to Spin on a finished wheel must not start another turn, so the tick count stays
        // put over the next frames.
        wheel.Spin();
        host.RunFrames(5);
        Assert.Equal(ticks, wheel.Ticks);

        // Back from the gift, the finished wheel closes itself.
        GiftSteps.OpenAndCollect(host);
        Assert.Equal(StateMenu.Game, host.Game.Ui.StateMenu);
        Assert.Equal(GameClock.DefaultFixedDeltaTime, clock.FixedDeltaTime);
        // A finished wheel does not open again.
        host.Game.Ui.Set_StateMenu(StateMenu.PrizeWheel);
        Assert.NotEqual(StateMenu.PrizeWheel, host.Game.Ui.StateMenu);
    }

    [Fact]
    public void Leaving_before_the_spin_keeps_the_prize()
    {
        var host = BoardFixture.NewHost();
        var wheel = host.Game.PrizeWheel;
        // The save is captured before opening, so the difference seen below is the prize itself.
        // Closing without a spin still marks the wheel as finished, which rules out a second prize
        // from the same wheel.
        var json = host.Game.Global.DataSave_Triggered.ToJson();
        wheel.Open_PrizeWheel();
        Assert.NotEqual(json, host.Game.Global.DataSave_Triggered.ToJson());
        host.Click("panel_PrizeWheel_close");
        Assert.True(wheel.HasFinished);
        Assert.Equal(GameClock.DefaultFixedDeltaTime, host.Loop.Clock.FixedDeltaTime);
    }
}
