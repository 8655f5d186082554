/*
 * Checks that DamageRegions.Find compares two command lists and returns boxes covering everything
 * that looks different. Fixed lists pin the exact boxes for a move and for a drop with an
 * insertion. Random edits are checked by sampling points instead: outside the boxes both lists
 * must show the same commands in the same order, and the boxes must not overlap one another. The
 * local Find helper derives the bounds and hashes from the commands, so the three arrays for each
 * list stay in step.
 */
namespace Vellowmere.Desktop.Tests;

public sealed class DamageRegionsTests
{
    /// <summary>
    /// A record struct compares and hashes by value, so equal commands in separate arrays match and
    /// have equal hashes.
    /// </summary>
    private readonly record struct Command(int Look, Box Bounds);

    private static readonly Func<Command, Command, bool> Same = (a, b) => a == b;

    /// <summary>
    /// Fills boxes from the start and returns how many are valid; entries past that count mean
    /// nothing.
    /// </summary>
    private static int Find(Command[] before, Command[] after, Span<Box> boxes) =>
        DamageRegions.Find<Command>(before, before.Select(c => c.Bounds).ToArray(), before.Select(c => c.GetHashCode()).ToArray(),
            after, after.Select(c => c.Bounds).ToArray(), after.Select(c => c.GetHashCode()).ToArray(), Same, boxes);

    private static Command At(int look, float x, float y, float size = 10f) => new(look, new Box(x, y, x + size, y + size));

    [Fact]
    public void The_same_list_needs_nothing_drawn_again()
    {
        var list = new[] { At(1, 0, 0, 100), At(2, 10, 10), At(3, 50, 50) };
        // The copy is a different array, so the zero must come from comparing the commands.
        Assert.Equal(0, Find(list, list.ToArray(), new Box[DamageRegions.MaxBoxes]));
    }

    [Fact]
    public void A_moved_command_damages_where_it_was_and_where_it_is()
    {
        var before = new[] { At(1, 0, 0, 100), At(2, 10, 10), At(3, 60, 60) };
        var after = new[] { At(1, 0, 0, 100), At(2, 30, 10), At(3, 60, 60) };
        var boxes = new Box[DamageRegions.MaxBoxes];
        var n = Find(before, after, boxes);
        Assert.Equal(2, n);
        Assert.Contains(new Box(10, 10, 20, 20), boxes[..n]);
        Assert.Contains(new Box(30, 10, 40, 20), boxes[..n]);
    }

    [Fact]
    public void A_command_dropped_in_one_place_and_added_in_another_damages_only_those_two()
    {
        // Dropping command 2 moves commands 3, 4 and 5 up one index. Comparing index by index
        // would damage all of them, so Find has to match them across the shift to give just two
        // boxes.
        var before = new[] { At(1, 0, 0, 1000), At(2, 10, 10), At(3, 300, 300), At(4, 400, 400), At(5, 500, 500), At(6, 700, 700) };
        var after = new[] { At(1, 0, 0, 1000), At(3, 300, 300), At(4, 400, 400), At(5, 500, 500), At(7, 800, 800), At(6, 700, 700) };
        var boxes = new Box[DamageRegions.MaxBoxes];
        var n = Find(before, after, boxes);
        Assert.Equal(2, n);
        Assert.Contains(new Box(10, 10, 20, 20), boxes[..n]);
        Assert.Contains(new Box(800, 800, 810, 810), boxes[..n]);
    }

    // Random frames edited at random: every point outside the boxes must be touched by the same commands in the
    // same order before and after, or the kept picture would show something stale there.
    [Theory]
    [InlineData(1, DamageRegions.MaxBoxes)]
    [InlineData(2, DamageRegions.MaxBoxes)]
    [InlineData(3, DamageRegions.MaxBoxes)]
    [InlineData(4, DamageRegions.MaxBoxes)]
    [InlineData(5, DamageRegions.MaxShakenBoxes)]
    [InlineData(6, DamageRegions.MaxShakenBoxes)]
    public void Every_point_outside_the_boxes_sees_the_same_commands(int seed, int maxBoxes)
    {
        var random = new Random(seed);
        // The array's length is the limit on the boxes Find may return. It is reused each round,
        // so only the first n entries belong to the current one.
        var boxes = new Box[maxBoxes];
        for (var round = 0; round < 60; round++)
        {
            // A box starts at 89 at most and is at most 29 wide, so it ends by 118, within the 120
            // units sampled below.
            var before = Enumerable.Range(0, random.Next(0, 30)).Select(_ => At(random.Next(4), random.Next(0, 90), random.Next(0, 90), random.Next(1, 30))).ToList();
            var after = before.ToList();
            for (var edit = random.Next(0, 8); edit > 0; edit--)
            {
                var kind = random.Next(3);
                // Replaces, inserts or removes one command; a replacement or removal on an empty
                // list does nothing.
                if (kind == 0 && after.Count > 0) after[random.Next(after.Count)] = At(random.Next(4), random.Next(0, 90), random.Next(0, 90), random.Next(1, 30));
                else if (kind == 1) after.Insert(random.Next(after.Count + 1), At(random.Next(4), random.Next(0, 90), random.Next(0, 90), random.Next(1, 30)));
                else if (after.Count > 0) after.RemoveAt(random.Next(after.Count));
            }
            var n = Find(before.ToArray(), after.ToArray(), boxes);
            Assert.InRange(n, 0, maxBoxes);
            for (var y = 0.5f; y < 120f; y += 2f)
                for (var x = 0.5f; x < 120f; x += 2f)
                {
                    // Box corners lie on whole numbers, so a tiny box just past a half never
                    // straddles an edge.
                    var point = new Box(x, y, x + 0.01f, y + 0.01f);
                    if (boxes[..n].Any(b => b.Overlaps(point))) continue;
                    // Compares the sequences in order, so two overlapping commands that swapped
                    // places fail even though the same set touches the point.
                    Assert.Equal(before.Where(c => c.Bounds.Overlaps(point)), after.Where(c => c.Bounds.Overlaps(point)));
                }
            for (var i = 0; i < n; i++)
                for (var j = i + 1; j < n; j++)
                    Assert.False(boxes[i].Overlaps(boxes[j]), "boxes drawn one after the other must not overlap");
        }
    }
}
