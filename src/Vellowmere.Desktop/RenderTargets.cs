using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vellowmere.Desktop;

/// <summary>
/// Render textures laid out like the window: blue, green, red, alpha, and drawn upside down, so that
/// their first row is the window's top row as in the window's own memory. Copying one to the screen
/// or into another is then a straight memory copy for a software renderer instead of a drawn,
/// converting pass (about 3 ms a frame at 540 × 960 under llvmpipe), and no slower on a graphics card.
/// Upside down means the upper-left clip origin of OpenGL 4.5 where there is one (the same pixels as
/// drawing into the window), else the picture mirrored by the transform. Where the OpenGL library
/// cannot be reached directly, the library's own render texture is used (same pictures, slower copies).
/// </summary>
public static unsafe class RenderTargets
{
    private const int GlTexture2D = 0x0DE1, GlRgba = 0x1908, GlBgra = 0x80E1, GlUnsignedByte = 0x1401;
    private const int GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800, GlNearest = 0x2600;

    private static bool resolved;
    private static delegate* unmanaged<int, uint*, void> genTextures;
    private static delegate* unmanaged<int, uint, void> bindTexture;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texImage2D;
    private static delegate* unmanaged<int, int, int, void> texParameteri;
    private static delegate* unmanaged<int, int, void> clipControl;
    private const int GlLowerLeft = 0x8CA1, GlUpperLeft = 0x8CA2, GlNegativeOneToOne = 0x935E;

    /// <summary>
    /// A colour-only render texture of <paramref name="width"/> × <paramref name="height"/> pixels. Drawn as a picture
    /// (by the plain shaders of <see cref="CopyShaders"/>) the blue-first layout is also what llvmpipe's fastest path needs.
    /// </summary>
    public static RenderTexture2D Load(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (!Resolve()) return Raylib.LoadRenderTexture(width, height);
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(width, height);
        uint texture;
        genTextures(1, &texture);
        bindTexture(GlTexture2D, texture);
        // An unsized internal format with blue-first pixels: the driver keeps the texture in the window's own layout.
        texImage2D(GlTexture2D, 0, GlRgba, width, height, 0, GlBgra, GlUnsignedByte, null);
        texParameteri(GlTexture2D, GlTextureMinFilter, GlNearest);
        texParameteri(GlTexture2D, GlTextureMagFilter, GlNearest);
        bindTexture(GlTexture2D, 0);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(texture);
            return Raylib.LoadRenderTexture(width, height);
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    private const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// Mirrored, an edge running exactly through pixel centres would fall on the other pixel row (the fill rule
    /// keeps top edges, not bottom ones). Half a step of the rasteriser's 1/256-pixel grid, and a little, upwards
    /// gives every such edge back its row; colours move by at most a level or two.
    /// </summary>
    private const float TieShift = -0.51f / 256f;

    /// <summary>Starts drawing into <paramref name="target"/> upside down, in window units at <paramref name="kx"/> × <paramref name="ky"/> pixels a unit.</summary>
    public static void BeginUpsideDown(RenderTexture2D target, float kx, float ky)
    {
        Raylib.BeginTextureMode(target);
        Rlgl.PushMatrix();
        if (clipControl != null)
        {
            // The window's own orientation: same triangles, same edge rules, rows from the top.
            clipControl(GlUpperLeft, GlNegativeOneToOne);
            Rlgl.Scalef(kx, ky, 1f);
            return;
        }
        // Mirrored, every triangle turns the other way round: cull the other side to keep the same ones.
        Rlgl.SetCullFace(CullFront);
        Rlgl.Translatef(0f, target.Texture.Height + TieShift, 0f);
        Rlgl.Scalef(kx, -ky, 1f);
    }

    public static void EndUpsideDown()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        if (clipControl != null) clipControl(GlLowerLeft, GlNegativeOneToOne);
        else Rlgl.SetCullFace(CullBack);
        Raylib.EndTextureMode();
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Until <see cref="EndPremultiplied"/>, colours blend as usual and coverage adds up, so a target cleared to
    /// nothing ends up holding premultiplied colour: the same picture put over anything later.
    /// </summary>
    public static void BeginPremultiplied()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    public static void EndPremultiplied() => Rlgl.SetBlendMode(BlendMode.Alpha);

    /// <summary>The scissor box of an upside-down target, from a box in its pixels (y down from the window's top).</summary>
    public static void Scissor(Box px)
    {
        var x0 = (int)MathF.Floor(px.X0);
        var y0 = (int)MathF.Floor(px.Y0);
        Rlgl.Scissor(x0, y0, Math.Max(0, (int)MathF.Ceiling(px.X1) - x0), Math.Max(0, (int)MathF.Ceiling(px.Y1) - y0));
    }

    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;

    /// <summary>Copies a box of pixels (y down from the window's top) from one upside-down target to the same place in another, leaving <paramref name="to"/> bound.</summary>
    public static void Copy(uint from, uint to, Box px)
    {
        int x0 = (int)px.X0, y0 = (int)px.Y0, x1 = (int)px.X1, y1 = (int)px.Y1;
        if (x1 <= x0 || y1 <= y0) return;
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, to);
    }

