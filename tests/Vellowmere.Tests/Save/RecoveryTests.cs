/*
 * Damages saved records in many ways and checks what a real start makes of them, along with the
 * write path's handling of links, failures, leftovers and locking. GoodRecords plays one game and
 * keeps each record's JSON; WriteGoodRecords puts that on disk with a previous generation, and
 * Damage spoils one file before a headless host starts on the folder. The main test then follows
 * the spoiled file to its kept copy, the restored record and the announcement. SaveLocation and
 * InjectedWriteFailure are static, so whoever changes them restores them in a finally block.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;

namespace Vellowmere.Tests.Save;

/// <summary>Damaged records through a real start: kept byte for byte, replaced by their last good copy, and told.</summary>
public class RecoveryTests : SaveFolder
{
    /// <summary>
    /// Lazy and static because the test class is constructed anew for each case: the game behind
    /// these records is played once and its JSON shared by all cases.
    /// </summary>
    private static readonly Lazy<Dictionary<string, string>> GoodRecords = new(MakeGoodRecords);

    // A played start-up gives every record real content; records it does not write take their defaults.
    private static Dictionary<string, string> MakeGoodRecords()
    {
        var folder = Directory.CreateTempSubdirectory("vellowmere-good-").FullName;
        // The factory runs in the middle of whichever test asks first, so that test's folder is
        // remembered here and restored in the finally block.
        var testFolder = SaveLocation.Directory;
        try
        {
            SaveLocation.Override(folder);
            var host = new HeadlessHost(seed: 8, dataDir: folder);
            Assert.True(host.WaitForIdle(20f));
            // A recognisable balance: the recovery test looks for 4321 to prove that the wallet
            // came from the good copy and not from defaults.
            host.Game.Global.UpdateGold(4321, false);
            host.Game.Global.SaveJsonDataTriggered();
            host.Game.Bestiary.AddBestiaryEntry("4", false);
            host.Loop.RaiseQuit();
            var good = new Dictionary<string, string>();
            foreach (var r in SaveRecords.All)
                good[r.Name] = ManagerSave.ReadRecord(r.Name, out var json, out _) == RecordReadOutcome.Read ? json : r.Create().ToJson();
            return good;
        }
        finally
        {
            SaveLocation.Override(testFolder);
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Pairs each record with ten kinds of damage. The strings must match the cases in Damage,
    /// which throws on one it does not know.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var r in SaveRecords.All)
            foreach (var damage in new[] { "truncated to 1", "truncated to half", "truncated by 3", "flipped byte", "other key", "json array", "wrong type", "out of range", "fifo", "folder" })
                data.Add(r.Name, damage);
        return data;
    }

    private void WriteGoodRecords()
    {
        // Written twice, so every record has a previous generation.
        foreach (var (name, json) in GoodRecords.Value)
        {
            Assert.True(ManagerSave.WriteToFile(name, json));
            Assert.True(ManagerSave.WriteToFile(name, json));
        }
    }

    /// <summary>Damages a record's save; false when the damage does not apply to this record.</summary>
    private bool Damage(string name, string damage, string path)
    {
        var bytes = File.ReadAllBytes(path);
        var json = GoodRecords.Value[name];
        switch (damage)
        {
            case "truncated to 1": File.WriteAllBytes(path, bytes[..1]); return true;
            case "truncated to half": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); return true;
            // Base64 text has a length divisible by 4, so cutting 3 characters leaves one over and
            // decoding fails.
            case "truncated by 3": File.WriteAllBytes(path, bytes[..^3]); return true;
            case "flipped byte":
                // Puts 'A' in the middle, or 'B' where an 'A' already stands, so the byte is sure
                // to change. Both are base64 letters, so the text still decodes and the damage
                // shows only after that.
                bytes[bytes.Length / 2] = (byte)(bytes[bytes.Length / 2] == (byte)'A' ? 'B' : 'A');
                File.WriteAllBytes(path, bytes);
                return true;
            case "other key":
                var other = ManagerSave.EncryptStringToBytes(json, new byte[32], Convert.FromBase64String(ManagerSave.IV));
                File.WriteAllText(path, Convert.ToBase64String(other));
                return true;
            // Encrypted the proper way, so decoding and decryption succeed and only the shape is
            // wrong: an array where an object belongs.
            case "json array": File.WriteAllText(path, ManagerSave.EncryptString("[" + json + "]")); return true;
            case "wrong type":
            {
                var node = JsonNode.Parse(json)!.AsObject();
                var first = node.First();
                // Swaps the kind of the first field: a text becomes the number 12345, anything
                // else becomes the text "12345".
                node[first.Key] = first.Value is JsonValue v && v.GetValueKind() == JsonValueKind.String ? JsonValue.Create(12345) : JsonValue.Create("12345");
                File.WriteAllText(path, ManagerSave.EncryptString(node.ToJsonString()));
                return true;
            }
            case "out of range":
            {
                // Takes the first int field. A record without one can't overflow this way, so
                // false is returned and the case ends without checks.
                var field = SaveRecords.Require(name).Type.GetFields(BindingFlags.Public | BindingFlags.Instance).FirstOrDefault(f => f.FieldType == typeof(int));
                if (field == null) return false;
                var node = JsonNode.Parse(json)!.AsObject();
                // One above int.MaxValue: valid JSON in a valid file that still does not fit the
                // field.
                node[field.Name] = JsonValue.Create(2147483648L);
                File.WriteAllText(path, ManagerSave.EncryptString(node.ToJsonString()));
                return true;
            }
            // Opening a named pipe for reading waits until somebody writes to it, so a start that
            // simply opened the path would hang. Windows has no mkfifo and skips the case.
            case "fifo":
                if (OperatingSystem.IsWindows()) return false;
                File.Delete(path);
                Process.Start("mkfifo", path)!.WaitForExit();
                return true;
            case "folder":
                File.Delete(path);
                Directory.CreateDirectory(path);
                return true;
        }
        throw new ArgumentException(damage);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_record_is_kept_its_last_good_copy_is_used_and_the_player_is_told(string name, string damage)
    {
        WriteGoodRecords();
        var path = PathOf(name);
        var previous = ManagerSave.PreviousPathOf(path);
        // Taken before the start, so that a recovery which altered the previous generation would
        // be noticed.
        var previousBytes = File.ReadAllBytes(previous);
        if (!Damage(name, damage, path)) return;
        // Null means there are no bytes to compare. A folder fails File.Exists, and the pipe is
        // left out by name because reading it here would block the test itself.
        var damagedBytes = File.Exists(path) && damage != "fifo" ? File.ReadAllBytes(path) : null;

        var host = new HeadlessHost(seed: 3, dataDir: Folder);
        Assert.True(host.WaitForIdle(20f), "the game did not start");
        host.RunFrames(3);

        // The damaged file is kept aside as it was.
        var kept = Directory.GetFileSystemEntries(Folder, Path.GetFileName(path) + ManagerSave.DAMAGED_MARK + "*");
        Assert.Single(kept);
        // Without bytes to compare, the kind is checked: the kept entry must be a directory for
        // "folder" and must not be one for "fifo".
        if (damagedBytes != null) Assert.Equal(damagedBytes, File.ReadAllBytes(kept[0]));
        else Assert.Equal(damage == "folder", Directory.Exists(kept[0]));
        // The last good copy took its place, and the good files are still there.
        Assert.Equal(previousBytes, File.ReadAllBytes(previous));
        Assert.True(ManagerSave.LoadRecord(name, out _));
        if (name == "triggered") Assert.Equal(4321, host.Game.Global.Gold);
        if (name == "bestiary") Assert.True(host.Game.Bestiary.GetTimesFed("4") > 0);
        // The player is told, in plain words.
        var told = host.Game.Announcements;
        Assert.Equal(StateMenu.Got, host.Game.Ui.StateMenu);
        Assert.Equal("Save Repaired", told.txt_got.Text);
        Assert.Contains(SaveNotices.Describe(name), told.txt_gotItem.Text);
        Assert.Contains("last good cop", told.txt_gotItem.Text);
        Assert.Contains(Folder, told.txt_gotDesc.Text);
    }

    [Fact]
    public void Without_a_good_copy_the_record_starts_new_and_the_damaged_file_stays()
    {
        // Written once, unlike in WriteGoodRecords, so there is no previous generation to fall
        // back on and the balance ends at 0 instead of 4321.
        ManagerSave.WriteToFile("triggered", GoodRecords.Value["triggered"]);
        File.WriteAllText(PathOf("triggered"), "garbage");
        var host = new HeadlessHost(seed: 3, dataDir: Folder);
        Assert.True(host.WaitForIdle(20f));
        host.RunFrames(3);
        Assert.Equal("garbage", File.ReadAllText(Directory.GetFiles(Folder, "*" + ManagerSave.DAMAGED_MARK + "*").Single()));
        Assert.Equal(0, host.Game.Global.Gold);
        Assert.Contains("wallet and win streak could not be read and started again", host.Game.Announcements.txt_gotItem.Text);
    }

    [Fact]
    public void A_symlinked_save_keeps_pointing_at_its_target()
    {
        var elsewhere = Directory.CreateTempSubdirectory("vellowmere-target-").FullName;
        try
        {
            var target = Path.Combine(elsewhere, "my-wallet.sav");
            ManagerSave.WriteToFile("triggered", GoodRecords.Value["triggered"]);
            // The real file moves away and a link takes its place, so the next write meets a link
            // where it expects the save.
            File.Move(PathOf("triggered"), target);
            File.CreateSymbolicLink(PathOf("triggered"), target);

            Assert.True(ManagerSave.WriteToFile("triggered", "{\"g\":77}"));

            // Renaming a temporary file over the link would replace it with a plain file, and
            // LinkTarget would then be null.
            Assert.Equal(target, new FileInfo(PathOf("triggered")).LinkTarget);
            Assert.True(ManagerSave.LoadRecord("triggered", out var read));
            Assert.Equal("{\"g\":77}", read);
            Assert.Equal(ManagerSave.EncryptString("{\"g\":77}"), File.ReadAllText(target));
            // The previous generation sits beside the target too.
            Assert.True(File.Exists(ManagerSave.PreviousPathOf(target)));
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_retried_under_a_notice_and_the_file_on_disk_stays()
    {
        var host = new HeadlessHost(seed: 3, dataDir: Folder);
        Assert.True(host.WaitForIdle(20f));
        var before = File.ReadAllBytes(PathOf("triggered"));
        // Makes writes fail with a message that ends in a path; the notice expected below shows
        // the reason without that path. The hook is static and is cleared in the finally block, or
        // later tests would fail to save too.
        ManagerSave.InjectedWriteFailure = _ => new IOException($"No space left on device : '{Folder}'");
        try
        {
            host.Game.Global.UpdateGold(900, false);
            host.Game.Global.SaveJsonDataTriggered();
            host.RunFrames(2);
            Assert.Equal("Progress can't be saved: No space left on device", host.ReadText("save_notice_text"));
            Assert.Equal(before, File.ReadAllBytes(PathOf("triggered")));
            Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
            // Runs one second past the retry interval, so a retry has come due and failed while
            // the notice stays up.
            host.RunSeconds(SaveNotices.RETRY_SECONDS + 1f);
            Assert.NotNull(host.ReadText("save_notice_text"));
        }
        finally
        {
            ManagerSave.InjectedWriteFailure = null;
        }
        // The test asks for no new save here: the pending retry alone must write the 900 gold and
        // take the notice down.
        host.RunSeconds(SaveNotices.RETRY_SECONDS + 1f);
        Assert.Null(host.ReadText("save_notice_text"));
        Assert.True(ManagerSave.LoadRecord("triggered", out var read));
        Assert.Contains("\"g\":900", read);
    }

    [Fact]
    public void Stale_temporary_files_of_every_record_are_cleaned_at_start_and_damaged_ones_never()
    {
        foreach (var name in ManagerSave.RECORD_NAMES) File.WriteAllText(PathOf(name) + ".0a1b2c3d.tmp", "half");
        // The previous generations, the account's own files and the journal leave theirs too.
        File.WriteAllText(PathOf("game") + ManagerSave.PREVIOUS_EXTENSION + ".0a1b2c3d.tmp", "half");
        File.WriteAllText(PathOf("account") + ".0a1b2c3d.tmp", "half");
        File.WriteAllText(ManagerSave.JournalPath + ".0a1b2c3d.tmp", "half");
        // Carries the damaged mark and no .tmp ending, so neither the cleaning nor the deletion of
        // all records below may remove it.
        File.WriteAllText(PathOf("game") + ManagerSave.DAMAGED_MARK + "20270101T000000Z", "kept");
        ManagerSave.CleanStaleTemporaries();
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
        Assert.Single(Directory.GetFiles(Folder, "*" + ManagerSave.DAMAGED_MARK + "*"));
        ManagerSave.DeleteAllFiles();
        Assert.Single(Directory.GetFiles(Folder, "*" + ManagerSave.DAMAGED_MARK + "*"));
    }

    [Fact]
    public void One_game_per_folder_the_lock_is_refused_while_held_and_free_after()
    {
        // The lock lasts as long as this block; disposing it at the end is what lets the second
        // part acquire it again. A refused attempt returns null with a problem text and sets the
        // last out value to true.
        using (var first = SaveFolderLock.TryAcquire(Folder, out _, out _))
        {
            Assert.NotNull(first);
            Assert.Null(SaveFolderLock.TryAcquire(Folder, out var problem, out var elsewhere));
            Assert.True(elsewhere);
            Assert.Contains("already playing", problem);
        }
        using var again = SaveFolderLock.TryAcquire(Folder, out _, out var held);
        Assert.NotNull(again);
        Assert.False(held);
    }
}
