using System.Buffers.Text;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Vellowmere.Game.Save;

/// <summary>
/// The save file's bytes made without allocating: AES in CBC mode with PKCS#7 padding (the chain
/// run over a reused block cipher) and Base64, into buffers kept between writes. The bytes are
/// exactly those of <see cref="ManagerSave.EncryptString"/> as ASCII.
/// </summary>
internal sealed class SaveCipher : IDisposable
{
    private const int BLOCK = 16;
    private readonly Aes aes;
    private readonly ICryptoTransform block;
    private readonly byte[] iv;
    private byte[] padded = new byte[1024];
    private byte[] cipher = new byte[1024];
    private byte[] text = new byte[2048];
    private readonly byte[] chain = new byte[BLOCK];

    public SaveCipher(byte[] key, byte[] iv)
    {
        this.iv = iv;
        aes = Aes.Create();
        aes.Key = key;
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.None;
        block = aes.CreateEncryptor();
    }

    /// <summary>The Base64 text of the enciphered bytes, valid until the next call.</summary>
    public ReadOnlySpan<byte> Encipher(ReadOnlySpan<byte> plain)
    {
        var length = (plain.Length / BLOCK + 1) * BLOCK;
        Grow(ref padded, length);
        Grow(ref cipher, length);
        plain.CopyTo(padded);
        padded.AsSpan(plain.Length, length - plain.Length).Fill((byte)(length - plain.Length));
        iv.CopyTo(chain, 0);
        for (var at = 0; at < length; at += BLOCK)
        {
            for (var i = 0; i < BLOCK; i++) chain[i] ^= padded[at + i];
            block.TransformBlock(chain, 0, BLOCK, cipher, at);
            Buffer.BlockCopy(cipher, at, chain, 0, BLOCK);
        }
        Grow(ref text, Base64.GetMaxEncodedToUtf8Length(length));
        Base64.EncodeToUtf8(cipher.AsSpan(0, length), text, out _, out var written);
        return text.AsSpan(0, written);
    }

    private static void Grow(ref byte[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new byte[Math.Max(length, buffer.Length * 2)];
    }

    public void Dispose()
    {
        block.Dispose();
        aes.Dispose();
    }
}

/// <summary>
/// Writes a record's file again when this process wrote it last and nothing has touched it since
/// (same folder, no link, same modification time): the same atomic replace as the full write (the
/// old bytes become the previous generation, the new ones go to a flushed temporary file renamed
/// over the save, the folder flushed), done with the system's calls on prepared paths, so a save
/// allocates nothing. Anything else, and any failure, is left to the full write.
/// </summary>
internal static class SaveRewriter
{
    private sealed class Written
    {
        public required string Folder;
        public required string Path;
        public required byte[] PathZ;
        public required byte[] TemporaryZ;
        public required byte[] PreviousZ;
        public required byte[] PreviousTemporaryZ;
        public required byte[] FolderZ;
        public byte[] Bytes = Array.Empty<byte>();
        public int Length;
        public DateTime ModifiedAt;
    }

    // Record names that differ in case share a file, and so its entry.
    private static readonly Dictionary<string, Written> byRecord = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Written> byPath = new(StringComparer.Ordinal);

    // This process's temporary names: the folder's lock keeps any other game out, so one name per file is enough.
    private static readonly string session = Guid.NewGuid().ToString("N");

    private static readonly bool supported = !OperatingSystem.IsWindows() && Probe();

    private static int openFlags;

    /// <summary>Remembers what the full write just wrote to a record's file.</summary>
    /// <param name="folder">The save folder as set when it was written.</param>
    /// <param name="fileFolder">The folder the file is in.</param>
    public static void Remember(string record, string folder, string path, string fileFolder, ReadOnlySpan<byte> bytes)
    {
        if (!supported) return;
        if (!byPath.TryGetValue(path, out var w) || w.Folder != folder)
        {
            var previous = ManagerSave.PreviousPathOf(path);
            w = new Written
            {
                Folder = folder,
                Path = path,
                PathZ = Z(path),
                TemporaryZ = TemporaryZ(path),
                PreviousZ = Z(previous),
                PreviousTemporaryZ = TemporaryZ(previous),
                FolderZ = Z(fileFolder),
            };
            byPath[path] = w;
        }
        byRecord[record] = w;
        Keep(w, bytes);
    }

