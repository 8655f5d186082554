/*
 * Turns a layer name into drawing calls on a canvas: Paint picks a painter along with its colours,
 * seed and options, and the painter fills shapes from back to front. Land layers describe their
 * outline as a height function of x, which Ridge closes into a polygon; painters reuse that
 * function or shape for shade, snow, trees and clipping, so the details follow the outline. Some
 * painters build on others, as when Cliffs calls Waterfall and then Hills. No state is kept
 * between calls, and the variation computed here comes from Noise with fixed seeds, so a name
 * gives the same shapes each time.
 */
using System.Numerics;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

/// <summary>
/// The landscape layers of the decor scenes, each a full portrait picture (540 × 960 design units)
/// that is transparent where the layers behind it show: skies from dawn to night, far mountains
/// and waterfalls, hills, and grounds of grass, sand, water, forest and snow.
/// </summary>
public static class LandscapeArt
{
    /// <summary>
    /// Many positions in the painters are literals chosen for this size, such as the sun at x = 410
    /// or the lake centred on x = 270, so changing these constants alone does not rescale the
    /// pictures.
    /// </summary>
    public const int Width = 540, Height = 960;

    private static Shape All => Shape.Rect(0, 0, Width, Height);

    /// <summary>Paints a landscape by its name ("Sky3", "BackWaterfall", …); unknown names paint nothing.</summary>
    public static void Paint(Canvas c, string name)
    {
        // Y grows downwards, so a larger baseline or top puts a layer lower in the picture.
        // Changing a seed moves peaks, trees or clouds, not just their fine texture.
        switch (name)
        {
            case "Sky1": Sky(c, 0x5DB8EC, 0xA9DDF5, 0xE8F7FC, sun: 0xFFF6C8, clouds: 3, seed: 1); break;
            case "Sky2": Sky(c, 0x7A8FD6, 0xF3A6B8, 0xFFD9A8, sun: 0xFFE3B0, clouds: 2, seed: 2, sunY: 520); break;
            case "Sky3": Sky(c, 0x58A6E0, 0xF7D9A0, 0xFFEFC2, sun: 0xFFF0A8, clouds: 2, seed: 3, sunY: 300); break;
            // With sunY at 560 the disc lies below the mountain baselines of 445 to 470, so a
            // mountain layer stacked in front hides it and leaves only the upper glow in view.
            case "Sky4": Sky(c, 0x5A4A9C, 0xF06E6E, 0xFFB45E, sun: 0xFFD080, clouds: 2, seed: 4, sunY: 560, cloudTint: 0xF7A2A0); break;
            case "Sky5": Sky(c, 0x2A2F6E, 0x7E5AA8, 0xE58FA8, sun: null, clouds: 1, seed: 5, stars: 40, cloudTint: 0xB58FC8); break;
            case "Sky6": Sky(c, 0x0B1636, 0x1F2E66, 0x3D4F8C, sun: null, clouds: 0, seed: 6, stars: 140, moon: true); break;
            case "Sky7": Sky(c, 0x8FA7BA, 0xC3D0DA, 0xE6ECF0, sun: null, clouds: 6, seed: 7, cloudTint: 0xF4F7FA); break;
            case "Sky8": Sky(c, 0x07142E, 0x13385A, 0x1E5A66, sun: null, clouds: 0, seed: 8, stars: 110, aurora: true); break;
            case "Back1": Mountains(c, 450, 220, 0x8EA6CF, 0xB7C8E4, seed: 11, snow: true); break;
            case "Back2": Mountains(c, 465, 170, 0x9C96C8, 0xC6C0E2, seed: 12, snow: false); break;
            case "Back3": Mountains(c, 445, 260, 0x7F9BB8, 0xAFC3D6, seed: 13, snow: true, peaks: 3); break;
            case "Back4": Mesas(c, 470, 0xD39A7A, 0xE8BFA0); break;
            case "Back5": Mountains(c, 470, 150, 0x86B5A8, 0xB4D6CC, seed: 15, snow: false, peaks: 7); break;
            case "Back6": Mountains(c, 455, 210, 0xA78FB8, 0xCDB9D8, seed: 16, snow: true, peaks: 4); break;
            case "BackTallMount": TallMountain(c); break;
            // The fall is painted after the range so that it lies on the slopes, running from y =
            // 300 to just below the baseline of 460.
            case "BackWaterfall": Mountains(c, 460, 240, 0x7E98B5, 0xAEC2D6, seed: 17, snow: true, peaks: 2); Waterfall(c, 270, 300, 470, 22, 0.85f); break;
            case "Far1": Hills(c, 480, 50, 0x9CCFA8, 0xB9E0C0, seed: 21); break;
            case "Far2": Hills(c, 470, 70, 0x8CB9B0, 0xB0D6CC, seed: 22); break;
            case "Far3": Hills(c, 490, 45, 0xA8C98E, 0xC9E2B0, seed: 23, trees: true); break;
            case "Far4": Hills(c, 465, 75, 0x86A9C6, 0xAFC8DC, seed: 24); break;
            case "Far5": Hills(c, 480, 60, 0xC9B48A, 0xE2D2AE, seed: 25); break;
            case "Far6": Hills(c, 478, 62, 0x9DB889, 0xC0D6AA, seed: 26, trees: true); break;
            case "FarWaterfall": Cliffs(c); break;
            case "Mid1": Hills(c, 530, 45, 0x6DBE66, 0x8FD27E, seed: 31, trees: true, treeTone: 0x3F8F46); break;
            case "Mid2": Hills(c, 540, 36, 0x7BC27A, 0xA2D896, seed: 32); break;
            case "Mid3": Hills(c, 525, 55, 0x5FA86A, 0x84C48A, seed: 33, trees: true, treeTone: 0x2F6E48, pines: true); break;
            case "Mid4": Hills(c, 545, 32, 0xD8C08A, 0xEAD6A6, seed: 34); break;
            case "Mid5": Hills(c, 532, 42, 0xE39A58, 0xF2BC7C, seed: 35, trees: true, treeTone: 0xC4572E); break;
            case "Mid6": Hills(c, 536, 40, 0xE6EEF4, 0xFFFFFF, seed: 36, trees: true, treeTone: 0x4E7A6A, pines: true); break;
            case "MidRocky": Rocks(c); break;
            case "Near1": Ground(c, 590, 0x5DB656, 0x3F9645, flowers: true, seed: 41); break;
            case "Near2": Beach(c); break;
            case "Near3": Lake(c); break;
            case "Near4": Ground(c, 585, 0x3E8E4E, 0x2A6B3C, flowers: false, seed: 44, mushrooms: true); break;
            case "Near5": Ground(c, 595, 0xE7C98A, 0xCFA864, flowers: false, seed: 45, pebbles: true); break;
            case "Near6": Ground(c, 590, 0xF2F6FA, 0xCADCEA, flowers: false, seed: 46, snow: true); break;
        }
    }

