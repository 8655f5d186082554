/*
 * Checks the scene's nodes without drawing anything: rich text, layout, hit tests, pointer input,
 * curves and number labels. The tests build their own Scene, or a GameLoop that holds one, place
 * nodes on it and query the result. The canvas coordinates assume a canvas 1080 wide and 1920 high
 * with y growing upwards, so its centre is (540, 960). Moving or resizing a node means working out
 * the expected points again.
 */
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Tests.Engine;

public class NodeTests
{
    [Fact]
    public void Rich_text_splits_sprites_and_italics_and_counts_characters()
    {
        // Splits into five runs: "Use an ", the sprite, " Allfruit ", the italic "now", and "
        // <b>!</b>". The bold tag is not parsed and stays as plain text, which is why the last run
        // counts 9 characters.
        var label = new TextNode("t", "Use an <sprite name=\"allfruit\"> Allfruit <i>now</i> <b>!</b>");
        var runs = label.Runs;
        Assert.Equal("allfruit", runs[1].Sprite);
        Assert.True(runs[3].Italic);
        Assert.False(runs[4].Italic);
        Assert.Equal("Use an [allfruit] Allfruit now <b>!</b>", label.VisibleText);
        Assert.Equal(7 + 1 + 10 + 3 + 9, label.CharacterCount);

        // The sprite counts as one character although VisibleText spells it out in brackets, so 8
        // is the seven characters of "Use an " and the sprite.
        label.MaxVisibleCharacters = 8;
        Assert.Equal("Use an [allfruit]", label.VisibleText);
    }

    [Fact]
    public void Anchors_and_pivot_place_a_rectangle_in_its_parent()
    {
        var scene = new Scene();
        var panel = scene.Canvas.Add(new RectNode("panel"));
        // The anchor is the parent's top right corner, (1080, 1920). The offset moves the panel's
        // own top right corner to (1060, 1890), so it covers x 860 to 1060 and y 1790 to 1890, and
        // the points below lie one unit inside or outside that.
        panel.Place(new Vector2(1f, 1f), new Vector2(-20f, -30f), new Vector2(200f, 100f), new Vector2(1f, 1f));
        Assert.True(panel.Contains(new Vector2(1059f, 1889f)));
        Assert.True(panel.Contains(new Vector2(861f, 1791f)));
        Assert.False(panel.Contains(new Vector2(1061f, 1889f)));
        // Scaling works about the pivot, here the top right corner, so the panel shrinks to x 960
        // to 1060 and y 1840 to 1890 and leaves the lower left point outside.
        panel.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.False(panel.Contains(new Vector2(861f, 1791f)));
    }

    [Fact]
    public void Hit_tests_find_the_topmost_interactable_node()
    {
        var scene = new Scene();
        var back = scene.Canvas.Add(new ButtonNode("back")).Stretch();
        var front = scene.Canvas.Add(new ButtonNode("front"));
        front.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        var centre = new Vector2(540f, 960f);

        // Both buttons cover the centre, and the one added later wins.
        Assert.Same(front, scene.HitTest(centre));
        Assert.Same(back, scene.HitTest(new Vector2(10f, 10f)));

        front.Interactable = false;
        // A disabled button still covers what is under it.
        Assert.NotSame(back, scene.HitTest(centre));
        Assert.NotSame(front, scene.HitTest(centre));

        // Unlike a disabled button, an inactive one no longer covers anything, so the hit falls
        // through to the one behind.
        front.SetActive(false);
        Assert.Same(back, scene.HitTest(centre));
    }

    [Fact]
    public void Clicks_need_press_and_release_on_the_same_node_and_drags_move_sliders()
    {
        var loop = new GameLoop();
        var button = loop.Scene.Canvas.Add(new ButtonNode("b"));
        button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        var slider = loop.Scene.Canvas.Add(new SliderNode("s") { MinValue = 0f, MaxValue = 10f, WholeNumbers = true });
        slider.Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(1000f, 60f));
        var clicks = 0;
        button.Clicked += () => clicks++;

