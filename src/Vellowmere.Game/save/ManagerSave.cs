using System.Collections.ObjectModel;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vellowmere.Engine;

namespace Vellowmere.Game.Save;

/// <summary>How reading a record's file went.</summary>
public enum RecordReadOutcome
{
    Read,
    Missing,
    Damaged,
}

/// <summary>
/// The save envelope: a record's JSON text, enciphered with AES and written as one Base64 line
/// to an obfuscated file name in the save folder. Stateless apart from its settings.
/// </summary>
public static partial class ManagerSave
{
    public const string ENV_KEY = "VELLOWMERE_SAVE_KEY";
    public const string ENV_IV = "VELLOWMERE_SAVE_IV";
    public const string ENV_KEY_B = "VELLOWMERE_SAVE_KEY_B";

    public const string FILE_EXTENSION = ".sav";
    internal const string TEMP_EXTENSION = ".tmp";

    /// <summary>Beside each save: its previous good generation.</summary>
    public const string PREVIOUS_EXTENSION = ".previous";

    /// <summary>A damaged save is kept as its file name with this and the time it was found.</summary>
    public const string DAMAGED_MARK = ".damaged-";

    /// <summary>A leftover temporary file older than this belongs to a write that never finished.</summary>
    private static readonly TimeSpan STALE_TEMP_AGE = TimeSpan.FromMinutes(1);

    // The built-in settings; a build or an installation may replace them through the environment.
    private const string BUILT_IN_KEY = "lk+eFlx0Ar4/86u3noKfJzWfdEEU4HEmM64dFmtqKQ8=";
    private const string BUILT_IN_IV = "GIcHGfsj8opACtfFXok6Sw==";
    private const string BUILT_IN_KEY_B = "jbf3lpioqk9gu5nrac1ez2ytv4";

    /// <summary>The nine records, in the order DeleteAllFiles removes them.</summary>
    public static readonly ReadOnlyCollection<string> RECORD_NAMES = Array.AsReadOnly(new[]
    {
        "bestiary", "continuous", "triggered", "rewards", "shop", "decors", "scenes", "game", "tutorial",
    });

    /// <summary>Cipher key: Base64 of 32 bytes.</summary>
    public static readonly string KEY;

    /// <summary>Initialisation vector, the same for every file: Base64 of 16 bytes.</summary>
    public static readonly string IV;

    /// <summary>Source alphabet of the file-name mapping.</summary>
    public const string KEY_A = "abcdefghijklmnopqrstuvwxyz";

    /// <summary>Target alphabet of the file-name mapping: 26 lower-case letters or digits.</summary>
    public static readonly string KEY_B;

    // Strict both ways: invalid UTF-8 in a deciphered file means the file is damaged.
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    static ManagerSave()
    {
        KEY = Setting(ENV_KEY, BUILT_IN_KEY, IsBase64Of32);
        IV = Setting(ENV_IV, BUILT_IN_IV, IsBase64Of16);
        KEY_B = Setting(ENV_KEY_B, BUILT_IN_KEY_B, IsTargetAlphabet);
    }

    /// <summary>Enciphers a text as UTF-8 with AES in CBC mode and PKCS#7 padding.</summary>
    public static byte[] EncryptStringToBytes(string? plaintext, byte[]? key, byte[]? iv)
    {
        if (string.IsNullOrEmpty(plaintext)) throw Refused("plaintext");
        if (key == null || key.Length == 0) throw Refused("key");
        if (iv == null || iv.Length == 0) throw Refused("iv");
        using var aes = Aes.Create();
        aes.Key = key;
        aes.IV = iv;
        return aes.EncryptCbc(utf8.GetBytes(plaintext), iv, PaddingMode.PKCS7);
    }

    /// <summary>Deciphers what EncryptStringToBytes made; bad padding or invalid UTF-8 throws.</summary>
    public static string DecryptStringFromBytes(byte[]? ciphertext, byte[]? key, byte[]? iv)
    {
        if (ciphertext == null || ciphertext.Length == 0) throw Refused("ciphertext");
        if (key == null || key.Length == 0) throw Refused("key");
        if (iv == null || iv.Length == 0) throw Refused("iv");
        using var aes = Aes.Create();
        aes.Key = key;
        aes.IV = iv;
        return utf8.GetString(aes.DecryptCbc(ciphertext, iv, PaddingMode.PKCS7));
    }

    /// <summary>The Base64 text of the enciphered text, with the save key and vector.</summary>
    public static string EncryptString(string plaintext) =>
        Convert.ToBase64String(EncryptStringToBytes(plaintext, Convert.FromBase64String(KEY), Convert.FromBase64String(IV)));

