using Mono.Unix;
using Mono.Unix.Native;

namespace Vellowmere.Game.Save;

/// <summary>
/// What the save envelope asks of the file system beyond reading and writing bytes: what kind of
/// thing sits at a path, where a symbolic link leads, and flushing a folder after a rename.
/// </summary>
public static class SaveFiles
{
    public enum Kind
    {
        Missing,
        Regular,
        Folder,
        Other,
    }

    /// <summary>What is at the path, following symbolic links: only a regular file can be a save.</summary>
    public static Kind KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return Kind.Folder;
            return File.Exists(path) ? Kind.Regular : Kind.Missing;
        }
        var info = new UnixFileInfo(path);
        if (!info.Exists) return Kind.Missing;
        return info.FileType switch
        {
            FileTypes.RegularFile => Kind.Regular,
            FileTypes.Directory => Kind.Folder,
            _ => Kind.Other,
        };
    }

    /// <summary>Why a path cannot be a save file, or none when it is a regular file or nothing at all.</summary>
    public static string? NotARegularFile(string path) => KindOf(path) switch
    {
        Kind.Folder => $"{path} is a folder, not a save file",
        Kind.Other => $"{path} is not a regular file (a pipe, a device or a socket)",
        _ => null,
    };

    /// <summary>
    /// The file a write must replace: the path itself, or, for a symbolic link, its final target, so
    /// the link keeps pointing at a file that is kept up to date.
    /// </summary>
    public static string WriteTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return path;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
    }

    /// <summary>Flushes a folder's entries to disk, so a rename done in it survives a power cut. Best effort where the platform has no such call.</summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        var fd = Syscall.open(folder, OpenFlags.O_RDONLY);
        if (fd < 0) throw new IOException($"Cannot open the folder {folder} to flush it: {Stdlib.GetLastError()}");
        try
        {
            if (Syscall.fsync(fd) < 0)
            {
                var error = Stdlib.GetLastError();
                // Some file systems cannot flush a folder; the rename itself is done.
                if (error is not (Errno.EINVAL or Errno.EROFS)) throw new IOException($"Cannot flush the folder {folder}: {error}");
            }
        }
        finally
        {
            Syscall.close(fd);
        }
    }
}

/// <summary>
/// One game per data folder: an operating-system lock on a file in the folder, held for the life
/// of the process and released by the system when the process ends, however it ends.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FILE_NAME = ".vellowmere.lock";

    private readonly FileStream stream;

    private SaveFolderLock(FileStream stream, string folder)
    {
        this.stream = stream;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>Takes the folder's lock, creating the folder when needed; null with the reason when another process holds it or the folder cannot be used.</summary>
    public static SaveFolderLock? TryAcquire(string folder, out string problem, out bool heldElsewhere)
    {
        problem = string.Empty;
        heldElsewhere = false;
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FILE_NAME);
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            stream.Write(pid);
            stream.Flush();
            return new SaveFolderLock(stream, folder);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            problem = $"Another Vellowmere is already playing with the saves in {folder}.";
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The save folder {folder} cannot be used: {e.Message}";
            return null;
        }
    }

    // EWOULDBLOCK from the lock on Unix; a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33;

    public void Dispose() => stream.Dispose();
}
