namespace Vellowmere.Desktop.Tests;

public sealed class ShakenRegionTests
{
    private const int T = ShakenRegion.Tile;

    private static bool[,] Covered(ReadOnlySpan<Box> boxes, int width, int height)
    {
        var covered = new bool[width, height];
        foreach (var b in boxes)
            for (var x = (int)b.X0; x < (int)b.X1; x++)
                for (var y = (int)b.Y0; y < (int)b.Y1; y++)
                {
                    Assert.False(covered[x, y], $"pixel {x},{y} lies in two boxes");
                    covered[x, y] = true;
                }
        return covered;
    }

    public static TheoryData<int, int, Box[]> Marks => new()
    {
        // Nothing marked.
        { 100, 80, [] },
        // One box inside one tile, one straddling tiles, one past the frame's edges.
        { 100, 80, [new Box(20f, 20f, 25f, 25f)] },
        { 100, 80, [new Box(14.5f, 30f, 40f, 50f), new Box(-30f, 70f, 130f, 95f)] },
        // An L shape and a hole: rows of different runs, and a run carried on down under another.
        { 160, 160, [new Box(2f, 2f, 150f, 30f), new Box(2f, 30f, 30f, 150f), new Box(100f, 100f, 120f, 120f)] },
        // A frame whose size is not whole tiles, marked everywhere.
        { 540, 963, [new Box(0f, 0f, 540f, 963f)] },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void The_boxes_cover_every_marked_tile_once_and_nothing_else(int width, int height, Box[] marks)
    {
        var region = new ShakenRegion();
        region.Begin(width, height);
        foreach (var m in marks) region.Mark(m);
        var covered = Covered(region.Boxes(), width, height);
        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
            {
                // A tile is marked when a box, grown by a pixel, touches it.
                var tile = new Box(x / T * T, y / T * T, x / T * T + T, y / T * T + T);
                var wanted = marks.Any(m => new Box(MathF.Floor(m.X0) - 1f, MathF.Floor(m.Y0) - 1f, MathF.Ceiling(m.X1) + 1f, MathF.Ceiling(m.Y1) + 1f).Overlaps(tile));
                Assert.True(wanted == covered[x, y], $"pixel {x},{y}: marked {wanted}, covered {covered[x, y]}");
            }
    }

    [Fact]
    public void Rows_with_the_same_run_make_one_box_and_a_new_frame_starts_empty()
    {
        var region = new ShakenRegion();
        region.Begin(320, 320);
        region.Mark(new Box(40f, 40f, 100f, 260f));
        Assert.Equal([new Box(32f, 32f, 112f, 272f)], region.Boxes().ToArray());
        region.Begin(320, 320);
        Assert.Equal(0, region.Boxes().Length);
    }

    [Fact]
    public void A_band_cut_into_parts_keeps_its_gradient()
    {
        // The top band of a 540 × 960 window, 118 units deep, at alpha 100: cut at 50 units down, the two parts meet
        // at the same alpha, which falls linearly from the edge's.
        Assert.True(VignetteBands.Part(0, 540, 960, 118, 100, new Box(0f, 0f, 540f, 50f), out var upper, out var edge, out var meet));
        Assert.True(VignetteBands.Part(0, 540, 960, 118, 100, new Box(100f, 50f, 200f, 500f), out var lower, out var meet2, out var end));
        Assert.Equal(new Box(0f, 0f, 540f, 50f), upper);
        Assert.Equal(new Box(100f, 50f, 200f, 118f), lower);
        Assert.Equal(100f, edge, 3);
        Assert.Equal(100f * (1f - 50f / 118f), meet, 3);
        Assert.Equal(meet, meet2, 3);
        Assert.Equal(0f, end, 3);
        // The right band rises towards the right edge; a box away from every band meets none.
        Assert.True(VignetteBands.Part(3, 540, 960, 118, 100, new Box(500f, 0f, 540f, 10f), out _, out var inner, out var outer));
        Assert.Equal(100f * (500f - 422f) / 118f, inner, 3);
        Assert.Equal(100f, outer, 3);
        Assert.False(VignetteBands.Part(0, 540, 960, 118, 100, new Box(200f, 300f, 300f, 400f), out _, out _, out _));
    }
}
