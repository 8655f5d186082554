/*
 * Draws one garden decoration onto a canvas as layered vector shapes, using no image files. Paint
 * is the way in: it picks a private painter for the requested TypeDecor and hands it the size of
 * the design box, along with tones, counts or flags where several decorations share one painter.
 * Painters place shapes by fractions of that box mixed with fixed offsets in design units, so
 * proportions and small details react differently to a new size. Order is the main rule, because
 * each fill covers what came before: shadow first, then body, then details. The only shared state
 * is a set of read-only tones, so painters can be called in any order.
 */
using System.Numerics;
using Vellowmere.Game.Decor;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

/// <summary>
/// The decorations, each painted in a design space of its size on the layer (w × h units, y down),
/// standing on its bottom edge: flowers, grasses, trees, water plants, stones and wood pieces of each
/// shape, beach things, picnic things, hedges, vines and garden statues.
/// </summary>
public static class DecorArt
{
    /// <summary>
    /// The four colours of a tone run from lightest to darkest: Light, Base, Dark and Ink, the last
    /// serving for outlines. Leaf is also the name of a helper method imported from ArtKit. C#
    /// tells them apart by use, so Leaf(c, ...) calls the method while a bare Leaf passes this
    /// tone, sometimes both in one call.
    /// </summary>
    private static readonly Tone Leaf = Tone.Of(0x9BE07A, 0x5DB84A, 0x2F7F35, 0x1F4F24);
    private static readonly Tone DarkLeaf = Tone.Of(0x7CC46A, 0x3E9447, 0x22603A, 0x163B22);
    private static readonly Tone Bark = Tone.Of(0xB98A5E, 0x8A5A36, 0x5E3A20, 0x3A2412);
    private static readonly Tone Wood = Tone.Of(0xF0C98E, 0xD39B5E, 0xA46B36, 0x5C3A1A);
    private static readonly Tone Stone = Tone.Of(0xE2DED6, 0xB5AFA5, 0x847E75, 0x4E4A44);
    private static readonly Tone WhiteStone = Tone.Of(0xFFFFFF, 0xE9E6E0, 0xC2BDB4, 0x77726A);
    private static readonly Tone Sand = Tone.Of(0xFFF1C8, 0xF2D28E, 0xD0A760, 0x7A5A2A);
    private static readonly Tone Water = Tone.Of(0xB8EEFF, 0x5CC4EC, 0x2A86C0, 0x1C4F7A);
    /// <summary>
    /// Outline width, in design units, for the main body of the larger pieces. Small parts pass
    /// their own thinner widths, about 1.5 to 3, so that the line doesn't swamp them. It's a
    /// number, unlike the Ink member of a tone, which is a colour.
    /// </summary>
    private const float Ink = 4f;

    /// <summary>
    /// Nothing is cleared or scaled here, so the caller must supply a canvas already set up for a
    /// box of w by h units. A value with no case falls through the switch and paints nothing,
    /// without an error, so a new TypeDecor member needs a line here to be seen.
    /// </summary>
    public static void Paint(Canvas c, TypeDecor t, float w, float h)
    {
        // The ground line sits 6 units above the bottom edge, which leaves room for the lower half
        // of the shadow and for outlines. With h at 200, things stand at y 194. Painters of flat
        // or hanging things, such as Pond, Mat and HangingVines, aren't given it and work from h
        // alone.
        var ground = h - 6;
        switch (t)
        {
            case TypeDecor.Flowers1: FlowerPatch(c, w, ground, 0xFFFFFF, 0xFFC83A, 5, petals: 8); break;
            case TypeDecor.Flowers2: FlowerPatch(c, w, ground, 0xFFE23A, 0xF29A1A, 5, petals: 5); break;
            case TypeDecor.Flowers3: Tulips(c, w, ground); break;
            case TypeDecor.Flowers4: Irises(c, w, ground); break;
            case TypeDecor.Cornflower: FlowerPatch(c, w, ground, 0x4A7BF0, 0x23379A, 4, petals: 9, star: true); break;
            case TypeDecor.Rose: Roses(c, w, ground); break;
            case TypeDecor.GrassPink: Pampas(c, w, ground); break;
            case TypeDecor.Grass1: Tuft(c, w, ground, h * 0.55f, 9, Leaf); break;
            case TypeDecor.Grass2: Tuft(c, w, ground, h * 0.9f, 13, Tone.Of(0xC8E27A, 0x8DBE4A, 0x58862E, 0x344F1A)); break;
            case TypeDecor.Grass3: Fern(c, w, ground); break;
            case TypeDecor.Grass4: Reeds(c, w, ground); break;
            case TypeDecor.Tree1: RoundTree(c, w, h, ground, Leaf, Bark, blossom: null); break;
            case TypeDecor.Tree2: PineTree(c, w, h, ground); break;
            case TypeDecor.Tree3: Birch(c, w, h, ground); break;
            case TypeDecor.Tree4: RoundTree(c, w, h, ground, Tone.Of(0xFFE0EC, 0xF7A8C8, 0xD9709A, 0x7A2E52), Bark, blossom: 0xFFFFFF); break;
            case TypeDecor.TreePalm1: Palm(c, w, h, ground); break;
            case TypeDecor.Pond: Pond(c, w, h); break;
            // The radius of 0.44w makes the pad 88% of the box wide, centred, with no ground
            // shadow.
            case TypeDecor.LilyPad: LilyPad(c, w / 2, h / 2, w * 0.44f, flower: false); break;
            case TypeDecor.Lotus: Lotus(c, w, h); break;
            case TypeDecor.Rock1: MossyRock(c, w, ground); break;
            // Pebble draws no shadow, so this stone has none. Its lower edge dips slightly below
            // the ground line: with h at 100, ground is 94, the centre 72 and the half height 26,
            // so the stone ends at 98, still inside the box.
            case TypeDecor.Stone1: Pebble(c, w / 2, ground - h * 0.22f, w * 0.4f, h * 0.26f, Stone); break;
            case TypeDecor.StoneRound: Boulder(c, w, ground); break;
            case TypeDecor.StoneTriangle: Wedge(c, w, ground, h * 0.75f, Stone); break;
            case TypeDecor.StoneSlab: Slab(c, w, h, Stone, planks: false); break;
            case TypeDecor.StoneBowl: Bowl(c, w, ground); break;
            case TypeDecor.StonePillar: Pillar(c, w, h, ground, Stone, fluted: true); break;
            case TypeDecor.Slab1: SteppingStones(c, w, h); break;
            case TypeDecor.Shell1: Scallop(c, w, h); break;
            case TypeDecor.Shell2: Conch(c, w, h); break;
            case TypeDecor.Starfish1: Starfish(c, w, h); break;
            case TypeDecor.TreeLog: Log(c, w, h, ground); break;
            case TypeDecor.Chair1: DeckChair(c, w, h, ground); break;
            case TypeDecor.Parasol1: Parasol(c, w, h, ground); break;
            case TypeDecor.Pier1: Pier(c, w, h); break;
            case TypeDecor.Surfboard1: Surfboard(c, w, h, ground); break;
            case TypeDecor.Cactus: Saguaro(c, w, h, ground); break;
            case TypeDecor.Cactus2: PricklyPear(c, w, h, ground); break;
            case TypeDecor.Mat: Mat(c, w, h); break;
            case TypeDecor.Basket: Basket(c, w, h, ground); break;
            case TypeDecor.WoodBranch: Branch(c, w, h); break;
            case TypeDecor.WoodBucket: Bucket(c, w, h, ground); break;
            case TypeDecor.WoodPillar: Pillar(c, w, h, ground, Wood, fluted: false); break;
            case TypeDecor.WoodRect: Block(c, w, h, ground); break;
            case TypeDecor.WoodRound: WoodDisc(c, w, h); break;
            case TypeDecor.WoodSlab: Slab(c, w, h, Wood, planks: true); break;
            case TypeDecor.WoodStump: Stump(c, w, h, ground); break;
            case TypeDecor.WoodTriangle: Wedge(c, w, ground, h * 0.7f, Wood); break;
            // The last number is the seed Gravel hands to Scatter. Each of the three colours has
            // its own, so changing one rearranges the stones of that colour only.
            case TypeDecor.GravelBrown: Gravel(c, w, h, 0xB08A62, 41); break;
            case TypeDecor.GravelGray: Gravel(c, w, h, 0x9A9A98, 42); break;
            case TypeDecor.GravelWhite: Gravel(c, w, h, 0xEDEBE6, 43); break;
            case TypeDecor.Shroom1: Toadstool(c, w, h, ground); break;
            case TypeDecor.Shroom2: MushroomCluster(c, w, h, ground); break;
            // The last argument picks the outline inside Bush: 0 is round, 1 is a rounded box, and
            // anything else is a triangle.
            case TypeDecor.BushRound: Bush(c, w, h, ground, 0); break;
            case TypeDecor.BushSquare: Bush(c, w, h, ground, 1); break;
            case TypeDecor.BushTriangle: Bush(c, w, h, ground, 2); break;
            case TypeDecor.VinesClimb: ClimbingVines(c, w, h, ground); break;
            case TypeDecor.VinesHang: HangingVines(c, w, h); break;
            case TypeDecor.StatueFairy: Fairy(c, w, h, ground, dancing: false); break;
            case TypeDecor.StatueFairy2: Fairy(c, w, h, ground, dancing: true); break;
            case TypeDecor.StatueGnome: Gnome(c, w, h, ground); break;
            case TypeDecor.StatueDoge: DogStatue(c, w, h, ground); break;
            case TypeDecor.StatuePepe: FrogStatue(c, w, h, ground); break;
        }
    }

    /// <summary>
    /// Flattens the shadow to 16% of its half width, so an rx of 100 gives a vertical radius of 16.
    /// Call it before the object's own fills, or the shadow will darken the object's foot instead
    /// of lying beneath it.
    /// </summary>
    private static void Shadow(Canvas c, float cx, float ground, float rx) => GroundShadow(c, V(cx, ground), rx, rx * 0.16f, 0.28f);

    // ---- Flowers and grasses ----

