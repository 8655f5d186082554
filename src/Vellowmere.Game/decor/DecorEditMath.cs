using System.Globalization;
using System.Numerics;

namespace Vellowmere.Game.Decor;

/// <summary>
/// The arithmetic of arranging decorations, free of nodes and timing: drags by mode, clamping,
/// the rounding of stored values, restacking by what a decoration covers, set sizes and prices.
/// </summary>
public static class DecorEditMath
{
    public const float SCALE_MIN = 0.25f;
    public const float SCALE_MAX = 3f;
    /// <summary>A flip drag must travel a tenth of an inch on an axis to count.</summary>
    public const float FLIP_THRESHOLD_INCHES = 0.1f;
    /// <summary>Dots per inch when the screen does not say.</summary>
    public const float DPI_UNKNOWN = 96f;
    public const int RESTACK_GRID = 9;
    public const int BASE_PRICE_DECOR_SET_SIZE = 300;

    /// <summary>The most decorations a set of the size level holds: 10, 20, 30, …</summary>
    public static int GetSceneSize(int levelScene) => 10 * levelScene + 10;

    /// <summary>Diamonds for one more size level: 299, 599, 899, …</summary>
    public static int GetSizeCost(int levelScene) => BASE_PRICE_DECOR_SET_SIZE * levelScene + 299;

    /// <summary>A move drag: the pointer's travel in layer units, the pivot kept inside the area (centred on the origin).</summary>
    public static Vector2 Move(Vector2 position, Vector2 pointerDelta, float layerScale, Vector2 area)
    {
        var p = position + pointerDelta / (layerScale > 0f ? layerScale : 1f);
        return ClampToArea(p, area);
    }

    public static Vector2 ClampToArea(Vector2 p, Vector2 area) =>
        new(Math.Clamp(p.X, -area.X * 0.5f, area.X * 0.5f), Math.Clamp(p.Y, -area.Y * 0.5f, area.Y * 0.5f));

    /// <summary>
    /// A scale drag: away from the pivot grows by one per inch of travel on each axis, toward it shrinks;
    /// the result is always positive (a mirrored decoration comes back unmirrored) and within the limits.
    /// </summary>
    public static Vector2 Scale(Vector2 scaleStart, Vector2 dragStart, Vector2 pointer, Vector2 pivot, float dpi)
    {
        var dx = dragStart.X < pivot.X ? dragStart.X - pointer.X : pointer.X - dragStart.X;
        var dy = dragStart.Y < pivot.Y ? dragStart.Y - pointer.Y : pointer.Y - dragStart.Y;
        var sx = Math.Clamp(MathF.Abs(scaleStart.X + dx / dpi), SCALE_MIN, SCALE_MAX);
        var sy = Math.Clamp(MathF.Abs(scaleStart.Y + dy / dpi), SCALE_MIN, SCALE_MAX);
        return new Vector2(sx, sy);
    }

    /// <summary>
    /// A flip drag, in canvas coordinates (y up): right mirrors, left unmirrors,
    /// down turns upside down, up turns back; less than a tenth of an inch leaves an axis as it was.
    /// </summary>
    public static Vector2 Flip(Vector2 scaleStart, Vector2 dragStart, Vector2 pointer, float dpi)
    {
        var s = scaleStart;
        var threshold = FLIP_THRESHOLD_INCHES * dpi;
        if (MathF.Abs(pointer.X - dragStart.X) > threshold)
            s.X = pointer.X > dragStart.X ? -MathF.Abs(scaleStart.X) : MathF.Abs(scaleStart.X);
        if (MathF.Abs(pointer.Y - dragStart.Y) > threshold)
            s.Y = pointer.Y > dragStart.Y ? MathF.Abs(scaleStart.Y) : -MathF.Abs(scaleStart.Y);
        return s;
    }

    /// <summary>
    /// A rotate drag step, in canvas coordinates (y up): degrees to turn
    /// counter-clockwise, one per pixel, following the pointer around the pivot.
    /// </summary>
    public static float RotateDegrees(Vector2 pointer, Vector2 delta, Vector2 pivot)
    {
        if (MathF.Abs(pointer.X - pivot.X) > MathF.Abs(pointer.Y - pivot.Y))
            return pointer.X < pivot.X ? -delta.Y : delta.Y;
        return pointer.Y < pivot.Y ? delta.X : -delta.X;
    }