    // ---- Skies ----

    private static void Sky(Canvas c, uint top, uint middle, uint horizon, uint? sun, int clouds, int seed,
        float sunY = 170, int stars = 0, bool moon = false, bool aurora = false, uint cloudTint = 0xFFFFFF)
    {
        // The gradient ends at y = 900, so the last 60 units hold the plain horizon colour. The
        // middle colour falls at 0.55 × 900 = 495.
        c.Fill(All, new LinearGradient(V(0, 0), V(0, 900), new Gradient(
            (0f, Rgba.Hex(top)), (0.55f, Rgba.Hex(middle)), (1f, Rgba.Hex(horizon)))));
        if (stars > 0)
        {
            for (int i = 0; i < stars; i++)
            {
                // The second argument of Cell acts as a channel number: each property of a star
                // reads its own, and the clouds use 7 to 9, so position, size and brightness do
                // not move together.
                float x = Noise.Cell(i, 1, seed) * Width, y = Noise.Cell(i, 2, seed) * 620, r = 0.8f + Noise.Cell(i, 3, seed) * 1.8f;
                // Stars dim towards the horizon: at y = 0 alpha can reach 1, while at y = 620 the
                // random part shrinks to about 0.11 of itself and alpha stays near 0.5.
                float a = 0.45f + 0.55f * Noise.Cell(i, 4, seed) * (1f - y / 700f);
                c.Fill(Shape.Circle(x, y, r), Rgba.White.WithAlpha(a), 1, Blend.Normal, r * 0.6f);
            }
        }
        if (aurora)
        {
            for (int band = 0; band < 3; band++)
            {
                var pts = new List<Vector2>();
                float baseY = 200 + band * 70;
                // The ribbon starts and ends 20 units outside the picture so its ends do not show,
                // and the phase shift of 1.7 per band keeps the three waves from running parallel.
                for (int x = -20; x <= Width + 20; x += 20) pts.Add(V(x, baseY + 40 * MathF.Sin(x * 0.012f + band * 1.7f)));
                var ribbon = new PathBuilder(pts[0]);
                for (int i = 1; i < pts.Count; i++) ribbon.LineTo(pts[i]);
                var colour = band == 1 ? Rgba.Hex(0x9B7CFF, 0.35f) : Rgba.Hex(0x5CFFB0, 0.4f);
                // Lower bands are narrower, with widths of 46, 38 and 30. Additive blending makes
                // them brighten the sky instead of covering it.
                c.Fill(ribbon.ToStroke(46 - band * 8), colour, 1, Blend.Add, 26);
            }
        }
        if (moon)
        {
            c.Fill(Shape.Circle(400, 170, 90), Rgba.Hex(0xBFD4FF, 0.25f), 1, Blend.Normal, 90);
            // The disc is kept as a shape because it also clips the two dark spots, whose soft
            // edges would otherwise be free to spill over the rim.
            var disc = Shape.Circle(400, 170, 44);
            c.Fill(disc, new RadialGradient(V(388, 156), 60, Rgba.Hex(0xFFFDF0), Rgba.Hex(0xE6E8F2)));
            c.Fill(Shape.Circle(384, 180, 8), Rgba.Hex(0xC9CCDA, 0.7f), 1, Blend.Normal, 2, disc);
            c.Fill(Shape.Circle(414, 158, 6), Rgba.Hex(0xC9CCDA, 0.6f), 1, Blend.Normal, 2, disc);
        }
        // A null sun skips both glow and disc. The given colour tints only the glow; the disc
        // itself is a fixed near-white.
        if (sun is uint s)
        {
            c.Fill(Shape.Circle(410, sunY, 160), Rgba.Hex(s, 0.45f), 1, Blend.Normal, 240);
            c.Fill(Shape.Circle(410, sunY, 42), Rgba.Hex(0xFFFDF2, 0.95f), 1, Blend.Normal, 10);
        }
        for (int i = 0; i < clouds; i++)
        {
            // Clouds are spread down the sky in even steps with up to 50 units of jitter: three
            // clouds start from y = 90, 230 and 370.
            float x = 60 + Noise.Cell(i, 7, seed) * 420, y = 90 + i * (420f / Math.Max(1, clouds)) + Noise.Cell(i, 8, seed) * 50;
            Cloud(c, V(x, y), 0.6f + Noise.Cell(i, 9, seed) * 0.6f, Rgba.Hex(cloudTint));
        }
    }

