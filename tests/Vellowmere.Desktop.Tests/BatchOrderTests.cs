/*
 * Checks that BatchOrder.Order reorders draws so equal keys come together without swapping a pair
 * whose order shows on screen. Fixed cases name one exact order each. Random lists cannot name
 * one, so they are held to three properties: the result is a permutation, overlapping pairs and
 * pairs with a barrier keep their order, and the key changes no more often than in the input. Both
 * tests go through the same Order helper, which returns draw indices in drawing order.
 */
namespace Vellowmere.Desktop.Tests;

public sealed class BatchOrderTests
{
    private static Box At(float x, float y, float size = 10f) => new(x, y, x + size, y + size);

    /// <summary>
    /// The result holds indices into keys, not keys: in [0, 3, 1, 2] draw 3 moves up beside draw 0,
    /// while draw 2 stays behind draw 1, which it overlaps.
    /// </summary>
    private static int[] Order(int[] keys, Box[] bounds)
    {
        var order = new int[keys.Length];
        BatchOrder.Order(keys, bounds, order, new bool[keys.Length]);
        return order;
    }

    public static TheoryData<string, int[], Box[], int[]> Cases => new()
    {
        { "apart, the textures come together", [1, 2, 1, 2], [At(0, 0), At(20, 0), At(40, 0), At(60, 0)], [0, 2, 1, 3] },
        { "a draw over one of another texture stays after it", [1, 2, 1], [At(0, 0), At(20, 0), At(25, 5)], [0, 1, 2] },
        { "one passing a draw it overlaps stays, and so does the rest of its batch behind it",
            [1, 2, 1, 1], [At(0, 0), At(20, 0), At(25, 5), At(60, 0)], [0, 3, 1, 2] },
        { "a copy of pixels is never passed", [1, BatchOrder.Barrier, 1], [At(0, 0), At(100, 100), At(40, 0)], [0, 1, 2] },
        { "a copy of pixels is never moved", [1, 2, BatchOrder.Barrier, 2], [At(0, 0), At(20, 0), At(40, 0), At(60, 0)], [0, 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Draws_that_share_no_pixel_are_batched_and_others_keep_their_order(string why, int[] keys, Box[] bounds, int[] expected) =>
        Assert.True(expected.SequenceEqual(Order(keys, bounds)), why + ": " + string.Join(",", Order(keys, bounds)));

    [Fact]
    public void Random_lists_keep_every_overlapping_pair_in_order_and_never_change_texture_more_often()
    {
        var random = new Random(7);
        for (var trial = 0; trial < 300; trial++)
        {
            var n = random.Next(1, 80);
            var keys = new int[n];
            var bounds = new Box[n];
            for (var i = 0; i < n; i++)
            {
                // About one draw in ten is a barrier; the others share four keys, so there is
                // plenty to batch.
                keys[i] = random.Next(10) == 0 ? BatchOrder.Barrier : random.Next(1, 5);
                bounds[i] = At(random.Next(0, 300), random.Next(0, 300), random.Next(5, 60));
            }
            var order = Order(keys, bounds);
            // The inversion below is only meaningful once each index is known to occur exactly
            // once.
            Assert.Equal(Enumerable.Range(0, n), order.OrderBy(i => i));
            var position = new int[n];
            // Inverts the order: [0, 2, 1, 3] puts draw 2 at position 1 and draw 1 at position 2.
            for (var p = 0; p < n; p++) position[order[p]] = p;
            for (var a = 0; a < n; a++)
                for (var b = a + 1; b < n; b++)
                    if (bounds[a].Overlaps(bounds[b]) || keys[a] == BatchOrder.Barrier || keys[b] == BatchOrder.Barrier)
                        Assert.True(position[a] < position[b], $"trial {trial}: {a} and {b} swapped");
            Assert.True(Changes(order.Select(i => keys[i])) <= Changes(keys), $"trial {trial}: more changes of texture");
        }
    }

    private static int Changes(IEnumerable<int> keys)
    {
        var changes = 0;
        // Null differs from any key, so the first draw counts as a change: [1, 2, 1, 2] gives 4
        // and [1, 1, 2, 2] gives 2.
        int? last = null;
        foreach (var k in keys)
        {
            if (k != last) changes++;
            last = k;
        }
        return changes;
    }
}
