using Raylib_cs;

namespace Vellowmere.Desktop;

/// <summary>
/// The vignette's four bands along the window's edges, each a gradient from its edge inward: the still frame
/// records them, the shaking frame draws them straight over its picture, both from here so they stay alike.
/// </summary>
public static class VignetteBands
{
    public const int Count = 4;

    /// <summary>The colour at the edge, at <paramref name="alpha"/>.</summary>
    public static Color Edge(int alpha) => new(60, 10, 0, alpha);

    /// <summary>Band <paramref name="index"/>: top, bottom, left, right; vertical gradients for the first two.</summary>
    public static (int X, int Y, int Width, int Height, bool Vertical, bool EdgeFirst) Band(int index, int width, int height, int band) =>
        index switch
        {
            0 => (0, 0, width, band, true, true),
            1 => (0, height - band, width, band, true, false),
            2 => (0, 0, band, height, false, true),
            _ => (width - band, 0, band, height, false, false),
        };

    /// <summary>
    /// The part of band <paramref name="index"/> inside <paramref name="box"/> (window units), with the band's alpha at
    /// the part's two ends along its gradient (top then bottom, or left then right); false when they do not meet.
    /// </summary>
    public static bool Part(int index, int width, int height, int band, int alpha, Box box, out Box part, out float first, out float last)
    {
        var (x, y, w, h, vertical, edgeFirst) = Band(index, width, height, band);
        part = new Box(x, y, x + w, y + h).Intersect(box);
        first = last = 0f;
        if (part.IsEmpty || band <= 0) return false;
        float start = vertical ? y : x, from = vertical ? part.Y0 : part.X0, to = vertical ? part.Y1 : part.X1;
        first = AlphaAt(from - start, band, alpha, edgeFirst);
        last = AlphaAt(to - start, band, alpha, edgeFirst);
        return true;
    }

    // Along a band from its start: the edge's alpha falling to none, or rising to it.
    private static float AlphaAt(float along, int band, int alpha, bool edgeFirst) =>
        alpha * (edgeFirst ? 1f - along / band : along / band);
}
