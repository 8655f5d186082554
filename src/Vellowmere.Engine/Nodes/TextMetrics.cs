namespace Vellowmere.Engine.Nodes;

/// <summary>
/// How wide a line of plain text is, in canvas units at a font size. The desktop measures with its
/// font; without a window an even estimate keeps caret placement and scrolling deterministic.
/// </summary>
public static class TextMetrics
{
    public const float EstimatedAdvance = 0.56f;

    /// <summary>Width of a text at a font size; replaced by the desktop with the real font's.</summary>
    public static Func<string, float, float> Width { get; set; } = Estimate;

    public static float Estimate(string text, float fontSize) => text.Length * fontSize * EstimatedAdvance;
}
