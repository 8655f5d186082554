/*
 * Paints small white and grey shapes centred on a 64-unit square, layer over layer on the canvas
 * the caller passes in. Within a method the faint halo goes down first and the solid shape after
 * it, so reordering the fills would bury the bright part. The methods share no state and can be
 * called in any order.
 */
using System.Numerics;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

/// <summary>White particle sprites (64-unit design) meant to be tinted when drawn.</summary>
public static class ParticleArt
{
    /// <summary>
    /// The gradient ends at radius 31, the same as the circle, so alpha has reached 0 at the edge
    /// and no rim shows.
    /// </summary>
    public static void Dot(Canvas c) =>
        c.Fill(Shape.Circle(32, 32, 31), new RadialGradient(V(32, 32), 31, new Gradient(
            (0f, Rgba.White), (0.25f, Rgba.White.WithAlpha(0.9f)), (0.55f, Rgba.White.WithAlpha(0.35f)), (1f, Rgba.White.WithAlpha(0)))));

    public static void Star(Canvas c)
    {
        c.Fill(Shape.Circle(32, 33, 22), Rgba.White.WithAlpha(0.35f), 1, Blend.Normal, 18);
        var star = Shape.Star(V(32, 34), 5, 28, 12, -MathF.PI / 2, 3);
        c.Fill(star, new RadialGradient(V(28, 28), 30, Rgba.White, Rgba.Hex(0xE6E6E6)));
        c.Stroke(star, 1.5f, Rgba.Hex(0xBDBDBD));
    }

    public static void Leaf(Canvas c)
    {
        var leaf = Shape.Leaf(V(8, 56), V(56, 8), 26, 0);
        c.Fill(leaf, new LinearGradient(V(20, 20), V(44, 44), Rgba.White, Rgba.Hex(0xDADADA)));
        // The vein runs along the leaf's own axis (both ends satisfy x + y = 64) and is clipped to
        // the leaf; the outline follows so it stays on top.
        c.Fill(Shape.Line(V(12, 52), V(48, 16), 2.4f, 1f), Rgba.Hex(0xB8B8B8), 1, Blend.Normal, 0, leaf);
        c.Stroke(leaf, 1.5f, Rgba.Hex(0xA8A8A8));
    }

    public static void Ring(Canvas c)
    {
        c.Fill(Shape.Circle(32, 32, 24).Outline(8), Rgba.White.WithAlpha(0.45f), 1, Blend.Normal, 8);
        c.Fill(Shape.Circle(32, 32, 24).Outline(4), Rgba.White);
    }

    public static void Spark(Canvas c)
    {
        c.Fill(Shape.Circle(32, 32, 10), Rgba.White.WithAlpha(0.6f), 1, Blend.Normal, 14);
        c.Fill(Shape.Star(V(32, 32), 4, 31, 4, -MathF.PI / 2, 0.5f), Rgba.White);
        // Starting at -45° instead of -90° puts these shorter rays on the diagonals, between the
        // long ones.
        c.Fill(Shape.Star(V(32, 32), 4, 14, 3, -MathF.PI / 4, 0.5f), Rgba.White.WithAlpha(0.85f));
        c.Fill(Shape.Circle(32, 32, 4), Rgba.White);
    }

    /// <summary>
    /// A comet pointing the way a pattern's arm travels (0 right, 1 up, 2 left, 3 down): a bright head in front,
    /// a tail fading behind it, so the trail of an arm reads as moving outward.
    /// </summary>
    public static void Streak(Canvas c, int direction)
    {
        var angle = direction * MathF.PI / 2f;
        // Canvas y grows downwards, hence the minus: direction 1 gives (0, -1), so At(12) is (32,
        // 20), above the centre.
        var along = V(MathF.Cos(angle), -MathF.Sin(angle));
        Vector2 At(float distance) => V(32, 32) + along * distance;
        var tail = new Gradient((0f, Rgba.White.WithAlpha(0f)), (0.6f, Rgba.White.WithAlpha(0.55f)), (1f, Rgba.White));
        c.Fill(Shape.Line(At(-29), At(12), 1.5f, 15f), new LinearGradient(At(-29), At(12), tail), 1, Blend.Normal, 3);
        c.Fill(Shape.Circle(At(12), 13), Rgba.White.WithAlpha(0.5f), 1, Blend.Normal, 10);
        c.Fill(Shape.Circle(At(12), 7), Rgba.White);
    }
}