    private static void Cloud(Canvas c, Vector2 at, float s, Rgba tint)
    {
        // Each offset, radius and blend distance is multiplied by s, so a cloud keeps its form at
        // any scale. Three round puffs melt into a flat rounded base.
        var cloud = Shape.Circle(at + V(-50, 10) * s, 34 * s)
            .SmoothUnion(Shape.Circle(at + V(-8, -14) * s, 46 * s), 20 * s)
            .SmoothUnion(Shape.Circle(at + V(44, 4) * s, 36 * s), 20 * s)
            .SmoothUnion(Shape.RoundRect(at.X, at.Y + 22 * s, 84 * s, 18 * s, 18 * s), 20 * s);
        // The shadow is the same shape moved down and must be painted first, so that the cloud
        // covers it except along the underside.
        c.Fill(cloud.Translate(0, 8 * s), tint.Darker(0.35f).WithAlpha(0.3f), 1, Blend.Normal, 14 * s);
        c.Fill(cloud, new LinearGradient(at - V(0, 60 * s), at + V(0, 40 * s), tint.Lighter(0.5f).WithAlpha(0.95f), tint.WithAlpha(0.88f)), 1, Blend.Normal, 4 * s);
    }

    // ---- Mountains and hills ----

    /// <summary>A ridge line from x = −20 to the right edge, closed down to the bottom of the picture.</summary>
    private static Shape Ridge(Func<float, float> height, float step = 6)
    {
        // The height function returns a y value, so smaller means higher. With a step of 6 the
        // last sample is x = 556, and the closing edge runs from there to the corner at x = 560,
        // still outside the picture.
        var pts = new List<Vector2>();
        for (float x = -20; x <= Width + 20; x += step) pts.Add(V(x, height(x)));
        // The right corner comes first because the ridge ends on the right; swapping the two
        // corners would make the polygon cross itself. Both lie 20 units outside, which keeps the
        // closing edges out of sight.
        pts.Add(V(Width + 20, Height + 20));
        pts.Add(V(-20, Height + 20));
        return Shape.Polygon(pts.ToArray());
    }

