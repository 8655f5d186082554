using System.Runtime.InteropServices;

namespace Vellowmere.Desktop.Art;

/// <summary>
/// A sprite's straight-alpha 8-bit RGBA pixels with its whole mip chain, level after level
/// (each half the size of the one before, rounded down, down to 1 × 1), in unmanaged memory so
/// that loading hundreds of pictures leaves nothing behind on the managed heap. Dispose frees it.
/// </summary>
public sealed unsafe class PixelChain : IDisposable
{
    public int Width { get; }
    public int Height { get; }
    public int MipCount { get; }
    public long Length { get; }
    private byte* _data;

    public PixelChain(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "A sprite has at least one pixel.");
        Width = width;
        Height = height;
        MipCount = MipLevels(width, height);
        Length = ChainLength(width, height);
        _data = (byte*)NativeMemory.Alloc((nuint)Length);
    }

    public byte* Data => _data != null ? _data : throw new ObjectDisposedException(nameof(PixelChain));

    public Span<byte> Bytes => new(Data, checked((int)Length));

    /// <summary>How many levels a full chain of a picture this size has.</summary>
    public static int MipLevels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>Bytes of a full chain.</summary>
    public static long ChainLength(int width, int height)
    {
        long total = (long)width * height * 4;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            total += (long)width * height * 4;
        }
        return total;
    }

    /// <summary>
    /// The size of level <paramref name="level"/> of a full chain of a <paramref name="width"/> × <paramref name="height"/>
    /// picture and the bytes of the levels before it. The chain from that level on is laid out exactly like a full
    /// chain of a picture of that level's size.
    /// </summary>
    public static (int Width, int Height, long Offset) Level(int width, int height, int level)
    {
        long offset = 0;
        for (var i = 0; i < level && (width > 1 || height > 1); i++)
        {
            offset += (long)width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return (width, height, offset);
    }

    /// <summary>A new chain holding this one's levels from <paramref name="level"/> on.</summary>
    public PixelChain From(int level)
    {
        var (w, h, offset) = Level(Width, Height, level);
        var tail = new PixelChain(w, h);
        Bytes.Slice((int)offset, (int)tail.Length).CopyTo(tail.Bytes);
        return tail;
    }

    /// <summary>The chain of a painted canvas: each level averaged from the one above in premultiplied colour.</summary>
    public static PixelChain FromCanvas(Canvas canvas)
    {
        var chain = new PixelChain(canvas.Width, canvas.Height);
        try
        {
            var bytes = chain.Bytes;
            var level = canvas;
            long offset = 0;
            for (int i = 0; i < chain.MipCount; i++)
            {
                int size = level.Width * level.Height * 4;
                level.ToRgba8(bytes.Slice((int)offset, size));
                offset += size;
                if (i + 1 < chain.MipCount) level = level.HalfSize();
            }
        }
        catch
        {
            chain.Dispose();
            throw;
        }
        return chain;
    }

    public void Dispose()
    {
        if (_data == null) return;
        NativeMemory.Free(_data);
        _data = null;
    }
}
