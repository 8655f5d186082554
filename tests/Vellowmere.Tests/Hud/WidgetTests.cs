/*
 * Checks the small moving parts of the interface in a running headless game: button faces,
 * flashing notifications, their dots, the blurred popup backdrop and the loading blocker. Each
 * test changes one thing through the pointer or a game call, runs a few frames so the widgets
 * update, and then reads node state. Baselines such as sound counts and rotations are taken first
 * and compared as differences.
 */
using System.Numerics;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Ui;

namespace Vellowmere.Tests.Hud;

public class WidgetTests
{
    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(11);
        Assert.True(host.WaitForIdle(10f), "the game did not settle after start");
        return host;
    }

    /// <summary>
    /// The middle of the local rectangle, taken through the node's transform to canvas space, where
    /// pointer and hit tests work. Starting from the rectangle's minimum keeps it right wherever
    /// the node's own origin lies.
    /// </summary>
    private static Vector2 Centre(RectNode node)
    {
        var (min, size) = node.LocalRect;
        return Vector2.Transform(min + size * 0.5f, node.LocalToCanvas);
    }

    [Fact]
    public void A_held_button_sinks_its_face_and_its_release_knocks_wood()
    {
        var host = NewHost();
        var button = host.Find("btn_friends") as ButtonNode;
        Assert.NotNull(button);
        var look = host.Game.ButtonLooks.Of(button)!;
        Assert.Same(button, look.content.Parent);
        // At rest the face starts at offset and ends at 1. Held, it runs from 0 to 1 - offset, so
        // it moves down without changing height.
        Assert.Equal(new Vector2(0f, look.offset), look.content.AnchorMin);
        var knocks = host.Game.Audio.PlayCount(SoundId.Sound_WoodHit);

        host.Loop.Pointer.Down(Centre(button));
        host.RunFrames(1);
        Assert.Equal(Vector2.Zero, look.content.AnchorMin);
        Assert.Equal(new Vector2(1f, 1f - look.offset), look.content.AnchorMax);

        host.Loop.Pointer.Up(Centre(button));
        host.RunFrames(1);
        Assert.Equal(new Vector2(0f, look.offset), look.content.AnchorMin);
        Assert.Equal(Vector2.One, look.content.AnchorMax);
        // Exactly one more than before the press, so pressing and releasing together make a single
        // sound.
        Assert.Equal(knocks + 1, host.Game.Audio.PlayCount(SoundId.Sound_WoodHit));

        // A locked button neither sinks nor sounds.
        button.Interactable = false;
        host.Loop.Pointer.Down(Centre(button));
        host.RunFrames(1);
        Assert.Equal(new Vector2(0f, look.offset), look.content.AnchorMin);
        host.Loop.Pointer.Up(Centre(button));
        Assert.Equal(knocks + 1, host.Game.Audio.PlayCount(SoundId.Sound_WoodHit));
    }

    [Fact]
    public void A_notification_flashes_on_real_time_and_goes_out_at_once()
    {
        var host = NewHost();
        var look = host.Game.ButtonLooks.Of((ButtonNode)host.Find("btn_rewards")!)!;
        var pulse = host.Game.Holder.curve_expoPulse;
        // Stops game time, so the flash can only advance on real time.
        host.Loop.Clock.TimeScale = 0f;

        host.Game.Announcements.UpdateNotif_Rewards(true);
        Assert.True(host.Game.Announcements.IsNotifShown_Rewards);
        Assert.True(look.is_hinting);
        var peak = 0f;
        for (var frame = 0; frame < 90; frame++)
        {
            // Read before the frame, because the flash is worked out from the time before that
            // frame is added. Reading it afterwards would compare with the next step of the curve.
            var t = look.duration_hint;
            host.RunFrames(1);
            Assert.Equal(Math.Clamp(pulse.Evaluate(t * 2f), 0f, 1f), look.FlashAmount, 5);
            Assert.InRange(look.duration_hint, 0f, UIButton.SECONDS_HINT_WRAP);
            peak = MathF.Max(peak, look.FlashAmount);
        }
        // Without a real peak, a curve and a flash that both stayed near 0 would pass every check
        // in the loop.
        Assert.True(peak > 0.9f);

        host.Game.Announcements.UpdateNotif_Rewards(false);
        // Read before any frame has run, so the call itself must put the light out; the five
        // frames below show that it stays out.
        Assert.Equal(0f, look.FlashAmount);
        Assert.False(host.Find(Announcements.DOT_REWARDS)!.ActiveSelf);
        host.RunFrames(5);
        Assert.Equal(0f, look.FlashAmount);
    }

    /// <summary>
    /// The rows sit on either side of the limit, and the notification is raised in both, so only
    /// the level decides.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void The_friends_dot_waits_for_decor_level_7(int decorLevel, bool shown)
    {
        var host = NewHost();
        host.Game.Global.dl = decorLevel;

        host.Game.Announcements.UpdateNotif_Social(true);
        host.RunFrames(1);

        Assert.Equal(shown, host.Find(Announcements.DOT_SOCIAL)!.ActiveInHierarchy);
    }

    [Fact]
    public void The_decor_dot_shows_only_while_the_main_button_offers_to_decorate()
    {
        var host = NewHost();
        // The decor button is hidden before the first feed, and ActiveInHierarchy would then be
        // false for its dot whatever the notification said.
        host.Game.Bestiary.AddBestiaryEntry("first_animal", false);
        host.Game.Pacing.CheckPacing();
        host.Game.Announcements.UpdateNotif_Decors(true);
        host.RunFrames(1);
        Assert.True(host.Find(Announcements.DOT_DECORS)!.ActiveInHierarchy);

        host.Game.Ui.Set_StateMenu(StateMenu.Decorating);
        host.RunFrames(1);
        Assert.False(host.Find(Announcements.DOT_DECORS)!.ActiveSelf);

        host.Game.Ui.Set_StateMenu(StateMenu.Game);
        host.RunFrames(1);
        Assert.True(host.Find(Announcements.DOT_DECORS)!.ActiveInHierarchy);
    }

    [Fact]
    public void Each_popup_showing_asks_for_one_blurred_grab_of_the_screen_behind_it()
    {
        var host = NewHost();
        var popup = host.Game.Popup;
        var backdrop = popup.imgBlur!;
        Assert.Same(host.Find("popup_blocker"), backdrop.Parent);
        Assert.False(backdrop.IsGrabRequested);

        host.Game.Announcements.OpenGot_TakeABreak();
        host.RunFrames(1);

        Assert.True(popup.grab);
        // Radius 1 with one iteration is a 3x3 average on a 225 by 400 grab.
        Assert.Equal((225, 400, 1, 1), (backdrop.GrabWidth, backdrop.GrabHeight, backdrop.BlurRadius, backdrop.BlurIterations));
        Assert.Equal(1, backdrop.GrabsRequested);
        host.RunFrames(10);
        // Ten more frames under the same popup must not ask again; a request per frame would show
        // up in this count.
        Assert.Equal(1, backdrop.GrabsRequested);

        // The front end fills it; a popup over the popup grabs again.
        backdrop.CompleteGrab();
        host.Game.Ui.Set_StateMenu(StateMenu.Options);
        host.RunFrames(1);
        Assert.Equal(2, backdrop.GrabsRequested);

        host.Game.Ui.Set_StateMenu(StateMenu.Game);
        host.RunFrames(1);
        // Closing drops the finished picture, so the next popup can't open over an outdated one.
        Assert.False(backdrop.HasGrab);
        Assert.False(backdrop.IsGrabRequested);

        host.Game.Announcements.OpenGot_TakeABreak();
        host.RunFrames(1);
        Assert.Equal(3, backdrop.GrabsRequested);
    }

    [Fact]
    public void The_loading_blocker_turns_its_icon_5_degrees_clockwise_a_frame_and_takes_every_tap()
    {
        var host = NewHost();
        var blocker = host.Game.LoadingBlocker;

        blocker.Toggle_Blocker_Loading(true);
        var start = blocker.loading.LocalRotation;
        host.RunFrames(3);
        // Three frames at 5 degrees make 15, and clockwise is the negative direction.
        Assert.Equal(start - 15f, blocker.loading.LocalRotation, 3);
        // The friends button lies underneath, so getting the blocker back shows that it covers the
        // button and receives the tap.
        Assert.Same(blocker.blocker_loading, host.Loop.Scene.HitTest(Centre((RectNode)host.Find("btn_friends")!)));

        blocker.Toggle_Blocker_Loading(false);
        var stopped = blocker.loading.LocalRotation;
        host.RunFrames(3);
        // Three more frames leave the angle unchanged: switching off stops the turning as well as
        // the blocking.
        Assert.Equal(stopped, blocker.loading.LocalRotation);
        Assert.NotSame(blocker.blocker_loading, host.Loop.Scene.HitTest(Centre((RectNode)host.Find("btn_friends")!)));
    }
}