    private static float Peaks(float x, float baseline, float amp, int seed, int peaks)
    {
        // Sharp peaks: a sum of tent functions at seeded places, roughened by noise.
        float best = 0;
        for (int i = 0; i < peaks; i++)
        {
            // Each peak gets an equal slot of the 620-unit span and moves up to 40 units from its
            // centre. With five peaks the slots are 124 wide and the centres are 22, 146, 270, 394
            // and 518.
            float px = -40 + (i + 0.5f) * (Width + 80f) / peaks + (Noise.Cell(i, 1, seed) - 0.5f) * 80;
            float ph = amp * (0.55f + 0.45f * Noise.Cell(i, 2, seed));
            // This is half the width of the tent's foot, 0.75 to 1.05 slots, so neighbouring
            // slopes usually overlap instead of leaving flat gaps.
            float w = (Width + 80f) / peaks * (0.75f + 0.3f * Noise.Cell(i, 3, seed));
            // The tallest tent at x wins; heights are not added, so overlapping peaks meet in a
            // notch and none rises above amp.
            best = MathF.Max(best, ph * MathF.Max(0, 1 - MathF.Abs(x - px) / w));
        }
        // The noise only lifts the line, by up to 10 units, so the result stays between baseline −
        // amp − 10 and baseline.
        return baseline - best - 10 * Noise.Fbm(x * 0.02f, 0, 3, seed);
    }

