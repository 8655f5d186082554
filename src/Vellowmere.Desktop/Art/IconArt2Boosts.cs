using System.Numerics;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

public static partial class IconArt2
{
    private const int Apple = 0, Orange = 1;

    private static readonly Tone LinkTone = Tone.Of(0xFFF6B8, 0xFFC532, 0xCC8400, 0x643A00);
    private static readonly Tone ArrowGreen = Tone.Of(0xB8F58A, 0x4CC23E, 0x1F8226, 0x0E3A12);
    private static readonly Tone Brass = Tone.Of(0xFFF1B0, 0xF2B838, 0xB87812, 0x5A3404);

    /// <summary>Match-2 boost: two equal fruits joined by a golden link, over a "2".</summary>
    public static void BoostMatch2(Canvas c)
    {
        // The link sits behind both fruits, so only its middle shows between them.
        var link = Shape.RoundRect(128, 104, 44, 13, 13).Outline(10);
        c.Fill(link.Grow(InkWidth * 0.5f), LinkTone.Ink);
        c.Fill(link, new LinearGradient(V(0, 88), V(0, 120), LinkTone.Light, LinkTone.Base, LinkTone.Dark));
        Inset(c, V(70, 104), 0.5f, k => FruitArt.Paint(k, Orange));
        Inset(c, V(186, 104), 0.5f, k => FruitArt.Paint(k, Orange));
        var badge = Shape.Circle(128, 190, 46);
        c.Shadow(badge, V(0, 4), 6, Rgba.Black.WithAlpha(0.3f));
        Body(c, badge, Tone.Of(0xA5A3FF, 0x6C5CE7, 0x3F2FB0, 0x1E1460), InkWidth, 0.8f);
        Lettering(c, Two(V(129, 190), 58), Rgba.White, Rgba.Hex(0xFFE27A), Rgba.Hex(0x1E1460), 4.5f);
    }

    /// <summary>Fruit boost: an apple with "x2".</summary>
    public static void BoostFruits(Canvas c)
    {
        Inset(c, V(112, 108), 0.8f, k => FruitArt.Paint(k, Apple));
        TimesTwo(c, V(176, 190), 78);
    }

    /// <summary>Flower boost: a flower with a green up arrow.</summary>
    public static void BoostFlowerUp(Canvas c)
    {
        Inset(c, V(106, 140), 0.76f, k => FlowerArt.PaintFlower(k, Apple));
        var arrow = UpArrow(V(196, 22), 150, 86);
        c.Shadow(arrow, V(0, 4), 6, Rgba.Black.WithAlpha(0.3f));
        Body(c, arrow, ArrowGreen, InkWidth, 0.9f);
    }

    /// <summary>Equalizer boost: a brass balance with two level pans, each holding a fruit.</summary>
    public static void BoostEqualizer(Canvas c)
    {
        // Strings from the beam ends down to the pans.
        Rgba cord = Brass.Ink;
        foreach (float x in new[] { 50f, 206f })
        {
            c.Fill(Shape.Line(V(x, 64), V(x - 30, 150), 4), cord);
            c.Fill(Shape.Line(V(x, 64), V(x + 30, 150), 4), cord);
        }
        // Pole and foot.
        var pole = Shape.RoundRect(128, 140, 11, 78, 6);
        var foot = Shape.RoundRect(128, 222, 60, 14, 12).Union(Shape.Polygon(V(96, 214), V(160, 214), V(140, 190), V(116, 190)).Grow(3));
        Body(c, foot, Brass, InkWidth, 0.6f);
        Body(c, pole, Brass, InkWidth, 0.6f);
        // Beam with a knob at the top.
        var beam = Shape.RoundRect(128, 64, 84, 9, 9);
        Body(c, beam, Brass, InkWidth, 0.6f);
        Body(c, Shape.Circle(128, 56, 17), Brass, InkWidth, 1f);
        Body(c, Shape.Circle(50, 64, 9), Brass, InkWidth * 0.8f, 0f);
        Body(c, Shape.Circle(206, 64, 9), Brass, InkWidth * 0.8f, 0f);
        // Fruits sit in the pans, the pans' front rims go over them.
        foreach (float x in new[] { 50f, 206f })
        {
            Inset(c, V(x, 122), 0.26f, k => FruitArt.Paint(k, Apple));
            var pan = Shape.Ellipse(x, 150, 44, 22).Intersect(Shape.Rect(x - 50, 146, x + 50, 180)).Union(Shape.Ellipse(x, 148, 44, 6));
            Body(c, pan, Brass, InkWidth, 0.7f);
        }
    }

    /// <summary>Gold boost: a gold coin with "x2".</summary>
    public static void BoostX2Gold(Canvas c)
    {
        Inset(c, V(112, 110), 0.8f, IconArt.Coin);
        TimesTwo(c, V(176, 190), 78);
    }

    private static readonly Tone ChestPurple = Tone.Of(0xE1B3F0, 0xAB47BC, 0x6A1B9A, 0x2E0A45);

    /// <summary>Community chest boost: a purple badge with a golden arrow rising through it.</summary>
    public static void ChestBoost(Canvas c)
    {
        var badge = Shape.Circle(128, 132, 104);
        c.Shadow(badge, V(0, 6), 8, Rgba.Black.WithAlpha(0.3f));
        Body(c, badge, ChestPurple, InkWidth, 0.8f);
        var arrow = UpArrow(V(128, 42), 170, 118);
        c.Shadow(arrow, V(0, 4), 6, Rgba.Black.WithAlpha(0.3f));
        Body(c, arrow, LinkTone, InkWidth, 0.9f);
    }
}
