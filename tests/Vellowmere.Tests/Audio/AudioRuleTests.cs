/*
 * Checks the sound rules without playing sound: ManagerAudio hands its sound requests and mixer
 * values to delegates, and the tests record and compare them. AudioRuleTests drives the manager
 * directly, with a GameLoop only where pitch changes over time. OptionsPanelTests starts a whole
 * headless game, opens the options menu and works its sliders and button, then reads the result
 * from the audio manager, the tutorial or the panel itself. Time passes there only when a test
 * runs frames or seconds.
 */
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Ui;

namespace Vellowmere.Tests.Audio;

/// <summary>The mixer's parameters and the pitch rules of the effects, as the front end receives them.</summary>
public class AudioRuleTests
{
    /// <summary>
    /// A manager with both outputs captured: requests keep their order, while the mixer dictionary
    /// holds just the last value written to a parameter.
    /// </summary>
    private static (ManagerAudio Audio, List<SoundRequest> Requests, Dictionary<string, float> Mixer) NewAudio()
    {
        var audio = new ManagerAudio();
        var requests = new List<SoundRequest>();
        var mixer = new Dictionary<string, float>();
        audio.Output = requests.Add;
        audio.MixerOutput = (name, value) => mixer[name] = value;
        return (audio, requests, mixer);
    }

    /// <summary>
    /// The level is 20 * log10(slider): 0.1 gives -20 dB and 0.5 gives -6.0206 dB. Zero would give
    /// minus infinity and a negative slider no number, so both land on the floor of -80 dB.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(-0.5f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.5f, -6.0206f)]
    public void Sliders_set_their_group_in_decibels(float slider, float decibels)
    {
        var (audio, _, mixer) = NewAudio();
        audio.Set_Volume_SFX(slider);
        audio.Set_Volume_BGM(slider);
        Assert.Equal(decibels, mixer[ManagerAudio.ParamVolumeSfx], 3);
        Assert.Equal(decibels, mixer[ManagerAudio.ParamVolumeBgm], 3);
        Assert.Equal(decibels, audio.GetMixerParameter("vol_sfx"), 3);
    }

    [Fact]
    public void Every_launch_starts_from_the_design_volumes()
    {
        var (audio, _, _) = NewAudio();
        Assert.Equal(ManagerAudio.DesignVolumeSfx, audio.VolumeSfx);
        Assert.Equal(ManagerAudio.DesignVolumeBgm, audio.VolumeBgm);
        Assert.Equal(20f * MathF.Log10(ManagerAudio.DesignVolumeBgm), audio.GetMixerParameter("vol_bgm"), 4);
    }

    /// <summary>
    /// The clip is step % 7 and the group pitch 1 + step / 7 in whole numbers: step 15 gives clip 1
    /// and pitch 3. Step 6 is the last at pitch 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1f)]
    [InlineData(6, 6, 1f)]
    [InlineData(7, 0, 2f)]
    [InlineData(9, 2, 2f)]
    [InlineData(15, 1, 3f)]
    public void Combo_steps_walk_the_seven_clips_and_raise_the_group_pitch(int step, int clip, float groupPitch)
    {
        var (audio, requests, mixer) = NewAudio();
        audio.Sound_ChordStab_Combo(step, true);
        var played = Assert.Single(requests);
        Assert.Equal(SoundId.Sound_ChordStab_Combo, played.Sound);
        Assert.Equal(MixerGroup.ChordStabs, played.Group);
        Assert.Equal(clip, played.Clip);
        Assert.Equal(groupPitch, mixer["pitch_chordStabs"]);
    }

    [Fact]
    public void A_combo_reset_only_sets_the_group_pitch()
    {
        var (audio, requests, mixer) = NewAudio();
        audio.Sound_ChordStab_Combo(9, true);
        // With false nothing is played, so the single request is still the one from step 9, while
        // the group pitch drops from 2 back to 1.
        audio.Sound_ChordStab_Combo(0, false);
        Assert.Single(requests);
        Assert.Equal(1f, mixer["pitch_chordStabs"]);
    }