    private static void Mountains(Canvas c, float baseline, float amp, uint dark, uint light, int seed, bool snow, int peaks = 5)
    {
        // The fill, the shaded faces and the snow line share this function, which keeps them on
        // the same ridge.
        Func<float, float> h = x => Peaks(x, baseline, amp, seed, peaks);
        var range = Ridge(h, 4);
        c.Fill(range, new LinearGradient(V(0, baseline - amp), V(0, baseline + 200), Rgba.Hex(light), Rgba.Hex(dark)));
        // Each peak's right face in shade.
        for (int i = 0; i < peaks; i++)
        {
            // Position and width repeat the formulas and Cell channels in Peaks. Change both
            // places together, or the shade will slide off the summits.
            float px = -40 + (i + 0.5f) * (Width + 80f) / peaks + (Noise.Cell(i, 1, seed) - 0.5f) * 80;
            float w = (Width + 80f) / peaks * (0.75f + 0.3f * Noise.Cell(i, 3, seed));
            // The triangle starts at the summit, 2 units above the line so no bright sliver is
            // left, and spreads to the right down to 60 units below the baseline. The range clips
            // what sticks out.
            var face = Shape.Polygon(V(px, h(px) - 2), V(px + w * 0.9f, baseline + 60), V(px + w * 0.1f, baseline + 60));
            c.Fill(face, Rgba.Hex(0x1A2440, 0.13f), 1, Blend.Normal, 3, range);
        }
        if (snow)
        {
            // Subtracting the same ridge lowered by 44 to 60 units leaves a strip along the
            // outline, and the noise makes its lower edge ragged.
            var band = range.Subtract(Ridge(x => h(x) + 44 + 16 * Noise.Fbm(x * 0.05f, 3, 2, seed), 4));
            // Snow is kept to the upper half of amp. For Back1 the limit is 450 − 110 = 340, so
            // lower peaks and valleys stay bare.
            var high = Shape.Rect(-40, -40, Width + 40, baseline - amp * 0.5f);
            c.Fill(band.Intersect(high), new LinearGradient(V(0, baseline - amp), V(0, baseline - amp * 0.5f), Rgba.Hex(0xFFFFFF), Rgba.Hex(0xE2EAF6)), 1, Blend.Normal, 1.5f);
        }
        // Haze at the foot.
        c.Fill(range, new LinearGradient(V(0, baseline - 40), V(0, baseline + 160), Rgba.White.WithAlpha(0f), Rgba.White.WithAlpha(0.45f)), 1, Blend.Normal, 0, range);
    }

    private static void Mesas(Canvas c, float baseline, uint dark, uint light)
    {
        // Two flat-topped tables stand on a level plain. The height jumps at their sides, and the
        // 3-unit sampling below turns each jump into a nearly vertical wall.
        Func<float, float> h = x =>
        {
            float y = baseline;
            if (x > 30 && x < 190) y = baseline - 150 - 6 * Noise.Fbm(x * 0.05f, 0, 2, 4);
            if (x > 300 && x < 470) y = baseline - 110 - 6 * Noise.Fbm(x * 0.05f, 1, 2, 4);
            return y;
        };
        var m = Ridge(h, 3);
        c.Fill(m, new LinearGradient(V(0, baseline - 160), V(0, baseline + 120), Rgba.Hex(light), Rgba.Hex(dark)));
        // Five stripes, each 6 units high and 30 apart, cross the whole width; the clip to m keeps
        // them on the rock and out of the sky.
        for (int i = 0; i < 5; i++)
            c.Fill(Shape.Rect(-20, baseline - 140 + i * 30, Width + 20, baseline - 134 + i * 30), Rgba.Hex(dark).Darker(0.1f).WithAlpha(0.35f), 1, Blend.Normal, 2, m);
        c.Fill(m, new LinearGradient(V(0, baseline - 60), V(0, baseline + 160), Rgba.White.WithAlpha(0f), Rgba.White.WithAlpha(0.4f)), 1, Blend.Normal, 0, m);
    }

    private static void TallMountain(Canvas c)
    {
        Mountains(c, 470, 120, 0x9AAFCF, 0xC2D0E6, seed: 18, snow: false, peaks: 6);
        Func<float, float> h = x => 470 - 340 * MathF.Max(0, 1 - MathF.Abs(x - 280) / 250f) - 12 * Noise.Fbm(x * 0.03f, 5, 3, 19);
        var peak = Ridge(h, 3);
        c.Fill(peak, new LinearGradient(V(0, 130), V(0, 600), Rgba.Hex(0xB8C6E0), Rgba.Hex(0x6E83AA)));
        c.Fill(Shape.Polygon(V(280, 128), V(560, 700), V(330, 700)), Rgba.Hex(0x1A2440, 0.14f), 1, Blend.Normal, 3, peak);
        // The snow's lower edge is never above y = 240, so the summit is white down to there;
        // further down the slopes it becomes a strip 50 to 68 units deep.
        var caps = peak.Subtract(Ridge(x => MathF.Max(h(x) + 50 + 18 * Noise.Fbm(x * 0.05f, 2, 2, 20), 240), 3));
        c.Fill(caps, Rgba.Hex(0xFBFDFF), 1, Blend.Normal, 1.5f);
        c.Fill(peak, new LinearGradient(V(0, 380), V(0, 560), Rgba.White.WithAlpha(0f), Rgba.White.WithAlpha(0.45f)), 1, Blend.Normal, 0, peak);
    }

