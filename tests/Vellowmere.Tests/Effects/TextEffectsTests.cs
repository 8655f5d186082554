/*
 * Checks two label effects by stepping a GameLoop at a fixed frame time and reading the label's
 * CharacterLooks after the steps. An effect is built on the label and the loop's clock, then
 * registered with the loop, which drives it from then on. The looks can still be null before an
 * effect has first written them, so the early assertions allow for that.
 */
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Effects;

namespace Vellowmere.Tests.Effects;

/// <summary>The label effects: characters shaken every 1/32 s and a rainbow run one character a frame.</summary>
public class TextEffectsTests
{
    private const float Frame = 1f / 60f;

    private static (GameLoop Loop, TextNode Label) NewLabel(string text)
    {
        var loop = new GameLoop();
        var label = loop.Scene.Canvas.Add(new TextNode("label", text) { FontSize = 80f });
        return (loop, label);
    }

    /// <summary>
    /// The array is cloned because the jitter test compares this frame's offsets with the last
    /// frame's, and two references to one array would always compare equal.
    /// </summary>
    private static CharacterLook[] Snapshot(TextNode label) => (CharacterLook[])label.CharacterLooks!.Clone();

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    public void Jitter_redraws_every_32nd_of_a_second_within_its_offsets_and_angles(float curveScale, float angleMultiplier)
    {
        var (loop, label) = NewLabel("Frenzy");
        loop.Register(new TextJitter(label, loop.Clock) { CurveScale = curveScale, AngleMultiplier = angleMultiplier });
        // With a font size of 80 this comes to 2 units at a curve scale of 1, and 4 at a scale of
        // 2.
        var reach = 0.25f * label.FontSize * 0.1f * curveScale;
        var redraws = 0;
        CharacterLook[]? last = null;
        var widest = 0f;
        for (var f = 0; f < 120; f++)
        {
            loop.Step(Frame);
            var now = Snapshot(label);
            for (var i = 0; i < label.CharacterCount; i++)
            {
                Assert.InRange(MathF.Abs(now[i].Offset.X), 0f, reach + 1e-4f);
                Assert.InRange(MathF.Abs(now[i].Offset.Y), 0f, reach + 1e-4f);
                Assert.InRange(MathF.Abs(now[i].Rotation), 0f, 4f * angleMultiplier + 1e-4f);
                widest = MathF.Max(widest, MathF.Abs(now[i].Offset.X));
            }
            // The first frame counts as a redraw because there is nothing to compare it with.
            // Later ones count only when the first character's offset has changed.
            if (last == null || now[0].Offset != last[0].Offset) redraws++;
            last = now;
        }
        // Two seconds at 32 redraws a second.
        Assert.InRange(redraws, 62, 66);
        // The range checks above would also pass for a shake that is far too small, so the widest
        // one must come near the limit, over 1.6 when the reach is 2.
        Assert.True(widest > reach * 0.8f, $"the widest shake was {widest} of {reach}");
    }

    [Fact]
    public void An_empty_label_is_looked_at_again_a_quarter_second_later()
    {
        var (loop, label) = NewLabel("");
        loop.Register(new TextJitter(label, loop.Clock));
        loop.Step(Frame);
        label.Text = "Go";
        // Fourteen frames are about 0.233 s, just short of the quarter second. The three after
        // them bring it to about 0.283 s, just past it.
        for (var f = 0; f < 14; f++) loop.Step(Frame);
        Assert.True(label.CharacterLooks == null || label.CharacterLooks[0].Offset == default, "the jitter did not wait before looking again");
        for (var f = 0; f < 3; f++) loop.Step(Frame);
        Assert.NotNull(label.CharacterLooks);
        Assert.NotEqual(default, label.CharacterLooks![0].Offset);
    }

    [Fact]
    public void The_rainbow_recolours_one_character_a_frame_in_order_after_the_first_frame()
    {
        var (loop, label) = NewLabel("ABCDE");
        loop.Register(new TextRainbow(label, loop.Clock));
        loop.Step(Frame);
        Assert.True(label.CharacterLooks == null || !label.CharacterLooks[0].Recoloured, "the rainbow started on its first frame");
        const int n = 5;
        var t = 0f;
        for (var m = 0; m < 12; m++)
        {
            loop.Step(Frame);
            // Colour time runs at twice the clock. For example, at m = 6 it is 14/60, about 0.233,
            // and character 1 lags by 1/5, so its colour is the one at about 0.033.
            t += 2f * Frame;
            var i = m % n;
            var look = label.CharacterLooks![i];
            Assert.True(look.Recoloured);
            var expected = TextRainbow.ColourAt(t - i / (float)n);
            Assert.Equal(expected.R, look.Color.R, 3);
            Assert.Equal(expected.G, look.Color.G, 3);
            Assert.Equal(expected.B, look.Color.B, 3);
            // Holds only in the first pass, as later passes meet characters that are already
            // coloured. The bound also keeps i + 1 inside the array.
            if (m < n - 1) Assert.False(label.CharacterLooks[i + 1].Recoloured);
        }
    }
}