    [Fact]
    public void The_riser_at_twelve_semitones_plays_an_octave_up()
    {
        var (audio, requests, _) = NewAudio();
        audio.Sound_Riser_Gift(12, true);
        // Twelve semitones double the frequency: 2^(12/12) = 2.
        Assert.Equal(2f, Assert.Single(requests).Pitch, 5);
        audio.Sound_Riser_Gift(3, false);
        // With false the manager sends a pitch change for the riser instead of a second start, so
        // the play count stays at 1.
        Assert.Equal(SoundAction.SetPitch, requests[^1].Action);
        Assert.Equal(1, audio.PlayCount(SoundId.Sound_Riser_Gift));
    }

    [Fact]
    public void Ten_quick_absorbs_climb_to_1_3125_and_fall_back_over_20_frames_after_half_a_second()
    {
        var loop = new GameLoop();
        var audio = new ManagerAudio(loop.Clock);
        var requests = new List<SoundRequest>();
        audio.Output = requests.Add;
        loop.Register(audio);
        // Each absorb adds 1/32, so ten reach 1 + 10 * 0.03125 = 1.3125. These steps are exact in
        // binary, which is why the pitch can be compared without a tolerance here and in the loop
        // below.
        for (var i = 0; i < 10; i++) audio.Sound_FruitAbsorb();
        Assert.Equal(1.3125f, audio.AbsorbPitch);
        Assert.Equal(1.3125f, requests[^1].Pitch);
        const float frame = 1f / 60f;
        var held = 0;
        // Counts frames until the pitch first moves. The limit of 200 makes a pitch that never
        // falls fail the range check instead of hanging the test.
        while (audio.AbsorbPitch == 1.3125f && held < 200)
        {
            loop.Step(frame);
            held++;
        }
        // The first step down comes with the frame that ends the half-second pause.
        Assert.InRange(held * frame, ManagerAudio.AbsorbDecayDelay - frame * 0.5f, ManagerAudio.AbsorbDecayDelay + frame * 1.5f);
        // Starts at 1 because the last step of the loop above already lowered the pitch. Twenty
        // frames for 0.3125 average 1/64 a frame.
        var falling = 1;
        while (audio.AbsorbPitch > 1f && falling < 100)
        {
            loop.Step(frame);
            falling++;
        }
        Assert.Equal(20, falling);
        Assert.Equal(1f, audio.AbsorbPitch);
        Assert.Equal((SoundAction.SetPitch, 1f), (requests[^1].Action, requests[^1].Pitch));
        // Another absorb climbs from 1 again.
        audio.Sound_FruitAbsorb();
        Assert.Equal(1.03125f, audio.AbsorbPitch);
    }

    [Fact]
    public void Writing_plays_every_clip_once_before_any_repeats()
    {
        var (audio, requests, _) = NewAudio();
        // One round draws as many times as there are clips and must leave the bag empty; the next
        // rounds show that it fills again. The set is new in each round, so the last clip of one
        // round may open the next.
        for (var round = 0; round < 3; round++)
        {
            var clips = new HashSet<int>();
            for (var i = 0; i < ManagerAudio.WriteClips; i++)
            {
                audio.Sound_Write();
                var r = requests[^1];
                Assert.InRange(r.Pitch, 0.875f, 1.125f);
                Assert.InRange(r.Volume, 0f, 1f);
                Assert.True(clips.Add(r.Clip), $"clip {r.Clip} repeated before the bag emptied");
            }
            Assert.Empty(audio.WriteBag);
        }
    }