    private static void Waterfall(Canvas c, float x, float top, float bottom, float width, float opacity)
    {
        // The width is measured at the lip; the fall spreads to 1.6 times that at the foot.
        var fall = Shape.Polygon(V(x - width * 0.5f, top), V(x + width * 0.5f, top), V(x + width * 0.8f, bottom), V(x - width * 0.8f, bottom));
        // Only the x values matter here: the gradient's direction is horizontal, so y has no
        // effect on the colour.
        c.Fill(fall, new LinearGradient(V(x - width, 0), V(x + width, 0), Rgba.Hex(0xBFE8FF, opacity), Rgba.Hex(0xFFFFFF, opacity), Rgba.Hex(0x9ED6F5, opacity)));
        for (int i = 0; i < 4; i++)
        {
            // Streaks sit from about −0.4 to +0.41 widths off centre, and their feet shift by −4.5
            // to +4.5 units, so they fan out with the fall.
            float sx = x - width * 0.4f + i * width * 0.27f;
            c.Fill(Shape.Line(V(sx, top + 6), V(sx + (i - 1.5f) * 3, bottom - 6), 2f), Rgba.White.WithAlpha(0.55f * opacity));
        }
        // Foam goes on last to hide the hard bottom edge; it is twice as wide as the foot.
        c.Fill(Shape.Ellipse(x, bottom, width * 1.6f, 14), Rgba.White.WithAlpha(0.7f * opacity), 1, Blend.Normal, 8);
    }

    private static void Hills(Canvas c, float top, float amp, uint dark, uint light, int seed, bool trees = false, uint treeTone = 0x4E8F5A, bool pines = false)
    {
        // The weights add up to 1, so no crest rises more than amp above top. The noise is never
        // negative, so the line dips at most 0.85 × amp below it: Far1 stays between 430 and
        // 522.5.
        Func<float, float> h = x => top - amp * (0.55f * MathF.Sin(x * 0.009f + seed) + 0.3f * MathF.Sin(x * 0.021f + seed * 0.7f) + 0.15f * Noise.Fbm(x * 0.02f, 0, 2, seed));
        var hill = Ridge(h);
        // A white shadow shifted upwards gives a pale rim along the crest. It has to precede the
        // fill, which covers the rest of it.
        c.Shadow(hill, V(0, -5), 12, Rgba.White.WithAlpha(0.3f));
        c.Fill(hill, new LinearGradient(V(0, top - amp), V(0, top + 260), Rgba.Hex(light), Rgba.Hex(dark)));
        if (trees)
        {
            var tone = Rgba.Hex(treeTone);
            for (int i = 0; i < 22; i++)
            {
                // The foot of a tree is 6 to 36 units below the crest, so it is rooted in the hill
                // while its crown may stand against the sky. Trees are therefore not clipped.
                float x = Noise.Cell(i, 5, seed) * Width, y = h(x) + 6 + Noise.Cell(i, 6, seed) * 30, s = 7 + Noise.Cell(i, 7, seed) * 8;
                if (pines)
                    c.Fill(Shape.Polygon(V(x, y - s * 3.2f), V(x + s, y), V(x - s, y)), tone.Lighter(Noise.Cell(i, 8, seed) * 0.2f));
                else
                    c.Fill(Shape.Circle(x, y - s, s * 1.1f).SmoothUnion(Shape.Circle(x + s * 0.8f, y - s * 0.6f, s * 0.8f), 4), tone.Lighter(Noise.Cell(i, 8, seed) * 0.2f));
            }
        }
        c.Fill(hill, new LinearGradient(V(0, top), V(0, top + 200), Rgba.White.WithAlpha(0f), Rgba.Hex(0x000000, 0.06f)), 1, Blend.Normal, 0, hill);
    }

