/*
 * Paints each decoration and landscape layer through SpriteCatalog at reduced size and judges it
 * by the share of pixels more than half opaque. Decorations must fill a moderate part of their
 * canvas. Landscape layers are judged by their top and bottom eighths, since a sky must fill the
 * top while the other layers leave it open. Both tests loop over the enum values, so a new value
 * is tested without being listed here.
 */
using Vellowmere.Desktop.Art;
using Vellowmere.Game.Decor;

namespace Vellowmere.Desktop.Tests;

public class DecorArtTests
{
    /// <summary>
    /// Counts rows from y0 up to but not including y1; an empty range would divide zero by zero and
    /// give NaN.
    /// </summary>
    private static float Coverage(Canvas c, int y0, int y1)
    {
        var covered = 0;
        for (var y = y0; y < y1; y++)
            for (var x = 0; x < c.Width; x++)
                if (c.AlphaAt(x, y) > 0.5f) covered++;
        return covered / (float)(c.Width * (y1 - y0));
    }

    [Fact]
    public void Every_decoration_paints_a_picture_of_a_good_size()
    {
        foreach (var t in Enum.GetValues<TypeDecor>())
        {
            SpriteCatalog.TryGetEntry(DecorSprites.Decor(t), out var entry);
            Assert.NotNull(entry);
            Assert.True(entry.Lazy, $"{t} is painted before the first frame");
            // A quarter of each side means a sixteenth of the pixels to paint; the catalogue's own
            // entry keeps its size.
            var canvas = SpriteCatalog.Paint(entry with { Width = entry.Width / 4, Height = entry.Height / 4 });
            Assert.InRange(Coverage(canvas, 0, canvas.Height), 0.08f, 0.95f);
        }
    }

    [Fact]
    public void Skies_cover_the_screen_and_the_other_layers_leave_the_sky_open()
    {
        foreach (var t in Enum.GetValues<TypeLandscape>())
        {
            SpriteCatalog.TryGetEntry(DecorSprites.Landscape(t), out var entry);
            Assert.NotNull(entry);
            Assert.True(entry.Lazy, $"{t} is painted before the first frame");
            var canvas = SpriteCatalog.Paint(entry with { Width = entry.Width / 8, Height = entry.Height / 8 });
            var top = Coverage(canvas, 0, canvas.Height / 8);
            var bottom = Coverage(canvas, canvas.Height * 7 / 8, canvas.Height);
            if (DecorCatalogue.CategoryOf(t) == TypeLandscapeCategory.Sky) Assert.Equal(1f, top);
            else Assert.True(top < 0.05f, $"{t} covers the sky ({top:P0})");
            Assert.True(bottom > 0.95f, $"{t} leaves the bottom open ({bottom:P0})");
        }
    }
}
