using System.Runtime.InteropServices;

namespace Vellowmere.Desktop;

/// <summary>An axis-aligned box in window units: left, top, right, bottom (y down).</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public static readonly Box Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>The smallest box holding four points (a quad's corners).</summary>
    public static Box Around(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, System.Numerics.Vector2 d) => new(
        MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
        MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));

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
/// same commands in the same order in both frames, so it keeps its colour. The lists are walked
/// together; after a difference they are matched again at the nearest place ahead where they agree,
/// and every command left unmatched counts. The boxes are merged down to a few, never shrunk.
/// </summary>
public static class DamageRegions
{
    /// <summary>At most this many separate boxes are redrawn in a frame; more are merged.</summary>
    public const int MaxBoxes = 4;

    /// <summary>
    /// The shaken picture's limit: its changes are many small things scattered over the screen (drifting specks,
    /// jittering letters, pops), which four boxes would merge into most of it.
    /// </summary>
    public const int MaxShakenBoxes = 16;

    /// <summary>How far ahead the lists are searched for where they agree again after a difference.</summary>
    public const int Lookahead = 24;

    /// <summary>Searches for agreement per frame; past them, what is left counts as changed in place.</summary>
    public const int MaxSearches = 48;

    /// <summary>
    /// Fills <paramref name="boxes"/> with where <paramref name="previous"/> and <paramref name="current"/> differ
    /// (by <paramref name="same"/>, after their <paramref name="previousKeys"/> and <paramref name="currentKeys"/>
    /// agree), each command covering its box in <paramref name="previousBounds"/> or <paramref name="currentBounds"/>;
    /// returns how many boxes. Commands are matched in order (a command dropped or added in one place does not
    /// shift the rest out of step); every unmatched command damages its box.
    /// </summary>
    public static int Find<T>(ReadOnlySpan<T> previous, ReadOnlySpan<Box> previousBounds, ReadOnlySpan<int> previousKeys,
        ReadOnlySpan<T> current, ReadOnlySpan<Box> currentBounds, ReadOnlySpan<int> currentKeys, Func<T, T, bool> same, Span<Box> boxes)
    {
        var count = 0;
        int i = 0, j = 0, searches = 0;
        while (i < previous.Length && j < current.Length)
        {
            if (previousKeys[i] == currentKeys[j] && same(previous[i], current[j]))
            {
                i++;
                j++;
                continue;
            }
            // The nearest place ahead where the lists agree again: a commands skipped here, b there.
            int skipPrevious = 1, skipCurrent = 1;
            if (searches++ < MaxSearches)
            {
                for (var k = 1; k <= Lookahead; k++)
                {
                    var found = false;
                    for (var a = 0; a <= k && !found; a++)
                    {
                        var b = k - a;
                        if (i + a >= previous.Length || j + b >= current.Length) continue;
                        if (previousKeys[i + a] != currentKeys[j + b] || !same(previous[i + a], current[j + b])) continue;
                        (skipPrevious, skipCurrent, found) = (a, b, true);
                    }
                    if (found) break;
                }
            }
            for (var q = 0; q < skipPrevious; q++) count = Add(boxes, count, previousBounds[i + q]);
            for (var q = 0; q < skipCurrent; q++) count = Add(boxes, count, currentBounds[j + q]);
            i += skipPrevious;
            j += skipCurrent;
        }
        for (; i < previous.Length; i++) count = Add(boxes, count, previousBounds[i]);
        for (; j < current.Length; j++) count = Add(boxes, count, currentBounds[j]);
        return count;
    }

    /// <summary>Adds a box: into one it overlaps, else as a new one (up to the length of <paramref name="boxes"/>), else merged where it grows the covered area least.</summary>
    public static int Add(Span<Box> boxes, int count, Box box)
    {
        if (box.IsEmpty) return count;
        for (var i = 0; i < count; i++)
        {
            if (!boxes[i].Overlaps(box)) continue;
            boxes[i] = boxes[i].Union(box);
            return Settle(boxes, count, i);
        }
        if (count < boxes.Length)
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

/// <summary>
/// The boxes of pixels the last few frames changed, so that a window buffer some frames old (its buffer age) can
/// be brought up to date by drawing again what changed since the frame it holds.
/// </summary>
public sealed class DamageHistory
{
    /// <summary>Frames kept, the current one included.</summary>
    public const int Frames = 4;

    private readonly Box[][] frames = new Box[Frames][];
    private readonly int[] counts = new int[Frames];
    private int known;

    public DamageHistory()
    {
        for (var i = 0; i < Frames; i++) frames[i] = new Box[DamageRegions.MaxBoxes];
    }

    /// <summary>
    /// Whether a buffer <paramref name="age"/> frames old (1: it holds the last frame) can be brought up to date from
    /// the frames kept. Ask before <see cref="Remember"/> of the current frame.
    /// </summary>
    public bool Covers(int age) => age >= 1 && age - 1 <= known;

    /// <summary>Keeps the current frame's boxes (at most <see cref="DamageRegions.MaxBoxes"/>); the oldest frame is dropped.</summary>
    public void Remember(ReadOnlySpan<Box> boxes)
    {
        var oldest = frames[^1];
        for (var f = Frames - 1; f > 0; f--)
        {
            frames[f] = frames[f - 1];
            counts[f] = counts[f - 1];
        }
        frames[0] = oldest;
        var n = Math.Min(boxes.Length, oldest.Length);
        boxes[..n].CopyTo(oldest);
        counts[0] = n;
        known = Math.Min(known + 1, Frames - 1);
    }

    /// <summary>
    /// After <see cref="Remember"/>: merges into <paramref name="boxes"/> (holding <paramref name="count"/>) what the
    /// <paramref name="age"/> − 1 frames before the current one changed; returns the new count.
    /// </summary>
    public int AddOlder(int age, Span<Box> boxes, int count)
    {
        for (var f = 1; f < age && f < Frames; f++)
            for (var b = 0; b < counts[f]; b++) count = DamageRegions.Add(boxes, count, frames[f][b]);
        return count;
    }
}