    /// <summary>Position to one decimal (halves to even).</summary>
    public static float RoundPosition(float v) => MathF.Round(v, 1, MidpointRounding.ToEven);

    /// <summary>Rotation to whole degrees (halves to even), in [0, 360).</summary>
    public static float RoundRotation(float degrees)
    {
        var r = MathF.Round(degrees, MidpointRounding.ToEven) % 360f;
        if (r < 0f) r += 360f;
        return r == 0f ? 0f : r; // no negative zero in records
    }

    /// <summary>Scale to two decimals (halves to even).</summary>
    public static float RoundScale(float v) => MathF.Round(v, 2, MidpointRounding.ToEven);

    /// <summary>The text a number is stored as: the shortest round-trip form, the same on every machine.</summary>
    public static string Format(float v) => (v == 0f ? 0f : v).ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored rotation: whole degrees without separators.</summary>
    public static string FormatRotation(float degrees) => RoundRotation(degrees).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Reads a stored number; anything that is not a finite number gives the fallback.</summary>
    public static float Parse(string? text, float fallback)
    {
        if (text != null && float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v))
            return v;
        return fallback;
    }

    /// <summary>
    /// The size the decoration layer is laid out for: the set's saved safe area or this screen's,
    /// whichever has the smaller diagonal (a tie takes this screen's). A missing saved size takes this screen's.
    /// </summary>
    public static Vector2 ReferenceResolution(float[]? saved, Vector2 safeArea)
    {
        if (saved is not { Length: >= 2 } || !(saved[0] > 0f) || !(saved[1] > 0f)) return safeArea;
        var s = new Vector2(saved[0], saved[1]);
        return s.LengthSquared() < safeArea.LengthSquared() ? s : safeArea;
    }

    /// <summary>The decoration layer leans back by this much about the horizontal axis, so the set reads as a ground plane.</summary>
    public const float LAYER_TILT_DEGREES = 45f;

    /// <summary>Seen from the front, the tilted layer's up-down lengths shorten by the cosine of its tilt.</summary>
    public static readonly float LayerTiltFactor = MathF.Cos(LAYER_TILT_DEGREES * MathF.PI / 180f);

    /// <summary>The scale of a decoration layer's container: its units' growth on this screen, foreshortened up and down by the tilt.</summary>
    public static Vector3 LayerContainerScale(float layerScale) => new(layerScale, layerScale * LayerTiltFactor, 1f);

    /// <summary>How much the layer's units grow on this screen: the geometric mean of the two axes' ratios.</summary>
    public static float LayerScale(Vector2 reference, Vector2 safeArea) =>
        reference.X > 0f && reference.Y > 0f ? MathF.Sqrt(safeArea.X / reference.X * (safeArea.Y / reference.Y)) : 1f;

    /// <summary>
    /// The 9 × 9 points sampled over a box centred on a point, rows outer and columns inner.
    /// </summary>
    public static Vector2 SamplePoint(Vector2 centre, Vector2 box, int row, int column) =>
        new(centre.X - box.X * 0.5f + column * box.X / (RESTACK_GRID - 1), centre.Y - box.Y * 0.5f + row * box.Y / (RESTACK_GRID - 1));

    /// <summary>
    /// Where a dropped decoration goes, from what lay under it: the hits are the stacking indices of
    /// the other decorations found at the sample points (in sampling order, this one left out). A
    /// running top index starting at 0 records only ever higher ones, so a decoration at 0 never counts.
    /// Returns the new index, or the present one when nothing was covered.
    /// </summary>
    public static int Restack(int ownIndex, IReadOnlyList<int> hitIndices)
    {
        var top = 0;
        var found = false;
        for (var i = 0; i < hitIndices.Count; i++)
        {
            var index = hitIndices[i];
            if (index == ownIndex || index <= top) continue;
            top = index;
            found = true;
        }
        if (!found) return ownIndex;
        return ownIndex > top ? top + 1 : top;
    }
}