    [Theory]
    [InlineData(SoundId.Sound_CoinHit, 0.9375f, 1.0625f, 1f)]
    [InlineData(SoundId.Sound_DiamondHit, 0.9375f, 1.0625f, 1f)]
    [InlineData(SoundId.Sound_AnimalPopFruit, 0.875f, 1.125f, 1f)]
    [InlineData(SoundId.Sound_FruitHit, 0.875f, 1.125f, 1f)]
    [InlineData(SoundId.Sound_TrashHit, 0.875f, 1.125f, 1f)]
    [InlineData(SoundId.Sound_WoodHit, 1f, 1f, 1f)]
    [InlineData(SoundId.Sound_FruitSplash, 1f, 1f, 1f)]
    [InlineData(SoundId.Sound_FruitMerge, 1f, 1f, 1f)]
    [InlineData(SoundId.Sound_Ding, 1f, 1f, 1f)]
    [InlineData(SoundId.Sound_GiftPop, 1f, 1f, 1f)]
    [InlineData(SoundId.Sound_Flute1, 1f, 1f, 0.5f)]
    [InlineData(SoundId.Sound_Flute2, 1f, 1f, 0.5f)]
    [InlineData(SoundId.Sound_WheelSpin, 1f, 1f, 0.5f)]
    public void Each_effect_plays_once_at_its_own_pitch_and_volume(SoundId sound, float lowest, float highest, float volume)
    {
        var (audio, requests, _) = NewAudio();
        var low = float.MaxValue;
        var high = float.MinValue;
        // The random pitch must stay inside its range and also reach within 5% of both ends. For
        // 0.9375 to 1.0625 the lowest draw must lie between 0.9375 and 0.94375. If draws are
        // uniform, 400 of them miss one end about once in a billion runs. Where both ends are 1,
        // only the 1e-6 margin remains.
        for (var i = 0; i < 400; i++)
        {
            // Cleared before each play, so Assert.Single proves that one call sends one request.
            requests.Clear();
            audio.Play(sound);
            var r = Assert.Single(requests);
            Assert.Equal((sound, SoundAction.Play, MixerGroup.Effects, volume), (r.Sound, r.Action, r.Group, r.Volume));
            (low, high) = (MathF.Min(low, r.Pitch), MathF.Max(high, r.Pitch));
        }
        Assert.InRange(low, lowest, lowest + (highest - lowest) * 0.05f + 1e-6f);
        Assert.InRange(high, highest - (highest - lowest) * 0.05f - 1e-6f, highest);
    }

    [Fact]
    public void The_frenzy_start_plays_its_jingle_on_a_voice_of_its_own_and_flutes_play_at_half_volume()
    {
        var (audio, requests, _) = NewAudio();
        audio.Play(SoundId.Sound_FrenzyStart);
        Assert.Equal(new[] { SoundId.Sound_FrenzyStart, SoundId.Sound_FrenzyJingle }, requests.Select(r => r.Sound));
        // The argument counts from zero: 2 plays Sound_Flute3.
        audio.Sound_Flute(2);
        Assert.Equal((SoundId.Sound_Flute3, 0.5f), (requests[^1].Sound, requests[^1].Volume));
    }
}

/// <summary>The options panel's controls acting on the game.</summary>
public class OptionsPanelTests
{
    private static HeadlessHost NewHost(bool tutorials = false)
    {
        var host = new HeadlessHost(11, tutorials: tutorials);
        // With tutorials on, the welcome talk must be running before SkipAll, so that there is a
        // talk to skip and the reset button has something to bring back.
        if (tutorials) Assert.True(host.RunUntil(() => host.Game.Tutorial.IsTutorialing, 10f), "the welcome talk did not start");
        host.Game.Tutorial.SkipAll();
        Assert.True(host.WaitForIdle(10f), "the game did not settle after start");
        host.Game.Ui.Set_StateMenu(StateMenu.Options);
        // Gives the menu change a second of game time before a test touches the panel.
        host.RunSeconds(1f);
        return host;
    }

