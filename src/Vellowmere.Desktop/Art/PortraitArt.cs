using System.Numerics;
using Vellowmere.Game.Bestiary;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

/// <summary>
/// Animal portraits painted from a look: a body plan, the body, underside and detail colours, and a marking.
/// Every body plan has its own painter in the 256-unit design square (centre 128,128, the animal about 220 units
/// across) that shows what kind of animal it is at a glance: the beak, the ears, the trunk, the shell.
/// The marking goes onto the fur, skin or shell before the shading, so it sits in the body rather than on it.
/// </summary>
public static partial class PortraitArt
{
    /// <summary>Pixel size of a portrait sprite.</summary>
    public const int DefaultSize = 256;

    /// <summary>Side of the design square the painters draw in.</summary>
    public const float DesignSize = 256f;

    private static readonly Vector2 ShadowOffset = new(0, 5);

    /// <summary>Paints the portrait of <paramref name="look"/>, with its soft drop shadow, on a new transparent canvas.</summary>
    public static Canvas Paint(AnimalLook look, int size = DefaultSize)
    {
        var c = new Canvas(size, size) { Transform = Affine.Scale(size / DesignSize) };
        PaintSprite(c, look);
        return c;
    }

    /// <summary>
    /// The portrait with its drop shadow, in the 256-unit design square of the canvas transform.
    /// Paints onto a clear canvas: the shadow is slipped in behind the animal rather than painted on a second layer,
    /// which keeps a hundred portraits at start-up light on memory.
    /// </summary>
    public static void PaintSprite(Canvas c, AnimalLook look)
    {
        PaintAnimal(c, look);
        ShadowBehind(c, ShadowOffset * c.Transform.ScaleFactor, 6f * c.Transform.ScaleFactor, new Rgba(0.10f, 0.06f, 0.12f, 0.3f));
    }

    /// <summary>A soft shadow of everything on the canvas, offset and blurred (in pixels), tucked underneath it.</summary>
    private static void ShadowBehind(Canvas c, Vector2 offset, float radius, Rgba colour)
    {
        int w = c.Width, h = c.Height;
        var mask = c.AlphaChannel();
        Canvas.BoxBlur(mask, w, h, radius);
        int ox = (int)MathF.Round(offset.X), oy = (int)MathF.Round(offset.Y);
        var d = c.Pixels;
        for (int y = 0; y < h; y++)
        {
            int sy = y - oy;
            if (sy < 0 || sy >= h) continue;
            for (int x = 0; x < w; x++)
            {
                int sx = x - ox;
                if (sx < 0 || sx >= w) continue;
                int i = (y * w + x) * 4;
                float k = 1f - d[i + 3];
                if (k <= 0) continue;
                float a = mask[sy * w + sx] * colour.A * k;
                if (a <= 0) continue;
                d[i] += colour.R * a; d[i + 1] += colour.G * a; d[i + 2] += colour.B * a; d[i + 3] += a;
            }
        }
    }

    /// <summary>The bare portrait (no drop shadow) in the 256-unit design square of the canvas transform.</summary>
    public static void PaintAnimal(Canvas c, AnimalLook look)
    {
        var k = new Kit(c, look);
        switch (look.bodyPlan)
        {
            case TypeBodyPlan.Bird: Bird(k); break;
            case TypeBodyPlan.Raptor: Raptor(k); break;
            case TypeBodyPlan.Owl: Owl(k); break;
            case TypeBodyPlan.Waterbird: Waterbird(k); break;
            case TypeBodyPlan.Penguin: Penguin(k); break;
            case TypeBodyPlan.Parrot: Parrot(k); break;
            case TypeBodyPlan.BigCat: BigCat(k); break;
            case TypeBodyPlan.Canine: Canine(k); break;
            case TypeBodyPlan.Bear: Bear(k); break;
            case TypeBodyPlan.Primate: Primate(k); break;
            case TypeBodyPlan.Hoofed: Hoofed(k); break;
            case TypeBodyPlan.Horse: Horse(k); break;
            case TypeBodyPlan.Elephant: Elephant(k); break;
            case TypeBodyPlan.Rhino: Rhino(k); break;
            case TypeBodyPlan.Giraffe: Giraffe(k); break;
            case TypeBodyPlan.Rodent: Rodent(k); break;
            case TypeBodyPlan.Rabbit: Rabbit(k); break;
            case TypeBodyPlan.Bat: Bat(k); break;
            case TypeBodyPlan.Whale: Whale(k); break;
            case TypeBodyPlan.Dolphin: Dolphin(k); break;
            case TypeBodyPlan.Seal: Seal(k); break;
            case TypeBodyPlan.Fish: Fish(k); break;
            case TypeBodyPlan.Shark: Shark(k); break;
            case TypeBodyPlan.Turtle: Turtle(k); break;
            case TypeBodyPlan.Lizard: Lizard(k); break;
            case TypeBodyPlan.Snake: Snake(k); break;
            case TypeBodyPlan.Crocodile: Crocodile(k); break;
            case TypeBodyPlan.Frog: Frog(k); break;
            case TypeBodyPlan.Insect: Insect(k); break;
            case TypeBodyPlan.Butterfly: Butterfly(k); break;
            case TypeBodyPlan.Marsupial: Marsupial(k); break;
            case TypeBodyPlan.Sloth: Sloth(k); break;
            case TypeBodyPlan.Anteater: Anteater(k); break;
            case TypeBodyPlan.Hyena: Hyena(k); break;
            case TypeBodyPlan.Auk: Auk(k); break;
            case TypeBodyPlan.Hedgehog: Hedgehog(k); break;
            case TypeBodyPlan.Dragonfly: Dragonfly(k); break;
            case TypeBodyPlan.Narwhal: Narwhal(k); break;
            case TypeBodyPlan.Ratite: Ratite(k); break;
            case TypeBodyPlan.Deer: Deer(k); break;
            case TypeBodyPlan.Moose: Moose(k); break;
            case TypeBodyPlan.Saiga: Saiga(k); break;
            case TypeBodyPlan.Dodo: Dodo(k); break;
            case TypeBodyPlan.StickInsect: StickInsect(k); break;
            case TypeBodyPlan.Pangolin: Pangolin(k); break;
            case TypeBodyPlan.Sunfish: Sunfish(k); break;
            case TypeBodyPlan.Paddlefish: Paddlefish(k); break;
            case TypeBodyPlan.StagBeetle: StagBeetle(k); break;
            default: throw new ArgumentOutOfRangeException(nameof(look), look.bodyPlan, "Unknown body plan");
        }
    }
}
