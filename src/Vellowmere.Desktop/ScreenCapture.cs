using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vellowmere.Desktop;

/// <summary>
/// The window's picture as a 24-bit PNG, written as it is read: a strip of rows at a time from the framebuffer,
/// each row filtered and deflated straight into the file. A screenshot then costs a few dozen kilobytes instead of
/// the several copies of the whole frame (and the encoder's tables) of reading it whole and encoding it in memory.
/// </summary>
public static unsafe class ScreenCapture
{
    private const int GlRgba = 0x1908, GlUnsignedByte = 0x1401;
    private const int StripRows = 32;

    private static bool resolved;
    private static delegate* unmanaged<int, int, int, int, int, int, void*, void> readPixels;

    /// <summary>
    /// Writes what the bound framebuffer holds (<paramref name="width"/> × <paramref name="height"/> pixels, alpha dropped:
    /// the picture a player sees is opaque) to <paramref name="path"/>. <paramref name="colours"/> counts the distinct
    /// colours (5 bits a channel) of every seventh pixel, so scripts can tell a real picture from a blank window.
    /// </summary>
    public static bool WritePng(string path, int width, int height, out int colours)
    {
        colours = 0;
        if (width < 1 || height < 1) return false;
        if (!Resolve()) return WriteThroughLibrary(path, out colours);
        Rlgl.DrawRenderBatchActive();
        var strip = (byte*)NativeMemory.Alloc((nuint)(width * 4 * StripRows));
        try
        {
            var seen = new bool[1 << 15];
            using (var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                var stripTop = -1;
                Encode(file, width, height, (y, row) =>
                {
                    if (y >= stripTop + StripRows || stripTop < 0)
                    {
                        stripTop = y;
                        var rows = Math.Min(StripRows, height - y);
                        // The framebuffer counts rows from the bottom: this strip's lowest row first.
                        readPixels(0, height - y - rows, width, rows, GlRgba, GlUnsignedByte, strip);
                    }
                    var stripRows = Math.Min(StripRows, height - stripTop);
                    var src = strip + (long)(stripRows - 1 - (y - stripTop)) * width * 4;
                    for (var x = 0; x < width; x++)
                    {
                        byte red = src[x * 4], green = src[x * 4 + 1], blue = src[x * 4 + 2];
                        row[x * 3] = red;
                        row[x * 3 + 1] = green;
                        row[x * 3 + 2] = blue;
                        if (((long)y * width + x) % 7 == 0) seen[red >> 3 << 10 | green >> 3 << 5 | blue >> 3] = true;
                    }
                });
            }
            foreach (var s in seen)
                if (s) colours++;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Vellowmere.Engine.Log.Write("screenshot: " + path + " not written: " + ex.Message);
            return false;
        }
        finally
        {
            NativeMemory.Free(strip);
        }
    }

    /// <summary>Fills row <c>y</c> (from the top) of the picture with its red, green and blue bytes.</summary>
    public delegate void RowSource(int y, byte[] row);

    /// <summary>Writes a 24-bit PNG of <paramref name="width"/> × <paramref name="height"/> pixels, asking for one row at a time.</summary>
    public static void Encode(Stream output, int width, int height, RowSource rows)
    {
        Span<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        output.Write(signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits a channel
        header[9] = 2; // RGB
        Chunk(output, "IHDR"u8, header);
        using (var idat = new ChunkStream(output))
        using (var deflate = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true))
        {
            var rowLength = width * 3;
            var previous = new byte[rowLength];
            var current = new byte[rowLength];
            var filtered = new byte[5 * (rowLength + 1)];
            for (var y = 0; y < height; y++)
            {
                rows(y, current);
                deflate.Write(BestFilter(current, previous, filtered));
                (previous, current) = (current, previous);
            }
        }
        Chunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    /// <summary>
    /// The row under each of the five filters of the format, keeping the one whose bytes, read as signed, add up to
    /// the least (the usual guess at what deflates best); the filter's number leads the row.
    /// </summary>
    private static ReadOnlySpan<byte> BestFilter(byte[] row, byte[] above, byte[] candidates)
    {
        var n = row.Length;
        var best = 0;
        var bestCost = long.MaxValue;
        for (var f = 0; f < 5; f++)
        {
            var o = f * (n + 1);
            candidates[o] = (byte)f;
            long cost = 0;
            for (var i = 0; i < n; i++)
            {
                int a = i >= 3 ? row[i - 3] : 0, b = above[i], c = i >= 3 ? above[i - 3] : 0;
                var predicted = f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    _ => Paeth(a, b, c),
                };
                var v = (byte)(row[i] - predicted);
                candidates[o + 1 + i] = v;
                int signed = (sbyte)v;
                cost += signed < 0 ? -signed : signed;
            }
            if (cost < bestCost)
            {
                bestCost = cost;
                best = f;
            }
        }
        return candidates.AsSpan(best * (n + 1), n + 1);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream file, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        file.Write(type);
        file.Write(data);
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        Span<byte> sum = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(sum, crc.GetCurrentHashAsUInt32());
        file.Write(sum);
    }

    /// <summary>Deflated bytes gathered into IDAT chunks of up to 64 KB.</summary>
    private sealed class ChunkStream(Stream file) : Stream
    {
        private readonly byte[] buffer = new byte[1 << 16];
        private int used;

        public override void Write(ReadOnlySpan<byte> data)
        {
            while (data.Length > 0)
            {
                var part = Math.Min(data.Length, buffer.Length - used);
                data[..part].CopyTo(buffer.AsSpan(used));
                used += part;
                data = data[part..];
                if (used == buffer.Length) Flush();
            }
        }

        public override void Write(byte[] data, int offset, int count) => Write(data.AsSpan(offset, count));

        public override void Flush()
        {
            if (used == 0) return;
            Chunk(file, "IDAT"u8, buffer.AsSpan(0, used));
            used = 0;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) Flush();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>Where the OpenGL library cannot be reached directly: the library's own reading and encoding.</summary>
    private static bool WriteThroughLibrary(string path, out int colours)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 3);
            var seen = new bool[1 << 15];
            for (var i = 0; i < image.Width * image.Height; i += 7)
                seen[pixels[i * 3] >> 3 << 10 | pixels[i * 3 + 1] >> 3 << 5 | pixels[i * 3 + 2] >> 3] = true;
            colours = 0;
            foreach (var s in seen)
                if (s) colours++;
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool Resolve()
    {
        if (resolved) return readPixels != null;
        resolved = true;
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var gl) || !NativeLibrary.TryGetExport(gl, "glReadPixels", out var read)) continue;
            readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)read;
            return true;
        }
        return false;
    }
}
