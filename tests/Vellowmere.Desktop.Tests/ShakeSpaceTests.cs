using System.Numerics;

namespace Vellowmere.Desktop.Tests;

public sealed class ShakeSpaceTests
{
    // Canvas offset (y up), window units a canvas unit, pixels a unit → whole pixels (y down), rounded to even on ties.
    [Theory]
    [InlineData(0f, 0f, 0.5f, 1f, 0, 0)]
    [InlineData(10f, 10f, 0.5f, 1f, 5, -5)]
    [InlineData(-7f, 3f, 0.5f, 1f, -4, -2)] // -3.5 → -4, 1.5 → 2 (ties to even)
    [InlineData(1f, -1f, 0.5f, 1f, 0, 0)]   // half a pixel each way rounds to none
    [InlineData(24f, -12f, 0.5f, 2f, 24, 12)] // a dense display: twice the pixels
    [InlineData(36f, 36f, 0.37f, 1f, 13, -13)]
    public void A_shake_moves_by_whole_pixels(float x, float y, float unitsPerCanvas, float k, int px, int py)
    {
        var offset = ShakeSpace.PixelOffset(new Vector2(x, y), unitsPerCanvas, k, k);
        Assert.Equal((px, py), offset);
        // Drawn with the canvas offset that stands for it, everything lands exactly that many pixels away.
        var canvas = ShakeSpace.CanvasOffset(offset, unitsPerCanvas, k, k);
        Assert.Equal(px, canvas.X * unitsPerCanvas * k, 3);
        Assert.Equal(py, -canvas.Y * unitsPerCanvas * k, 3);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.37f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(0.89f, 1.25f)]
    public void The_margin_holds_the_strongest_shake_and_nothing_past_its_reach(float unitsPerCanvas, float k)
    {
        var margin = ShakeSpace.Margin(unitsPerCanvas, k, k);
        // The game's strongest shake: 1.5 units of intensity, either way on both axes.
        var strongest = 1.5f * Game.Decor.SceneShake.CANVAS_UNITS_PER_UNIT;
        foreach (var (sx, sy) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
            Assert.True(ShakeSpace.Covers(ShakeSpace.PixelOffset(new Vector2(sx * strongest, sy * strongest), unitsPerCanvas, k, k), margin));
        var beyond = 2.2f * ShakeSpace.ReachCanvasUnits;
        Assert.False(ShakeSpace.Covers(ShakeSpace.PixelOffset(new Vector2(beyond, 0f), unitsPerCanvas, k, k), margin));
    }

    [Fact]
    public void Shake_space_maps_onto_the_picture_with_the_window_inside_its_margin()
    {
        const int width = 540, height = 960, margin = 25;
        const float k = 1.5f;
        var extent = ShakeSpace.ToPicture(ShakeSpace.Extent(width, height, k, k, margin), k, k, margin);
        Assert.Equal(new Box(0f, 0f, width * k + 2 * margin, height * k + 2 * margin), extent);
        Assert.Equal(new Box(margin, margin, margin + width * k, margin + height * k), ShakeSpace.ToPicture(new Box(0f, 0f, width, height), k, k, margin));
        var box = new Box(-10f, 3f, 100.5f, 961f);
        var back = ShakeSpace.FromPicture(ShakeSpace.ToPicture(box, k, k, margin), k, k, margin);
        Assert.Equal(box.X0, back.X0, 4);
        Assert.Equal(box.Y0, back.Y0, 4);
        Assert.Equal(box.X1, back.X1, 4);
        Assert.Equal(box.Y1, back.Y1, 4);
    }

    [Fact]
    public void Scattered_changes_of_a_shaken_frame_stay_small_boxes()
    {
        // Sixteen drifting specks over the whole screen: the shaken picture redraws sixteen small boxes, not one big one.
        var boxes = new Box[DamageRegions.MaxShakenBoxes];
        var n = 0;
        for (var i = 0; i < 16; i++)
            n = DamageRegions.Add(boxes, n, new Box(30f * (i % 4) * 4f, 200f * (i / 4), 30f * (i % 4) * 4f + 12f, 200f * (i / 4) + 12f));
        Assert.Equal(16, n);
        Assert.Equal(16 * 144f, boxes.Sum(b => b.Area));
        // A seventeenth joins the one it grows least.
        n = DamageRegions.Add(boxes, n, new Box(14f, 0f, 26f, 12f));
        Assert.Equal(16, n);
        Assert.Equal(16 * 144f + 14f * 12f, boxes.Sum(b => b.Area));
    }

    // The shaken picture is drawn with colours blended as usual and coverage added up, over nothing, then put over
    // the backdrop premultiplied. In exact arithmetic that is the same as drawing the layers over the backdrop.
    [Fact]
    public void Layers_drawn_over_nothing_then_put_over_the_backdrop_look_as_if_drawn_over_it()
    {
        var random = new Random(7);
        for (var round = 0; round < 200; round++)
        {
            var backdrop = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());
            var direct = backdrop;
            var colour = Vector3.Zero;
            var coverage = 0f;
            for (var layer = random.Next(1, 6); layer > 0; layer--)
            {
                var c = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());
                var a = random.Next(3) == 0 ? 1f : random.NextSingle();
                direct = c * a + direct * (1f - a);
                colour = c * a + colour * (1f - a);
                coverage = a + coverage * (1f - a);
            }
            var composed = colour + backdrop * (1f - coverage);
            Assert.True(Vector3.Distance(direct, composed) < 1e-5f, $"round {round}: {direct} vs {composed}");
        }
    }
}
