using System.Numerics;
using Raylib_cs;

namespace Vellowmere.Desktop;

/// <summary>
/// Textured quads straight into the library's batch. Each vertex carries the piece material's flash and
/// darkening in its normal (see <see cref="Art.PieceShaderSource"/>), so pieces with different values share
/// one batch instead of flushing it for every uniform change. The library's own calls send the normal
/// (0, 0, 1): no flash, full brightness.
/// </summary>
public static class Quads
{
    /// <summary>
    /// A texture region centred on <paramref name="centre"/>, <paramref name="size"/> pixels, turned clockwise by
    /// <paramref name="degrees"/>, tinted, with a flash (0 none, 1 white) and a brightness (1 as painted).
    /// </summary>
    public static void Sprite(Texture2D tex, Rectangle src, Vector2 centre, Vector2 size, float degrees, Color tint, float flash = 0f, float brightness = 1f)
    {
        float hw = size.X * 0.5f, hh = size.Y * 0.5f;
        float cos = 1f, sin = 0f;
        if (degrees != 0f)
        {
            var r = degrees * (MathF.PI / 180f);
            (sin, cos) = MathF.SinCos(r);
        }
        // Corners relative to the centre: top left, bottom left, bottom right, top right (the library's order).
        var ax = new Vector2(cos, sin);
        var ay = new Vector2(-sin, cos);
        Corners(tex, src, centre - ax * hw - ay * hh, centre - ax * hw + ay * hh, centre + ax * hw + ay * hh, centre + ax * hw - ay * hh, tint, flash, brightness);
    }

    /// <summary>
    /// A texture region onto any four corners (top left, bottom left, bottom right, top right of the picture),
    /// so a picture slanted by its parents' scales is drawn as it lies.
    /// </summary>
    public static void Corners(Texture2D tex, Rectangle src, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Color tint, float flash = 0f, float brightness = 1f)
    {
        float w = tex.Width, h = tex.Height;
        float u0 = src.X / w, v0 = src.Y / h, u1 = (src.X + src.Width) / w, v1 = (src.Y + src.Height) / h;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(flash, 1f - brightness, 1f);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A rounded rectangle with anti-aliased edges, cut from a disc texture in nine pieces: the corners are its
    /// quarters scaled to the radius, the sides and middle stretch its centre lines.
    /// </summary>
    public static void RoundedRect(Texture2D disc, Rectangle r, float radius, Color tint)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(r, tint);
            return;
        }
        Span<float> xs = stackalloc float[] { r.X, r.X + radius, r.X + r.Width - radius, r.X + r.Width };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + radius, r.Y + r.Height - radius, r.Y + r.Height };
        Span<float> uv = stackalloc float[] { 0f, 0.5f, 0.5f, 1f };
        Rlgl.SetTexture(disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                Rlgl.TexCoord2f(uv[i], uv[j]); Rlgl.Vertex2f(xs[i], ys[j]);
                Rlgl.TexCoord2f(uv[i], uv[j + 1]); Rlgl.Vertex2f(xs[i], ys[j + 1]);
                Rlgl.TexCoord2f(uv[i + 1], uv[j + 1]); Rlgl.Vertex2f(xs[i + 1], ys[j + 1]);
                Rlgl.TexCoord2f(uv[i + 1], uv[j]); Rlgl.Vertex2f(xs[i + 1], ys[j]);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>An anti-aliased filled ellipse drawn with a disc texture.</summary>
    public static void Ellipse(Texture2D disc, Vector2 centre, float rx, float ry, Color tint) =>
        Sprite(disc, new Rectangle(0, 0, disc.Width, disc.Height), centre, new Vector2(rx * 2f, ry * 2f), 0f, tint);
}