    /// <summary>Forgets every record's file (a new save folder, deleted files).</summary>
    public static void Forget()
    {
        byRecord.Clear();
        byPath.Clear();
        journal = null;
    }

    private sealed class JournalFile
    {
        public required string Folder;
        public required string Path;
        public required byte[] PathZ;
        public required byte[] TemporaryZ;
        public required byte[] FolderZ;

        public static JournalFile Of(string folder, string path, string fileFolder) => new()
        {
            Folder = folder,
            Path = path,
            PathZ = Z(path),
            TemporaryZ = SaveRewriter.TemporaryZ(path),
            FolderZ = Z(fileFolder),
        };
    }

    private static JournalFile? journal;

    /// <summary>
    /// Writes a batch's journal by the same atomic replace as the full write (flushed temporary
    /// file renamed into place, folder flushed), when the save folder is there and no journal is in
    /// the way; false leaves it to the full write.
    /// </summary>
    public static bool TryWriteJournal(string folder, string path, ReadOnlySpan<byte> bytes)
    {
        if (!supported || !Directory.Exists(folder) || File.Exists(path) || Directory.Exists(path)) return false;
        if (journal == null || journal.Folder != folder || journal.Path != path)
        {
            journal = JournalFile.Of(folder, path, System.IO.Path.GetDirectoryName(path)!);
        }
        if (WriteFile(journal.TemporaryZ, bytes) && Rename(journal.TemporaryZ, journal.PathZ) && FlushFolder(journal.FolderZ)) return true;
        Unlink(journal.TemporaryZ);
        return false;
    }

    private static readonly Dictionary<string, JournalFile> wholeFiles = new(StringComparer.Ordinal);

    /// <summary>
    /// Replaces a file of the game's own (not a save: no previous generation) by the same atomic
    /// replace, when its folder is there and nothing but a regular file or nothing is in the way;
    /// false leaves it to the caller's own write.
    /// </summary>
    public static bool TryReplaceFile(string path, ReadOnlySpan<byte> bytes)
    {
        if (!supported || Directory.Exists(path)) return false;
        if (!wholeFiles.TryGetValue(path, out var file))
        {
            var folder = System.IO.Path.GetDirectoryName(path);
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return false;
            file = JournalFile.Of(folder, path, folder);
            wholeFiles[path] = file;
        }
        if (WriteFile(file.TemporaryZ, bytes) && Rename(file.TemporaryZ, file.PathZ)) return true;
        Unlink(file.TemporaryZ);
        return false;
    }

    /// <summary>Removes the journal this process wrote last; false leaves it to the full removal.</summary>
    public static bool TryRemoveJournal(string folder, string path)
    {
        if (!supported || journal == null || journal.Folder != folder || journal.Path != path) return false;
        return Libc.unlink(journal.PathZ) == 0 && FlushFolder(journal.FolderZ);
    }

    /// <summary>Writes the bytes as the record's save when the quick write applies; false leaves the write to the full one.</summary>
    public static bool TryRewrite(string record, string folder, ReadOnlySpan<byte> bytes)
    {
        if (!supported || !byRecord.TryGetValue(record, out var w) || w.Folder != folder) return false;
        // Only the file this process wrote, where it wrote it.
        if (File.GetLastWriteTimeUtc(w.Path) != w.ModifiedAt || Directory.Exists(w.Path) || File.ResolveLinkTarget(w.Path, returnFinalTarget: false) != null)
        {
            Drop(w);
            return false;
        }
        if (!WriteFile(w.PreviousTemporaryZ, w.Bytes.AsSpan(0, w.Length)) || !Rename(w.PreviousTemporaryZ, w.PreviousZ)
            || !WriteFile(w.TemporaryZ, bytes) || !Rename(w.TemporaryZ, w.PathZ) || !FlushFolder(w.FolderZ))
        {
            Unlink(w.PreviousTemporaryZ);
            Unlink(w.TemporaryZ);
            Drop(w);
            return false;
        }
        Keep(w, bytes);
        return true;
    }

