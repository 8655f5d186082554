/*
 * Paints four pieces of litter onto a canvas in a 256-unit square with y running downwards. Paint
 * is the way in: it maps an index to one of the private painters, which share only the colour
 * tones and the drawing helpers. Each painter works from back to front, since a later fill covers
 * an earlier one, and most end an object with its ink outline or leave that to Body. Many fills
 * take the object's own shape as their last argument, which clips them, so bands and creases are
 * deliberately drawn wider than the object.
 */
using System.Numerics;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

/// <summary>Litter that falls onto the board (256-unit design square): muted greys and browns, never fruit-like.</summary>
public static class TrashArt
{
    /// <summary>
    /// Must equal the number of cases in Paint: valid indices run from 0 to Count - 1, here 0 to 3.
    /// A new painter needs both a new case and a higher count.
    /// </summary>
    public const int Count = 4;

    /// <summary>
    /// The tones each list four shades from lightest to darkest, and the painters read them as
    /// Light, Base, Dark and Ink.
    /// </summary>
    private static readonly Tone Tin = Tone.Of(0xE2E5E8, 0xA7ADB3, 0x6B7279, 0x30353A);
    private static readonly Tone Label = Tone.Of(0xA9B7B9, 0x7E9195, 0x556468, 0x2D373A);
    private static readonly Tone Paper = Tone.Of(0xFBFAF5, 0xE2DED3, 0xA8A192, 0x4C473E);
    private static readonly Tone Plastic = Tone.Of(0xEEF5F7, 0xB8CBD2, 0x7D96A1, 0x3A4D55);
    private static readonly Tone Cap = Tone.Of(0x9FAEB3, 0x6C7B81, 0x454F54, 0x22292C);
    private static readonly Tone Leather = Tone.Of(0xB59677, 0x7C5C41, 0x4D3725, 0x26180C);
    private static readonly Tone Sole = Tone.Of(0x6E625A, 0x47403A, 0x2C2723, 0x161310);

    public static void Paint(Canvas c, int index)
    {
        switch (index)
        {
            case 0: TinCan(c); break;
            case 1: PaperBall(c); break;
            case 2: Bottle(c); break;
            case 3: Boot(c); break;
            default: throw new ArgumentOutOfRangeException(nameof(index));
        }
    }

    private static void TinCan(Canvas c)
    {
        // Tilts everything up to the matching Pop around (128, 136), so the coordinates below
        // describe an upright can. Without the Pop the tilt would carry over to whatever is drawn
        // next.
        c.Push(Affine.Rotate(-0.22f, V(128, 136)));
        // Side of the can with a shallow dent.
        var side = Shape.RoundRect(128, 146, 62, 78, 10).SmoothSubtract(Shape.Circle(206, 150, 26), 10);
        // The can's centre is x 128 and its half-width 62, so the gradient runs from 66 to 190.
        // The label and the rim use the same two ends, which keeps their lighting in line with the
        // metal; move all three together.
        var shade = new LinearGradient(V(66, 0), V(190, 0), new Gradient((0f, Tin.Dark), (0.28f, Tin.Light), (0.55f, Tin.Base), (1f, Tin.Dark)));
        c.Fill(side, shade);
        // Faded label.
        var label = Shape.Rect(40, 110, 220, 190);
        c.Fill(label, new LinearGradient(V(66, 0), V(190, 0), new Gradient((0f, Label.Dark), (0.3f, Label.Light), (0.6f, Label.Base), (1f, Label.Dark))), 1, Blend.Normal, 0, side);
        c.Fill(Shape.Rect(40, 140, 220, 152), Rgba.Hex(0xC9CDBE, 0.7f), 1, Blend.Normal, 0, side);
        c.Fill(Shape.Circle(150, 126, 9), Rgba.Hex(0x5C6A6E, 0.6f), 1, Blend.Normal, 0, side);
        // Ribs.
        foreach (float y in new[] { 84f, 96f, 200f, 212f })
            c.Fill(Shape.Line(V(60, y), V(196, y), 3), Tin.Dark.Fade(0.45f), 1, Blend.Normal, 0, side);
        // Rust spots.
        c.Fill(Shape.Ellipse(92, 198, 12, 7, 0.3f), Rgba.Hex(0x9A6A44, 0.55f), 1, Blend.Normal, 3, side);
        c.Fill(Shape.Ellipse(168, 90, 8, 5), Rgba.Hex(0x9A6A44, 0.45f), 1, Blend.Normal, 2, side);
        c.Stroke(side, InkWidth, Tin.Ink);
        // Open top rim and the bent-up lid.
        var rim = Shape.Ellipse(128, 70, 62, 18);
        // Drawn after the side's outline so that it hides the flat top edge. Its radius of 62
        // matches the can's half-width, and the smaller dark ellipse inside leaves a ring of metal
        // around the opening.
        c.Fill(rim, new LinearGradient(V(66, 0), V(190, 0), Tin.Dark, Tin.Light, Tin.Dark));
        c.Fill(Shape.Ellipse(128, 72, 52, 12), Rgba.Hex(0x3E4349));
        c.Stroke(rim, InkWidth, Tin.Ink);
        var lid = Shape.Ellipse(104, 40, 44, 14, -0.6f);
        Body(c, lid, Tin, InkWidth, 0.5f);
        c.Fill(Shape.Ellipse(104, 40, 30, 8, -0.6f).Outline(3), Tin.Dark.Fade(0.6f));
        Gloss(c, side, 0.6f);
        c.Pop();
    }