    private static void Blossom(Canvas c, Vector2 at, float r, Rgba petal, Rgba centre, int petals, bool star = false)
    {
        // The small disc at the centre joins the petals into one shape, so the later fill and
        // stroke treat the flower as a single outline with no lines where petals meet.
        Shape flower = Shape.Circle(at, r * 0.3f);
        for (int i = 0; i < petals; i++)
        {
            // Spreads the petals evenly round the circle, starting to the right: 5 petals stand 72
            // degrees apart.
            float a = i * MathF.Tau / petals;
            var d = V(MathF.Cos(a), MathF.Sin(a));
            // Both petal kinds reach exactly r and start inside the central disc of 0.3r. An oval
            // petal is centred at 0.55r with a half length of 0.45r, so for r 22 it runs from 2.2
            // to 22. A star petal is a triangle whose base corners lie about 0.27r from the
            // centre. Shrinking the disc below that would let gaps show between the petals.
            flower = star
                ? flower.Union(Shape.Polygon(at + d * r * 0.2f + V(-d.Y, d.X) * r * 0.18f, at + d * r, at + d * r * 0.2f - V(-d.Y, d.X) * r * 0.18f))
                : flower.Union(Shape.Ellipse(at + d * r * 0.55f, r * 0.45f, r * 0.24f, a));
        }
        c.Fill(flower, new RadialGradient(at, r, petal.Lighter(0.3f), petal, petal.Darker(0.15f)));
        c.Stroke(flower, 1.6f, petal.Darker(0.5f));
        c.Fill(Shape.Circle(at, r * 0.26f), new RadialGradient(at - V(r * 0.08f, r * 0.08f), r * 0.3f, centre.Lighter(0.4f), centre));
    }

    /// <summary>
    /// Leaves go in before the flowers so that stems and heads stand in front of them. The petal
    /// and centre colours are 0xRRGGBB values, and petals and star are passed straight on to
    /// Blossom.
    /// </summary>
    private static void FlowerPatch(Canvas c, float w, float ground, uint petal, uint centre, int count, int petals, bool star = false)
    {
        Shadow(c, w / 2, ground, w * 0.42f);
        for (int i = 0; i < 7; i++)
        {
            float x = w * (0.15f + i * 0.12f);
            Leaf(c, V(x, ground), V(x + (i % 2 == 0 ? -18 : 18), ground - 40 - (i % 3) * 8), 14, DarkLeaf, i % 2 == 0 ? 6 : -6, 2.4f);
        }
        for (int i = 0; i < count; i++)
        {
            // Spreads the flowers from 0.18w to 0.82w whatever their number: 5 flowers stand 0.16w
            // apart. Math.Max keeps the divisor at 1 or more, so a count of 1 puts its flower at
            // 0.18w instead of dividing by zero.
            float x = w * (0.18f + i * 0.64f / Math.Max(1, count - 1));
            // Heads alternate between 70 and 108 units above the ground, and the one at count / 2
            // gains 20 more. With 5 flowers the heights are 70, 108, 90, 108 and 70, which is
            // symmetrical; with 4 they are 70, 108, 90 and 108. The stem and the blossom both use
            // this value, so they always meet.
            float top = ground - 70 - (i % 2) * 38 - (i == count / 2 ? 20 : 0);
            Stem(c, V(x, ground), V(x + 6, (ground + top) / 2), V(x + (i % 2 == 0 ? 4 : -4), top), 4.5f, 3f, Leaf, 2f);
            Blossom(c, V(x + (i % 2 == 0 ? 4 : -4), top), 22, Rgba.Hex(petal), Rgba.Hex(centre), petals, star);
        }
    }