    /// <summary>The inverse of EncryptString.</summary>
    public static string DecryptString(string ciphertext) =>
        DecryptStringFromBytes(Convert.FromBase64String(ciphertext), Convert.FromBase64String(KEY), Convert.FromBase64String(IV));

    /// <summary>
    /// The file-name mapping: each letter, in either case, becomes the character at its place in KEY_B.
    /// Anything but the letters a to z is refused, so every accepted name is a plain file name.
    /// </summary>
    public static string Obfuscate(string plaintext)
    {
        ArgumentNullException.ThrowIfNull(plaintext);
        var output = new char[plaintext.Length];
        for (var i = 0; i < plaintext.Length; i++)
        {
            var at = KEY_A.IndexOf(char.ToLowerInvariant(plaintext[i]));
            if (at < 0) throw new ArgumentException("Record names use only the letters a to z.", nameof(plaintext));
            output[i] = KEY_B[at];
        }
        return new string(output);
    }

    /// <summary>
    /// Writes a record's JSON text under its record name. The text is enciphered first, written to a
    /// temporary file beside the save and flushed to disk, then moved over the old file in one step,
    /// so a crash leaves either the previous save or the new one, never half of one.
    /// </summary>
    public static bool WriteToFile(string fileName, string content) => Write(fileName, content);

    /// <summary>
    /// Writes a record under its record name. Inside a batch, or to the memory store, the record is
    /// kept as it is and turned into JSON only when it is written out or read back.
    /// </summary>
    public static bool WriteRecord(string fileName, DataSave record) => Write(fileName, record);

    private static bool Write(string fileName, object content)
    {
        if (batchDepth > 0)
        {
            if (!pendingWrites.ContainsKey(fileName)) pendingOrder.Add(fileName);
            pendingWrites[fileName] = content;
            return true;
        }
        if (Memory is { } memory)
        {
            memory[fileName] = content;
            return true;
        }
        if (content is DataSave record) return WriteRecordThrough(fileName, record);
        return WriteThrough(fileName, (string)content);
    }

    private static readonly object cipherGate = new();
    private static SaveCipher? cipher;

    /// <summary>
    /// A record's write: its JSON and enciphered text made in reused buffers and, when this process
    /// wrote the file last, written again without allocating; otherwise the full write of its text.
    /// </summary>
    private static bool WriteRecordThrough(string fileName, DataSave record)
    {
        lock (cipherGate) return WriteRecordJson(fileName, record.ToUtf8Json());
    }

    private static SaveCipher Cipher => cipher ??= new SaveCipher(Convert.FromBase64String(KEY), Convert.FromBase64String(IV));

    /// <summary>A record's JSON written quickly when this process wrote its file last, else by the full write.</summary>
    private static bool WriteRecordJson(string fileName, ReadOnlySpan<byte> json)
    {
        if (InjectedWriteFailure == null && SaveRewriter.TryRewrite(fileName, SaveLocation.Directory, Cipher.Encipher(json)))
        {
            Health.Written(fileName);
            return true;
        }
        return WriteThrough(fileName, Encoding.UTF8.GetString(json));
    }

    private static string TextOf(object content) => content as string ?? ((DataSave)content).ToJson();

    /// <summary>
    /// Records kept in memory instead of files (the simulator and tools), as written; none: the files
    /// of the save folder. Nothing is written to disk while it is set.
    /// </summary>
    public static Dictionary<string, object>? Memory { get; set; }

    private static int batchDepth;
    private static readonly Dictionary<string, object> pendingWrites = new(StringComparer.Ordinal);
    private static readonly List<string> pendingOrder = new();

    /// <summary>
    /// Starts a batch: until it is disposed, each record keeps only its last write, and then every
    /// changed record is written once, in the order first written. Batches nest.
    /// </summary>
    public static WriteBatch Batch()
    {
        batchDepth++;
        return new WriteBatch();
    }

    /// <summary>The open batch; disposing it writes what changed.</summary>
    public readonly struct WriteBatch : IDisposable
    {
        public void Dispose() => EndBatch();
    }

    private static void EndBatch()
    {
        if (batchDepth == 0 || --batchDepth > 0) return;
        CommitBatch();
        pendingOrder.Clear();
        pendingWrites.Clear();
    }