    private static void Cliffs(Canvas c)
    {
        // The left plateau lies at y = 380 to 400 and the right at 400 to 420, with a gap from x =
        // 230 to 330 whose floor is at 450.
        Func<float, float> h = x => x < 230 ? 380 + 20 * Noise.Fbm(x * 0.03f, 0, 3, 27) : x > 330 ? 400 + 20 * Noise.Fbm(x * 0.03f, 1, 3, 27) : 450;
        var cliff = Ridge(h, 4);
        c.Fill(cliff, new LinearGradient(V(0, 380), V(0, 560), Rgba.Hex(0x9BAE9E), Rgba.Hex(0x6A8574)));
        c.Fill(Shape.Rect(-20, 370, Width + 20, 392), Rgba.Hex(0x7DBB6E), 1, Blend.Normal, 6, cliff);
        // The fall is centred in the gap and starts above its floor. The hills follow so that
        // their crest overlaps the lower cliff and any foam below it.
        Waterfall(c, 280, 410, 520, 56, 0.95f);
        Hills(c, 520, 30, 0x8FC49A, 0xB0D8B6, 28);
    }

    private static void Rocks(Canvas c)
    {
        Hills(c, 540, 32, 0x78B870, 0x9ACF8C, 37);
        var tone = Tone.Of(0xC9C4BC, 0x9D978E, 0x6F6A63, 0x4A4540);
        for (int i = 0; i < 7; i++)
        {
            // Rocks stand 80 units apart with up to 30 of jitter, and sizes run from 26 to 56, so
            // larger neighbours can overlap; later ones are painted in front.
            float x = 20 + i * 80 + Noise.Cell(i, 1, 38) * 30, y = 535 + Noise.Cell(i, 2, 38) * 30, s = 26 + Noise.Cell(i, 3, 38) * 30;
            var rock = Shape.Polygon(V(x - s, y + 10), V(x - s * 0.6f, y - s * 0.9f), V(x + s * 0.2f, y - s * 1.3f), V(x + s, y - s * 0.4f), V(x + s * 1.1f, y + 10)).Grow(4);
            Body(c, rock, tone, 3f, 0.3f);
        }
    }

    // ---- Grounds ----

    private static Shape GroundShape(float top, int seed) =>
        Ridge(x => top - 18 * MathF.Sin(x * 0.011f + seed) - 8 * Noise.Fbm(x * 0.03f, 2, 2, seed));

