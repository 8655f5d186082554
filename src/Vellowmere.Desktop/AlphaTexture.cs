using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vellowmere.Desktop;

/// <summary>
/// Textures of white pictures kept as their coverage alone: one byte a pixel, read by the shaders as white with
/// that alpha (the texture's channels swizzled to one, one, one, red), so they sample exactly like white
/// grey-and-alpha textures at half the memory. Where the OpenGL library cannot be reached directly, the pixels
/// are widened to grey and alpha and uploaded that way (same samples, twice the memory).
/// </summary>
public static unsafe class AlphaTexture
{
    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlOne = 1, GlRed = 0x1903;

    private static bool resolved;
    private static delegate* unmanaged<int, uint, void> bindTexture;
    private static delegate* unmanaged<int, int, int*, void> texParameteriv;

    /// <summary>
    /// Uploads a pixel chain (<paramref name="mips"/> levels, each half the one before): one byte a pixel when
    /// <paramref name="coverageOnly"/>, else grey and alpha. Needs the window; the caller keeps the pixels.
    /// </summary>
    public static Texture2D Load(byte* pixels, int width, int height, int mips, bool coverageOnly)
    {
        if (!coverageOnly) return Upload(pixels, width, height, mips, PixelFormat.UncompressedGrayAlpha);
        if (Resolve())
        {
            var texture = Upload(pixels, width, height, mips, PixelFormat.UncompressedGrayscale);
            if (texture.Id == 0) return texture;
            int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
            bindTexture(GlTexture2D, texture.Id);
            texParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
            bindTexture(GlTexture2D, 0);
            return texture;
        }
        long count = 0;
        for (int w = width, h = height, i = 0; i < mips; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) count += (long)w * h;
        var wide = (byte*)NativeMemory.Alloc((nuint)(count * 2));
        try
        {
            for (long i = 0; i < count; i++)
            {
                wide[i * 2] = 255;
                wide[i * 2 + 1] = pixels[i];
            }
            return Upload(wide, width, height, mips, PixelFormat.UncompressedGrayAlpha);
        }
        finally
        {
            NativeMemory.Free(wide);
        }
    }

    private static Texture2D Upload(byte* pixels, int width, int height, int mips, PixelFormat format) =>
        Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = width, Height = height, Mipmaps = mips, Format = format });

    private static bool Resolve()
    {
        if (resolved) return texParameteriv != null;
        resolved = true;
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var gl)) continue;
            if (!NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind) || !NativeLibrary.TryGetExport(gl, "glTexParameteriv", out var parameter)) continue;
            bindTexture = (delegate* unmanaged<int, uint, void>)bind;
            texParameteriv = (delegate* unmanaged<int, int, int*, void>)parameter;
            return true;
        }
        return false;
    }
}
