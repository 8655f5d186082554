namespace Vellowmere.Desktop;

/// <summary>
/// The order in which the commands touching a box are drawn: as listed, except that a command is drawn earlier, next
/// to an earlier one of its batch (same texture, shader and clip), when it overlaps none of the commands it passes.
/// Drawings that share no pixel can be drawn in any order without changing the picture, and the renderer then sets up
/// one draw for the batch instead of one per change of texture.
/// </summary>
public static class BatchOrder
{
    /// <summary>The key of a command that is never moved nor passed (a copy of pixels, a read of the picture so far).</summary>
    public const int Barrier = int.MinValue;

    /// <summary>How far ahead a command's batch is looked for.</summary>
    public const int Lookahead = 32;

    /// <summary>
    /// Fills <paramref name="order"/> with the indices of the commands (batch <paramref name="keys"/>, drawn extents
    /// <paramref name="bounds"/>) in the order to draw them; <paramref name="taken"/> is scratch of the same length.
    /// </summary>
    public static void Order(ReadOnlySpan<int> keys, ReadOnlySpan<Box> bounds, Span<int> order, Span<bool> taken)
    {
        var n = keys.Length;
        taken[..n].Clear();
        var o = 0;
        for (var i = 0; i < n; i++)
        {
            if (taken[i]) continue;
            taken[i] = true;
            order[o++] = i;
            if (keys[i] == Barrier) continue;
            // What the commands left in place cover: a later one of the batch may come forward only past none of it.
            var passed = Box.Empty;
            var end = Math.Min(n, i + 1 + Lookahead);
            for (var j = i + 1; j < end; j++)
            {
                if (taken[j]) continue;
                if (keys[j] == Barrier) break;
                if (keys[j] == keys[i] && !bounds[j].Overlaps(passed))
                {
                    taken[j] = true;
                    order[o++] = j;
                }
                else passed = passed.Union(bounds[j]);
            }
        }
    }
}
