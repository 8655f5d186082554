using System.Numerics;

namespace Vellowmere.Desktop;

/// <summary>
/// The arithmetic of the shaken picture. While the screen shakes, everything but the backdrop and the
/// screen-wide overlays moves together, so it is drawn unshaken ("shake space") into a kept picture a
/// margin larger than the window on every side, compared with its last frame there like the frame
/// itself, and copied over the backdrop at the frame's offset. Offsets are whole pixels, so that copy
/// reproduces every pixel instead of resampling it.
/// </summary>
public static class ShakeSpace
{
    /// <summary>
    /// Canvas units of offset the margin leaves room for: the strongest shake the game asks for is
    /// 1.5 units of intensity (36 canvas units); a stronger one is drawn straight into the frame.
    /// </summary>
    public const float ReachCanvasUnits = 2f * Game.Decor.SceneShake.CANVAS_UNITS_PER_UNIT;

    /// <summary>
    /// A shake of <paramref name="canvasOffset"/> (canvas units, y up) in whole pixels of a picture with
    /// <paramref name="unitsPerCanvas"/> window units a canvas unit and <paramref name="kx"/> × <paramref name="ky"/>
    /// pixels a window unit (y down).
    /// </summary>
    public static (int X, int Y) PixelOffset(Vector2 canvasOffset, float unitsPerCanvas, float kx, float ky) =>
        ((int)MathF.Round(canvasOffset.X * unitsPerCanvas * kx), (int)MathF.Round(-canvasOffset.Y * unitsPerCanvas * ky));

    /// <summary>The shake in canvas units that moves everything by exactly <paramref name="pixels"/>.</summary>
    public static Vector2 CanvasOffset((int X, int Y) pixels, float unitsPerCanvas, float kx, float ky) =>
        unitsPerCanvas <= 0f || kx <= 0f || ky <= 0f ? Vector2.Zero : new(pixels.X / (unitsPerCanvas * kx), -pixels.Y / (unitsPerCanvas * ky));

    /// <summary>Pixels of margin around the window in the shaken picture.</summary>
    public static int Margin(float unitsPerCanvas, float kx, float ky) =>
        (int)MathF.Ceiling(ReachCanvasUnits * unitsPerCanvas * MathF.Max(kx, ky)) + 1;

    /// <summary>Whether the picture, copied at <paramref name="offset"/>, still covers the whole window.</summary>
    public static bool Covers((int X, int Y) offset, int margin) => Math.Abs(offset.X) <= margin && Math.Abs(offset.Y) <= margin;

    /// <summary>A box in window units of shake space as pixels of the shaken picture (the window starts at the margin).</summary>
    public static Box ToPicture(Box units, float kx, float ky, int margin) =>
        new(units.X0 * kx + margin, units.Y0 * ky + margin, units.X1 * kx + margin, units.Y1 * ky + margin);

    /// <summary>Pixels of the shaken picture back as window units of shake space.</summary>
    public static Box FromPicture(Box pixels, float kx, float ky, int margin) =>
        new((pixels.X0 - margin) / kx, (pixels.Y0 - margin) / ky, (pixels.X1 - margin) / kx, (pixels.Y1 - margin) / ky);

    /// <summary>The whole shaken picture in window units of shake space.</summary>
    public static Box Extent(int width, int height, float kx, float ky, int margin) =>
        new(-margin / kx, -margin / ky, width + margin / kx, height + margin / ky);
}
