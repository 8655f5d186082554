/*
 * Encodes made-up pictures with ScreenCapture.Encode and decodes them with a small PNG reader
 * written here, so the encoder is checked against the format and not against itself. Decode walks
 * the chunks and checks their checksums, joins and inflates the image data, then undoes each row's
 * filter from the top down. The decoded rows must equal the input byte for byte.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Vellowmere.Desktop.Tests;

/// <summary>The screenshot's PNG encoder: whatever filter each row gets, the file decodes to the very pixels given.</summary>
public sealed class ScreenCaptureTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(37, 23, 2)]
    [InlineData(540, 40, 3)]
    public void An_encoded_picture_decodes_to_its_pixels(int width, int height, int seed)
    {
        // Noise, flat areas and gradients, so every filter wins somewhere.
        var random = new Random(seed);
        var pixels = new byte[height][];
        for (var y = 0; y < height; y++)
        {
            pixels[y] = new byte[width * 3];
            // Rows repeat in fours: noise, a flat 200, a ramp rising 21 a pixel in each channel
            // and wrapping at 256, and a gentler one rising 3.
            for (var i = 0; i < pixels[y].Length; i++)
                pixels[y][i] = (y % 4) switch { 0 => (byte)random.Next(256), 1 => 200, 2 => (byte)(i * 7), _ => (byte)(y * 13 + i) };
        }
        using var file = new MemoryStream();
        // The encoder asks for one row at a time and passes the buffer to fill.
        ScreenCapture.Encode(file, width, height, (y, row) => pixels[y].CopyTo(row, 0));

        var decoded = Decode(file.ToArray(), out var w, out var h);
        Assert.Equal((width, height), (w, h));
        for (var y = 0; y < height; y++) Assert.Equal(pixels[y], decoded[y]);
    }

    private static byte[][] Decode(byte[] png, out int width, out int height)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        width = height = 0;
        var data = new MemoryStream();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            // A chunk's checksum covers its type and body but not its length, hence the start at +
            // 4 and the 4 extra bytes.
            Assert.Equal(Crc32.HashToUInt32(png.AsSpan(at + 4, length + 4)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                Assert.Equal(new byte[] { 8, 2, 0, 0, 0 }, body[8..].ToArray());
            }
            // The compressed stream may be split over several chunks at any byte, so it is joined
            // before inflating.
            if (type == "IDAT") data.Write(body);
            // Length, type and checksum take 4 bytes each around the body.
            at += 12 + length;
            if (type == "IEND") Assert.Equal(png.Length, at);
        }
        // Without the rewind the inflater would start at the end and read nothing.
        data.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionMode.Decompress)) z.CopyTo(inflated);
        var raw = inflated.ToArray();
        var stride = width * 3;
        Assert.Equal(height * (stride + 1), raw.Length);
        var rows = new byte[height][];
        // The row above the first counts as all zeros.
        var above = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var row = raw.AsSpan(y * (stride + 1) + 1, stride).ToArray();
            for (var i = 0; i < stride; i++)
            {
                // Left, above and above-left, three bytes back so that each channel is predicted
                // from itself; missing neighbours count as 0. The row is decoded in place, so the
                // left value is already final.
                int a = i >= 3 ? row[i - 3] : 0, b = above[i], c = i >= 3 ? above[i - 3] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 takes the neighbour nearest to a + b - c, with ties going to left, then
                // above: 10, 20 and 15 give 15, so c is chosen.
                var predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => throw new InvalidDataException("filter " + filter) };
                // The sum wraps at 256, as the filters require: 200 + 100 gives 44.
                row[i] = (byte)(row[i] + predicted);
            }
            rows[y] = row;
            above = row;
        }
        return rows;
    }
}