    private static void Ground(Canvas c, float top, uint light, uint dark, bool flowers, int seed, bool mushrooms = false, bool pebbles = false, bool snow = false)
    {
        // This one shape is filled, scattered over and used to clip the final highlight, so the
        // details keep to the same ground.
        var ground = GroundShape(top, seed);
        c.Shadow(ground, V(0, -6), 10, Rgba.White.WithAlpha(0.3f));
        c.Fill(ground, new LinearGradient(V(0, top - 20), V(0, Height), Rgba.Hex(light), Rgba.Hex(dark)));
        // Texture: grass strokes, sparkles of snow, or grains of sand.
        Scatter(ground, 22, seed, (p, r) =>
        {
            // Snow takes precedence over pebbles, and grass is the fallback, so the mushroom
            // ground gets grass too. A blade with r = 0.5 stands upright and 12 units tall.
            if (snow) c.Fill(Shape.Circle(p, 1.5f + r), Rgba.White.WithAlpha(0.7f));
            else if (pebbles) c.Fill(Shape.Ellipse(p, 2.5f + r * 2, 1.6f + r), Rgba.Hex(dark).Darker(0.15f).WithAlpha(0.5f));
            else c.Fill(Shape.Line(p, p + V((r - 0.5f) * 6, -9 - r * 6), 2.2f, 0.6f), Rgba.Hex(light).Lighter(0.25f).WithAlpha(0.7f));
        });
        if (flowers)
        {
            // The seed differs from the texture pass so the flowers do not reuse its random
            // sequence.
            Scatter(ground, 60, seed + 3, (p, r) =>
            {
                // The same r sets colour and size, so white flowers are the smallest, yellow ones
                // larger and pink ones the largest.
                var col = r < 0.33f ? Rgba.Hex(0xFFFFFF) : r < 0.66f ? Rgba.Hex(0xFFE066) : Rgba.Hex(0xFF9FC4);
                c.Fill(Shape.Circle(p, 3 + r * 2), col, 1, Blend.Normal, 1);
            });
        }
        if (mushrooms)
        {
            Scatter(ground, 90, seed + 5, (p, r) =>
            {
                // The point p is the foot of the stem. The cap is painted afterwards and overlaps
                // the stem's top 3 units, leaving no gap.
                c.Fill(Shape.Rect(p.X - 1.5f, p.Y - 6, p.X + 1.5f, p.Y), Rgba.Hex(0xF4ECD8));
                c.Fill(Shape.Ellipse(p.X, p.Y - 7, 6, 4), r < 0.5f ? Rgba.Hex(0xD9483B) : Rgba.Hex(0xB98A5A));
            });
        }
        c.Fill(ground, new LinearGradient(V(0, top), V(0, top + 60), Rgba.White.WithAlpha(0.12f), Rgba.White.WithAlpha(0f)), 1, Blend.Normal, 0, ground);
    }

    private static void Beach(Canvas c)
    {
        var sea = GroundShape(575, 42);
        c.Fill(sea, new LinearGradient(V(0, 560), V(0, 700), Rgba.Hex(0x4FC3E8), Rgba.Hex(0x2A8FC8)));
        Scatter(sea, 30, 42, (p, r) => c.Fill(Shape.Line(p, p + V(8 + r * 10, 0), 1.6f), Rgba.White.WithAlpha(0.45f)));
        var sand = Ridge(x => 660 - 14 * MathF.Sin(x * 0.014f + 1) - 6 * Noise.Fbm(x * 0.04f, 1, 2, 43));
        // The sand grown by 6 units is painted white first; the sand then covers all but a thin
        // line of surf along its upper edge.
        c.Fill(sand.Grow(6), Rgba.White.WithAlpha(0.8f), 1, Blend.Normal, 3);
        c.Fill(sand, new LinearGradient(V(0, 640), V(0, Height), Rgba.Hex(0xF7E2A8), Rgba.Hex(0xE2C17C)));
        Scatter(sand, 18, 44, (p, r) => c.Fill(Shape.Circle(p, 0.9f + r * 0.8f), Rgba.Hex(0xC9A060, 0.5f)));
    }

    private static void Lake(Canvas c)
    {
        var shore = GroundShape(585, 47);
        c.Fill(shore, new LinearGradient(V(0, 575), V(0, Height), Rgba.Hex(0x6CC06A), Rgba.Hex(0x4A9E50)));
        // The ellipse spans x = −60 to 600, so the lake runs off both sides, and y = 640 to 880,
        // which are also the ends of its gradient.
        var water = Shape.Ellipse(270, 760, 330, 120);
        c.Fill(water.Grow(6), Rgba.Hex(0xD8CBA0), 1, Blend.Normal, 2);
        c.Fill(water, new LinearGradient(V(0, 640), V(0, 880), Rgba.Hex(0x8ED8F0), Rgba.Hex(0x3A9CCB)));
        // The remainder of i by 3 puts the ripples in rows at y = 700, 740 and 780 while x keeps
        // advancing: i = 4 starts at (340, 740).
        for (int i = 0; i < 6; i++)
            c.Fill(Shape.Line(V(100 + i * 60, 700 + (i % 3) * 40), V(140 + i * 60, 700 + (i % 3) * 40), 2f), Rgba.White.WithAlpha(0.5f), 1, Blend.Normal, 0, water);
    }
}
