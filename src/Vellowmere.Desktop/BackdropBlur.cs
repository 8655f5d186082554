using Raylib_cs;
using Vellowmere.Engine.Nodes;
using EngineRgba = Vellowmere.Engine.Nodes.Rgba;

namespace Vellowmere.Desktop;

/// <summary>
/// Fills and draws the blurred backdrop behind popups. When the game asks for a grab, what has
/// been drawn so far this frame under the backdrop's rectangle is read back, cut to 16-bit colour
/// (4 bits a channel), scaled to the grab size, box-blurred and kept as a texture; every frame the
/// texture is stretched over the backdrop. Buffers are kept between grabs.
/// </summary>
public sealed class BackdropBlur : IDisposable
{
    private Texture2D texture;
    private bool hasTexture;
    private EngineRgba[] source = Array.Empty<EngineRgba>();
    private EngineRgba[] blurred = Array.Empty<EngineRgba>();
    private EngineRgba[] scratch = Array.Empty<EngineRgba>();
    private Color[] upload = Array.Empty<Color>();

    /// <summary>Whether a grab has been kept to draw.</summary>
    public bool HasTexture => hasTexture;

    /// <summary>Counts the grabs, so a kept picture of the frame knows the blurred one changed.</summary>
    public int Generation { get; private set; }

    /// <summary>
    /// Draws the backdrop in its screen rectangle, grabbing first when a grab is pending (from a target drawn
    /// <paramref name="upsideDown"/>, see <see cref="RenderTargets"/>).
    /// </summary>
    public void Draw(BlurredBackdropNode node, Rectangle screenRect, float alpha, bool upsideDown = false)
    {
        if (node.IsGrabRequested) Grab(node, screenRect, upsideDown);
        if (!node.HasGrab || !hasTexture) return;
        var tint = TextDrawer.ToColor(node.Color, alpha);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), screenRect, System.Numerics.Vector2.Zero, 0f, tint);
    }

    private unsafe void Grab(BlurredBackdropNode node, Rectangle screenRect, bool upsideDown)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (upsideDown) Raylib.ImageFlipVertical(ref image);
        // The screen is read at the display's pixel density; the rectangle is in window units.
        var kx = image.Width / (float)Math.Max(1, Raylib.GetScreenWidth());
        var ky = image.Height / (float)Math.Max(1, Raylib.GetScreenHeight());
        var x0 = Math.Clamp(screenRect.X * kx, 0f, image.Width - 1f);
        var y0 = Math.Clamp(screenRect.Y * ky, 0f, image.Height - 1f);
        var x1 = Math.Clamp((screenRect.X + screenRect.Width) * kx, x0 + 1f, image.Width);
        var y1 = Math.Clamp((screenRect.Y + screenRect.Height) * ky, y0 + 1f, image.Height);
        Raylib.ImageCrop(ref image, new Rectangle(x0, y0, x1 - x0, y1 - y0));
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR4G4B4A4);
        var w = node.GrabWidth;
        var h = node.GrabHeight;
        Raylib.ImageResize(ref image, w, h);
        var count = w * h;
        if (source.Length != count)
        {
            source = new EngineRgba[count];
            blurred = new EngineRgba[count];
            scratch = new EngineRgba[count];
            upload = new Color[count];
        }
        var pixels = Raylib.LoadImageColors(image);
        for (var i = 0; i < count; i++)
        {
            var c = pixels[i];
            source[i] = new EngineRgba(c.R / 255f, c.G / 255f, c.B / 255f);
        }
        Raylib.UnloadImageColors(pixels);
        Raylib.UnloadImage(image);
        LinearBlur.Blur(source, blurred, scratch, w, h, node.BlurRadius, node.BlurIterations);
        for (var i = 0; i < count; i++)
        {
            var p = blurred[i];
            upload[i] = new Color((byte)(Math.Clamp(p.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(p.G, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(p.B, 0f, 1f) * 255f + 0.5f), (byte)255);
        }
        if (!hasTexture || texture.Width != w || texture.Height != h)
        {
            if (hasTexture) Raylib.UnloadTexture(texture);
            var blank = Raylib.GenImageColor(w, h, Color.Black);
            texture = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            hasTexture = true;
        }
        Raylib.UpdateTexture(texture, upload);
        Generation++;
        node.CompleteGrab();
    }

    public void Dispose()
    {
        if (!hasTexture) return;
        Raylib.UnloadTexture(texture);
        hasTexture = false;
    }
}