    /// <summary>Copies a whole upside-down target onto the window, turning it the right way up.</summary>
    public static void CopyToWindow(RenderTexture2D target)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        Rlgl.BindFramebuffer(GlReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, h, w, 0, 0, 0, w, h, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    /// <summary>Copies a box of pixels (y down from the window's top) of an upside-down target of the window's size onto the same place in the window.</summary>
    public static void CopyToWindow(uint from, int height, Box px)
    {
        int x0 = (int)px.X0, y0 = (int)px.Y0, x1 = (int)px.X1, y1 = (int)px.Y1;
        if (x1 <= x0 || y1 <= y0) return;
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(x0, y1, x1, y0, x0, height - y1, x1, height - y0, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    /// <summary>
    /// Starts drawing into the window itself, in window units at <paramref name="kx"/> × <paramref name="ky"/> pixels a
    /// unit, the way a kept picture is drawn (see <see cref="BeginUpsideDown"/>), until <see cref="EndWindow"/>.
    /// </summary>
    public static void BeginWindow(int pixelWidth, int pixelHeight, float kx, float ky)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, pixelWidth, pixelHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, pixelWidth, pixelHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Scalef(kx, ky, 1f);
    }

    public static void EndWindow()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
    }

    /// <summary>The window's scissor box, from a box in its pixels (y down from the top).</summary>
    public static void ScissorWindow(Box px, int height)
    {
        var x0 = (int)MathF.Floor(px.X0);
        var y1 = (int)MathF.Ceiling(px.Y1);
        Rlgl.Scissor(x0, height - y1, Math.Max(0, (int)MathF.Ceiling(px.X1) - x0), Math.Max(0, y1 - (int)MathF.Floor(px.Y0)));
    }

    // The binding's own declaration of this call takes no arguments; the library's takes these (despite their
    // names, the second pair of each rectangle is its far corner, as the underlying call has it).
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    public static void Unload(RenderTexture2D target)
    {
        if (target.Id == 0) return;
        // The library's own unload also frees the depth buffer these do not have.
        Raylib.UnloadRenderTexture(target);
    }

    private static bool Resolve()
    {
        if (resolved) return genTextures != null;
        resolved = true;
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var gl)) continue;
            if (!NativeLibrary.TryGetExport(gl, "glGenTextures", out var gen) || !NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind) ||
                !NativeLibrary.TryGetExport(gl, "glTexImage2D", out var image) || !NativeLibrary.TryGetExport(gl, "glTexParameteri", out var parameter)) continue;
            genTextures = (delegate* unmanaged<int, uint*, void>)gen;
            bindTexture = (delegate* unmanaged<int, uint, void>)bind;
            texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image;
            texParameteri = (delegate* unmanaged<int, int, int, void>)parameter;
            // OpenGL 4.5 (not on every system): rendering with the window's row order.
            nint control = 0;
            if (NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var glx))
                fixed (byte* fn = "glClipControl\0"u8) control = ((delegate* unmanaged<byte*, nint>)glx)(fn);
            else if (NativeLibrary.TryGetExport(gl, "wglGetProcAddress", out var wgl))
                fixed (byte* fn = "glClipControl\0"u8) control = ((delegate* unmanaged<byte*, nint>)wgl)(fn);
            if (control != 0) clipControl = (delegate* unmanaged<int, int, void>)control;
            return true;
        }
        return false;
    }
}