    /// <summary>
    /// The atomic replace: the enciphered text goes to a temporary file beside the save's target (a
    /// symbolic link's target, so the link keeps working) and is flushed; the good file it replaces
    /// becomes the record's previous generation; the temporary file is renamed over the target and
    /// the folder is flushed. A failure leaves every file on disk as it was and is kept for a retry.
    /// </summary>
    private static bool WriteThrough(string fileName, string content)
    {
        var path = PathForMessage(fileName);
        string? temporary = null;
        try
        {
            path = PathOf(fileName);
            RequireJsonObject(content);
            var bytes = Encoding.ASCII.GetBytes(EncryptString(content));
            Directory.CreateDirectory(SaveLocation.Directory);
            var target = SaveFiles.WriteTarget(path);
            if (SaveFiles.NotARegularFile(target) is { } refused) throw new IOException(refused);
            var folder = Path.GetDirectoryName(target)!;
            if (InjectedWriteFailure?.Invoke(target) is { } injected) throw injected;
            temporary = target + "." + Guid.NewGuid().ToString("N") + TEMP_EXTENSION;
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            KeepPreviousGeneration(target);
            File.Move(temporary, target, overwrite: true);
            temporary = null;
            SaveFiles.FlushFolder(folder);
            DeleteTemporaries(folder, Path.GetFileName(target), STALE_TEMP_AGE);
            // A link is followed afresh at every write; a plain file may be written again quickly.
            if (target == path) SaveRewriter.Remember(fileName, SaveLocation.Directory, target, folder, bytes);
            Health.Written(fileName);
            return true;
        }
        catch (Exception e)
        {
            if (temporary != null) TryDelete(temporary);
            Log.Write(string.Format("Failed to write to {0} with exception {1}", path, Describe(e)));
            // A refused record name or text is a fault of the caller, not of the disk: nothing to retry.
            if (e is IOException or UnauthorizedAccessException) Health.Failed(fileName, content, e);
            return false;
        }
    }

    /// <summary>The file beside a save that holds its previous good generation.</summary>
    public static string PreviousPathOf(string savePath) => savePath + PREVIOUS_EXTENSION;

