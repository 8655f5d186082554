using Raylib_cs;

namespace Vellowmere.Desktop;

/// <summary>
/// The vignette's four bands along the window's edges, each a gradient from its edge inward: the still frame
/// records them, the shaking frame draws them straight over its picture, both from here so they stay alike.
/// </summary>
internal static class VignetteBands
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
}
