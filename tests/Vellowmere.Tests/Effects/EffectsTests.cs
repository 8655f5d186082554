using Vellowmere.Game;
using Vellowmere.Game.Effects;

namespace Vellowmere.Tests.Effects;

/// <summary>Effect pools and scopes, the screen flash's curve and the vignette's dimmer and specks.</summary>
public class EffectsTests
{
    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(21);
        host.Game.Tutorial.SkipAll();
        Assert.True(host.WaitForIdle(10f), "the game did not settle after start");
        host.Board.StopHint();
        return host;
    }

    [Fact]
    public void A_second_request_reuses_the_finished_instance_of_its_kind()
    {
        var host = NewHost();
        var fx = host.Game.Effects;
        var fruit = host.Board.FruitAt(2, 2)!;
        fx.CreatePop(fruit);
        var first = fx.Active[^1];
        Assert.Equal(TypeParticleEffect.Pop, first.Kind);
        host.RunSeconds(1.5f);
        Assert.DoesNotContain(first, fx.Active);
        var parked = fx.PooledCount(TypeParticleEffect.Pop);
        Assert.True(parked >= 1);
        fx.CreatePop(fruit);
        Assert.Same(first, fx.Active[^1]);
        Assert.Equal(parked - 1, fx.PooledCount(TypeParticleEffect.Pop));
        // Another kind never takes a parked pop.
        fx.Create_Splash(fruit);
        Assert.Equal(TypeParticleEffect.Splash, fx.Active[^1].Kind);
        Assert.NotSame(first, fx.Active[^1]);
    }

    [Fact]
    public void Each_scope_destroys_only_its_own_effects()
    {
        var host = NewHost();
        var fx = host.Game.Effects;
        fx.CreatePop(host.Board.FruitAt(1, 1)!);
        fx.AttachGiftLayer(host.Loop.Scene.Canvas);
        fx.CreateGift_Absorb(10);
        Assert.True(fx.GiftParticleCount > 0);

        fx.DestroyParticles(Manager_VisualEffects.SCOPE_GIFT);
        Assert.Equal(0, fx.GiftParticleCount);
        Assert.NotEmpty(fx.Active);

        fx.CreateGift_Absorb(10);
        fx.DestroyParticles(Manager_VisualEffects.SCOPE_BOARD);
        Assert.Empty(fx.Active);
        Assert.True(fx.GiftParticleCount > 0);
    }

    [Fact]
    public void The_flash_rises_to_full_in_a_32nd_of_a_second_and_is_gone_half_a_second_later()
    {
        var host = NewHost();
        var fx = host.Game.Effects;
        Assert.Equal(0f, fx.FlashIntensity);
        fx.Screen_Flash();
        var peak = 0f;
        var peakAt = 0f;
        var start = host.Time;
        for (var i = 0; i < 45; i++)
        {
            host.RunFrames(1);
            if (fx.FlashIntensity > peak) (peak, peakAt) = (fx.FlashIntensity, host.Time - start);
        }
        Assert.True(peak > 0.95f, $"the flash peaked at {peak}");
        Assert.True(peakAt <= 0.05f + 1e-4f, $"the flash peaked after {peakAt} s");
        Assert.Equal(0f, fx.FlashIntensity);
    }

    [Fact]
    public void The_vignette_shows_the_dimmer_with_its_specks_and_clears_both_at_zero()
    {
        var host = NewHost();
        var fx = host.Game.Effects;
        Assert.NotNull(fx.BackgroundDimmer);
        Assert.False(fx.BackgroundDimmer!.ActiveSelf);
        Assert.Equal(0f, fx.VignetteIntensity);

        fx.Screen_Vignette(0.5f);
        Assert.True(fx.BackgroundDimmer.ActiveSelf);
        host.RunSeconds(1f);
        Assert.True(fx.SpeckCount > 0);

        fx.Screen_Vignette(0f);
        Assert.False(fx.BackgroundDimmer.ActiveSelf);
        Assert.False(fx.SpecksPlaying);
        Assert.Equal(0, fx.SpeckCount);
        host.RunSeconds(0.5f);
        Assert.Equal(0, fx.SpeckCount);
    }
}
