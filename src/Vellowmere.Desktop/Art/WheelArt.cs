/*
 * Paints the prize wheel, its hub and its pointer as three separate pictures, each filling its own
 * 256-unit square. Wheel reads the weights from ManagerPrizeWheel.Parts, so the picture follows
 * that table: slices start at the top and run clockwise in table order. It paints rim and wedges
 * first, then walks the same angles again for the dividing lines and pegs.
 */
using System.Numerics;
using Vellowmere.Game.Shop;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

/// <summary>The prize wheel: ten slices in proportion to their weights, a wooden rim with pegs, the hub and the pointer.</summary>
public static class WheelArt
{
    /// <summary>
    /// Picked by a slice's position in Parts, not by its prize, so reordering the table recolours
    /// the wheel. Beyond ten slices the colours repeat from the first.
    /// </summary>
    private static readonly Rgba[] SliceColours =
    {
        Rgba.Hex(0xFFCA28), Rgba.Hex(0xAB47BC), Rgba.Hex(0x29B6F6), Rgba.Hex(0xFFA726), Rgba.Hex(0x66BB6A),
        Rgba.Hex(0xB0BEC5), Rgba.Hex(0xEF5350), Rgba.Hex(0xA1887F), Rgba.Hex(0xEC407A), Rgba.Hex(0x26A69A),
    };

    private static readonly Tone Wood = Tone.Of(0xE4AE72, 0xB57640, 0x7A461E, 0x3A1E08);
    private static readonly Tone Brass = Tone.Of(0xFFF2B0, 0xF2C04A, 0xB07E18, 0x4A3006);
    private static readonly Tone Red = Tone.Of(0xFF9A8C, 0xEE4538, 0xA81E16, 0x500806);

    /// <summary>A point at an angle clockwise from the top (degrees) and a radius, in the 256-unit design space.</summary>
    private static Vector2 At(float degrees, float radius)
    {
        // Sine goes to x and negated cosine to y because y grows downwards: 0 degrees at radius
        // 100 gives (128, 28), and 90 degrees gives (228, 128).
        var a = degrees * MathF.PI / 180f;
        return new Vector2(128 + radius * MathF.Sin(a), 128 - radius * MathF.Cos(a));
    }

    public static void Wheel(Canvas c)
    {
        var parts = ManagerPrizeWheel.Parts;
        var total = 0;
        foreach (var p in parts) total += p.part;
        var rim = Shape.Circle(128, 128, 124);
        Body(c, rim, Wood, InkWidth, 0.4f);
        var face = Shape.Circle(128, 128, 110);
        var start = 0f;
        for (var k = 0; k < parts.Length; k++)
        {
            // A part of 1 in a total of 10 gives 36 degrees. With an empty table the total is 0,
            // but neither loop runs, so nothing is divided by it.
            var sweep = parts[k].part * 360f / total;
            var pts = new List<Vector2> { new(128, 128) };
            // One step per 2 degrees or so, and at least 3 for thin slices; 36 degrees gives 18.
            // The points lie at radius 112 so that the straight chords between them stay outside
            // the face of 110, whose clip then makes the edge truly round.
            var n = Math.Max(3, (int)(sweep / 2f));
            for (var i = 0; i <= n; i++) pts.Add(At(start + sweep * i / n, 112));
            var wedge = Shape.Polygon(pts.ToArray());
            var colour = SliceColours[k % SliceColours.Length];
            c.Fill(wedge, new RadialGradient(new Vector2(128, 128), 112, colour.Lighter(0.35f), colour), 1f, Blend.Normal, 0, face);
            start += sweep;
        }
        // Slice edges and the pegs that tick against the pointer.
        start = 0f;
        // A second pass, because each wedge would otherwise cover half of the line it shares with
        // its neighbour. The angles must advance by the same formula as above.
        for (var k = 0; k < parts.Length; k++)
        {
            c.Fill(Shape.Line(new Vector2(128, 128), At(start, 110), 2.4f), Rgba.White.WithAlpha(0.9f), 1f, Blend.Normal, 0, face);
            // Radius 117 is midway between the face (110) and the rim's edge (124).
            var peg = At(start, 117);
            Body(c, Shape.Circle(peg.X, peg.Y, 4.5f), Brass, InkWidth * 0.5f, 0.8f);
            start += parts[k].part * 360f / total;
        }
        c.Stroke(face, InkWidth * 0.8f, Wood.Ink);
        c.Highlight(new Vector2(100, 70), 60, 26, -0.5f, Rgba.White.WithAlpha(0.25f));
    }

    public static void Hub(Canvas c)
    {
        // Drawn at its own scale: at the wheel's, a radius of 96 would cover most of the face.
        var hub = Shape.Circle(128, 128, 96);
        Body(c, hub, Brass, InkWidth * 1.4f, 1f);
        Body(c, Shape.Circle(128, 128, 48), Wood, InkWidth, 0.8f);
    }

    public static void Pointer(Canvas c)
    {
        var arrow = Shape.Polygon(new Vector2(128, 236), new Vector2(58, 80), new Vector2(198, 80));
        // The arrow's base is 140 wide, the circle's diameter, and the union gives both a single
        // outline, with the tip pointing down.
        var head = Shape.Circle(128, 82, 70).Union(arrow);
        Body(c, head, Red, InkWidth * 1.2f, 0.9f);
        Body(c, Shape.Circle(128, 82, 26), Brass, InkWidth, 0.8f);
    }
}
