/*
 * Paints a landscape from back to front, so each layer covers part of the ones before it. Meadow
 * lays down sky, sun, clouds, hills and flower specks, calling the private helpers for the hill
 * and cloud shapes. No state is kept between calls, and the canvas's current transform maps these
 * design units to pixels.
 */
using System.Numerics;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

/// <summary>The portrait meadow behind the board (540 × 960 design units): calm sky, soft clouds, rolling hills.</summary>
public static class BackdropArt
{
    public const int Width = 540, Height = 960;

    public static void Meadow(Canvas c)
    {
        var all = Shape.Rect(0, 0, Width, Height);
        c.Fill(all, new LinearGradient(V(0, 0), V(0, 520), new Gradient(
            (0f, Rgba.Hex(0x7CC8EE)), (0.55f, Rgba.Hex(0xBDE6F7)), (1f, Rgba.Hex(0xFFF2D2)))));
        // Warm sun haze.
        c.Fill(Shape.Circle(420, 150, 150), Rgba.Hex(0xFFF6C8, 0.55f), 1, Blend.Normal, 260);
        // A feather spreads half its width to each side of the edge, so this core is full within
        // 20 units of the centre and gone at 60.
        c.Fill(Shape.Circle(420, 150, 40), Rgba.Hex(0xFFFBE6, 0.9f), 1, Blend.Normal, 40);
        Cloud(c, V(110, 130), 1.0f);
        Cloud(c, V(380, 270), 0.75f);
        Cloud(c, V(70, 360), 0.55f);
        // Far hills, paler with distance.
        Hill(c, 470, 36, 0.010f, 0.6f, Rgba.Hex(0xB9E3C0), Rgba.Hex(0xA6D6AE));
        Hill(c, 540, 44, 0.008f, 2.1f, Rgba.Hex(0x9ED79A), Rgba.Hex(0x86C784));
        Hill(c, 640, 52, 0.006f, 4.0f, Rgba.Hex(0x7CC774), Rgba.Hex(0x62B35E));
        // Foreground meadow.
        Hill(c, 780, 34, 0.009f, 1.3f, Rgba.Hex(0x69BB62), Rgba.Hex(0x4A9E4C));
        // A few soft flower specks in the grass.
        Scatter(Shape.Rect(10, 820, 530, 950), 70, 21, (p, r) =>
        {
            var col = r < 0.33f ? Rgba.Hex(0xFFF4F8) : r < 0.66f ? Rgba.Hex(0xFFE27A) : Rgba.Hex(0xFFB3CF);
            c.Fill(Shape.Circle(p, 3f + r * 1.5f), col.Fade(0.6f), 1, Blend.Normal, 1.5f);
        });
        Scatter(Shape.Rect(10, 690, 530, 800), 90, 23, (p, r) =>
            c.Fill(Shape.Circle(p, 2f + r), Rgba.Hex(0xFFF8E8, 0.4f)));
    }

    private static void Hill(Canvas c, float top, float amp, float freq, float phase, Rgba crest, Rgba foot)
    {
        var pts = new List<Vector2>();
        for (int x = -20; x <= Width + 20; x += 10)
        {
            // The weights 0.6 and 0.4 add up to 1, so the crest stays within amp of top. For the
            // first hill at x = 0 the sum is about 0.68, giving y = 470 - 36 * 0.68, about 445.5.
            float y = top - amp * (0.6f * MathF.Sin(x * freq + phase) + 0.4f * MathF.Sin(x * freq * 2.3f + phase * 1.7f));
            pts.Add(V(x, y));
        }
        // Closes the outline 20 units outside the picture, which keeps its side and bottom edges
        // out of view.
        pts.Add(V(Width + 20, Height + 20));
        pts.Add(V(-20, Height + 20));
        var hill = Shape.Polygon(pts.ToArray());
        // Goes under the hill, leaving a pale rim just above the crest.
        c.Shadow(hill, V(0, -6), 14, Rgba.White.WithAlpha(0.35f));
        c.Fill(hill, new LinearGradient(V(0, top - amp), V(0, top + 260), crest, foot));
    }

    private static void Cloud(Canvas c, Vector2 at, float s)
    {
        var cloud = Shape.Circle(at + V(-50, 10) * s, 34 * s)
            .SmoothUnion(Shape.Circle(at + V(-8, -14) * s, 46 * s), 20 * s)
            .SmoothUnion(Shape.Circle(at + V(44, 4) * s, 36 * s), 20 * s)
            .SmoothUnion(Shape.RoundRect(at.X, at.Y + 22 * s, 84 * s, 18 * s, 18 * s), 20 * s);
        // Drawn first and slightly lower, so the bluish shade shows mainly beneath the cloud.
        c.Fill(cloud.Translate(0, 8 * s), Rgba.Hex(0x9CC9E2, 0.35f), 1, Blend.Normal, 14 * s);
        c.Fill(cloud, new LinearGradient(at - V(0, 60 * s), at + V(0, 40 * s), Rgba.White.WithAlpha(0.95f), Rgba.Hex(0xEAF6FC, 0.9f)), 1, Blend.Normal, 4 * s);
    }
}