    private static void Tulips(Canvas c, float w, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.4f);
        // One colour per tulip, read by loop index, so the array must hold at least as many
        // entries as the loop has turns, here four.
        uint[] colours = { 0xF04848, 0xFFB02E, 0xF06BA8, 0xF04848 };
        for (int i = 0; i < 4; i++)
        {
            float x = w * (0.2f + i * 0.2f), top = ground - 90 - (i % 2) * 30;
            Leaf(c, V(x, ground), V(x - 20, ground - 60), 16, Leaf, 8, 2.4f);
            Stem(c, V(x, ground), V(x + 3, (ground + top) / 2), V(x, top), 4.5f, 3.5f, Leaf, 2f);
            var col = Rgba.Hex(colours[i]);
            // The cup is a round base joined to a zigzag with three points, the middle one 2 units
            // higher than the others. The zigzag's lower corners sit at the circle's widest level,
            // 17 units either side, so the sides run on without a step.
            var cup = Shape.Circle(x, top - 8, 17).Union(Shape.Polygon(V(x - 17, top - 8), V(x - 14, top - 34), V(x - 5, top - 20), V(x, top - 36), V(x + 5, top - 20), V(x + 14, top - 34), V(x + 17, top - 8)));
            // Builds the whole tone from the single flower colour, lighter for the highlight and
            // steadily darker for shade and outline, so a new tulip needs just one colour.
            Body(c, cup, new Tone(col.Lighter(0.4f), col, col.Darker(0.3f), col.Darker(0.6f)), 2f, 0.5f);
        }
    }

    private static void Irises(Canvas c, float w, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.4f);
        for (int i = 0; i < 6; i++)
        {
            float x = w * (0.15f + i * 0.14f);
            // The offset (i - 2.5) * 6 fans the six leaves symmetrically, from 15 units left of
            // their root to 15 units right. Heights alternate between 110 and 130 units.
            Leaf(c, V(x, ground), V(x + (i - 2.5f) * 6, ground - 110 - (i % 2) * 20), 12, Leaf, 0, 2f);
        }
        for (int i = 0; i < 3; i++)
        {
            float x = w * (0.3f + i * 0.2f), top = ground - 120 - (i % 2) * 24;
            Stem(c, V(x, ground), V(x, (ground + top) / 2), V(x, top), 4f, 3f, Leaf, 2f);
            var purple = Tone.Of(0xC9A8FF, 0x8A5CE0, 0x5A32A8, 0x2E1A5A);
            // The two side petals droop, since y grows downwards and their tips lie 16 units below
            // the stem's end. The upright petal comes after them and covers their joint, and the
            // yellow spot goes on last to stay visible.
            Leaf(c, V(x, top), V(x - 24, top + 16), 18, purple, 4, 2f);
            Leaf(c, V(x, top), V(x + 24, top + 16), 18, purple, -4, 2f);
            Leaf(c, V(x, top + 4), V(x, top - 30), 16, purple, 0, 2f);
            c.Fill(Shape.Ellipse(x, top + 2, 4, 8), Rgba.Hex(0xFFD84A));
        }
    }

    private static void Roses(Canvas c, float w, float ground)
    {
        // Here h is the ground line, not the height of the box, so every vertical fraction below
        // is measured down to the ground. The bush's lowest part ends at 0.85 + 0.14 = 0.99 of it,
        // just touching the soil.
        var h = ground;
        Shadow(c, w / 2, ground, w * 0.44f);
        var bush = Shape.Circle(w * 0.5f, h * 0.55f, w * 0.3f).SmoothUnion(Shape.Circle(w * 0.28f, h * 0.7f, w * 0.22f), 20)
            .SmoothUnion(Shape.Circle(w * 0.72f, h * 0.7f, w * 0.22f), 20).SmoothUnion(Shape.RoundRect(w * 0.5f, h * 0.85f, w * 0.4f, h * 0.14f, 20), 20);
        Body(c, bush, DarkLeaf, Ink, 0.3f);
        // Growing by -10 shrinks the area where leaf flecks may start. Each fleck reaches up to
        // about 12 units to the right of its start, so the inset keeps flecks from straying far
        // over the outline.
        Scatter(bush.Grow(-10), 26, 5, (p, r) => c.Fill(Shape.Leaf(p, p + V(8 + r * 4, -6), 6, 2), Leaf.Light.WithAlpha(0.55f)));
        var rose = Tone.Of(0xFF8A9A, 0xE8324A, 0xA81830, 0x5A0A18);
        foreach (var (x, y) in new[] { (0.34f, 0.45f), (0.62f, 0.38f), (0.5f, 0.64f), (0.26f, 0.72f), (0.75f, 0.66f) })
        {
            var at = V(w * x, h * y);
            Body(c, Shape.Circle(at, 17), rose, 2f, 0.5f);
            // The ring and the dot are pushed 1 and 2 units down and to the right of the flower's
            // centre, and this uneven nesting reads as curled petals. Centring them would turn the
            // rose into a target.
            c.Stroke(Shape.Circle(at + V(1, 1), 9).Outline(0), 2.2f, rose.Dark);
            c.Fill(Shape.Circle(at + V(2, 2), 4), rose.Dark);
        }
    }

    private static void Pampas(Canvas c, float w, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.36f);
        var plume = Tone.Of(0xFFE6F0, 0xF7B8D2, 0xD98AAE, 0x9A4A70);
        for (int i = 0; i < 5; i++)
        {
            // With i - 2 running from -2 to 2, the roots spread 32 units either side of the middle
            // and the tips lean a further 44. Outer plumes also end 36 units lower than the
            // central one, which rounds off the clump.
            float x = w * 0.5f + (i - 2) * 16, lean = (i - 2) * 22;
            var top = V(x + lean, ground - 140 + MathF.Abs(i - 2) * 18);
            Stem(c, V(x, ground), V(x + lean * 0.3f, ground - 70), top + V(0, 30), 3.5f, 2f, Tone.Of(0xD8E2A0, 0xA8B86A, 0x7A8A40, 0x4A5224), 1.5f);
            // The plume starts 44 units below top while its stem ends 30 below, so the two overlap
            // by 14 units and no gap appears when the plume leans.
            var p = Shape.Leaf(top + V(0, 44), top - V(lean * 0.1f, 20), 28, lean * 0.2f);
            c.Fill(p, new LinearGradient(top - V(12, 0), top + V(12, 0), plume.Light, plume.Base, plume.Dark), 1, Blend.Normal, 3);
        }
        // The low tuft comes last so that its blades cover the feet of the stems.
        Tuft(c, w, ground, 50, 9, Tone.Of(0xB8D87A, 0x7FAA4A, 0x4F7A2A, 0x304A1A));
    }

    /// <summary>
    /// Fans out grass blades from a shared base, and lays its own shadow. Reeds relies on that and
    /// calls no Shadow itself.
    /// </summary>
    private static void Tuft(Canvas c, float w, float ground, float height, int blades, Tone tone)
    {
        Shadow(c, w / 2, ground, w * 0.38f);
        for (int i = 0; i < blades; i++)
        {
            // Turns the blade number into a position from 0 at the left to 1 at the right. A
            // single blade is put in the middle, since the formula would otherwise divide zero by
            // zero and give NaN coordinates.
            float f = blades == 1 ? 0.5f : i / (float)(blades - 1);
            float x = w * (0.25f + f * 0.5f), lean = (f - 0.5f) * w * 0.7f;
            // The half sine wave makes the middle blades tallest. At either end f is 0 or 1, the
            // sine is 0 and the blade gets 65% of the height; at f 0.5 it gets all of it. For a
            // height of 110 that means 71.5 at the edges and 110 in the centre.
            float hh = height * (0.65f + 0.35f * MathF.Sin(f * MathF.PI));
            var shape = Shape.Quad(V(x, ground), V(x + lean * 0.2f, ground - hh * 0.6f), V(x + lean, ground - hh), 7f, 0.5f);
            // The outline is a slightly larger copy of the blade filled with the ink colour
            // underneath, so it must come before the blade itself.
            c.Fill(shape.Grow(1.4f), tone.Ink);
            c.Fill(shape, i % 2 == 0 ? tone.Base : tone.Light);
        }
    }

    private static void Fern(Canvas c, float w, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.4f);
        for (int f = 0; f < 5; f++)
        {
            // Straight up is -90 degrees because y points down. The five fronds stand 0.45
            // radians, about 26 degrees, apart around it, and their lengths fall from 110 in the
            // middle to 96 and then 82 at the sides.
            float a = -MathF.PI / 2 + (f - 2) * 0.45f;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            var root = V(w / 2, ground);
            var tip = root + dir * (110 - MathF.Abs(f - 2) * 14);
            c.Fill(Shape.Line(root, tip, 3.5f, 1.2f), DarkLeaf.Dark);
            // Eight pairs of leaflets sit at ninths of the frond, leaving the root and the tip
            // bare. Their sideways reach shrinks from 16.4 to 5.2 units, which gives the taper. At
            // 12 or more pairs 18 - k * 1.6 would turn negative and the sides would swap.
            for (int k = 1; k < 9; k++)
            {
                var p = Vector2.Lerp(root, tip, k / 9f);
                var n = V(-dir.Y, dir.X) * (18 - k * 1.6f);
                Leaf(c, p, p + n + dir * 6, 7, Leaf, 0, 1.2f);
                Leaf(c, p, p - n + dir * 6, 7, Leaf, 0, 1.2f);
            }
        }
    }

    private static void Reeds(Canvas c, float w, float ground)
    {
        Tuft(c, w, ground, 110, 11, Tone.Of(0xB8D88A, 0x7EA855, 0x4E7A32, 0x2E4A1C));
        for (int i = 0; i < 3; i++)
        {
            float x = w * (0.35f + i * 0.15f), top = ground - 150 + (i % 2) * 20;
            c.Fill(Shape.Line(V(x, ground), V(x + (i - 1) * 6, top), 2.5f), Rgba.Hex(0x6A8A40));
            // RoundRect takes a centre and half sizes, so this head is 32 units tall and begins 2
            // units below the tip of the stem. Its sideways shift repeats the one used for the
            // stem's upper end; change both together.
            var head = Shape.RoundRect(x + (i - 1) * 6, top + 18, 6, 16, 6);
            Body(c, head, Bark, 1.5f, 0.3f);
        }
    }

    // ---- Trees ----

    private static void Trunk(Canvas c, float cx, float ground, float top, float width, Tone tone)
    {
        // The foot is 1.2 times the given width and the top 0.7 times, so a width of 20 tapers
        // from 24 to 14 before the 2 unit growth that rounds the corners.
        var trunk = Shape.Polygon(V(cx - width * 0.6f, ground), V(cx - width * 0.35f, top), V(cx + width * 0.35f, top), V(cx + width * 0.6f, ground)).Grow(2);
        Body(c, trunk, tone, Ink, 0f);
    }

    /// <summary>
    /// The trunk is drawn first and reaches up to 0.45h, well inside the crown, which then hides
    /// its flat top. The crown is four circles melted together, so Body outlines them as one mass.
    /// </summary>
    private static void RoundTree(Canvas c, float w, float h, float ground, Tone crown, Tone bark, uint? blossom)
    {
        Shadow(c, w / 2, ground, w * 0.36f);
        Trunk(c, w / 2, ground, h * 0.45f, w * 0.13f, bark);
        var top = Shape.Circle(w * 0.5f, h * 0.33f, w * 0.3f).SmoothUnion(Shape.Circle(w * 0.3f, h * 0.45f, w * 0.22f), 24)
            .SmoothUnion(Shape.Circle(w * 0.7f, h * 0.45f, w * 0.22f), 24).SmoothUnion(Shape.Circle(w * 0.5f, h * 0.52f, w * 0.22f), 24);
        Body(c, top, crown, Ink, 0.35f);
        Scatter(top.Grow(-14), 30, 9, (p, r) => c.Fill(Shape.Circle(p, 7 + r * 5), crown.Light.WithAlpha(0.35f), 1, Blend.Normal, 3));
        // A null blossom leaves the tree plain. The pattern tests for null and not for zero, so
        // 0x000000 would still count as a colour and give black flowers.
        if (blossom is uint b)
            Scatter(top.Grow(-8), 26, 10, (p, r) => Blossom(c, p, 7 + r * 3, Rgba.Hex(b), Rgba.Hex(0xF7C84A), 5));
    }

    private static void PineTree(Canvas c, float w, float h, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.3f);
        Trunk(c, w / 2, ground, ground - h * 0.16f, w * 0.1f, Bark);
        for (int i = 0; i < 4; i++)
        {
            // Tiers are built from the bottom up. Each is 0.32h tall but starts only 0.19h above
            // the last, so it covers the top 0.13h of the tier below and the tree shows no gaps.
            // Half widths shrink from 0.42w to 0.21w. The trunk ends 0.16h above the ground,
            // behind the lowest tier, whose base is at 0.12h.
            float y0 = ground - h * 0.12f - i * h * 0.19f, half = w * (0.42f - i * 0.07f);
            var tier = Shape.Polygon(V(w / 2, y0 - h * 0.32f), V(w / 2 + half, y0), V(w / 2 - half, y0)).Grow(3);
            Body(c, tier, DarkLeaf, Ink, 0.2f);
        }
    }

    private static void Birch(Canvas c, float w, float h, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.3f);
        // The trunk runs from 0.3h to the ground, written as a midpoint and half a length: with h
        // at 200 and ground at 194, the centre is 127 and the half height 67. The crown drawn
        // later covers its upper end.
        var trunk = Shape.RoundRect(w / 2, (ground + h * 0.3f) / 2, w * 0.055f, (ground - h * 0.3f) / 2, 6);
        Body(c, trunk, WhiteStone, Ink, 0f);
        // The dark bark marks step left and right of the middle. Passing the trunk as the last
        // argument of Fill clips them to it, so they stop at its edge however narrow it becomes.
        for (int i = 0; i < 7; i++)
            c.Fill(Shape.RoundRect(w / 2 + (i % 2 == 0 ? -4 : 5), h * 0.45f + i * (ground - h * 0.45f) / 7, 8, 2.5f, 2), Rgba.Hex(0x3A3A3A), 1, Blend.Normal, 0, trunk);
        var crown = Tone.Of(0xD8F29A, 0xA8D65A, 0x6E9E32, 0x3E5A1C);
        var top = Shape.Ellipse(w * 0.5f, h * 0.3f, w * 0.3f, h * 0.24f).SmoothUnion(Shape.Circle(w * 0.32f, h * 0.42f, w * 0.17f), 20).SmoothUnion(Shape.Circle(w * 0.68f, h * 0.4f, w * 0.17f), 20);
        Body(c, top, crown, Ink, 0.3f);
        Scatter(top.Grow(-10), 22, 11, (p, r) => c.Fill(Shape.Ellipse(p, 5, 3, r * 3), crown.Light.WithAlpha(0.6f)));
    }

    private static void Palm(Canvas c, float w, float h, float ground)
    {
        Shadow(c, w * 0.45f, ground, w * 0.3f);
        var trunkTop = V(w * 0.6f, h * 0.26f);
        var trunk = Shape.Quad(V(w * 0.42f, ground), V(w * 0.38f, h * 0.55f), trunkTop, 22, 12);
        Body(c, trunk, Tone.Of(0xD9B07A, 0xB0824E, 0x7E5630, 0x4A3018), Ink, 0f);
        for (int i = 1; i < 10; i++)
        {
            float t = i / 10f;
            // Follows the bent trunk without evaluating its curve: a point on the straight line
            // from foot to top is pushed left by a sine that peaks halfway. At t 0.5 the line
            // gives 0.51w and the push brings it to 0.45w, close to the trunk's centre. If the
            // trunk's three points change, the 0.06 must be matched again.
            var p = Vector2.Lerp(V(w * 0.42f, ground), trunkTop, t) + V(-w * 0.06f * MathF.Sin(t * MathF.PI), 0);
            c.Fill(Shape.Line(p - V(10 - t * 4, 0), p + V(10 - t * 4, 0), 2f), Rgba.Hex(0x6E4A28, 0.7f));
        }
        for (int f = 0; f < 7; f++)
        {
            // Seven fronds open over the upper half circle, from left to right in steps of 30
            // degrees. The added 0.3 in the next line pulls each tip down: side fronds end 0.3w
            // below the crown, while the middle one rises just 0.05w above it. Those left of the
            // middle bend the opposite way from the rest.
            float a = -MathF.PI + f * MathF.PI / 6;
            var tip = trunkTop + V(MathF.Cos(a) * 0.55f, MathF.Sin(a) * 0.35f + 0.3f) * w;
            Leaf(c, trunkTop, tip, 44, Leaf, f < 3 ? -22 : 22, 2.6f);
        }
        // The three nuts come after the fronds so that they cover the point where all the fronds
        // meet.
        foreach (var d in new[] { V(-10, 10), V(6, 14), V(-2, 20) })
            Body(c, Shape.Circle(trunkTop + d, 8), Bark, 2f, 0.5f);
    }

    // ---- Water ----

    private static void Pond(Canvas c, float w, float h)
    {
        var rim = Shape.Ellipse(w / 2, h * 0.55f, w * 0.47f, h * 0.38f);
        c.Fill(rim.Grow(4), Rgba.Hex(0x6E9E52), 1, Blend.Normal, 4);
        // The water is the rim shrunk by 12 units, which leaves a green bank round it. This same
        // shape later clips the two glints, so they can't spill onto the bank.
        var water = rim.Grow(-12);
        c.Fill(water, new LinearGradient(V(0, h * 0.2f), V(0, h * 0.9f), Water.Light, Water.Base, Water.Dark));
        c.InnerShade(water, V(0, 8), 10, Water.Ink.WithAlpha(0.5f));
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14;
            // The ring of stones has radii of 0.45w and 0.36h, a little less than the rim's 0.47w
            // and 0.38h, so the stones straddle the edge of the bank. They go on after the water
            // and hide its hard border.
            var p = V(w / 2 + MathF.Cos(a) * w * 0.45f, h * 0.55f + MathF.Sin(a) * h * 0.36f);
            Pebble(c, p.X, p.Y, 13 + (i % 3) * 3, 9 + (i % 2) * 3, Stone);
        }
        c.Fill(Shape.Ellipse(w * 0.38f, h * 0.45f, w * 0.1f, 4), Rgba.White.WithAlpha(0.6f), 1, Blend.Normal, 2, water);
        c.Fill(Shape.Ellipse(w * 0.6f, h * 0.62f, w * 0.08f, 3), Rgba.White.WithAlpha(0.5f), 1, Blend.Normal, 2, water);
        LilyPad(c, w * 0.68f, h * 0.5f, w * 0.08f, flower: true);
        LilyPad(c, w * 0.34f, h * 0.66f, w * 0.06f, flower: false);
    }

    private static void LilyPad(Canvas c, float cx, float cy, float r, bool flower)
    {
        // The notch is a wedge cut from the centre towards the right. Its far corners lie at 1.2r,
        // beyond the pad's edge, so the cut passes right through and leaves no sliver of rim.
        var pad = Shape.Ellipse(cx, cy, r, r * 0.72f).Subtract(Shape.Polygon(V(cx, cy), V(cx + r * 1.2f, cy - r * 0.3f), V(cx + r * 1.2f, cy + r * 0.15f)));
        Body(c, pad, Leaf, 2.5f, 0.4f);
        for (int i = 0; i < 6; i++)
        {
            // Six veins start at 0.4 radians and end at 5.15, a range that skips the notch around
            // angle 0. Their reach of 0.8r across and 0.56r down matches the pad's flattened
            // shape.
            float a = 0.4f + i * 0.95f;
            c.Fill(Shape.Line(V(cx, cy), V(cx + MathF.Cos(a) * r * 0.8f, cy + MathF.Sin(a) * r * 0.56f), 1.4f), Leaf.Dark.WithAlpha(0.6f), 1, Blend.Normal, 0, pad);
        }
        if (flower) Blossom(c, V(cx - r * 0.2f, cy - r * 0.2f), r * 0.5f, Rgba.Hex(0xFFC8DC), Rgba.Hex(0xFFD84A), 8);
    }

    private static void Lotus(Canvas c, float w, float h)
    {
        LilyPad(c, w / 2, h * 0.68f, w * 0.44f, flower: false);
        var pink = Tone.Of(0xFFE4EE, 0xF7A0C0, 0xD8608E, 0x8A2A52);
        var centre = V(w / 2, h * 0.52f);
        for (int i = 0; i < 7; i++)
        {
            // Petals fan from 72 degrees left of upright to 72 degrees right. The length falls
            // from 0.42h in the middle to 0.30h at the sides. They are painted left to right, so
            // each overlaps its left neighbour, and the yellow heart afterwards covers their
            // shared root.
            float a = -MathF.PI / 2 + (i - 3) * 0.42f;
            var tip = centre + V(MathF.Cos(a), MathF.Sin(a)) * h * (0.42f - MathF.Abs(i - 3) * 0.04f);
            Leaf(c, centre + V(0, 10), tip, 26, pink, 0, 2f);
        }
        c.Fill(Shape.Ellipse(centre.X, centre.Y + 2, 12, 7), Rgba.Hex(0xFFD84A));
    }

    // ---- Stones ----

    private static void Pebble(Canvas c, float cx, float cy, float rx, float ry, Tone tone)
    {
        var s = Shape.Ellipse(cx, cy, rx, ry);
        Body(c, s, tone, 2.2f, 0.5f);
    }

    private static void MossyRock(Canvas c, float w, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.44f);
        var rock = Shape.Polygon(V(w * 0.1f, ground - 4), V(w * 0.16f, ground * 0.55f), V(w * 0.4f, ground * 0.3f), V(w * 0.7f, ground * 0.34f), V(w * 0.86f, ground * 0.62f), V(w * 0.88f, ground - 4)).Grow(8);
        Body(c, rock, Stone, Ink, 0.5f);
        // Intersecting the ellipse with the rock makes the moss follow the rock's upper edge
        // exactly. The specks are then scattered over the moss shape itself, so they appear on
        // green only.
        var moss = rock.Intersect(Shape.Ellipse(w * 0.42f, ground * 0.32f, w * 0.32f, ground * 0.13f));
        c.Fill(moss, new LinearGradient(V(0, ground * 0.18f), V(0, ground * 0.42f), Leaf.Light, Leaf.Base), 1, Blend.Normal, 2);
        Scatter(moss, 8, 3, (p, r) => c.Fill(Shape.Circle(p, 1.5f + r), Leaf.Dark.WithAlpha(0.5f)));
    }

    private static void Boulder(Canvas c, float w, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.4f);
        // Both radii depend on the width, so the boulder keeps its shape when the height changes.
        // It sinks a little past the ground line: at w 100 the centre is 32 above and the half
        // height 34, so 2 units overlap the shadow.
        Body(c, Shape.Ellipse(w / 2, ground - w * 0.32f, w * 0.4f, w * 0.34f), Stone, Ink, 0.8f);
    }

    private static void Wedge(Canvas c, float w, float ground, float height, Tone tone)
    {
        Shadow(c, w / 2, ground, w * 0.42f);
        var wedge = Shape.Polygon(V(w * 0.1f, ground), V(w * 0.5f, ground - height), V(w * 0.9f, ground)).Grow(5);
        Body(c, wedge, tone, Ink, 0.4f);
        // Grain lines are chosen by colour, not by a flag: they appear when red exceeds blue by
        // more than 0.1 in the base colour. Wood has 0xD3 against 0x5E, about 0.46 of the full
        // range, and gets grain; Stone has 0xB5 against 0xA5, about 0.06, and stays plain. A warm
        // stone tone would gain grain too.
        if (tone.Base.R > tone.Base.B + 0.1f)
            for (int i = 0; i < 3; i++) c.Fill(Shape.Line(V(w * (0.3f + i * 0.15f), ground - 6), V(w * (0.42f + i * 0.05f), ground - height * (0.5f - i * 0.1f)), 1.5f), tone.Dark.WithAlpha(0.5f), 1, Blend.Normal, 0, wedge);
    }

    private static void Slab(Canvas c, float w, float h, Tone tone, bool planks)
    {
        var top = Shape.Polygon(V(w * 0.12f, h * 0.3f), V(w * 0.95f, h * 0.3f), V(w * 0.88f, h * 0.62f), V(w * 0.05f, h * 0.62f)).Grow(3);
        // The front face shares its upper edge, at 0.62h, with the lower edge of the top face. It
        // is painted first so that the top's outline covers the seam.
        var side = Shape.Polygon(V(w * 0.05f, h * 0.62f), V(w * 0.88f, h * 0.62f), V(w * 0.88f, h * 0.8f), V(w * 0.05f, h * 0.8f)).Grow(3);
        Shadow(c, w / 2, h * 0.84f, w * 0.46f);
        c.Fill(side, tone.Dark);
        c.Stroke(side, Ink, tone.Ink);
        Body(c, top, tone, Ink, 0.4f);
        // Each joint leans 0.07w to the left on its way down, the same slant as the ends of the
        // top face, so the planks look parallel to them. Plain slabs get specks in the else branch
        // instead.
        if (planks)
            for (int i = 1; i < 4; i++) c.Fill(Shape.Line(V(w * (0.12f + i * 0.2f), h * 0.3f), V(w * (0.05f + i * 0.2f), h * 0.62f), 2f), tone.Dark, 1, Blend.Normal, 0, top);
        else
            Scatter(top, 14, 7, (p, r) => c.Fill(Shape.Circle(p, 1 + r * 1.5f), tone.Dark.WithAlpha(0.35f)));
    }

    private static void Bowl(Canvas c, float w, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.42f);
        // A shallow ellipse forms the rim, and the lower half of a deeper one, cut off at the same
        // level of 0.55 ground, forms the belly. Both have the same width, so the sides join
        // without a step.
        var bowl = Shape.Ellipse(w / 2, ground * 0.55f, w * 0.44f, ground * 0.16f).Union(Shape.Ellipse(w / 2, ground * 0.55f, w * 0.44f, ground * 0.38f).Intersect(Shape.Rect(0, ground * 0.55f, w, ground)));
        Body(c, bowl, Stone, Ink, 0.5f);
        c.Fill(Shape.Ellipse(w / 2, ground * 0.55f, w * 0.36f, ground * 0.1f), new LinearGradient(V(0, ground * 0.45f), V(0, ground * 0.65f), Water.Light, Water.Base));
        // The foot goes on last. The belly ends at 0.93 of ground, so a foot starting at 0.86
        // overlaps it and bridges the rest of the way down.
        c.Fill(Shape.Rect(w * 0.4f, ground * 0.86f, w * 0.6f, ground), Stone.Dark);
    }

    private static void Pillar(Canvas c, float w, float h, float ground, Tone tone, bool fluted)
    {
        Shadow(c, w / 2, ground, w * 0.36f);
        var shaft = Shape.Rect(w * 0.3f, h * 0.14f, w * 0.7f, ground - h * 0.06f);
        Body(c, shaft, tone, Ink, 0.2f);
        if (fluted)
            for (int i = 1; i < 4; i++) c.Fill(Shape.Line(V(w * (0.3f + i * 0.1f), h * 0.16f), V(w * (0.3f + i * 0.1f), ground - h * 0.08f), 2.5f), tone.Dark.WithAlpha(0.5f));
        else
            for (int i = 0; i < 4; i++) c.Fill(Shape.Line(V(w * 0.32f, h * (0.25f + i * 0.18f)), V(w * 0.68f, h * (0.28f + i * 0.18f)), 1.6f), tone.Dark.WithAlpha(0.45f), 1, Blend.Normal, 0, shaft);
        // Cap and base are painted after the shaft to hide its cut ends: the cap covers 0.07h to
        // 0.17h while the shaft starts at 0.14h, and the base reaches 0.08h above the ground while
        // the shaft stops at 0.06h.
        Body(c, Shape.RoundRect(w / 2, h * 0.12f, w * 0.3f, h * 0.05f, 4), tone, Ink, 0.3f);
        Body(c, Shape.RoundRect(w / 2, ground - h * 0.04f, w * 0.3f, h * 0.04f, 4), tone, Ink, 0.3f);
    }

    private static void SteppingStones(Canvas c, float w, float h)
    {
        for (int i = 0; i < 4; i++)
        {
            float x = w * (0.16f + i * 0.23f), y = h * (0.62f - (i % 2) * 0.18f);
            // Each stone gets a small shadow of its own, as one wide shadow couldn't follow stones
            // that alternate between 0.62h and 0.44h. It lies 14 units below the centre, near the
            // lower edge of a stone 16 units in half height.
            GroundShadow(c, V(x, y + 14), 30, 6, 0.2f);
            Pebble(c, x, y, 30 + (i % 2) * 4, 16, Stone);
        }
    }

    private static void Gravel(Canvas c, float w, float h, uint colour, int seed)
    {
        var patch = Shape.Ellipse(w / 2, h * 0.55f, w * 0.46f, h * 0.32f);
        c.Fill(patch, Rgba.Hex(colour).Darker(0.35f).WithAlpha(0.35f), 1, Blend.Normal, 8);
        var tone = Tone.Of(0, colour, 0, 0);
        var baseCol = Rgba.Hex(colour);
        Scatter(patch, 11, seed, (p, r) =>
        {
            // One random value drives the shade, size and tilt of a stone, so the three go
            // together. At r 0 the stone is darkened by 0.15 and measures 5 by 3.5 in half sizes;
            // at r 1 it is lightened by 0.3 and measures 8 by 5.5.
            var col = baseCol.Lighter(r * 0.3f).Darker((1 - r) * 0.15f);
            var s = Shape.Ellipse(p, 5 + r * 3, 3.5f + r * 2, r * 3);
            c.Fill(s, new RadialGradient(p - V(2, 2), 8, col.Lighter(0.3f), col, col.Darker(0.25f)));
            c.Stroke(s, 1f, baseCol.Darker(0.5f).WithAlpha(0.6f));
        });
        _ = tone;
    }

    // ---- Beach ----

    private static void Scallop(Canvas c, float w, float h)
    {
        var hinge = V(w / 2, h * 0.82f);
        Shape fan = Shape.Circle(hinge, 1);
        for (int i = 0; i < 9; i++)
        {
            // Nine ribs, 18 degrees apart, spread from -162 to -18 degrees, evenly either side of
            // straight up. The tiny circle made before the loop only gives the first SmoothUnion
            // something to join.
            float a = -MathF.PI * 0.9f + i * MathF.PI * 0.8f / 8;
            fan = fan.SmoothUnion(Shape.Leaf(hinge, hinge + V(MathF.Cos(a), MathF.Sin(a)) * h * 0.62f, 18, 0), 6);
        }
        Shadow(c, w / 2, h * 0.86f, w * 0.34f);
        Body(c, fan, Tone.Of(0xFFE8D8, 0xF7B898, 0xD88868, 0x8A4A30), 3f, 0.7f);
        for (int i = 0; i < 9; i++)
        {
            // Repeats the angle formula of the fan so that each ridge runs along the middle of its
            // rib; change both loops together. The ridges stop at 0.6h, just short of the 0.62h
            // edge, and the hinge plate drawn after them covers the point where they meet.
            float a = -MathF.PI * 0.9f + i * MathF.PI * 0.8f / 8;
            c.Fill(Shape.Line(hinge, hinge + V(MathF.Cos(a), MathF.Sin(a)) * h * 0.6f, 1.6f, 0.8f), Rgba.Hex(0xC87858, 0.6f), 1, Blend.Normal, 0, fan);
        }
        Body(c, Shape.RoundRect(hinge.X, hinge.Y + 2, 14, 7, 4), Tone.Of(0xFFE8D8, 0xF7B898, 0xD88868, 0x8A4A30), 2f, 0f);
    }

    private static void Conch(Canvas c, float w, float h)
    {
        Shadow(c, w / 2, h * 0.84f, w * 0.34f);
        var tone = Tone.Of(0xFFF2E0, 0xF4D2A8, 0xD4A070, 0x7A5230);
        var shell = Shape.Ellipse(w * 0.48f, h * 0.55f, w * 0.3f, h * 0.26f, -0.4f).SmoothUnion(Shape.Polygon(V(w * 0.7f, h * 0.3f), V(w * 0.92f, h * 0.12f), V(w * 0.78f, h * 0.42f)), 8);
        Body(c, shell, tone, 3f, 0.8f);
        // The four curves shrink as they move up and to the right, from half sizes of 0.24w by
        // 0.2h to 0.09w by 0.08h, keeping the shell's own tilt of -0.4. That makes the whorls wind
        // towards the spire.
        for (int i = 0; i < 4; i++)
            c.Stroke(Shape.Ellipse(w * (0.46f + i * 0.06f), h * (0.56f - i * 0.06f), w * (0.24f - i * 0.05f), h * (0.2f - i * 0.04f), -0.4f), 1.8f, tone.Dark.WithAlpha(0.6f));
        c.Fill(Shape.Ellipse(w * 0.36f, h * 0.64f, w * 0.1f, h * 0.06f, -0.4f), Rgba.Hex(0xF7A8A0));
    }

    private static void Starfish(Canvas c, float w, float h)
    {
        Shadow(c, w / 2, h * 0.82f, w * 0.36f);
        // The start angle of -90 degrees points the first arm straight up. Both radii come from
        // the width, so the arms stay equal in a box that isn't square.
        var star = Shape.Star(V(w / 2, h * 0.52f), 5, w * 0.44f, w * 0.18f, -MathF.PI / 2, 8);
        Body(c, star, Tone.Of(0xFFC48A, 0xF7884A, 0xD85A28, 0x7A2A10), 3f, 0.6f);
        Scatter(star.Grow(-6), 9, 4, (p, r) => c.Fill(Shape.Circle(p, 1.4f + r), Rgba.Hex(0xFFE2C0, 0.8f)));
    }

    private static void Log(Canvas c, float w, float h, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.44f);
        var log = Shape.RoundRect(w * 0.46f, ground - h * 0.26f, w * 0.38f, h * 0.22f, h * 0.2f);
        Body(c, log, Bark, Ink, 0.2f);
        for (int i = 0; i < 5; i++)
            c.Fill(Shape.Line(V(w * (0.16f + i * 0.13f), ground - h * 0.38f), V(w * (0.22f + i * 0.13f), ground - h * 0.14f), 2f), Bark.Dark.WithAlpha(0.6f), 1, Blend.Normal, 0, log);
        // The cut end is centred on the right end of the log, 0.46w + 0.38w = 0.84w, and has the
        // same half height of 0.22h, so it covers the rounded end exactly from top to bottom.
        var end = Shape.Ellipse(w * 0.84f, ground - h * 0.26f, h * 0.13f, h * 0.22f);
        c.Fill(end, Wood.Light);
        c.Stroke(end, Ink, Bark.Ink);
        c.Stroke(Shape.Ellipse(w * 0.84f, ground - h * 0.26f, h * 0.07f, h * 0.13f).Outline(0), 2f, Wood.Dark);
        Leaf(c, V(w * 0.4f, ground - h * 0.46f), V(w * 0.32f, ground - h * 0.66f), 12, Leaf, 4, 2f);
    }

    private static void DeckChair(Canvas c, float w, float h, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.42f);
        var frame = Wood;
        // Each bar is drawn twice, wide in ink and then narrower in wood, and the part of the ink
        // left showing is the outline. The second bar comes later and so crosses in front of the
        // first.
        c.Fill(Shape.Line(V(w * 0.2f, ground), V(w * 0.62f, h * 0.2f), 9), frame.Ink);
        c.Fill(Shape.Line(V(w * 0.2f, ground), V(w * 0.62f, h * 0.2f), 6), frame.Base);
        c.Fill(Shape.Line(V(w * 0.85f, ground), V(w * 0.4f, h * 0.5f), 9), frame.Ink);
        c.Fill(Shape.Line(V(w * 0.85f, ground), V(w * 0.4f, h * 0.5f), 6), frame.Base);
        var cloth = Shape.Polygon(V(w * 0.58f, h * 0.22f), V(w * 0.7f, h * 0.28f), V(w * 0.5f, ground - h * 0.22f), V(w * 0.86f, ground - h * 0.12f), V(w * 0.82f, ground - h * 0.04f), V(w * 0.38f, ground - h * 0.16f));
        // Colours each point by a stripe number, with even stripes blue and odd ones white. For
        // the point (30, 20), (30 + 10) / 14 is 2.86, cut to 2, so it is blue. The name is written
        // Art.Paint because a bare Paint would mean this class's own method.
        c.Fill(cloth, Art.Paint.From(p => ((int)((p.X + p.Y * 0.5f) / 14)) % 2 == 0 ? Rgba.Hex(0x3FA9E8) : Rgba.Hex(0xFFFFFF)));
        c.Stroke(cloth, 3f, Rgba.Hex(0x1C4F7A));
    }

    private static void Parasol(Canvas c, float w, float h, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.3f);
        c.Fill(Shape.Line(V(w / 2, ground), V(w / 2 + 8, h * 0.18f), 8), Rgba.Hex(0x5C3A1A));
        c.Fill(Shape.Line(V(w / 2, ground), V(w / 2 + 8, h * 0.18f), 5), Rgba.Hex(0xE8D8C0));
        // The dome is the top half of an ellipse cut at 0.3h, joined to a thin hem that runs down
        // to 0.34h. Pole, dome and knob share the same 8 unit shift to the right and should be
        // moved together.
        var canopy = Shape.Ellipse(w / 2 + 8, h * 0.3f, w * 0.47f, h * 0.2f).Intersect(Shape.Rect(0, 0, w, h * 0.3f)).Union(
            Shape.Polygon(V(w * 0.03f, h * 0.3f), V(w * 0.97f + 8, h * 0.3f), V(w * 0.9f + 8, h * 0.34f), V(w * 0.1f, h * 0.34f)));
        c.Fill(canopy, Art.Paint.From(p =>
        {
            float a = MathF.Atan2(p.Y - h * 0.34f, p.X - (w / 2 + 8));
            // Stripes are wedges around a point on the hem. Points above it have angles from -180
            // to 0 degrees, so adding pi and dividing by 22.5 degrees numbers them 0 to 7 from
            // left to right, even ones red. A point 50 degrees up from the left edge falls in
            // wedge 2.
            return ((int)((a + MathF.PI) / (MathF.PI / 8))) % 2 == 0 ? Rgba.Hex(0xF0484A) : Rgba.Hex(0xFFF4E8);
        }));
        c.Fill(canopy, new LinearGradient(V(0, h * 0.1f), V(0, h * 0.34f), Rgba.White.WithAlpha(0.25f), Rgba.Black.WithAlpha(0.12f)), 1, Blend.Normal, 0, canopy);
        c.Stroke(canopy, 3f, Rgba.Hex(0x6A1A1A));
        c.Fill(Shape.Circle(w / 2 + 8, h * 0.09f, 5), Rgba.Hex(0xF0484A));
    }

    private static void Pier(Canvas c, float w, float h)
    {
        c.Fill(Shape.Ellipse(w / 2, h * 0.78f, w * 0.48f, h * 0.16f), Water.Base.WithAlpha(0.55f), 1, Blend.Normal, 6);
        for (int i = 0; i < 4; i++)
        {
            float x = w * (0.14f + i * 0.24f);
            // The posts begin at 0.45h, behind the deck, which is painted over them next and hides
            // their tops.
            Body(c, Shape.Rect(x - 7, h * 0.45f, x + 7, h * 0.84f), Bark, 3f, 0f);
        }
        var deck = Shape.Polygon(V(w * 0.04f, h * 0.36f), V(w * 0.96f, h * 0.3f), V(w * 0.98f, h * 0.5f), V(w * 0.02f, h * 0.56f)).Grow(2);
        Body(c, deck, Wood, Ink, 0.2f);
        // Each joint is lifted 0.7 units more than the one before, following the deck's rise to
        // the right. The clip to the deck trims the ends that overshoot the sloping edges.
        for (int i = 1; i < 9; i++)
            c.Fill(Shape.Line(V(w * (0.04f + i * 0.107f), h * 0.36f - i * 0.7f), V(w * (0.02f + i * 0.107f), h * 0.56f - i * 0.7f), 2f), Wood.Dark, 1, Blend.Normal, 0, deck);
    }

    private static void Surfboard(Canvas c, float w, float h, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.3f);
        var board = Shape.Ellipse(w / 2, h * 0.5f, w * 0.2f, h * 0.46f, 0.12f);
        Body(c, board, Tone.Of(0xFFF8D0, 0xFFD84A, 0xE0A020, 0x7A5A10), Ink, 0.8f);
        c.Fill(Shape.Line(V(w * 0.44f, h * 0.08f), V(w * 0.56f, h * 0.92f), 9), Rgba.Hex(0x2F86E0), 1, Blend.Normal, 0, board);
        c.Fill(Shape.Line(V(w * 0.37f, h * 0.3f), V(w * 0.63f, h * 0.26f), 6), Rgba.Hex(0xF04848), 1, Blend.Normal, 0, board);
    }

    // ---- Desert and picnic ----

    private static void Saguaro(Canvas c, float w, float h, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.3f);
        var tone = Tone.Of(0x9BDB7A, 0x52A850, 0x2E7A3A, 0x1A4A22);
        // The corner radius equals the half width of 0.12w, which gives the column a round top.
        // The arms are blended into it before painting, so the plant gets one outline and no seams
        // at the joints.
        var body = Shape.RoundRect(w / 2, (ground + h * 0.08f) / 2, w * 0.12f, (ground - h * 0.08f) / 2, w * 0.12f)
            .SmoothUnion(Shape.Quad(V(w * 0.42f, h * 0.62f), V(w * 0.18f, h * 0.62f), V(w * 0.2f, h * 0.32f), w * 0.14f, w * 0.12f), 6)
            .SmoothUnion(Shape.Quad(V(w * 0.58f, h * 0.52f), V(w * 0.82f, h * 0.52f), V(w * 0.8f, h * 0.24f), w * 0.14f, w * 0.12f), 6);
        Body(c, body, tone, Ink, 0.5f);
        for (int i = -1; i <= 1; i++) c.Fill(Shape.Line(V(w / 2 + i * w * 0.06f, h * 0.12f), V(w / 2 + i * w * 0.06f, ground - 4), 1.6f), tone.Dark.WithAlpha(0.5f), 1, Blend.Normal, 0, body);
        Blossom(c, V(w / 2, h * 0.09f), 12, Rgba.Hex(0xFF8AB8), Rgba.Hex(0xFFE066), 6);
    }

    private static void PricklyPear(Canvas c, float w, float h, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.38f);
        var tone = Tone.Of(0xB8E28A, 0x72B85A, 0x3E7E38, 0x204A22);
        (float x, float y, float rx, float ry, float a)[] pads = { (0.5f, 0.72f, 0.2f, 0.24f, 0f), (0.3f, 0.45f, 0.16f, 0.2f, -0.5f), (0.68f, 0.42f, 0.16f, 0.2f, 0.5f), (0.52f, 0.22f, 0.13f, 0.16f, 0.1f) };
        // Order matters: the large lower pad comes first and the upper ones overlap it. Heights
        // are fractions of the ground line, not of the box.
        foreach (var p in pads)
        {
            var pad = Shape.Ellipse(w * p.x, ground * p.y, w * p.rx, ground * p.ry, p.a);
            Body(c, pad, tone, 3f, 0.5f);
            // The seed comes from the pad's x position, 50 for the first pad at 0.5, so each pad
            // has its own pattern of spines. Moving a pad sideways therefore changes its pattern
            // as well.
            Scatter(pad.Grow(-6), 12, (int)(p.x * 100), (q, r) => c.Fill(Shape.Circle(q, 1.2f), Rgba.Hex(0xFFF4C0)));
        }
        Body(c, Shape.Ellipse(w * 0.5f, ground * 0.08f, 9, 11), Tone.Of(0xFF9AB8, 0xE8406A, 0xA8204A, 0x5A1028), 2f, 0.5f);
    }

    private static void Mat(Canvas c, float w, float h)
    {
        var mat = Shape.Polygon(V(w * 0.16f, h * 0.18f), V(w * 0.96f, h * 0.24f), V(w * 0.84f, h * 0.86f), V(w * 0.04f, h * 0.8f));
        // The mat lies flat, so its shadow is a blurred copy moved 4 right and 6 down rather than
        // an ellipse at the ground line.
        c.Fill(mat.Translate(4, 6), Rgba.Black.WithAlpha(0.2f), 1, Blend.Normal, 6);
        c.Fill(mat, Art.Paint.From(p =>
        {
            // Checks are 28 units wide and 22 tall, with rows slanting one tenth to follow the
            // mat's upper edge. Floor is used because the slanted value can drop below zero, where
            // a plain cast would merge two rows into one. At (60, 40) gx is 2 and gy is 34 / 22
            // cut to 1, an odd sum, so the check is cream.
            int gx = (int)MathF.Floor(p.X / 28), gy = (int)MathF.Floor((p.Y - p.X * 0.1f) / 22);
            return (gx + gy) % 2 == 0 ? Rgba.Hex(0xE8403A) : Rgba.Hex(0xFFF6EC);
        }));
        c.Stroke(mat, 3f, Rgba.Hex(0x7A1A16));
    }

    private static void Basket(Canvas c, float w, float h, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.42f);
        // The handle is the upper half of an ellipse cut at the rim, stroked wide in ink and then
        // narrower in wood. It comes before the body so that its ends vanish behind the basket.
        c.Stroke(Shape.Ellipse(w / 2, h * 0.42f, w * 0.3f, h * 0.3f).Intersect(Shape.Rect(0, 0, w, h * 0.42f)).Outline(0), 9, Wood.Ink);
        c.Stroke(Shape.Ellipse(w / 2, h * 0.42f, w * 0.3f, h * 0.3f).Intersect(Shape.Rect(0, 0, w, h * 0.42f)).Outline(0), 5, Wood.Base);
        var body = Shape.Polygon(V(w * 0.1f, h * 0.42f), V(w * 0.9f, h * 0.42f), V(w * 0.8f, ground), V(w * 0.2f, ground)).Grow(3);
        Body(c, body, Wood, Ink, 0.2f);
        for (int i = 0; i < 4; i++) c.Fill(Shape.Line(V(0, h * (0.5f + i * 0.11f)), V(w, h * (0.5f + i * 0.11f)), 2f), Wood.Dark, 1, Blend.Normal, 0, body);
        // The upright strands are 0.1w apart at the rim but 0.08w at the foot, so they close in
        // with the tapering sides.
        for (int i = 0; i < 8; i++) c.Fill(Shape.Line(V(w * (0.14f + i * 0.1f), h * 0.42f), V(w * (0.22f + i * 0.08f), ground), 1.6f), Wood.Dark.WithAlpha(0.6f), 1, Blend.Normal, 0, body);
        var cloth = Shape.Polygon(V(w * 0.16f, h * 0.42f), V(w * 0.84f, h * 0.42f), V(w * 0.7f, h * 0.52f), V(w * 0.5f, h * 0.46f), V(w * 0.3f, h * 0.54f));
        c.Fill(cloth, Art.Paint.From(p => ((int)(p.X / 12) + (int)(p.Y / 12)) % 2 == 0 ? Rgba.Hex(0xE8403A) : Rgba.White));
        c.Stroke(cloth, 2f, Rgba.Hex(0x7A1A16));
    }

    // ---- Wood ----

    private static void Branch(Canvas c, float w, float h)
    {
        Shadow(c, w / 2, h * 0.74f, w * 0.42f);
        Stem(c, V(w * 0.08f, h * 0.66f), V(w * 0.5f, h * 0.54f), V(w * 0.92f, h * 0.6f), 16, 8, Bark, 3f);
        Stem(c, V(w * 0.5f, h * 0.58f), V(w * 0.6f, h * 0.4f), V(w * 0.74f, h * 0.28f), 8, 3, Bark, 2.5f);
        Leaf(c, V(w * 0.74f, h * 0.28f), V(w * 0.88f, h * 0.2f), 14, Leaf, 4, 2f);
        Leaf(c, V(w * 0.3f, h * 0.6f), V(w * 0.24f, h * 0.42f), 12, Leaf, -4, 2f);
    }

    private static void Bucket(Canvas c, float w, float h, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.38f);
        var bucket = Shape.Polygon(V(w * 0.18f, h * 0.26f), V(w * 0.82f, h * 0.26f), V(w * 0.72f, ground), V(w * 0.28f, ground)).Grow(3);
        Body(c, bucket, Wood, Ink, 0.3f);
        for (int i = 1; i < 6; i++) c.Fill(Shape.Line(V(w * (0.18f + i * 0.107f), h * 0.26f), V(w * (0.28f + i * 0.073f), ground), 1.8f), Wood.Dark, 1, Blend.Normal, 0, bucket);
        // The metal hoops are plain bars as wide as the box, 10 units tall. Clipping them to the
        // bucket gives them its slanting ends without any need to work out its width at that
        // height.
        foreach (var y in new[] { 0.38f, 0.78f })
            c.Fill(Shape.Rect(0, h * y - 5, w, h * y + 5), new LinearGradient(V(0, h * y - 5), V(0, h * y + 5), Rgba.Hex(0xB8BCC4), Rgba.Hex(0x6A6E78)), 1, Blend.Normal, 0, bucket);
        c.Fill(Shape.Ellipse(w / 2, h * 0.26f, w * 0.32f, h * 0.06f), Wood.Dark.Darker(0.3f));
        c.Stroke(Shape.Ellipse(w / 2, h * 0.26f, w * 0.34f, h * 0.24f).Intersect(Shape.Rect(0, 0, w, h * 0.26f)).Outline(0), 3f, Rgba.Hex(0x6A6E78));
    }

    private static void Block(Canvas c, float w, float h, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.42f);
        // Three faces make the block, and their shared corners must agree. The far edge is the
        // near one moved 0.18w right and 0.14h up, as from (0.74w, 0.4h) to (0.92w, 0.26h).
        var front = Shape.Rect(w * 0.1f, h * 0.4f, w * 0.74f, ground - 2);
        var top = Shape.Polygon(V(w * 0.1f, h * 0.4f), V(w * 0.28f, h * 0.26f), V(w * 0.92f, h * 0.26f), V(w * 0.74f, h * 0.4f));
        var side = Shape.Polygon(V(w * 0.74f, h * 0.4f), V(w * 0.92f, h * 0.26f), V(w * 0.92f, ground - h * 0.14f), V(w * 0.74f, ground - 2));
        c.Fill(side, Wood.Dark); c.Stroke(side, Ink, Wood.Ink);
        Body(c, front, Wood, Ink, 0.2f);
        c.Fill(top, Wood.Light); c.Stroke(top, Ink, Wood.Ink);
        for (int i = 0; i < 3; i++) c.Fill(Shape.Line(V(w * 0.12f, h * (0.5f + i * 0.12f)), V(w * 0.72f, h * (0.52f + i * 0.12f)), 1.5f), Wood.Dark.WithAlpha(0.5f), 1, Blend.Normal, 0, front);
    }

    private static void Rings(Canvas c, Vector2 centre, float rx, float ry)
    {
        var face = Shape.Ellipse(centre, rx, ry);
        c.Fill(face, new RadialGradient(centre, MathF.Max(rx, ry), Wood.Light, Wood.Base));
        // Rings sit at a quarter, half and three quarters of both radii, so they keep the same
        // flattened shape as the face. The face's own outline is drawn after them.
        for (int i = 1; i < 4; i++) c.Stroke(Shape.Ellipse(centre, rx * i / 4f, ry * i / 4f).Outline(0), 1.8f, Wood.Dark.WithAlpha(0.7f));
        c.Stroke(face, 3f, Bark.Ink);
    }

    private static void WoodDisc(Canvas c, float w, float h)
    {
        Shadow(c, w / 2, h * 0.84f, w * 0.4f);
        // The visible edge is a lower ellipse joined to a band 0.1h tall. Rings then paints a face
        // of the same radii at the band's upper side, which hides its straight top, so the centre
        // and radii in both calls must match.
        var side = Shape.Ellipse(w / 2, h * 0.58f, w * 0.42f, h * 0.22f).Union(Shape.Rect(w * 0.08f, h * 0.48f, w * 0.92f, h * 0.58f));
        Body(c, side, Bark, 3f, 0f);
        Rings(c, V(w / 2, h * 0.48f), w * 0.42f, h * 0.22f);
    }

    private static void Stump(Canvas c, float w, float h, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.44f);
        // The last 6 units above the ground widen from 0.16w-0.84w to 0.06w-0.94w, which makes the
        // spread of the roots. The flat top is covered by Rings, whose radius of 0.29w is slightly
        // larger than the body's half width of 0.28w.
        var body = Shape.Polygon(V(w * 0.22f, h * 0.4f), V(w * 0.78f, h * 0.4f), V(w * 0.84f, ground - 6), V(w * 0.94f, ground), V(w * 0.06f, ground), V(w * 0.16f, ground - 6)).Grow(3);
        Body(c, body, Bark, Ink, 0f);
        for (int i = 0; i < 5; i++) c.Fill(Shape.Line(V(w * (0.26f + i * 0.12f), h * 0.44f), V(w * (0.22f + i * 0.14f), ground - 4), 2f), Bark.Dark.WithAlpha(0.6f), 1, Blend.Normal, 0, body);
        Rings(c, V(w / 2, h * 0.4f), w * 0.29f, h * 0.1f);
        Body(c, Shape.Ellipse(w * 0.8f, h * 0.55f, 10, 7), Tone.Of(0xFFE8B8, 0xE8B878, 0xB88848, 0x5A3A18), 2f, 0.4f);
    }

    // ---- Mushrooms and hedges ----

    private static void Toadstool(Canvas c, float w, float h, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.3f);
        Body(c, Shape.RoundRect(w / 2, (ground + h * 0.5f) / 2, w * 0.11f, (ground - h * 0.5f) / 2, 6), Tone.Of(0xFFFFFF, 0xF4ECD8, 0xCFC2A8, 0x6A5A40), 3f, 0.3f);
        // Cutting the ellipse at 0.5h, just below its widest level, leaves a domed cap with a flat
        // underside. The stem starts at that same height.
        var cap = Shape.Ellipse(w / 2, h * 0.48f, w * 0.42f, h * 0.34f).Intersect(Shape.Rect(0, 0, w, h * 0.5f));
        Body(c, cap, Tone.Of(0xFF8A7A, 0xE8403A, 0xA81E1A, 0x5A0E0A), 3f, 0.8f);
        // x and y are fractions of the box, but the radius is in design units, so spots keep their
        // size when the box changes. The clip cuts off any spot that crosses the edge of the cap.
        foreach (var (x, y, r) in new[] { (0.35f, 0.32f, 7f), (0.58f, 0.24f, 8f), (0.72f, 0.4f, 6f), (0.45f, 0.44f, 5f), (0.24f, 0.44f, 4f) })
            c.Fill(Shape.Circle(w * x, h * y, r), Rgba.White, 1, Blend.Normal, 0, cap);
    }

    private static void MushroomCluster(Canvas c, float w, float h, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.42f);
        var cap = Tone.Of(0xE8C090, 0xB8804A, 0x7E5228, 0x4A2E14);
        var stem = Tone.Of(0xFFFFFF, 0xF4ECD8, 0xCFC2A8, 0x6A5A40);
        foreach (var (x, s) in new[] { (0.3f, 0.8f), (0.62f, 1f), (0.46f, 0.6f), (0.8f, 0.55f) })
        {
            float cx = w * x, top = ground - h * 0.62f * s;
            // The constants keep small mushrooms from becoming too thin: the stem's half width is
            // 10 at s 1 and still 6.85 at s 0.55, not 5.5. The 6 added to the centre puts the top
            // of the stem at top + 6, the very line where the cap is cut.
            Body(c, Shape.RoundRect(cx, (ground + top) / 2 + 6, 7 * s + 3, (ground - top) / 2, 4), stem, 2.5f, 0.2f);
            Body(c, Shape.Ellipse(cx, top, 30 * s + 6, 16 * s + 5).Intersect(Shape.Rect(0, 0, w, top + 6)), cap, 2.5f, 0.7f);
        }
    }

    private static void Bush(Canvas c, float w, float h, float ground, int kind)
    {
        Shadow(c, w / 2, ground, w * 0.42f);
        Shape bush = kind switch
        {
            0 => Shape.Circle(w / 2, ground - h * 0.4f, w * 0.4f).Union(Shape.Rect(w * 0.2f, ground - h * 0.3f, w * 0.8f, ground - 4)),
            1 => Shape.RoundRect(w / 2, ground - h * 0.36f, w * 0.4f, h * 0.34f, 18),
            _ => Shape.Polygon(V(w / 2, h * 0.06f), V(w * 0.86f, ground - 4), V(w * 0.14f, ground - 4)).Grow(10),
        };
        Body(c, bush, DarkLeaf, Ink, 0.35f);
        Scatter(bush.Grow(-8), 16, 20 + kind, (p, r) => c.Fill(Shape.Leaf(p, p + V(7 + r * 3, -5), 6, 2), (r < 0.5f ? Leaf.Light : Leaf.Base).WithAlpha(0.65f)));
        // The short trunk is painted after the hedge so that it stays visible where the hedge
        // reaches down to the same level.
        Body(c, Shape.Rect(w * 0.44f, ground - 6, w * 0.56f, ground), Bark, 2f, 0f);
    }

    private static void ClimbingVines(Canvas c, float w, float h, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.32f);
        Pillar(c, w, h, ground, Wood, fluted: false);
        var p = V(w * 0.3f, ground);
        for (int i = 0; i < 14; i++)
        {
            // Climbs in 14 equal steps, crossing to the right edge on even turns and to the left
            // on odd ones, and ends at 0.1h, near the cap of the pillar. Each curve starts where
            // the last ended, so p has to be updated after the leaf is drawn.
            var next = V(w * (i % 2 == 0 ? 0.72f : 0.3f), ground - (i + 1) * (ground - h * 0.1f) / 14);
            c.Fill(Shape.Quad(p, V(w / 2, (p.Y + next.Y) / 2 + 8), next, 3.5f), Leaf.Dark);
            Leaf(c, next, next + V(i % 2 == 0 ? 20 : -20, -6), 12, Leaf, 3, 1.8f);
            p = next;
        }
        Blossom(c, V(w * 0.4f, h * 0.3f), 9, Rgba.Hex(0xB58AF7), Rgba.Hex(0xFFE066), 5);
        Blossom(c, V(w * 0.62f, h * 0.6f), 9, Rgba.Hex(0xB58AF7), Rgba.Hex(0xFFE066), 5);
    }

    private static void HangingVines(Canvas c, float w, float h)
    {
        Body(c, Shape.RoundRect(w / 2, h * 0.06f, w * 0.46f, h * 0.035f, 4), Bark, 3f, 0f);
        for (int v = 0; v < 5; v++)
        {
            // Each vine hangs 0.55h plus a noise share of 0.3h, looked up by the vine's number so
            // that the lengths differ. The wooden bar is already painted, and the vines start at
            // 0.08h, within its lower part.
            float x = w * (0.14f + v * 0.18f), len = h * (0.55f + 0.3f * Noise.Cell(v, 1, 5));
            c.Fill(Shape.Quad(V(x, h * 0.08f), V(x + 8, h * 0.08f + len / 2), V(x - 4, h * 0.08f + len), 2.4f), Leaf.Dark);
            for (int k = 1; k < 8; k++)
            {
                // Seven leaves sit at eighths of the length, swaying up to 4 units either side of
                // the line and pointing left and right by turns. The third and sixth take the
                // lighter tone.
                var at = V(x + 4 * MathF.Sin(k), h * 0.08f + len * k / 8f);
                Leaf(c, at, at + V(k % 2 == 0 ? 14 : -14, 8), 10, k % 3 == 0 ? Leaf : DarkLeaf, 2, 1.5f);
            }
        }
    }

    // ---- Statues ----

    private static void Plinth(Canvas c, float w, float ground, float height, Tone tone)
    {
        // The base also lays the shadow, so a statue standing on one makes no Shadow call; Gnome
        // has no base and makes its own.
        Shadow(c, w / 2, ground, w * 0.4f);
        Body(c, Shape.RoundRect(w / 2, ground - height / 2, w * 0.34f, height / 2, 4), tone, Ink, 0.2f);
    }

    private static void Fairy(Canvas c, float w, float h, float ground, bool dancing)
    {
        var tone = dancing ? Tone.Of(0xF4F0FF, 0xD0CAE6, 0xA098BE, 0x5A5278) : WhiteStone;
        Plinth(c, w, ground, h * 0.12f, Stone);
        // The top of the base serves as the floor for the figure, and all heights are measured up
        // from it. The 0.12h must equal the height given to Plinth, or the figure will float or
        // sink.
        float top = ground - h * 0.12f;
        var cx = w / 2;
        var wingL = Shape.Ellipse(cx - w * 0.18f, top - h * 0.5f, w * 0.16f, h * 0.2f, dancing ? -0.7f : -0.4f);
        var wingR = Shape.Ellipse(cx + w * 0.18f, top - h * 0.5f, w * 0.16f, h * 0.2f, dancing ? 0.7f : 0.4f);
        // Wings go first so that the dress and the head cover their inner edges. Joining the two
        // before painting keeps the see-through fill even if they should overlap.
        c.Fill(wingL.Union(wingR), tone.Light.WithAlpha(0.85f));
        c.Stroke(wingL.Union(wingR), 2.5f, tone.Ink);
        var dress = Shape.Polygon(V(cx, top - h * 0.52f), V(cx + w * 0.16f, top - 4), V(cx - w * 0.16f, top - 4)).Grow(4);
        Body(c, dress, tone, 3f, 0.4f);
        Body(c, Shape.Circle(cx, top - h * 0.6f, w * 0.08f), tone, 3f, 0.5f);
        var armY = top - h * 0.46f;
        if (dancing)
        {
            c.Fill(Shape.Line(V(cx, armY), V(cx - w * 0.2f, armY - h * 0.22f), 5), tone.Base);
            c.Fill(Shape.Line(V(cx, armY), V(cx + w * 0.22f, armY - h * 0.12f), 5), tone.Base);
        }
        else
        {
            c.Fill(Shape.Line(V(cx, armY), V(cx + w * 0.14f, armY - h * 0.16f), 5), tone.Base);
            IconArt.Sparkle(c, V(cx + w * 0.16f, armY - h * 0.2f), 14, Rgba.Hex(0xFFF6C0));
        }
    }

    private static void Gnome(Canvas c, float w, float h, float ground)
    {
        Shadow(c, w / 2, ground, w * 0.34f);
        var cx = w / 2;
        // The gnome is stacked from the feet up: shoes, coat, face, beard, nose, hat. The beard
        // begins at the middle of the face and hides its lower half, so the nose, at the same
        // height, has to follow it. The hat then covers the top of the head.
        Body(c, Shape.Ellipse(cx - 18, ground - 8, 16, 9).Union(Shape.Ellipse(cx + 18, ground - 8, 16, 9)), Bark, 2.5f, 0.3f);
        Body(c, Shape.RoundRect(cx, ground - h * 0.26f, w * 0.24f, h * 0.18f, 20), Tone.Of(0x8AC8FF, 0x3A86D8, 0x1E58A0, 0x0E2E5A), 3f, 0.4f);
        Body(c, Shape.Circle(cx, ground - h * 0.5f, w * 0.15f), Tone.Of(0xFFE2CC, 0xF8C4A0, 0xD89878, 0x7A4A30), 3f, 0.5f);
        var beard = Shape.Polygon(V(cx - w * 0.16f, ground - h * 0.5f), V(cx + w * 0.16f, ground - h * 0.5f), V(cx, ground - h * 0.22f)).Grow(6);
        Body(c, beard, WhiteStone, 2.5f, 0.3f);
        Body(c, Shape.Circle(cx, ground - h * 0.5f, 7), Tone.Of(0xFFB0A0, 0xF08070, 0xC05048, 0x6A2420), 2f, 0.5f);
        var hat = Shape.Polygon(V(cx - w * 0.2f, ground - h * 0.56f), V(cx + w * 0.2f, ground - h * 0.56f), V(cx + 6, h * 0.04f)).Grow(3);
        Body(c, hat, Tone.Of(0xFF8A7A, 0xE8403A, 0xA81E1A, 0x5A0E0A), 3f, 0.6f);
    }

    private static void DogStatue(Canvas c, float w, float h, float ground)
    {
        var tone = Tone.Of(0xFFE2B0, 0xE8B070, 0xB87A40, 0x5A3A18);
        Plinth(c, w, ground, h * 0.12f, Stone);
        float top = ground - h * 0.12f, cx = w / 2;
        Body(c, Shape.Ellipse(cx + w * 0.06f, top - h * 0.2f, w * 0.24f, h * 0.2f), tone, 3f, 0.3f);
        Body(c, Shape.RoundRect(cx - w * 0.1f, top - h * 0.12f, 10, h * 0.12f, 6), tone, 2.5f, 0.2f);
        var head = Shape.Circle(cx - w * 0.06f, top - h * 0.5f, w * 0.17f);
        var ears = Shape.Polygon(V(cx - w * 0.2f, top - h * 0.6f), V(cx - w * 0.17f, top - h * 0.8f), V(cx - w * 0.08f, top - h * 0.64f))
            .Union(Shape.Polygon(V(cx + w * 0.02f, top - h * 0.64f), V(cx + w * 0.08f, top - h * 0.8f), V(cx + w * 0.1f, top - h * 0.58f)));
        // The ears come before the head, whose outline then covers their lower edges and makes
        // them look attached behind it.
        Body(c, ears.Grow(2), tone, 2.5f, 0f);
        Body(c, head, tone, 3f, 0.5f);
        c.Fill(Shape.Ellipse(cx - w * 0.06f, top - h * 0.44f, w * 0.1f, h * 0.06f), Rgba.Hex(0xFFF4E4));
        // The eyes at -0.12w and 0 are even about the head's centre, which is 0.06w left of the
        // middle; move them along with the head.
        c.Fill(Shape.Circle(cx - w * 0.12f, top - h * 0.53f, 3.5f), Rgba.Hex(0x2A1A10));
        c.Fill(Shape.Circle(cx - w * 0.0f, top - h * 0.53f, 3.5f), Rgba.Hex(0x2A1A10));
        c.Fill(Shape.Ellipse(cx - w * 0.06f, top - h * 0.46f, 4, 3), Rgba.Hex(0x2A1A10));
        c.Fill(Shape.Quad(V(cx + w * 0.28f, top - h * 0.22f), V(cx + w * 0.4f, top - h * 0.34f), V(cx + w * 0.3f, top - h * 0.42f), 7, 4), tone.Base);
    }

    private static void FrogStatue(Canvas c, float w, float h, float ground)
    {
        var tone = Tone.Of(0xB8E88A, 0x6CC04A, 0x3E8A2E, 0x1E4A16);
        Plinth(c, w, ground, h * 0.1f, Stone);
        float top = ground - h * 0.1f, cx = w / 2;
        Body(c, Shape.Ellipse(cx, top - h * 0.24f, w * 0.32f, h * 0.24f), tone, 3f, 0.4f);
        Body(c, Shape.Ellipse(cx - w * 0.24f, top - 10, w * 0.12f, 10).Union(Shape.Ellipse(cx + w * 0.24f, top - 10, w * 0.12f, 10)), tone, 2.5f, 0.2f);
        // Mirrors one eye to each side by its sign. The pupil is moved 2 units in that same
        // direction, so the eyes look outwards.
        foreach (var s in new[] { -1f, 1f })
        {
            var eye = V(cx + s * w * 0.14f, top - h * 0.48f);
            Body(c, Shape.Circle(eye, w * 0.1f), tone, 3f, 0.3f);
            c.Fill(Shape.Circle(eye, w * 0.065f), Rgba.White);
            c.Fill(Shape.Circle(eye + V(s * 2, 1), w * 0.035f), Rgba.Hex(0x1A1A1A));
        }
        // The mouth is a thin crescent: an ellipse minus the same ellipse raised by 0.03h, which
        // leaves only the lower rim. A larger shift makes the smile thicker.
        c.Fill(Shape.Ellipse(cx, top - h * 0.26f, w * 0.2f, 6).Subtract(Shape.Ellipse(cx, top - h * 0.29f, w * 0.2f, 6)), Rgba.Hex(0x8A2A2A));
        c.Fill(Shape.Ellipse(cx, top - h * 0.14f, w * 0.2f, h * 0.1f), Rgba.Hex(0xE8F4C8, 0.8f));
    }
}
