using System.Runtime.InteropServices;

namespace Vellowmere.Desktop;

/// <summary>An axis-aligned box in window units: left, top, right, bottom (y down).</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public static readonly Box Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public float Area => IsEmpty ? 0f : (X1 - X0) * (Y1 - Y0);

    public Box Union(Box o) => IsEmpty ? o : o.IsEmpty ? this : new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    public Box Intersect(Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    public bool Overlaps(Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    /// <summary>Grown outwards to whole pixels at <paramref name="k"/> pixels a unit, with a margin of one pixel, inside the frame.</summary>
    public Box Snapped(float k, int pixelWidth, int pixelHeight) => new(
        Math.Clamp(MathF.Floor(X0 * k) - 1f, 0f, pixelWidth), Math.Clamp(MathF.Floor(Y0 * k) - 1f, 0f, pixelHeight),
        Math.Clamp(MathF.Ceiling(X1 * k) + 1f, 0f, pixelWidth), Math.Clamp(MathF.Ceiling(Y1 * k) + 1f, 0f, pixelHeight));
}

/// <summary>
/// Where two frames' draw lists differ: every pixel outside the returned boxes is touched by the
/// same commands in the same order in both frames, so it keeps its colour. The lists are matched
/// by their common start and end; in between, lists of equal length are compared command by
/// command, others count wholly. The boxes are merged down to a few, never shrunk.
/// </summary>
public static class DamageRegions
{
    /// <summary>At most this many separate boxes are redrawn in a frame; more are merged.</summary>
    public const int MaxBoxes = 4;

    /// <summary>
    /// Fills <paramref name="boxes"/> with where <paramref name="previous"/> and <paramref name="current"/> differ
    /// (by <paramref name="same"/>), each command covering its box in <paramref name="previousBounds"/> or
    /// <paramref name="currentBounds"/>; returns how many boxes.
    /// </summary>
    public static int Find<T>(ReadOnlySpan<T> previous, ReadOnlySpan<Box> previousBounds, ReadOnlySpan<T> current, ReadOnlySpan<Box> currentBounds,
        Func<T, T, bool> same, Span<Box> boxes)
    {
        var count = 0;
        var start = 0;
        var shortest = Math.Min(previous.Length, current.Length);
        while (start < shortest && same(previous[start], current[start])) start++;
        if (start == previous.Length && start == current.Length) return 0;
        var end = 0;
        while (end < shortest - start && same(previous[previous.Length - 1 - end], current[current.Length - 1 - end])) end++;
        if (previous.Length == current.Length)
        {
            for (var i = start; i < current.Length - end; i++)
            {
                if (same(previous[i], current[i])) continue;
                count = Add(boxes, count, previousBounds[i]);
                count = Add(boxes, count, currentBounds[i]);
            }
        }
        else
        {
            for (var i = start; i < previous.Length - end; i++) count = Add(boxes, count, previousBounds[i]);
            for (var i = start; i < current.Length - end; i++) count = Add(boxes, count, currentBounds[i]);
        }
        return count;
    }

    /// <summary>Adds a box: into one it overlaps, else as a new one, else merged where it grows the covered area least.</summary>
    public static int Add(Span<Box> boxes, int count, Box box)
    {
        if (box.IsEmpty) return count;
        for (var i = 0; i < count; i++)
        {
            if (!boxes[i].Overlaps(box)) continue;
            boxes[i] = boxes[i].Union(box);
            return Settle(boxes, count, i);
        }
        if (count < boxes.Length && count < MaxBoxes)
        {
            boxes[count] = box;
            return count + 1;
        }
        var best = 0;
        var bestGrowth = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var growth = boxes[i].Union(box).Area - boxes[i].Area;
            if (growth < bestGrowth) { bestGrowth = growth; best = i; }
        }
        boxes[best] = boxes[best].Union(box);
        return Settle(boxes, count, best);
    }

    /// <summary>A grown box may now overlap others: they become one.</summary>
    private static int Settle(Span<Box> boxes, int count, int grown)
    {
        for (var i = 0; i < count; i++)
        {
            if (i == grown || !boxes[i].Overlaps(boxes[grown])) continue;
            boxes[grown] = boxes[grown].Union(boxes[i]);
            boxes[i] = boxes[count - 1];
            if (grown == count - 1) grown = i;
            count--;
            i = -1;
        }
        return count;
    }
}
