using System.Globalization;

namespace Vellowmere.Desktop.Art;

/// <summary>A straight (non-premultiplied) colour with float channels in 0..1.</summary>
public readonly struct Rgba
{
    public readonly float R, G, B, A;

    public Rgba(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static readonly Rgba Transparent = new(0, 0, 0, 0);
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);

    /// <summary>From 0xRRGGBB, with an optional alpha.</summary>
    public static Rgba Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string text)
    {
        var s = text.TrimStart('#');
        uint v = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return s.Length == 8 ? Hex(v >> 8, (v & 255) / 255f) : Hex(v);
    }

    /// <summary>From hue (degrees), saturation and value, all but hue in 0..1.</summary>
    public static Rgba Hsv(float h, float s, float v, float a = 1f)
    {
        h = ((h % 360f) + 360f) % 360f / 60f;
        int i = (int)MathF.Floor(h);
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new(v, t, p, a),
            1 => new(q, v, p, a),
            2 => new(p, v, t, a),
            3 => new(p, q, v, a),
            4 => new(t, p, v, a),
            _ => new(v, p, q, a),
        };
    }

    public Rgba WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Multiplies the alpha, handy for fading a colour.</summary>
    public Rgba Fade(float k) => new(R, G, B, A * k);

    /// <summary>Mixes toward white by <paramref name="t"/>.</summary>
    public Rgba Lighter(float t) => Lerp(this, new Rgba(1, 1, 1, A), t);

    /// <summary>Mixes toward black by <paramref name="t"/>.</summary>
    public Rgba Darker(float t) => Lerp(this, new Rgba(0, 0, 0, A), t);

    /// <summary>Darkens and shifts the hue slightly toward <paramref name="toward"/>, for rich coloured shadows.</summary>
    public Rgba Shade(float t, Rgba toward) => Lerp(this, new Rgba(toward.R, toward.G, toward.B, A), t);

    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Luminance-preserving grey.</summary>
    public float Luma => 0.2126f * R + 0.7152f * G + 0.0722f * B;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"rgba({R:0.###},{G:0.###},{B:0.###},{A:0.###})");
}