        loop.Pointer.Tap(new Vector2(540f, 960f));
        Assert.Equal(1, clicks);
        loop.Pointer.Down(new Vector2(540f, 960f));
        // The release lands outside the button, which spans x 440 to 640, so the press must not
        // count as a click.
        loop.Pointer.Up(new Vector2(10f, 10f));
        Assert.Equal(1, clicks);

        loop.Pointer.Down(new Vector2(140f, 100f));
        // The slider spans x 40 to 1040, so 740 is 0.7 of the way along, and 0.7 of the range 0 to
        // 10 gives 7.
        loop.Pointer.Move(new Vector2(740f, 100f));
        loop.Pointer.Up(new Vector2(740f, 100f));
        Assert.Equal(7f, slider.Value);
    }

    [Fact]
    public void World_hits_take_the_nearest_sprite()
    {
        var scene = new Scene();
        scene.Camera.Position = new Vector3(0f, 0f, -10f);
        scene.Camera.Target = Vector3.Zero;
        var far = scene.World.Add(new WorldNode("far", "x") { RaycastTarget = true, LocalPosition = new Vector3(0f, 0f, 2f) });
        var near = scene.World.Add(new WorldNode("near", "x") { RaycastTarget = true, LocalPosition = new Vector3(0f, 0f, -2f) });
        // Both sprites lie on the camera's line of sight and so share this canvas point. From z =
        // -10 the near one is 8 units away and the far one 12.
        Assert.True(scene.Camera.WorldToCanvas(Vector3.Zero, out var centre, out _, out _));
        Assert.Same(near, scene.HitTest(centre));
        near.SetActive(false);
        Assert.Same(far, scene.HitTest(centre));
    }

    [Fact]
    public void Curves_pass_through_their_keys_and_hold_their_ends()
    {
        var curve = new Curve(new Keyframe(0f, 1f), new Keyframe(0.5f, 3f), new Keyframe(1f, 2f));
        Assert.Equal(1f, curve.Evaluate(-1f));
        Assert.Equal(3f, curve.Evaluate(0.5f), 5);
        Assert.Equal(2f, curve.Evaluate(4f));
        var ease = Curve.Sample(Ease.ExpoOut);
        Assert.Equal(0f, ease.Evaluate(0f), 3);
        Assert.Equal(1f, ease.Evaluate(1f), 3);
        // Exponential ease-out gives 1 - 2^(-10t), about 0.823 at a quarter of the way.
        Assert.InRange(ease.Evaluate(0.25f), 0.8f, 0.85f);
    }

    [Theory]
    [InlineData(0, "", false, "0")]
    [InlineData(1234567, "", true, "1,234,567")]
    [InlineData(42, "+", false, "+42")]
    [InlineData(-5, "/", true, "/-5")]
    public void A_number_shows_as_formatting_it_would_and_reads_back(int value, string prefix, bool grouped, string expected)
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // Group separators depend on the culture, so it is pinned for the expected "1,234,567" and
        // put back in the finally block, even when an assertion fails.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        try
        {
            var label = new TextNode("n", "old");
            var version = label.Version;
            label.SetNumber(value, prefix, grouped);
            Assert.Equal(expected, label.Text);
            Assert.Equal(expected, label.VisibleText);
            Assert.Equal(expected.Length, label.CharacterCount);
            Assert.True(label.Version > version);
            version = label.Version;
            // Setting the same number again must leave the version alone, while the first call,
            // which changed the text, had to raise it.
            label.SetNumber(value, prefix, grouped);
            Assert.Equal(version, label.Version);
            label.Text = "text again";
            Assert.Equal("text again", label.Text);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_counter_running_through_new_numbers_allocates_nothing()
    {
        var label = new TextNode("n");
        // This call comes before the measurement so that whatever the label sets up on first use
        // is not counted.
        label.SetNumber(1, "+", grouped: true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5000; i++) label.SetNumber(i * 37, "+", grouped: true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Text is read only after the measurement, since building a string would allocate. The
        // slice drops the "+" prefix, leaving the last number, 184963, in grouped form.
        Assert.Equal((4999 * 37).ToString("n0", System.Globalization.CultureInfo.CurrentCulture), label.Text[1..]);
    }
}
