using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Vellowmere.Engine;

namespace Vellowmere.Desktop.Art;

/// <summary>
/// Painted sprites kept on disk, so a start with a warm cache reads pictures instead of painting them.
/// One file per sprite: a header with the key of what painted it (the art code's version, the sprite's
/// name, size and inputs), its size and mip count, a SHA-256 of the pixels, then the pixel chain.
/// A file that is damaged, truncated, of another format or painted by other art code is never shown:
/// the sprite is painted again and the file replaced atomically. Safe to use from several threads.
/// </summary>
public sealed class SpriteCache
{
    private const uint Magic = 0x5250534D; // "MSPR" little-endian
    private const int FormatVersion = 1;
    private const int HeaderLength = 4 + 4 + 32 + 4 + 4 + 4 + 8 + 32;

    private readonly string artVersion;

    public SpriteCache(string folder, string artVersion)
    {
        Folder = folder;
        this.artVersion = artVersion;
    }

    public string Folder { get; }

    /// <summary>How many sprites this cache painted because no good file was there (for logs and tests).</summary>
    public int Painted => painted;

    private int painted;

    /// <summary>
    /// The version of the art code: the identity of the compiled assembly that holds the painters. Builds are
    /// deterministic, so it changes exactly when the code changes and a new release repaints once.
    /// </summary>
    public static string CodeVersion => typeof(SpriteCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>
    /// The per-user cache folder: <c>VELLOWMERE_CACHE_DIR</c> when set, else <c>$XDG_CACHE_HOME/Vellowmere</c> or
    /// <c>~/.cache/Vellowmere</c> on Linux, <c>~/Library/Caches/Vellowmere</c> on macOS, the local application data
    /// folder's <c>Vellowmere/Cache</c> on Windows.
    /// </summary>
    public static string DefaultFolder()
    {
        var overridden = Environment.GetEnvironmentVariable("VELLOWMERE_CACHE_DIR");
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Vellowmere", "Cache");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches", "Vellowmere");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        return Path.Combine(string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".cache") : xdg, "Vellowmere");
    }

    /// <summary>The sprite's pixels from its file when the file is sound and current, else painted now and stored.</summary>
    public PixelChain Load(SpriteCatalog.Entry entry) => Load(entry, 0);

    /// <summary>
    /// The sprite's chain from level <paramref name="firstLevel"/> on (0 = the whole chain): the levels a picture drawn
    /// that small samples. The file is still checked in full; the levels above are only hashed, through a small buffer.
    /// </summary>
    public PixelChain Load(SpriteCatalog.Entry entry, int firstLevel)
    {
        firstLevel = Math.Clamp(firstLevel, 0, PixelChain.MipLevels(entry.Width, entry.Height) - 1);
        if (TryRead(entry, firstLevel, out var chain)) return chain;
        chain = PaintChain(entry);
        Interlocked.Increment(ref painted);
        Store(entry, chain);
        if (firstLevel == 0) return chain;
        using (chain) return chain.From(firstLevel);
    }

    /// <summary>True when the sprite has a sound, current file (read and checked in full).</summary>
    public bool IsStored(SpriteCatalog.Entry entry)
    {
        if (!TryRead(entry, out var chain)) return false;
        chain.Dispose();
        return true;
    }

    /// <summary>Paints the sprite and its mip chain without touching the disk.</summary>
    public static PixelChain PaintChain(SpriteCatalog.Entry entry) => PixelChain.FromCanvas(SpriteCatalog.Paint(entry));

    public string PathOf(SpriteCatalog.Entry entry) => Path.Combine(Folder, FileName(entry.Name));

    /// <summary>Reads and checks the sprite's file; false (and nothing kept) when it is missing, stale or damaged.</summary>
    public bool TryRead(SpriteCatalog.Entry entry, out PixelChain chain) => TryRead(entry, 0, out chain);

    /// <summary>Bytes hashed at a time for the levels above the first one kept.</summary>
    private const int SkipBufferLength = 64 * 1024;

    [ThreadStatic] private static byte[]? skipBuffer;

    /// <summary>
    /// Reads and checks the sprite's file, keeping its chain from level <paramref name="firstLevel"/> on; false (and
    /// nothing kept) when it is missing, stale or damaged.
    /// </summary>
    public unsafe bool TryRead(SpriteCatalog.Entry entry, int firstLevel, out PixelChain chain)
    {
        chain = null!;
        var path = PathOf(entry);
        PixelChain? read = null;
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> header = stackalloc byte[HeaderLength];
            if (RandomAccess.Read(handle, header, 0) != HeaderLength) return Reject(path, "short header");
            Span<byte> key = stackalloc byte[32];
            KeyOf(entry, key);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic ||
                BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != FormatVersion) return Reject(path, "unknown format");
            if (!header.Slice(8, 32).SequenceEqual(key)) return false; // painted by other art code: quietly repainted
            int width = BinaryPrimitives.ReadInt32LittleEndian(header[40..]);
            int height = BinaryPrimitives.ReadInt32LittleEndian(header[44..]);
            int mips = BinaryPrimitives.ReadInt32LittleEndian(header[48..]);
            long length = BinaryPrimitives.ReadInt64LittleEndian(header[52..]);
            if (width != entry.Width || height != entry.Height || mips != PixelChain.MipLevels(width, height) ||
                length != PixelChain.ChainLength(width, height) || RandomAccess.GetLength(handle) != HeaderLength + length)
                return Reject(path, "wrong size");
            var (firstWidth, firstHeight, skipped) = PixelChain.Level(width, height, firstLevel);
            read = new PixelChain(firstWidth, firstHeight);
            var bytes = read.Bytes;
            Span<byte> sum = stackalloc byte[32];
            if (skipped == 0)
            {
                if (RandomAccess.Read(handle, bytes, HeaderLength) != bytes.Length) return Reject(path, "short pixels");
                SHA256.HashData(bytes, sum);
            }
            else
            {
                // The levels above the first one kept pass through one small reused buffer, only to be hashed.
                using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                var buffer = skipBuffer ??= new byte[SkipBufferLength];
                for (long at = 0; at < skipped;)
                {
                    var part = buffer.AsSpan(0, (int)Math.Min(buffer.Length, skipped - at));
                    if (RandomAccess.Read(handle, part, HeaderLength + at) != part.Length) return Reject(path, "short pixels");
                    hash.AppendData(part);
                    at += part.Length;
                }
                if (RandomAccess.Read(handle, bytes, HeaderLength + skipped) != bytes.Length) return Reject(path, "short pixels");
                hash.AppendData(bytes);
                hash.GetHashAndReset(sum);
            }
            if (!sum.SequenceEqual(header.Slice(60, 32))) return Reject(path, "checksum mismatch");
            chain = read;
            read = null;
            return true;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Reject(path, ex.Message);
        }
        finally
        {
            read?.Dispose();
        }
    }

    /// <summary>Writes the sprite's file through a temporary file and an atomic replace; a failure only costs a repaint next time.</summary>
    public void Store(SpriteCatalog.Entry entry, PixelChain chain)
    {
        var path = PathOf(entry);
        var temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            Span<byte> header = stackalloc byte[HeaderLength];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], FormatVersion);
            KeyOf(entry, header.Slice(8, 32));
            BinaryPrimitives.WriteInt32LittleEndian(header[40..], chain.Width);
            BinaryPrimitives.WriteInt32LittleEndian(header[44..], chain.Height);
            BinaryPrimitives.WriteInt32LittleEndian(header[48..], chain.MipCount);
            BinaryPrimitives.WriteInt64LittleEndian(header[52..], chain.Length);
            SHA256.HashData(chain.Bytes, header.Slice(60, 32));
            using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, header, 0);
                RandomAccess.Write(handle, chain.Bytes, HeaderLength);
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Write("art cache: " + entry.Name + " not stored: " + ex.Message);
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private void KeyOf(SpriteCatalog.Entry entry, Span<byte> key)
    {
        var text = artVersion + "\n" + entry.Name + "\n" + entry.Width + "x" + entry.Height + "\n" + entry.Inputs;
        SHA256.HashData(Encoding.UTF8.GetBytes(text), key);
    }

    private static bool Reject(string path, string why)
    {
        Log.Write("art cache: " + Path.GetFileName(path) + " is damaged (" + why + "), painting it again");
        return false;
    }

    /// <summary>A file name for any sprite name: letters, digits, '-' and '_' kept, anything else written as its code.</summary>
    public static string FileName(string name)
    {
        var sb = new StringBuilder(name.Length + 8);
        foreach (var ch in name)
        {
            if (char.IsAsciiLetterOrDigit(ch) || ch == '-' || ch == '_') sb.Append(ch);
            else sb.Append('~').Append(((int)ch).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.Append(".sprite").ToString();
    }
}
