/*
 * Checks a box blur on small hand-made pictures whose results can be worked out on paper. A helper
 * builds a black picture with a few lit pixels, and the tests cover the plain 3x3 case, the
 * clamped border, and the effect of iterations and radius.
 */
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Tests.Hud;

public class BoxBlurTests
{
    /// <summary>
    /// Pixels lie row by row, so (x, y) is at y * width + x. Green and blue are a half and a
    /// quarter of red, which would expose mixed-up channels.
    /// </summary>
    private static Rgba[] Picture(int width, int height, params (int X, int Y, float V)[] lit)
    {
        var p = new Rgba[width * height];
        for (var i = 0; i < p.Length; i++) p[i] = new Rgba(0f, 0f, 0f, 0.25f);
        foreach (var (x, y, v) in lit) p[y * width + x] = new Rgba(v, v * 0.5f, v * 0.25f, 0.25f);
        return p;
    }

    [Fact]
    public void A_bright_pixel_away_from_the_border_becomes_a_3x3_block_at_a_ninth()
    {
        var input = Picture(5, 5, (2, 2, 0.9f));
        // A copy, because comparing the array with itself could not show that the blur had written
        // into its input.
        var before = (Rgba[])input.Clone();

        var output = LinearBlur.Blur(input, 5, 5, radius: 1, iterations: 1);

        Assert.Equal(before, input);
        for (var y = 0; y < 5; y++)
        {
            for (var x = 0; x < 5; x++)
            {
                var inside = Math.Abs(x - 2) <= 1 && Math.Abs(y - 2) <= 1;
                var p = output[y * 5 + x];
                Assert.Equal(inside ? 0.1f : 0f, p.R, 5);
                Assert.Equal(inside ? 0.05f : 0f, p.G, 5);
                Assert.Equal(inside ? 0.025f : 0f, p.B, 5);
                // The input alpha is 0.25 throughout, so a 1 here shows that the output is made
                // opaque and not averaged.
                Assert.Equal(1f, p.A);
            }
        }
    }

    [Fact]
    public void Border_pixels_average_with_copies_of_the_border_pixel()
    {
        // One row: the window at x = 0 sees the corner pixel twice.
        var row = LinearBlur.Blur(Picture(4, 1, (0, 0, 0.9f)), 4, 1, radius: 1, iterations: 1);
        // At x = 0 the window holds 0.9, 0.9 and 0, giving 0.6; at x = 1 it holds 0.9 once, giving
        // 0.3.
        Assert.Equal(new[] { 0.6f, 0.3f, 0f, 0f }, row.Select(p => MathF.Round(p.R, 5)));

        // A corner pixel of a square: (2/3) across, then (2/3) down.
        var square = LinearBlur.Blur(Picture(3, 3, (0, 0, 0.9f)), 3, 3, radius: 1, iterations: 1);
        Assert.Equal(0.4f, square[0].R, 5);
        Assert.Equal(0.2f, square[1].R, 5);
        Assert.Equal(0.1f, square[4].R, 5);
    }

    [Fact]
    public void Iterations_repeat_the_blur_and_a_wider_radius_widens_the_window()
    {
        var input = Picture(7, 6, (3, 2, 1f), (0, 5, 0.5f), (6, 0, 0.75f));

        var twice = LinearBlur.Blur(input, 7, 6, 1, 2);
        var onceOnce = LinearBlur.Blur(LinearBlur.Blur(input, 7, 6, 1, 1), 7, 6, 1, 1);
        for (var i = 0; i < input.Length; i++) Assert.Equal(onceOnce[i].R, twice[i].R, 5);

        var wide = LinearBlur.Blur(input, 7, 6, 2, 1);
        // Radius 2 makes a 5x5 window, so the lone pixel of 1 adds 1/25 wherever it is in reach.
        Assert.Equal(1f / 25f, wide[2 * 7 + 3].R, 5);
        Assert.Equal(1f / 25f, wide[4 * 7 + 5].R, 5);
        // Near the corner pixel the clamped window counts it several times: (2 × 0.75 / 5 × 3 + 1 / 5) / 5.
        Assert.Equal(0.22f, wide[0 * 7 + 5].R, 5);
        Assert.Equal(0f, wide[2 * 7 + 0].R, 5);
    }
}
