/*
 * Checks how the decoration scene shakes and how its tilted layer is drawn. The first three tests
 * drive a SceneShake by hand with a seeded random source: Shake starts a run, Step advances it by
 * a frame, and Offset nudges the decorations alone. The last two use a running game, where
 * ShakeScreen moves either the scene's layers or the whole screen depending on the menu, and where
 * placed decorations are measured on the canvas. Displacements are random, so they are held to
 * bounds that scale with the intensity, not to exact values.
 */
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Ui;

namespace Vellowmere.Tests.Decor;

public class SceneShakeTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Bounds each axis on its own, not the length of the offset, and the turn in both directions.
    /// The small additions absorb float rounding.
    /// </summary>
    private static void AssertWithin(SceneShake.Displacement d, float intensity)
    {
        var reach = intensity * SceneShake.CANVAS_UNITS_PER_UNIT + 1e-3f;
        Assert.InRange(d.Offset.X, -reach, reach);
        Assert.InRange(d.Offset.Y, -reach, reach);
        var turn = intensity * SceneShake.DEGREES_PER_UNIT + 1e-4f;
        Assert.InRange(d.Degrees, -turn, turn);
    }

    [Fact]
    public void A_shake_moves_both_layers_together_fades_over_its_duration_and_leaves_them_at_rest()
    {
        var shake = new SceneShake(new GameRandom(5));
        Assert.True(shake.Shake(1.5f, 1.5f));
        var moved = false;
        // 90 frames of 1/60 s make up the 1.5 s duration.
        for (var frame = 0; frame < 90; frame++)
        {
            shake.Step(Frame);
            // Both layers must get the same displacement, or the decorations would slide over the
            // landscape.
            Assert.Equal(shake.Landscapes, shake.Decorations);
            // The intensity falls in step with the time left.
            Assert.Equal(1.5f * (1.5f - frame * Frame) / 1.5f, shake.Intensity, 3);
            // The bound uses the current intensity, so it tightens as the shake fades: 1.5 on the
            // first frame, 0.75 at frame 45.
            AssertWithin(shake.Decorations, shake.Intensity);
            moved |= shake.Decorations != SceneShake.Displacement.None;
        }
        Assert.True(moved);
        // The 1.5 s are over within a frame or two (the frame time does not divide them exactly).
        for (var i = 0; i < 2 && shake.IsShaking; i++) shake.Step(Frame);
        Assert.False(shake.IsShaking);
        Assert.Equal(SceneShake.Displacement.None, shake.Landscapes);
        Assert.Equal(SceneShake.Displacement.None, shake.Decorations);
        // The last frame's intensity stays: only a stronger shake starts another.
        Assert.InRange(shake.Intensity, 0f, 0.03f);
        // An equal intensity is refused, so the comparison is strict.
        Assert.False(shake.Shake(0.5f, shake.Intensity));
        Assert.True(shake.Shake(0.5f, 0.67f));
    }

    [Fact]
    public void Only_a_stronger_shake_replaces_a_running_one()
    {
        var shake = new SceneShake(new GameRandom(6));
        Assert.True(shake.Shake(1.5f, 1.5f));
        // The 30th step computes 1.5 - 29/60, about 1.017, because a step sets the intensity
        // before taking its own time off. Hence the range just above 1.0.
        for (var i = 0; i < 30; i++) shake.Step(Frame);
        // Half way, the running shake stands at 1.0: a tap's 0.67 is ignored, a gift's 1.5 starts afresh.
        Assert.False(shake.Shake(0.5f, 0.67f));
        Assert.InRange(shake.Intensity, 1.0f, 1.02f);
        // 1.0 is still below the remaining 1.017 and is refused.
        Assert.False(shake.Shake(0.67f, 1.0f));
        Assert.True(shake.Shake(0.67f, 1.5f));
        shake.Step(Frame);
        // Back at full strength on its first step, so the new shake does not inherit the elapsed
        // time of the old one.
        Assert.Equal(1.5f, shake.Intensity, 3);
        // With the step above this makes 42 frames, or 0.7 s, just past the new 0.67 s duration.
        for (var i = 0; i < 41; i++) shake.Step(Frame);
        Assert.False(shake.IsShaking);
    }

    [Fact]
    public void The_frenzy_offset_moves_only_the_decorations_and_waits_while_a_shake_runs()
    {
        var shake = new SceneShake(new GameRandom(7));
        var movedDecorations = false;
        for (var i = 0; i < 20; i++)
        {
            // Offset takes effect at once, without a Step.
            shake.Offset(0.167f);
            AssertWithin(shake.Decorations, 0.167f);
            Assert.Equal(SceneShake.Displacement.None, shake.Landscapes);
            movedDecorations |= shake.Decorations != SceneShake.Displacement.None;
        }
        Assert.True(movedDecorations);
        shake.Offset(0f);
        Assert.Equal(SceneShake.Displacement.None, shake.Decorations);

        shake.Shake(0.5f, 1.5f);
        shake.Step(Frame);
        var shaken = shake.Decorations;
        // While a shake runs this call must change nothing, or the decorations would part from the
        // landscape.
        shake.Offset(0.167f);
        Assert.Equal(shaken, shake.Decorations);
        Assert.Equal(shaken, shake.Landscapes);
    }

    [Fact]
    public void The_scene_shakes_its_own_layers_while_the_board_screen_shakes_as_a_whole()
    {
        var host = DecorHost.Start();
        var decors = host.Decors();
        var container = decors.DecorationContainer;
        var sky = host.Find("landscape_sky") as Vellowmere.Engine.Nodes.RectNode;
        Assert.NotNull(sky);
        decors.ShakeScreen(1.5f, 1.5f);
        var layersMoved = false;
        for (var i = 0; i < 30; i++)
        {
            host.RunFrames(1);
            Assert.Equal(Vector2.Zero, decors.ScreenOffset);
            // Both layers must be off their rest positions in the same frame. The sky rests at
            // zero but the container at AREA_CENTRE, so that centre is subtracted before the two
            // are compared.
            layersMoved |= sky!.AnchoredPosition != Vector2.Zero && container.AnchoredPosition != DecorSceneView.AREA_CENTRE;
            Assert.True(Vector2.Distance(sky.AnchoredPosition, container.AnchoredPosition - DecorSceneView.AREA_CENTRE) < 1e-3f);
            Assert.Equal(sky.LocalRotation, container.LocalRotation);
        }
        Assert.True(layersMoved);
        // Another full 1.5 s outlasts what is left of the shake, whatever the 30 frames used up.
        host.RunSeconds(1.5f);
        Assert.Equal(Vector2.Zero, sky!.AnchoredPosition);
        Assert.Equal(0f, sky.LocalRotation);
        Assert.Equal(DecorSceneView.AREA_CENTRE, container.AnchoredPosition);

        // On the board the scene is hidden: the same shake moves the whole picture.
        host.Game.Ui.Set_StateMenu(StateMenu.Game);
        host.RunFrames(2);
        decors.ShakeScreen(1.5f, 1.5f);
        var pictureMoved = false;
        for (var i = 0; i < 30; i++)
        {
            host.RunFrames(1);
            pictureMoved |= decors.ScreenOffset != Vector2.Zero;
        }
        Assert.True(pictureMoved);
    }

    [Fact]
    public void The_decoration_layer_leans_back_so_its_depth_shows_foreshortened()
    {
        // The square root of 0.5 is the cosine of 45 degrees, about 0.707. Only the Y scale takes
        // it: 2 becomes (2, 1.414, 1).
        Assert.Equal(MathF.Sqrt(0.5f), DecorEditMath.LayerTiltFactor, 5);
        Assert.Equal(new Vector3(2f, 2f * MathF.Sqrt(0.5f), 1f), DecorEditMath.LayerContainerScale(2f));
        var host = DecorHost.Start(gold: 5000);
        var placed = host.Place(TypeDecor.Flowers1);
        var decors = host.Decors();
        var scale = decors.LayerScale;
        var origin = decors.DecorationContainer.CanvasPosition;
        placed.SetTransforms(new Vector2(100f, 200f), 0f, Vector2.One);
        // Measured from the container's own canvas position, so only the layer's scale and tilt
        // remain. The point (100, 200) should appear at 100 and about 141.4 times the scale.
        var seen = placed.CanvasPivot - origin;
        // Across the layer lengths stay; into its depth they shorten by the cosine of the tilt.
        Assert.Equal(100f * scale, seen.X, 2);
        Assert.Equal(200f * scale * DecorEditMath.LayerTiltFactor, seen.Y, 2);
        // A decoration turned on the layer lies on it: its picture's corners are slanted, not a turned rectangle.
        placed.SetTransforms(new Vector2(0f, 0f), 45f, Vector2.One);
        // The matrix rows hold where the picture's own X and Y axes point on the canvas.
        var m = placed.front.LocalToCanvas;
        var across = new Vector2(m.M11, m.M12);
        var up = new Vector2(m.M21, m.M22);
        // Perpendicular axes would give a dot product of 0. At 45 degrees the tilt alone turns
        // them into (0.707, 0.5) and (-0.707, 0.5), whose cosine is -1/3, well beyond the 0.1
        // limit.
        Assert.True(MathF.Abs(Vector2.Dot(across, up)) > 0.1f * across.Length() * up.Length());
    }
}