    // The save about to be replaced becomes the previous generation, by its own atomic replace; a
    // damaged or missing save never replaces a good previous one.
    private static void KeepPreviousGeneration(string target)
    {
        if (SaveFiles.KindOf(target) != SaveFiles.Kind.Regular) return;
        var old = File.ReadAllBytes(target);
        if (!IsGoodSave(old)) return;
        var previous = PreviousPathOf(target);
        var temporary = previous + "." + Guid.NewGuid().ToString("N") + TEMP_EXTENSION;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(old, 0, old.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, previous, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static bool IsGoodSave(byte[] bytes)
    {
        try
        {
            RequireJsonObject(DecryptString(Encoding.ASCII.GetString(bytes)));
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonException or ArgumentException or DecoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>Tests stand in for a full disk or a read-only folder: a failure for the file about to be written, or none.</summary>
    public static Func<string, Exception?>? InjectedWriteFailure { get; set; }

    /// <summary>What went wrong with the saves: records that could not be written, and records recovered at loading.</summary>
    public static SaveHealth Health { get; } = new();

    /// <summary>Writes again every record whose last write failed; true when none is left failing.</summary>
    public static bool RetryFailedWrites()
    {
        foreach (var (name, content) in Health.PendingWrites()) WriteThrough(name, content);
        return Health.FailingCount == 0;
    }

    /// <summary>
    /// Removes what unfinished writes left beside every save of the folder (the records, their
    /// previous generations, the account's files, the journal); the game holds the folder's lock,
    /// so no other writer is at work. Failures are ignored.
    /// </summary>
    public static void CleanStaleTemporaries()
    {
        var folder = SaveLocation.Directory;
        DeleteTemporaries(folder, "*" + FILE_EXTENSION, TimeSpan.Zero);
        DeleteTemporaries(folder, Path.GetFileName(JournalPath), TimeSpan.Zero);
    }

    /// <summary>
    /// Reads a record's JSON text by record name. A missing, empty or damaged file is a failure with
    /// an empty result. Temporary files of unfinished writes are never read.
    /// </summary>
    public static bool LoadFromFile(string fileName, out string result) => Load(fileName, checkContent: false, out result);

    /// <summary>
    /// Reads a record as its owner loads it: like <see cref="LoadFromFile"/>, and a record whose
    /// members are of the wrong type or range, or whose content its owner refuses, is damaged too:
    /// kept aside, with the previous good generation used in its place when there is one.
    /// </summary>
    public static bool LoadRecord(string recordName, out string result) => Load(recordName, checkContent: true, out result);

    private static bool Load(string fileName, bool checkContent, out string result)
    {
        result = string.Empty;
        if (batchDepth > 0 && pendingWrites.TryGetValue(fileName, out var pending))
        {
            result = TextOf(pending);
            return true;
        }
        if (Memory is { } memory)
        {
            if (memory.TryGetValue(fileName, out var inMemory)) result = TextOf(inMemory);
            return result.Length > 0;
        }
        string path;
        try
        {
            path = PathOf(fileName);
        }
        catch (ArgumentException e)
        {
            Log.Write(string.Format("Failed to read from {0} with exception {1}", PathForMessage(fileName), Describe(e)));
            return false;
        }
        FinishInterruptedBatch();
        var outcome = ReadGood(fileName, path, checkContent, out result, out var problem);
        if (outcome == RecordReadOutcome.Read) return true;
        if (outcome == RecordReadOutcome.Missing)
        {
            Log.Write(string.Format("Failed to read from {0} with exception {1}", path, problem));
            return false;
        }
        // A damaged save is never read again nor written over: it is kept aside, and the previous
        // good generation takes its place when there is one.
        Log.Write(string.Format("Failed to read from {0} with exception {1}", path, problem));
        var kept = KeepAside(path);
        var previous = PreviousPathOf(SafeTarget(path));
        if (ReadGood(fileName, previous, checkContent, out result, out var previousProblem) == RecordReadOutcome.Read)
        {
            Log.Write(string.Format("Recovered {0} from its previous generation {1}", fileName, previous));
            Health.Recovered(fileName, kept, problem, fromPrevious: true);
            // The recovered text is the save again at once, so a quit before the next save keeps it.
            WriteThrough(fileName, result);
            return true;
        }
        if (File.Exists(previous)) Log.Write(string.Format("The previous generation {0} cannot be read either: {1}", previous, previousProblem));
        Health.Recovered(fileName, kept, problem, fromPrevious: false);
        result = string.Empty;
        return false;
    }

    private static string SafeTarget(string path)
    {
        try { return SaveFiles.WriteTarget(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return path; }
    }

    /// <summary>
    /// Reads a save strictly: only a regular file, a valid cipher text, a JSON object, and, for a
    /// record the game knows, members of the right types and a content its owner accepts.
    /// </summary>
    private static RecordReadOutcome ReadGood(string recordName, string path, bool checkContent, out string json, out string problem)
    {
        json = string.Empty;
        problem = string.Empty;
        try
        {
            switch (SaveFiles.KindOf(path))
            {
                case SaveFiles.Kind.Missing:
                    problem = $"FileNotFoundException: Could not find file '{path}'.";
                    return RecordReadOutcome.Missing;
                case SaveFiles.Kind.Regular:
                    break;
                default:
                    problem = SaveFiles.NotARegularFile(path)!;
                    return RecordReadOutcome.Damaged;
            }
            var plain = DecryptString(File.ReadAllText(path));
            RequireJsonObject(plain);
            if (checkContent) SaveRecords.Find(recordName)?.Parse(plain, allowUnknownFields: true);
            json = plain;
            return RecordReadOutcome.Read;
        }
        catch (Exception e)
        {
            problem = Describe(e);
            return RecordReadOutcome.Damaged;
        }
    }

    /// <summary>Moves a damaged save aside as NAME.damaged-TIMESTAMP, never deleting it; the kept path, or none when it could not be moved.</summary>
    private static string? KeepAside(string path)
    {
        var stamp = Progression.ManagerGlobal.DefaultTime.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var kept = path + DAMAGED_MARK + stamp;
        for (var n = 2; File.Exists(kept) || Directory.Exists(kept); n++) kept = path + DAMAGED_MARK + stamp + "-" + n;
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, kept);
            else File.Move(path, kept);
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write(string.Format("Could not keep the damaged {0} aside: {1}", path, Describe(e)));
            return null;
        }
    }

    /// <summary>
    /// Reads a record's JSON text by record name and says why when it cannot: no file, or what is
    /// wrong with the file. Nothing is logged; the tools report the reason themselves.
    /// </summary>
    public static RecordReadOutcome ReadRecord(string recordName, out string json, out string problem)
    {
        try
        {
            FinishInterruptedBatch();
            return ReadGood(recordName, PathOf(recordName), checkContent: true, out json, out problem);
        }
        catch (ArgumentException e)
        {
            json = string.Empty;
            problem = Describe(e);
            return RecordReadOutcome.Damaged;
        }
    }

    /// <summary>The full path of a record's save file.</summary>
    public static string FilePathOf(string recordName) => PathOf(recordName);

    /// <summary>Deletes one file of the save folder by its file name; a missing file is fine. A failure is logged and passed on.</summary>
    public static void DeleteFile(string fileName)
    {
        try
        {
            if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName) || fileName == "." || fileName == "..")
                throw new ArgumentException("Only a file of the save folder can be deleted.", nameof(fileName));
            File.Delete(Path.Combine(SaveLocation.Directory, fileName));
        }
        catch (DirectoryNotFoundException)
        {
            // No save folder yet, so no file to delete.
        }
        catch (Exception e)
        {
            Log.Write(string.Format("Failed to delete {0} with exception {1}", fileName, Describe(e)));
            throw;
        }
    }

    /// <summary>Deletes the nine record files and their previous generations, with any leftovers of unfinished writes; kept damaged files stay. The first failure stops it.</summary>
    public static void DeleteAllFiles()
    {
        SaveRewriter.Forget();
        if (Memory is { } memory)
        {
            memory.Clear();
            return;
        }
        for (var i = 0; i < RECORD_NAMES.Count; i++)
        {
            var file = Obfuscate(RECORD_NAMES[i]) + FILE_EXTENSION;
            DeleteFile(file);
            DeleteFile(file + PREVIOUS_EXTENSION);
            DeleteTemporaries(SaveLocation.Directory, file, TimeSpan.Zero);
            DeleteTemporaries(SaveLocation.Directory, file + PREVIOUS_EXTENSION, TimeSpan.Zero);
        }
        // A journal of records that are gone would bring them back at the next start.
        DeleteFile(Path.GetFileName(JournalPath));
        DeleteTemporaries(SaveLocation.Directory, Path.GetFileName(JournalPath), TimeSpan.Zero);
    }

    /// <summary>One line for the log: the failure's kind and message.</summary>
    internal static string Describe(Exception e) =>
        e.GetType().Name + ": " + e.Message.Replace('\r', ' ').Replace('\n', ' ');

    private static string PathOf(string fileName)
    {
        if (string.IsNullOrEmpty(fileName)) throw new ArgumentException("A record name is needed.", nameof(fileName));
        return Path.Combine(SaveLocation.Directory, Obfuscate(fileName) + FILE_EXTENSION);
    }

    /// <summary>The path named in a failure message when the record name itself was refused.</summary>
    private static string PathForMessage(string? fileName) => Path.Join(SaveLocation.Directory, fileName);

    // Cipher-block chaining has no integrity check: damage inside a file can decipher to garbled text
    // with valid padding. A save is always one JSON object, so anything else is a damaged file.
    private static void RequireJsonObject(string text)
    {
        if (string.IsNullOrEmpty(text)) return; // the cipher refuses it, with its own message
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The text is not a JSON object.");
    }

    /// <summary>Removes temporary files left beside a save by writes that never finished; failures are ignored.</summary>
    private static void DeleteTemporaries(string folder, string saveFile, TimeSpan olderThan)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            var before = DateTime.UtcNow - olderThan;
            foreach (var temporary in Directory.EnumerateFiles(folder, saveFile + ".*" + TEMP_EXTENSION))
            {
                if (File.GetLastWriteTimeUtc(temporary) <= before) TryDelete(temporary);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static ArgumentException Refused(string argument) => new(argument);

    /// <summary>A setting from the environment when it has the right form, else the built-in value. Values never reach the log.</summary>
    private static string Setting(string variable, string builtIn, Func<string, bool> isValid)
    {
        var configured = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(configured)) return builtIn;
        if (isValid(configured)) return configured;
        Log.Write(string.Format("Save settings: {0} is not valid; using the built-in value", variable));
        return builtIn;
    }

    private static bool IsBase64Of32(string text) => text.Length == 44 && DecodesTo(text, 32);

    private static bool IsBase64Of16(string text) => text.Length == 24 && DecodesTo(text, 16);

    private static bool DecodesTo(string text, int length)
    {
        Span<byte> bytes = stackalloc byte[length];
        return Convert.TryFromBase64String(text, bytes, out var written) && written == length;
    }

    /// <summary>26 lower-case letters or digits that keep the nine record names apart.</summary>
    private static bool IsTargetAlphabet(string text)
    {
        if (text.Length != KEY_A.Length) return false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!(c is >= 'a' and <= 'z' || c is >= '0' and <= '9')) return false;
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < RECORD_NAMES.Count; i++)
        {
            var name = RECORD_NAMES[i];
            var mapped = new char[name.Length];
            for (var j = 0; j < name.Length; j++) mapped[j] = text[KEY_A.IndexOf(name[j])];
            if (!names.Add(new string(mapped))) return false;
        }
        return true;
    }
}