    private static void PaperBall(Canvas c)
    {
        // Angular lumpy outline, like a wad of scrunched paper.
        var pts = new Vector2[22];
        // Points go round in even steps of about 0.29 radians, nudged by noise. Even points sit 10
        // units further out than odd ones before noise, which gives the jagged edge; the count
        // must stay even, or the last and first points would both be outer ones.
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i * MathF.Tau / pts.Length + (Noise.Cell(i, 1, 8) - 0.5f) * 0.15f;
            float r = 90 + (Noise.Cell(i, 2, 8) - 0.5f) * 22 + (i % 2 == 0 ? 6 : -4);
            pts[i] = V(128 + MathF.Cos(a) * r, 136 + MathF.Sin(a) * r * 0.9f);
        }
        var ball = Shape.Polygon(pts).Grow(4);
        // An ink width of 0 leaves the outline out here. It is stroked at the very end instead, so
        // that the lines, folds and shading do not paint over it.
        Body(c, ball, Paper, 0, 0f);
        // Faint ruled lines of the old page.
        for (int i = 0; i < 7; i++)
            c.Fill(Shape.Quad(V(30, 70 + i * 24), V(128, 58 + i * 28), V(226, 84 + i * 22), 2.6f), Rgba.Hex(0x7F9FC0, 0.55f), 1, Blend.Normal, 0, ball);
        c.Fill(Shape.Quad(V(70, 30), V(60, 140), V(84, 240), 2.6f), Rgba.Hex(0xE08A8A, 0.5f), 1, Blend.Normal, 0, ball);
        // Big folded planes: shaded polygons between crease lines.
        var hub = V(118, 124);
        var creases = new[] { V(40, 96), V(100, 40), V(190, 58), V(222, 150), V(168, 224), V(70, 210) };
        for (int i = 0; i < creases.Length; i++)
        {
            var a = creases[i];
            // The modulo closes the ring: for i = 5 the plane runs from (70, 210) back to (40,
            // 96).
            var b = creases[(i + 1) % creases.Length];
            // The fold bends at the midpoint between hub and rim, shifted by up to 14 units on
            // each axis. For i = 0 the midpoint is (79, 110) and the shift (0, 14), giving (79,
            // 124). Sine and cosine of i vary the bend but repeat it on every paint.
            var kink = (hub + a) * 0.5f + V(MathF.Sin(i * 2.1f) * 14, MathF.Cos(i * 1.7f) * 14);
            // Planes 0, 1 and 5 face the top and left, so they are lightened and the others
            // darkened. This agrees with the white fold edges, which are offset up and to the
            // left.
            bool lit = i is 0 or 1 or 5;
            c.Fill(Shape.Polygon(hub, kink, a, b), (lit ? Rgba.White : Paper.Dark).Fade(lit ? 0.35f : 0.3f), 1, Blend.Normal, 4, ball);
            var fold = new PathBuilder(hub).LineTo(kink).LineTo(a).ToStroke(4.5f, 2f);
            // The white copy goes down first and the dark fold covers most of it, leaving a thin
            // lit edge.
            c.Fill(fold.Translate(-1.5f, -1.5f), Rgba.White.WithAlpha(0.8f), 1, Blend.Normal, 0, ball);
            c.Fill(fold, Paper.Dark.Fade(0.85f), 1, Blend.Normal, 0, ball);
        }
        // Small secondary wrinkles.
        Scatter(ball.Grow(-16), 34, 12, (p, r) =>
        {
            // Here r serves as a fraction of a full turn. With r = 0, d is (14, 0), so the wrinkle
            // is 28 units long and its middle is pushed 4.2 units sideways.
            var d = V(MathF.Cos(r * 6.28f), MathF.Sin(r * 6.28f)) * 14;
            var w = new PathBuilder(p - d).LineTo(p + V(-d.Y, d.X) * 0.3f).LineTo(p + d).ToStroke(3f, 1.2f);
            c.Fill(w.Translate(-1, -1), Rgba.White.WithAlpha(0.7f), 1, Blend.Normal, 0, ball);
            c.Fill(w, Paper.Dark.Fade(0.7f), 1, Blend.Normal, 0, ball);
        });
        c.InnerShade(ball, V(-18, -20), 22, Paper.Dark.Fade(0.6f));
        c.Stroke(ball, InkWidth, Paper.Ink);
    }

    private static void Bottle(Canvas c)
    {
        // The bottle is drawn upright and tilted as a whole, cap included, until the Pop.
        c.Push(Affine.Rotate(0.5f, V(128, 128)));
        // Left and right mirror each other around x 128, except for the squeezed dent on the
        // right, which reaches in to about x 155 at its middle. Growing by 6 widens the body from
        // 96-160 to 90-166, the same ends the glass and label gradients use.
        var body = new PathBuilder(96, 232)
            .LineTo(96, 112)
            .CubicTo(96, 92, 112, 84, 114, 64)
            .LineTo(114, 46)
            .LineTo(142, 46)
            .LineTo(142, 64)
            .CubicTo(144, 84, 160, 92, 160, 112)
            .LineTo(160, 150)
            .QuadTo(V(150, 162), V(160, 176))
            .LineTo(160, 232)
            .ToShape().Grow(6);
        // The alphas are below 1, lowest in the middle, so what lies behind shows through the
        // plastic most there.
        var glass = new LinearGradient(V(90, 0), V(166, 0), new Gradient(
            (0f, Plastic.Dark.WithAlpha(0.95f)), (0.25f, Plastic.Light.WithAlpha(0.85f)), (0.5f, Plastic.Base.WithAlpha(0.7f)), (1f, Plastic.Dark.WithAlpha(0.95f))));
        c.Fill(body, glass);
        // Crinkles.
        c.Fill(Shape.Quad(V(92, 196), V(128, 186), V(164, 200), 4), Plastic.Dark.Fade(0.5f), 1, Blend.Normal, 1, body);
        c.Fill(Shape.Quad(V(92, 214), V(128, 222), V(164, 210), 3), Plastic.Dark.Fade(0.4f), 1, Blend.Normal, 1, body);
        // Washed-out label band.
        c.Fill(Shape.Rect(80, 124, 176, 160), new LinearGradient(V(90, 0), V(166, 0), Label.Dark, Label.Light, Label.Base, Label.Dark), 1, Blend.Normal, 0, body);
        c.Fill(Shape.Line(V(104, 142), V(150, 142), 5), Rgba.Hex(0xD7DCD0, 0.7f), 1, Blend.Normal, 0, body);
        c.Stroke(body, InkWidth, Plastic.Ink);
        // Shine streak down the side.
        c.Fill(Shape.Line(V(108, 112), V(108, 218), 7, 4), Rgba.White.WithAlpha(0.65f), 1, Blend.Normal, 1.5f, body);
        // Cap with grip ridges.
        var cap = Shape.RoundRect(128, 34, 22, 16, 5);
        // Comes after the body because it has to hide the neck's open end: the cap reaches down to
        // y 50, while the grown neck starts at y 40.
        Body(c, cap, Cap, InkWidth, 0.4f);
        for (int i = -2; i <= 2; i++)
            c.Fill(Shape.Line(V(128 + i * 8, 24), V(128 + i * 8, 44), 2.2f), Cap.Dark.Fade(0.6f), 1, Blend.Normal, 0, cap);
        c.Pop();
    }

    private static void Boot(Canvas c)
    {
        // Worn ankle boot, side view, toe to the right.
        var upper = new PathBuilder(70, 32)
            .LineTo(136, 30)
            .QuadTo(V(140, 96), V(150, 128))
            .CubicTo(V(196, 140), V(232, 160), V(230, 200))
            .LineTo(56, 206)
            .QuadTo(V(60, 120), V(70, 32))
            .ToShape().Grow(5);
        var sole = new PathBuilder(46, 198).LineTo(236, 192).QuadTo(V(246, 214), V(230, 226))
            .LineTo(54, 230).QuadTo(V(42, 214), V(46, 198)).ToShape().Grow(2);
        // The upper goes first; the collar and sole drawn later cover its top and bottom edges.
        Body(c, upper, Leather, InkWidth, 0.5f);
        // Stitching along the toe cap and a patch.
        c.Fill(Shape.Cubic(V(148, 140), V(170, 150), V(190, 170), V(196, 196), 3), Leather.Light.Fade(0.75f), 1, Blend.Normal, 0, upper);
        var patch = Shape.RoundRect(92, 150, 22, 18, 5, 0.2f);
        c.Fill(patch, Rgba.Hex(0x8C7A5E));
        c.Stroke(patch, 3, Leather.Ink.Fade(0.8f));
        // Stitches follow the patch's top edge, dropping 2 units for every 12 across to match its
        // tilt of 0.2 radians.
        for (int i = 0; i < 4; i++)
            c.Fill(Shape.Line(V(74 + i * 12, 136 + i * 2), V(78 + i * 12, 132 + i * 2), 2), Leather.Light.Fade(0.8f));
        // Laces criss-crossing the opening.
        for (int i = 0; i < 4; i++)
        {
            // Rows are 22 units apart, and the right eyelets move 2 units outwards per row to
            // follow the slanting front. A lace starting at y ends at y + 26, which is exactly the
            // next right eyelet (22 + 4) and within the radius of the next left one. Change the
            // spacing and these ends must change too.
            float y = 56 + i * 22;
            c.Fill(Shape.Circle(116, y, 5), Rgba.Hex(0x2A2420));
            c.Fill(Shape.Circle(136 + i * 2, y + 4, 5), Rgba.Hex(0x2A2420));
            c.Fill(Shape.Line(V(116, y), V(138 + i * 2, y + 26), 5), Rgba.Hex(0xC8BBA2));
            c.Fill(Shape.Line(V(136 + i * 2, y + 4), V(116, y + 26), 5), Rgba.Hex(0xDCD0B8));
        }
        c.Fill(Shape.Quad(V(118, 52), V(96, 36), V(84, 58), 5), Rgba.Hex(0xDCD0B8));
        // Collar roll at the top.
        Body(c, Shape.RoundRect(102, 32, 38, 9, 8), Tone.Of(0x9C7B5E, 0x6B4E36, 0x45311F, 0x26180C), InkWidth, 0f);
        // Painted after the upper so that it overlaps the leather's lower edge.
        Body(c, sole, Sole, InkWidth, 0f);
        // These tread marks have no clip shape, so they must fit by themselves: the last runs from
        // x 224 to 230, just inside the toe.
        for (int i = 0; i < 9; i++)
            c.Fill(Shape.Line(V(64 + i * 20, 222), V(70 + i * 20, 222), 3), Sole.Light.Fade(0.6f));
    }
}
