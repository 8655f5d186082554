/*
 * Tests the record store on real files: names, cipher, writing, reading and deleting. A test
 * writes through ManagerSave, often changes the folder by hand at the path PathOf gives, and then
 * checks the returned flag, the text read, the files left and the logged lines. Reads and writes
 * report failure by returning false and logging, while deletes log and throw. The location is
 * static, so after SaveLocation.Override the calls that follow in that test go to the new folder,
 * while Folder keeps naming the first one.
 */
using System.Security.Cryptography;
using System.Text;
using Vellowmere.Engine;
using Vellowmere.Game.Save;

namespace Vellowmere.Tests.Save;

public sealed class ManagerSaveTests : SaveFolder
{
    private const string GAME_JSON = "{\"iac\":\"12\",\"tf\":[\"Apl\"],\"sb\":[true,false,true,false]}";
    private const string SHOP_JSON = "{\"tbm\":133000000000000000}";

    /// <summary>
    /// Decoded anew at each use, so a test that changed the array could not affect another.
    /// </summary>
    private static byte[] Key => Convert.FromBase64String(ManagerSave.KEY);
    private static byte[] Iv => Convert.FromBase64String(ManagerSave.IV);

    [Fact]
    public void The_settings_have_their_forms_and_the_nine_records_get_nine_file_names()
    {
        // The two lengths follow from Base64, which turns 3 bytes into 4 characters and pads the
        // rest: 32 bytes give 44 characters and 16 bytes give 24. AES takes 32 bytes as a 256-bit
        // key and needs a 16-byte IV for CBC.
        Assert.Equal(44, ManagerSave.KEY.Length);
        Assert.Equal(32, Key.Length);
        Assert.Equal(24, ManagerSave.IV.Length);
        Assert.Equal(16, Iv.Length);
        Assert.Equal("abcdefghijklmnopqrstuvwxyz", ManagerSave.KEY_A);
        Assert.Matches("^[a-z0-9]{26}$", ManagerSave.KEY_B);
        // KEY_B is the replacement alphabet: a letter becomes the character at its own place in
        // KEY_B. Changing it would rename the files, and existing saves would no longer be found.
        Assert.Equal(ManagerSave.KEY_B, ManagerSave.Obfuscate(ManagerSave.KEY_A));

        var names = new HashSet<string>();
        foreach (var record in ManagerSave.RECORD_NAMES)
        {
            var file = ManagerSave.Obfuscate(record);
            Assert.Matches("^[a-z0-9]+$", file);
            Assert.NotEqual(record, file);
            names.Add(file);
        }
        // Two records with the same file name would overwrite each other; the set would then hold
        // fewer than nine.
        Assert.Equal(9, names.Count);
    }

