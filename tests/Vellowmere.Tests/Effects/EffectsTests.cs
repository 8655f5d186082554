/*
 * Runs a headless game and checks its visual effects: pooling, clearing by scope, timing and where
 * particles start and end. Tests take a settled game from NewHost, trigger an effect on
 * Manager_VisualEffects, advance time with RunFrames or RunSeconds and look at the result; only
 * the spoke speed test needs no game. Board effects are found in Active and gift effects in
 * ActiveGift, with the newest last, so [^1] must be read straight after the call that made it.
 * Finished effects go back to a pool kept by kind.
 */
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Social;

namespace Vellowmere.Tests.Effects;

/// <summary>Effect pools and scopes, the screen flash's curve and the vignette's dimmer and specks.</summary>
public class EffectsTests
{
    /// <summary>
    /// Gives each test its own game with a fixed seed. The tutorial is skipped before waiting, then
    /// the board gets up to 10 s to settle, and the hint is stopped last, so that a test starts
    /// from a quiet board.
    /// </summary>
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
        // Long enough for the pop to finish and leave Active; before that a second request could
        // not reuse it.
        host.RunSeconds(1.5f);
        Assert.DoesNotContain(first, fx.Active);
        // The count is read, not assumed to be 1, since other pops may already be parked. Only the
        // drop by one after the next request matters.
        var parked = fx.PooledCount(TypeParticleEffect.Pop);
        Assert.True(parked >= 1);
        fx.CreatePop(fruit);
        Assert.Same(first, fx.Active[^1]);
        // The reused instance has to leave the pool, or it could be handed out twice while still
        // playing.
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

        // Clearing the gift scope must leave the pop running, so this comes before any time passes
        // that could end the pop by itself.
        fx.DestroyParticles(Manager_VisualEffects.SCOPE_GIFT);
        Assert.Equal(0, fx.GiftParticleCount);
        Assert.NotEmpty(fx.Active);

        // The gift burst is made again so that the opposite direction can be tested: the board
        // scope empties Active and spares the gift particles.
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
        // 45 frames are 0.75 s at 60 a second, longer than the whole flash of 1/32 + 1/2 s, about
        // 0.53 s.
        for (var i = 0; i < 45; i++)
        {
            host.RunFrames(1);
            // The strict comparison keeps the time of the first frame that reached the highest
            // value.
            if (fx.FlashIntensity > peak) (peak, peakAt) = (fx.FlashIntensity, host.Time - start);
        }
        // The flash is only seen once a frame, so the exact top at 0.031 s falls between samples.
        // That is why the peak may be slightly under 1 and up to 0.05 s late.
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
        // The specks are given a second to appear, whereas the dimmer is on as soon as the
        // intensity is set.
        host.RunSeconds(1f);
        Assert.True(fx.SpeckCount > 0);

