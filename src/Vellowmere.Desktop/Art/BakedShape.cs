/*
 * Trades one costly pass over a shape for cheap distance lookups afterwards. The constructor
 * samples the source shape into a grid, and Distance then reads that grid without calling the
 * source again. The fields do not change after construction, so the parallel bands of a canvas
 * fill can share one instance.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vellowmere.Desktop.Art;

/// <summary>Signed distances sampled on a regular grid and read back with bilinear blending.</summary>
internal sealed class BakedShape : Shape
{
    private readonly float[] _d;
    private readonly int _w, _h;
    private readonly float _x0, _y0, _step, _inv;
    private readonly RectF _bounds;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public BakedShape(Shape s, RectF area, float step)
    {
        _bounds = s.Bounds;
        _step = step; _inv = 1f / step;
        _x0 = area.MinX; _y0 = area.MinY;
        const int B = 4;
        // Rounding up and adding a block carries the grid past the area's far edges: a width of
        // 100 at step 1 gives 26 blocks, hence 105 samples spanning 104 units.
        int bw = Math.Max(1, (int)MathF.Ceiling(area.Width * _inv / B) + 1), bh = Math.Max(1, (int)MathF.Ceiling(area.Height * _inv / B) + 1);
        _w = bw * B + 1; _h = bh * B + 1;
        _d = new float[_w * _h];
        // Measure every fourth point; blocks whose corners are all clear of the edge are blended in,
        // the rest (where the edge may pass) are measured point by point.
        var coarse = new float[(bw + 1) * (bh + 1)];
        for (int y = 0; y <= bh; y++)
            for (int x = 0; x <= bw; x++)
                coarse[y * (bw + 1) + x] = s.Distance(new Vector2(_x0 + x * B * step, _y0 + y * B * step));
        // This is 4.4 steps, while no point of a block is more than about 2.83 steps from its
        // nearest corner. The surplus allows for distances that are only approximate.
        float clear = B * step * 1.1f;
        for (int by = 0; by < bh; by++)
            for (int bx = 0; bx < bw; bx++)
            {
                float c00 = coarse[by * (bw + 1) + bx], c10 = coarse[by * (bw + 1) + bx + 1];
                float c01 = coarse[(by + 1) * (bw + 1) + bx], c11 = coarse[(by + 1) * (bw + 1) + bx + 1];
                bool far = MathF.Min(MathF.Min(MathF.Abs(c00), MathF.Abs(c10)), MathF.Min(MathF.Abs(c01), MathF.Abs(c11))) > clear;
                // Both ends are included, so neighbouring blocks write their shared samples twice
                // and the later block's value stays.
                for (int j = 0; j <= B; j++)
                    for (int i = 0; i <= B; i++)
                    {
                        int gx = bx * B + i, gy = by * B + j;
                        float v;
                        if (far)
                        {
                            float tx = i / (float)B, ty = j / (float)B;
                            float a = c00 + (c10 - c00) * tx, b = c01 + (c11 - c01) * tx;
                            v = a + (b - a) * ty;
                        }
                        else if (i == 0 && j == 0) v = c00;
                        else v = s.Distance(new Vector2(_x0 + gx * step, _y0 + gy * step));
                        _d[gy * _w + gx] = v;
                    }
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p)
    {
        float fx = (p.X - _x0) * _inv, fy = (p.Y - _y0) * _inv;
        // Off the grid: the nearest grid value plus the way to it is never closer than the truth.
        float cx = Math.Clamp(fx, 0f, _w - 1.001f), cy = Math.Clamp(fy, 0f, _h - 1.001f);
        // The clamp leaves room for the right and lower neighbours: with 105 columns cx stops at
        // 103.999, so columns 103 and 104 are read.
        int x0 = (int)cx, y0 = (int)cy;
        float tx = cx - x0, ty = cy - y0;
        int i = y0 * _w + x0;
        float a = _d[i] + (_d[i + 1] - _d[i]) * tx;
        float b = _d[i + _w] + (_d[i + _w + 1] - _d[i + _w]) * tx;
        float d = a + (b - a) * ty;
        // The overshoot is in grid steps, hence the scaling: 3 across and 4 down at step 2 adds
        // 10.
        if (cx != fx || cy != fy) d += MathF.Sqrt((fx - cx) * (fx - cx) + (fy - cy) * (fy - cy)) * _step;
        return d;
    }

    public override RectF Bounds => _bounds;
}
