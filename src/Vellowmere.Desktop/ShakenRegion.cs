namespace Vellowmere.Desktop;

/// <summary>
/// Where a shaking frame has anything over its backdrop: the shaken picture's drawings at this frame's offset and
/// whatever the frame draws between the backdrop and the picture, marked in tiles of the window. Outside it the
/// frame is only the backdrop with the vignette over it, which is kept ready; inside, the backdrop, what lies on
/// it, the picture and the vignette are put together. The tiles come back as few boxes that share no pixel.
/// </summary>
public sealed class ShakenRegion
{
    /// <summary>Pixels along a tile's side.</summary>
    public const int Tile = 16;

    private bool[] marked = [];
    private int columns, rows, pixelWidth, pixelHeight;
    private Box[] boxes = [];
    private int boxCount;
    private int[] runStart = [], runEnd = [];
    // The boxes still growing downwards: those the row above ended, and those this row ends.
    private int[] openAbove = [], openHere = [];

    /// <summary>The most boxes a frame of this size can come back as.</summary>
    public int Capacity => boxes.Length;

    /// <summary>Starts a frame of <paramref name="width"/> × <paramref name="height"/> pixels with nothing marked.</summary>
    public void Begin(int width, int height)
    {
        pixelWidth = Math.Max(0, width);
        pixelHeight = Math.Max(0, height);
        columns = (pixelWidth + Tile - 1) / Tile;
        rows = (pixelHeight + Tile - 1) / Tile;
        if (marked.Length < columns * rows)
        {
            // Made once for a frame of this size, with room for every tile on its own, so no frame grows them.
            marked = new bool[columns * rows];
            boxes = new Box[columns * rows];
        }
        else Array.Clear(marked, 0, columns * rows);
        if (runStart.Length < columns)
        {
            runStart = new int[columns];
            runEnd = new int[columns];
            openAbove = new int[columns];
            openHere = new int[columns];
        }
        boxCount = 0;
    }

    /// <summary>Marks every tile a box of window pixels touches, a pixel round it included (edges drawn soft reach that far).</summary>
    public void Mark(Box pixels)
    {
        if (pixels.IsEmpty || columns == 0 || rows == 0) return;
        var x0 = (int)Math.Clamp(MathF.Floor(pixels.X0) - 1f, 0f, pixelWidth) / Tile;
        var y0 = (int)Math.Clamp(MathF.Floor(pixels.Y0) - 1f, 0f, pixelHeight) / Tile;
        var x1 = ((int)Math.Clamp(MathF.Ceiling(pixels.X1) + 1f, 0f, pixelWidth) + Tile - 1) / Tile;
        var y1 = ((int)Math.Clamp(MathF.Ceiling(pixels.Y1) + 1f, 0f, pixelHeight) + Tile - 1) / Tile;
        for (var r = y0; r < y1; r++)
            Array.Fill(marked, true, r * columns + x0, Math.Max(0, x1 - x0));
    }

    /// <summary>
    /// The marked tiles as boxes of window pixels (clipped to the frame): the runs of each row of tiles, a run
    /// carried on down while the next row has the very same run.
    /// </summary>
    public ReadOnlySpan<Box> Boxes()
    {
        boxCount = 0;
        var open = 0;
        for (var r = 0; r < rows; r++)
        {
            var runs = 0;
            for (var c = 0; c < columns;)
            {
                if (!marked[r * columns + c])
                {
                    c++;
                    continue;
                }
                var start = c;
                while (c < columns && marked[r * columns + c]) c++;
                runStart[runs] = start;
                runEnd[runs++] = c;
            }
            float top = r * Tile, bottom = Math.Min(pixelHeight, (r + 1) * Tile);
            var kept = 0;
            for (var i = 0; i < runs; i++)
            {
                float left = runStart[i] * Tile, right = Math.Min(pixelWidth, runEnd[i] * Tile);
                var continued = -1;
                for (var o = 0; o < open && continued < 0; o++)
                    if (boxes[openAbove[o]].X0 == left && boxes[openAbove[o]].X1 == right) continued = openAbove[o];
                if (continued >= 0)
                {
                    boxes[continued] = boxes[continued] with { Y1 = bottom };
                    openHere[kept++] = continued;
                    continue;
                }
                boxes[boxCount] = new Box(left, top, right, bottom);
                openHere[kept++] = boxCount++;
            }
            (openAbove, openHere) = (openHere, openAbove);
            open = kept;
        }
        return boxes.AsSpan(0, boxCount);
    }
}