        fx.Screen_Vignette(0f);
        Assert.False(fx.BackgroundDimmer.ActiveSelf);
        Assert.False(fx.SpecksPlaying);
        Assert.Equal(0, fx.SpeckCount);
        // Waiting again shows that emission has stopped too, not just that the living specks were
        // removed.
        host.RunSeconds(0.5f);
        Assert.Equal(0, fx.SpeckCount);
    }

    [Fact]
    public void Coin_and_diamond_attractors_sit_on_their_counters_behind_the_board()
    {
        var host = NewHost();
        var fx = host.Game.Effects;
        var camera = host.Loop.Scene.Camera;
        var layout = host.Game.Layout;
        foreach (var (attractor, counter) in new[] { (fx.GoldAttractor, layout.GoldIcon.CanvasPosition), (fx.DiamondAttractor, layout.DiamondIcon.CanvasPosition) })
        {
            // The attractors are points in the world and the counters lie on the canvas, so each
            // point is projected through the camera before comparing. The tolerance is half a
            // canvas unit.
            Assert.True(camera.WorldToCanvas(attractor, out var seen, out _, out _));
            Assert.InRange(Vector2.Distance(seen, counter), 0f, 0.5f);
            // The projection alone cannot tell how deep a point lies, so the plane is checked
            // separately.
            Assert.Equal(Manager_VisualEffects.ATTRACTOR_PLANE_Z, attractor.Z, 3);
        }
    }

    [Fact]
    public void Wisps_arriving_pump_their_counter_or_the_animal_with_their_sound()
    {
        var host = NewHost();
        var fx = host.Game.Effects;
        var audio = host.Game.Audio;
        var fruit = host.Board.FruitAt(2, 2)!;
        // Sounds may have played before the test, so later counts are compared with these.
        var (coins, diamonds, absorbs) = (audio.PlayCount(SoundId.Sound_CoinHit), audio.PlayCount(SoundId.Sound_DiamondHit), audio.PlayCount(SoundId.Sound_FruitAbsorb));
        int gold = 0, gems = 0, fed = 0;
        // The amounts are summed, as one arrival may stand for more than one unit.
        fx.CoinArrived += n => gold += n;
        fx.DiamondArrived += n => gems += n;
        fx.FruitArrived += n => fed += n;

        fx.CreateWispCoin(fruit.Position, 5);
        fx.CreateWispDiamond(new Vector3(0f, 1f, 0f), 4);
        fx.CreateWispFruit(fruit, 3);
        var pumpedGold = 0f;
        var pumpedGems = 0f;
        var pumpedAnimal = 0f;
        // Stops as soon as all three totals are in, with 300 frames as the limit so that a lost
        // wisp fails the test instead of hanging it.
        for (var i = 0; i < 300 && (gold < 5 || gems < 4 || fed < 3); i++)
        {
            host.RunFrames(1);
            // The highest value is kept, because a pump may already have died down by the time the
            // last wisp lands.
            pumpedGold = MathF.Max(pumpedGold, host.Game.GoldCounter.PumpSize);
            pumpedGems = MathF.Max(pumpedGems, host.Game.DiamondCounter.PumpSize);
            pumpedAnimal = MathF.Max(pumpedAnimal, host.Board.size_pump_animal);
        }

        // The loop only waits for at least these totals; the exact match also catches wisps that
        // credit too much.
        Assert.Equal((5, 4, 3), (gold, gems, fed));
        Assert.True(pumpedGold > 0f && pumpedGems > 0f && pumpedAnimal > 0f, $"pumps: gold {pumpedGold}, diamonds {pumpedGems}, animal {pumpedAnimal}");
        Assert.True(audio.PlayCount(SoundId.Sound_CoinHit) > coins);
        Assert.True(audio.PlayCount(SoundId.Sound_DiamondHit) > diamonds);
        Assert.True(audio.PlayCount(SoundId.Sound_FruitAbsorb) > absorbs);
    }

    [Fact]
    public void Gift_bursts_are_pooled_by_kind_and_overlapping_taps_each_get_their_own()
    {
        var host = NewHost();
        var fx = host.Game.Effects;
        fx.AttachGiftLayer(host.Loop.Scene.Canvas);
        fx.CreateGift_Absorb(32);
        fx.CreateGift_Absorb(32);
        // 32 + 32: the second tap adds its own burst and does not restart the first.
        Assert.Equal(64, fx.GiftParticleCount);
        var first = fx.ActiveGift[0];
        var second = fx.ActiveGift[1];
        Assert.NotSame(first, second);

        host.RunSeconds(1f);
        Assert.Empty(fx.ActiveGift);
        Assert.Equal(2, fx.PooledCount(TypeParticleEffect.Gift_Absorb));
        // A different kind must not draw on the two parked absorb bursts, so their count stays at
        // 2.
        fx.CreateGift_Spoke(10f);
        Assert.Equal(2, fx.PooledCount(TypeParticleEffect.Gift_Absorb));
        Assert.Equal(TypeParticleEffect.Gift_Spoke, fx.ActiveGift[^1].Kind);
        fx.CreateGift_Absorb(5);
        Assert.Equal(1, fx.PooledCount(TypeParticleEffect.Gift_Absorb));
        // Either of the two parked instances will do; the order in which the pool hands them out
        // is not part of the rule.
        Assert.True(ReferenceEquals(fx.ActiveGift[^1], first) || ReferenceEquals(fx.ActiveGift[^1], second), "a new absorb effect was made while two were parked");
    }

    [Fact]
    public void Spokes_start_between_half_the_length_and_the_length()
    {
        var rng = new GameRandom(4);
        var min = float.MaxValue;
        var max = 0f;
        // For a length of 6 the range is 3 to 6. With 2000 draws both ends should be approached
        // within 0.05, so a range that is too narrow fails as well as one that is too wide.
        for (var i = 0; i < 2000; i++)
        {
            var v = Manager_VisualEffects.SpokeStartSpeed(rng, 6f);
            (min, max) = (MathF.Min(min, v), MathF.Max(max, v));
        }
        Assert.InRange(min, 3f, 3.05f);
        Assert.InRange(max, 5.95f, 6f);
    }

    [Fact]
    public void A_merge_gathers_its_pieces_into_the_target_and_is_gone_after_a_third_of_its_time()
    {
        var host = NewHost();
        var fx = host.Game.Effects;
        // Three neighbouring cells of row 0 merge into the middle one. The target's own tile
        // counts as a piece, so 3 particles are expected.
        var tiles = new List<Tile> { new(0, 0, null), new(1, 0, null), new(2, 0, null) };
        var target = ManagerGame.CellCentre(1, 0);
        fx.CreateFruitsMerge(tiles, target, 1f, TypeFruit.Apl);
        var merge = fx.Active[^1];
        Assert.Equal(TypeParticleEffect.FruitMerge, merge.Kind);
        Assert.Equal(3, merge.System.AliveCount);
        // Particle 0 starts on the first tile, one cell from the target, which gives the later
        // distance check something to measure.
        Assert.Equal(Fruit.BoardToWorld(ManagerGame.CellCentre(0, 0)), merge.System.Particles[0].Position);
        var goal = Fruit.BoardToWorld(target);
        var start = Vector3.Distance(merge.System.Particles[0].Position, goal);

        // The time given is 1 s, so the pieces live for about 0.333 s: at 0.3 s they are all still
        // there, and at 0.4 s they are gone.
        host.RunSeconds(0.3f);
        Assert.Equal(3, merge.System.AliveCount);
        // Nine tenths of the way through, less than 40% of the starting distance may remain.
        Assert.True(Vector3.Distance(merge.System.Particles[0].Position, goal) < start * 0.4f, "the pieces did not gather");
        host.RunSeconds(0.1f);
        Assert.Equal(0, merge.System.AliveCount);
    }

    [Fact]
    public void A_frenzy_wisp_flies_from_the_animal_and_ends_on_its_fruit()
    {
        var host = NewHost();
        var fx = host.Game.Effects;
        var fruit = host.Board.FruitAt(3, 1)!;
        fx.CreateWispFrenzy(fruit);
        var wisp = fx.Active[^1];
        Assert.Equal(TypeParticleEffect.WispFrenzy, wisp.Kind);
        Assert.Equal(Manager_VisualEffects.FRENZY_WISP_PARTICLES, wisp.System.AliveCount);
        host.RunFrames(2);
        // After two frames the wisp is still at its origin, so it does not set off at once.
        Assert.InRange(Vector3.Distance(wisp.System.Particles[0].Position, fx.FrenzyOrigin), 0f, 0.001f);
        var goal = Fruit.BoardToWorld(fruit.Position);
        var closest = float.MaxValue;
        for (var i = 0; i < 16 && wisp.System.AliveCount > 0; i++)
        {
            host.RunFrames(1);
            // Checked again after the frame, because the particle may have ended in it and its
            // position would no longer count. The nearest approach is kept, since the exact frame
            // of arrival is not fixed.
            if (wisp.System.AliveCount > 0) closest = MathF.Min(closest, Vector3.Distance(wisp.System.Particles[0].Position, goal));
        }
        Assert.InRange(closest, 0f, 0.05f);
        // Two frames of grace, 20 in all since the wisp was made, before it has to be gone.
        host.RunFrames(2);
        Assert.Equal(0, wisp.System.AliveCount);
    }

    [Fact]
    public void A_floating_credit_rises_a_quarter_unit_holds_and_is_put_away()
    {
        var host = NewHost();
        var fx = host.Game.Effects;
        var fruit = host.Board.FruitAt(1, 1)!;
        var floater = fx.Spawn_TextFloater("12", Rgba.White, fruit.Position);
        var start = floater.Label.LocalPosition;
        // The label may start a little off the fruit's centre, so the rise below is measured from
        // where it really began.
        Assert.InRange(Vector3.Distance(start, Fruit.BoardToWorld(fruit.Position)), 0f, 0.15f);
        host.RunSeconds(0.3f);
        // At 0.3 s the full 0.25 has been climbed and the label is still shown; by 0.55 s it is
        // hidden.
        Assert.Equal(0.25f, floater.Label.LocalPosition.Y - start.Y, 2);
        Assert.True(floater.Label.ActiveSelf);
        host.RunSeconds(0.25f);
        Assert.False(floater.Label.ActiveSelf);
        // A hidden floater is handed out again instead of a new one being made.
        Assert.Same(floater, fx.Spawn_TextFloater("3", Rgba.White, fruit.Position));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Flute_notes_take_one_colour_of_their_flute(int flute)
    {
        var host = NewHost();
        var fx = host.Game.Effects;
        fx.Play_Flute_MusicNotes(flute);
        Assert.True(fx.FluteNoteCount > 0);
        var gradient = Manager_VisualEffects.FluteGradients[flute];
        var tint = fx.FluteNoteColour;
        var onGradient = false;
        // The tint may come from anywhere along the gradient, so 101 evenly spaced points are
        // tried. The three channel differences together must stay under 0.02, which leaves room
        // for a tint lying between two samples.
        for (var i = 0; i <= 100 && !onGradient; i++)
        {
            var c = gradient.Evaluate(i / 100f);
            onGradient = MathF.Abs(c.R - tint.R) + MathF.Abs(c.G - tint.G) + MathF.Abs(c.B - tint.B) < 0.02f;
        }
        Assert.True(onGradient, $"flute {flute}'s notes are {tint}, off its gradient");
    }

    [Fact]
    public void A_visits_motes_and_petals_come_from_its_own_fixed_pools_and_end_with_it()
    {
        var host = NewHost();
        var fx = host.Game.Effects;
        var visit = host.Game.VisitFriend;
        // Counted before the visit opens. The same number 20 s later shows that steady emission
        // creates no further nodes.
        var nodesBefore = visit.Ambient.Children.Sum(c => c.Children.Count);
        // A key taken from the catalogue, so that the visited scene holds a decoration the game
        // knows.
        var known = host.Game.Decors.AllSODecors.First().Key;
        visit.Open("Bryony", new Vellowmere.Game.Decor.DataScene { dd = [new Vellowmere.Game.Decor.DataDecoration { td = known }] });
        Assert.Equal(ManagerVisitFriend.PARTICLES_ORDER_VISIT, visit.ParticlesOrder);
        // Already alive when it appears, then fed steadily, never past its pools.
        Assert.True(visit.Motes.AliveCount > 0 && visit.Petals.AliveCount > 0);
        for (var second = 0; second < 20; second++)
        {
            host.RunSeconds(1f);
            // The lower bound of 1 matters as much as the pool size: the air must not run empty
            // between emissions.
            Assert.InRange(visit.Motes.AliveCount, 1, ManagerVisitFriend.AMBIENT_MOTES);
            Assert.InRange(visit.Petals.AliveCount, 1, ManagerVisitFriend.AMBIENT_PETALS);
        }
        Assert.Equal(nodesBefore, visit.Ambient.Children.Sum(c => c.Children.Count));

        // Neither the board's nor the gift's scope touches them: menus closing leave the visit as it is.
        fx.DestroyParticles(Manager_VisualEffects.SCOPE_BOARD);
        fx.DestroyParticles(Manager_VisualEffects.SCOPE_GIFT);
        Assert.True(visit.Motes.AliveCount > 0);

        visit.Close();
        // Closing restores the normal particle order and removes the particles at once, without
        // letting them fade out.
        Assert.Equal(ManagerVisitFriend.PARTICLES_ORDER_NORMAL, visit.ParticlesOrder);
        Assert.Equal(0, visit.Motes.AliveCount + visit.Petals.AliveCount);
        // Two more seconds show that nothing is emitted after the visit has closed.
        host.RunSeconds(2f);
        Assert.Equal(0, visit.Motes.AliveCount + visit.Petals.AliveCount);
    }
}