    [Fact]
    public void A_record_written_reads_back_as_the_same_text_from_one_line_of_base64()
    {
        Assert.True(ManagerSave.WriteToFile("game", GAME_JSON));

        Assert.True(ManagerSave.LoadFromFile("game", out var read));
        Assert.Equal(GAME_JSON, read);

        // The file is the Base64 of AES-CBC over UTF-8: check it with the platform cipher directly.
        var bytes = File.ReadAllBytes(PathOf("game"));
        // Needed besides the decoding below, because FromBase64String skips white space and would
        // let a line break through. A line feed is 10 and a byte-order mark starts with 239, both
        // outside 43 to 122.
        Assert.All(bytes, b => Assert.True(b is >= (byte)'+' and <= (byte)'z', "only Base64 characters, no line break or byte-order mark"));
        var cipher = Convert.FromBase64String(Encoding.ASCII.GetString(bytes));
        Assert.Equal(0, cipher.Length % 16);
        using var aes = Aes.Create();
        aes.Key = Key;
        Assert.Equal(GAME_JSON, Encoding.UTF8.GetString(aes.DecryptCbc(cipher, Iv, PaddingMode.PKCS7)));
        // A first write leaves neither a temporary file nor a previous generation beside the
        // record.
        Assert.Single(Directory.GetFiles(Folder));
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void Saving_the_same_record_twice_leaves_a_byte_identical_file()
    {
        Assert.True(ManagerSave.WriteToFile("shop", SHOP_JSON));
        var first = File.ReadAllBytes(PathOf("shop"));
        Assert.True(ManagerSave.WriteToFile("shop", SHOP_JSON));

        // Holds because the IV is a fixed setting and nothing like a time is stored with the text;
        // an IV drawn for each write would change the bytes.
        Assert.Equal(first, File.ReadAllBytes(PathOf("shop")));
    }

    [Fact]
    public void Record_names_differing_in_case_share_one_file()
    {
        Assert.Equal(ManagerSave.Obfuscate("game"), ManagerSave.Obfuscate("GaMe"));
        Assert.True(ManagerSave.WriteToFile("Game", GAME_JSON));
        Assert.True(ManagerSave.WriteToFile("GAME", SHOP_JSON));

        Assert.True(ManagerSave.LoadFromFile("game", out var read));
        Assert.Equal(SHOP_JSON, read);
        // One record file, and the first text as its previous generation.
        Assert.Equal(new[] { PathOf("game"), ManagerSave.PreviousPathOf(PathOf("game")) }, Directory.GetFiles(Folder).Order());
    }

    /// <summary>
    /// Each case pairs a name with a function that gets the bytes of a good file and returns the
    /// damaged ones. Together they make reading fail at different stages: Base64, block length,
    /// deciphering, UTF-8 and the JSON form.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages()
    {
        static byte[] Cipher(byte[] file) => Convert.FromBase64String(Encoding.ASCII.GetString(file));
        static byte[] Text(byte[] cipher) => Encoding.ASCII.GetBytes(Convert.ToBase64String(cipher));
        // Uses the right key and IV, so the file deciphers without trouble and the fault lies in
        // the plain bytes alone.
        static byte[] Enciphered(byte[] plain)
        {
            using var aes = Aes.Create();
            aes.Key = Key;
            return Text(aes.EncryptCbc(plain, Iv, PaddingMode.PKCS7));
        }
        // A negative position counts from the end, so -1 is the last byte. XOR with a value other
        // than zero is sure to change the byte, and the result is still valid Base64.
        static byte[] Flip(byte[] file, int at)
        {
            var cipher = Cipher(file);
            cipher[at < 0 ? cipher.Length + at : at] ^= 0x5a;
            return Text(cipher);
        }
        return new TheoryData<string, Func<byte[], byte[]>>
        {
            { "empty", _ => Array.Empty<byte>() },
            { "not base64", _ => Encoding.ASCII.GetBytes("this is not base64!") },
            { "cut short", file => Text(Cipher(file)[..20]) },
            { "half a line", file => file[..(file.Length / 2 + 1)] },
            { "last block changed", file => Flip(file, -1) },
            { "first block changed", file => Flip(file, 3) },
            { "invalid utf-8", _ => Enciphered(new byte[] { (byte)'{', 0xff, 0xfe, (byte)'}' }) },
            { "not a json object", _ => Enciphered(Encoding.UTF8.GetBytes("[1,2,3]")) },
            { "other key", _ => Encoding.ASCII.GetBytes(Convert.ToBase64String(ManagerSave.EncryptStringToBytes(GAME_JSON, new byte[32], Iv))) },
        };
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_reads_as_a_failure_and_other_records_still_load(string damage, Func<byte[], byte[]> spoil)
    {
        // Written once, so there is no previous generation beside the file that gets damaged.
        Assert.True(ManagerSave.WriteToFile("game", GAME_JSON));
        Assert.True(ManagerSave.WriteToFile("shop", SHOP_JSON));
        File.WriteAllBytes(PathOf("game"), spoil(File.ReadAllBytes(PathOf("game"))));

        Assert.False(ManagerSave.LoadFromFile("game", out var read), damage);
        // A failed read gives an empty string and not null, so callers may use the text without a
        // null check.
        Assert.Equal(string.Empty, read);
        Assert.True(Logged($"Failed to read from {PathOf("game")} with exception "), damage);

        Assert.True(ManagerSave.LoadFromFile("shop", out var shop));
        Assert.Equal(SHOP_JSON, shop);

        // The next save replaces the damaged file.
        Assert.True(ManagerSave.WriteToFile("game", GAME_JSON));
        Assert.True(ManagerSave.LoadFromFile("game", out read));
        Assert.Equal(GAME_JSON, read);
    }

    [Fact]
    public void A_record_never_written_reads_as_a_failure_even_without_a_folder()
    {
        Assert.False(ManagerSave.LoadFromFile("rewards", out var read));
        Assert.Equal(string.Empty, read);
        Assert.True(Logged($"Failed to read from {PathOf("rewards")} with exception "));

        // A missing folder must behave like a missing file: false and empty text, with no
        // exception reaching the caller.
        SaveLocation.Override(Path.Combine(Folder, "not", "made"));
        Assert.False(ManagerSave.LoadFromFile("rewards", out read));
        Assert.Equal(string.Empty, read);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[\"a list\"]")]
    public void Content_that_cannot_be_saved_fails_before_the_old_file_is_touched(string content)
    {
        // The three cases are no text, text that is not JSON, and JSON whose root is not an
        // object.
        Assert.True(ManagerSave.WriteToFile("game", GAME_JSON));
        var before = File.ReadAllBytes(PathOf("game"));

        Assert.False(ManagerSave.WriteToFile("game", content));

        Assert.True(Logged($"Failed to write to {PathOf("game")} with exception "));
        Assert.Equal(before, File.ReadAllBytes(PathOf("game")));
        // A single file shows that the refusal came before a temporary file or a previous
        // generation was made.
        Assert.Single(Directory.GetFiles(Folder));
    }

    [Fact]
    public void A_write_that_fails_at_the_file_leaves_no_temporary_file()
    {
        // A folder in the record's place lets the content pass its checks and makes the write fail
        // at the file itself. GetFiles does not list folders, so anything it finds would be a
        // leftover of the write.
        Directory.CreateDirectory(PathOf("decors"));

        Assert.False(ManagerSave.WriteToFile("decors", GAME_JSON));

        Assert.True(Logged($"Failed to write to {PathOf("decors")} with exception "));
        Assert.Empty(Directory.GetFiles(Folder));
    }

    [Fact]
    public void The_save_folder_is_made_by_the_first_write()
    {
        // Two missing levels, so the write has to create the parents as well.
        var nested = Path.Combine(Folder, "a", "b");
        SaveLocation.Override(nested);

        Assert.True(ManagerSave.WriteToFile("tutorial", "{\"didWelcome\":true}"));
        Assert.True(File.Exists(Path.Combine(nested, ManagerSave.Obfuscate("tutorial") + ".sav")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("../game")]
    [InlineData("ga me")]
    [InlineData("game1")]
    [InlineData("game.sav")]
    public void Record_names_other_than_letters_are_refused(string name)
    {
        Assert.False(ManagerSave.WriteToFile(name, GAME_JSON));
        Assert.True(Logged("Failed to write to "));
        Assert.False(ManagerSave.LoadFromFile(name, out var read));
        Assert.Equal(string.Empty, read);
        Assert.True(Logged("Failed to read from "));
        // Lists folders too, so a refused name must not have created anything at all.
        Assert.Empty(Directory.GetFileSystemEntries(Folder));
    }

    [Fact]
    public void Leftover_temporary_files_are_never_read_and_stale_ones_are_swept()
    {
        Assert.True(ManagerSave.WriteToFile("game", GAME_JSON));
        var stale = PathOf("game") + ".0123abcd.tmp";
        var fresh = PathOf("game") + ".4567ef00.tmp";
        File.WriteAllText(stale, "half a wri");
        // Holds a complete, readable record with other content: if loading ever took a temporary
        // file, the text would be SHOP_JSON and the test would notice.
        File.WriteAllText(fresh, ManagerSave.EncryptString(SHOP_JSON));
        // Age separates the two: five minutes old counts as abandoned, just written as possibly
        // still in use.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddMinutes(-5));

        Assert.True(ManagerSave.LoadFromFile("game", out var read));
        Assert.Equal(GAME_JSON, read);

        Assert.True(ManagerSave.WriteToFile("game", GAME_JSON));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh), "a temporary file of a write that may still be running is left alone");

        // Deleting everything does not look at the age, so the fresh temporary file goes as well.
        ManagerSave.DeleteAllFiles();
        Assert.Empty(Directory.GetFiles(Folder));
    }

    [Fact]
    public void Deleting_all_files_removes_the_nine_records_and_nothing_else()
    {
        foreach (var record in ManagerSave.RECORD_NAMES) Assert.True(ManagerSave.WriteToFile(record, "{}"));
        // Shows that deletion goes by the records' own files and does not empty the folder.
        File.WriteAllText(Path.Combine(Folder, "test.csv"), "kept");

        ManagerSave.DeleteAllFiles();

        Assert.Equal(new[] { Path.Combine(Folder, "test.csv") }, Directory.GetFiles(Folder));
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void Deleting_all_files_with_nothing_to_delete_says_nothing()
    {
        ManagerSave.DeleteAllFiles();
        SaveLocation.Override(Path.Combine(Folder, "never", "made"));
        ManagerSave.DeleteAllFiles();
        // A file that is not there counts as deleted already: no exception and no line in the log.
        ManagerSave.DeleteFile("no-such-file.sav");

        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void A_failed_delete_is_logged_by_file_name_passed_on_and_stops_the_loop()
    {
        // Depends on the order of RECORD_NAMES: bestiary and continuous come before triggered,
        // shop after it. The loop deletes the first two, fails at the folder and never gets to
        // shop, so reordering the names would break this test.
        foreach (var record in new[] { "bestiary", "continuous", "shop" }) Assert.True(ManagerSave.WriteToFile(record, "{}"));
        var blocking = ManagerSave.Obfuscate("triggered") + ".sav";
        Directory.CreateDirectory(Path.Combine(Folder, blocking)); // a folder cannot be deleted as a file

        Assert.ThrowsAny<Exception>(ManagerSave.DeleteAllFiles);

        Assert.True(Logged($"Failed to delete {blocking} with exception "));
        Assert.False(File.Exists(PathOf("bestiary")));
        Assert.False(File.Exists(PathOf("continuous")));
        Assert.True(File.Exists(PathOf("shop")));
    }

    [Fact]
    public void Only_files_of_the_save_folder_can_be_deleted()
    {
        // Lies next to the save folder, where "../" from inside it leads. The name is built from
        // the folder's own, so runs with different folders do not collide.
        var outside = Path.Combine(Path.GetDirectoryName(Folder)!, Path.GetFileName(Folder) + "-outside.txt");
        File.WriteAllText(outside, "keep");
        try
        {
            Assert.ThrowsAny<ArgumentException>(() => ManagerSave.DeleteFile("../" + Path.GetFileName(outside)));
            Assert.True(File.Exists(outside));
            Assert.True(Logged("Failed to delete ../"));
        }
        finally
        {
            // The file is outside the test's folder, so the test removes it itself, also when an
            // assertion fails.
            File.Delete(outside);
        }
    }

    [Theory]
    [InlineData("", true, true, "plaintext")]
    [InlineData("x", false, true, "key")]
    [InlineData("x", true, false, "iv")]
    [InlineData(null, false, false, "plaintext")]
    public void The_cipher_refuses_an_absent_argument_by_its_name(string? plaintext, bool hasKey, bool hasIv, string message)
    {
        var key = hasKey ? Key : Array.Empty<byte>();
        var iv = hasIv ? Iv : null;

        // Throws accepts the exact type only, so ArgumentNullException would fail. The message
        // must be the bare name, which rules out passing it as paramName, since .NET adds that to
        // the message.
        var refused = Assert.Throws<ArgumentException>(() => ManagerSave.EncryptStringToBytes(plaintext, key, iv));
        Assert.Equal(message, refused.Message);
    }

    [Theory]
    [InlineData(false, true, true, "ciphertext")]
    [InlineData(true, false, true, "key")]
    [InlineData(true, true, false, "iv")]
    public void Deciphering_refuses_an_absent_argument_by_its_name(bool hasCipher, bool hasKey, bool hasIv, string message)
    {
        var cipher = hasCipher ? ManagerSave.EncryptStringToBytes("x", Key, Iv) : Array.Empty<byte>();

        // Here the key is null and the IV empty, the other way round than in the enciphering test,
        // so both forms of absent are covered for each.
        var refused = Assert.Throws<ArgumentException>(() => ManagerSave.DecryptStringFromBytes(cipher, hasKey ? Key : null, hasIv ? Iv : Array.Empty<byte>()));
        Assert.Equal(message, refused.Message);
    }

    [Fact]
    public void The_cipher_settings_never_reach_the_log()
    {
        // Every failure path that writes a line.
        ManagerSave.LoadFromFile("rewards", out _);
        ManagerSave.WriteToFile("game", "");
        ManagerSave.WriteToFile("game", GAME_JSON);
        // Four Base64 characters decode to 3 bytes, which is no whole cipher block, so the read
        // below fails while deciphering.
        File.WriteAllText(PathOf("game"), "AAAA");
        ManagerSave.LoadFromFile("game", out _);
        Directory.CreateDirectory(PathOf("shop"));
        ManagerSave.WriteToFile("shop", SHOP_JSON);
        Assert.ThrowsAny<Exception>(() => ManagerSave.DeleteFile(Path.GetFileName(PathOf("shop"))));

        // Five calls above fail: two reads, two writes and a delete. Without this count the loop
        // below would also pass on an empty log.
        Assert.True(Log.Lines.Count >= 5);
        foreach (var line in Log.Lines)
        {
            Assert.DoesNotContain(ManagerSave.KEY, line);
            Assert.DoesNotContain(ManagerSave.IV, line);
            Assert.DoesNotContain(ManagerSave.KEY_B, line);
            // The raw key could also be printed as hexadecimal, in either case, which the search
            // for its Base64 form would miss.
            Assert.DoesNotContain(Convert.ToHexString(Key), line, StringComparison.OrdinalIgnoreCase);
        }
    }
}