    private static void Drop(Written w)
    {
        byPath.Remove(w.Path);
        foreach (var (name, entry) in byRecord)
        {
            if (ReferenceEquals(entry, w)) byRecord.Remove(name);
        }
    }

    private static void Keep(Written w, ReadOnlySpan<byte> bytes)
    {
        // Twice the room: records such as the bestiary and the streak grow a little with play.
        if (w.Bytes.Length < bytes.Length) w.Bytes = new byte[Math.Max(2 * bytes.Length, w.Bytes.Length * 2)];
        bytes.CopyTo(w.Bytes);
        w.Length = bytes.Length;
        w.ModifiedAt = File.GetLastWriteTimeUtc(w.Path);
    }

    private static byte[] TemporaryZ(string path) => Z(path + "." + session + ManagerSave.TEMP_EXTENSION);

    private static byte[] Z(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    // Read and write for everyone, less the user's mask, as the full write's files get.
    private const int FILE_MODE = 0b110_110_110;

    private static bool WriteFile(byte[] pathZ, ReadOnlySpan<byte> bytes)
    {
        var fd = Libc.open(pathZ, openFlags, FILE_MODE);
        if (fd < 0) return false;
        var ok = true;
        var done = 0;
        while (ok && done < bytes.Length)
        {
            var n = Libc.write(fd, ref MemoryMarshal.GetReference(bytes[done..]), bytes.Length - done);
            if (n > 0) done += (int)n;
            else if (n < 0 && Marshal.GetLastPInvokeError() == Eintr) continue;
            else ok = false;
        }
        ok = ok && Libc.fsync(fd) == 0;
        return Libc.close(fd) == 0 && ok;
    }

    private static bool Rename(byte[] fromZ, byte[] toZ) => Libc.rename(fromZ, toZ) == 0;

    private static void Unlink(byte[] pathZ) => Libc.unlink(pathZ);

    // Some file systems cannot flush a folder; the rename itself is done, as in the full write.
    private static bool FlushFolder(byte[] folderZ)
    {
        var fd = Libc.open(folderZ, 0, 0);
        if (fd < 0) return false;
        var ok = Libc.fsync(fd) == 0 || Marshal.GetLastPInvokeError() is var e && (e == Einval || e == Erofs);
        Libc.close(fd);
        return ok;
    }

    private static readonly int Eintr = Mono.Unix.Native.NativeConvert.FromErrno(Mono.Unix.Native.Errno.EINTR);

    private static readonly int Einval = Mono.Unix.Native.NativeConvert.FromErrno(Mono.Unix.Native.Errno.EINVAL);
    private static readonly int Erofs = Mono.Unix.Native.NativeConvert.FromErrno(Mono.Unix.Native.Errno.EROFS);

    private static bool Probe()
    {
        try
        {
            openFlags = Mono.Unix.Native.NativeConvert.FromOpenFlags(Mono.Unix.Native.OpenFlags.O_WRONLY | Mono.Unix.Native.OpenFlags.O_CREAT | Mono.Unix.Native.OpenFlags.O_TRUNC);
            Libc.getpid();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            return false;
        }
    }

    private static class Libc
    {
        [DllImport("libc", SetLastError = true)] public static extern int open(byte[] path, int flags, int mode);
        [DllImport("libc", SetLastError = true)] public static extern nint write(int fd, ref byte buffer, nint count);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int rename(byte[] from, byte[] to);
        [DllImport("libc", SetLastError = true)] public static extern int unlink(byte[] path);
        [DllImport("libc")] public static extern int getpid();
    }
}