    [Fact]
    public void Dragging_a_slider_sets_its_volume_at_once()
    {
        var host = NewHost();
        var panel = host.Game.Options!;
        Assert.Equal(ManagerAudio.DesignVolumeSfx, panel.SfxSlider.Slider.Value, 4);
        // No frame runs between setting the value and reading the mixer, so the change has to
        // arrive within the setter.
        panel.SfxSlider.Slider.Value = 0.1f;
        Assert.Equal(-20f, host.Game.Audio.GetMixerParameter("vol_sfx"), 3);
        panel.BgmSlider.Slider.Value = 0f;
        Assert.Equal(-80f, host.Game.Audio.GetMixerParameter("vol_bgm"));
        Assert.Equal(0f, panel.BgmSlider.Fill.FillAmount);
    }

    [Fact]
    public void A_slider_follows_the_pointer_while_it_is_dragged()
    {
        var host = NewHost();
        var slider = host.Game.Options!.SfxSlider.Slider;
        var (min, size) = slider.LocalRect;
        // Maps a fraction of the slider's width, at half its height, to canvas coordinates. Values
        // outside 0 to 1 give points beyond its ends.
        Vector2 At(float t) => Vector2.Transform(new Vector2(min.X + size.X * t, min.Y + size.Y * 0.5f), slider.LocalToCanvas);
        var pointer = host.Loop.Pointer;
        pointer.Down(At(0.9f));
        host.RunFrames(1);
        pointer.Move(At(0.5f));
        host.RunFrames(1);
        pointer.Move(At(0.1f));
        host.RunFrames(1);
        // Heard before the release.
        Assert.Equal(0.1f, host.Game.Audio.VolumeSfx, 2);
        // Compared in whole decibels, because the pointer hits 0.1 only nearly: 0.095 gives -20.4
        // and 0.105 gives -19.6, and both round to -20.
        Assert.Equal(-20f, host.Game.Audio.GetMixerParameter("vol_sfx"), 0);
        // Half a width left of the slider: the drag goes on outside it, and the value stops at 0,
        // which is the -80 dB floor.
        pointer.Move(At(-0.5f));
        host.RunFrames(1);
        Assert.Equal(-80f, host.Game.Audio.GetMixerParameter("vol_sfx"));
        pointer.Up(At(-0.5f));
        host.RunFrames(1);
        Assert.Equal(0f, host.Game.Options.SfxSlider.Fill.FillAmount);
    }

    [Fact]
    public void The_reset_button_brings_the_talks_back_and_waits_for_the_panel_to_open_again()
    {
        var host = NewHost(tutorials: true);
        var reset = host.Game.Options!.ResetTutorial;
        Assert.True(reset.Interactable);
        Assert.False(host.Game.Tutorial.IsTutorialing, "talk running: " + host.Game.Tutorial.typeTutorial);
        host.Click("options_reset_tutorial");
        // The click disables the button, but no talk may start while the options are still open.
        host.RunSeconds(0.2f);
        Assert.False(reset.Interactable);
        Assert.False(host.Game.Tutorial.IsTutorialing);

        // Back on the board the welcome talk starts again.
        host.Game.Ui.Set_StateMenu(StateMenu.Previous);
        host.RunSeconds(1.5f);
        Assert.Equal(StateMenu.Game, host.Game.Ui.StateMenu);
        Assert.True(host.Game.Tutorial.IsTutorialing, "the welcome talk did not come back");
        // Finishing the talk again does not enable the button by itself; that comes with the next
        // opening of the panel.
        host.Game.Tutorial.SkipAll();
        host.RunSeconds(0.5f);
        Assert.False(reset.Interactable);

        host.Game.Ui.Set_StateMenu(StateMenu.Options);
        host.RunSeconds(1f);
        Assert.True(reset.Interactable);
    }

    [Fact]
    public void The_panel_credits_the_font_and_the_libraries_it_ships()
    {
        var host = NewHost();
        Assert.Contains("Nunito", host.ReadText("options_credits"));
        Assert.Contains("SIL Open Font License", host.ReadText("options_credits"));
        Assert.Contains("raylib", host.ReadText("options_credits"));
    }
}
