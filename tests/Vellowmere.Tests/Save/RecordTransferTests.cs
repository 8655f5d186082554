/*
 * Tests moving records between plain JSON and the game's encoded files through RecordTransfer. One
 * test plays a short game, exports it, writes the export into a second folder and compares both
 * text and files. The others pass hand-made PlainRecords to WriteAll and look either at the stored
 * result or at the refusal, where the message must name the record or field at fault. Several run
 * once for each name in SaveRecords.All, so a newly added record is covered without changing the
 * tests. SaveLocation is shared static state, so a test that redirects it has to put it back.
 */
using System.Reflection;
using Vellowmere.Game;
using Vellowmere.Game.Save;

namespace Vellowmere.Tests.Save;

public class RecordTransferTests : SaveFolder
{
    public static TheoryData<string> RecordNames()
    {
        var data = new TheoryData<string>();
        foreach (var r in SaveRecords.All) data.Add(r.Name);
        return data;
    }

    [Fact]
    public void Export_save_and_export_again_is_byte_identical_on_every_record()
    {
        // A played start-up fills every record with real values.
        var host = new HeadlessHost(seed: 5, dataDir: Folder);
        Assert.True(host.WaitForIdle(20f));
        // Gives the bestiary record an entry, so the round trip carries more than an empty record.
        host.Game.Bestiary.AddBestiaryEntry("4", false);
        host.Loop.RaiseQuit();
        // Records a short start-up does not write yet take their defaults, so every record takes part.
        foreach (var r in SaveRecords.All)
            if (!File.Exists(ManagerSave.FilePathOf(r.Name))) ManagerSave.WriteToFile(r.Name, r.Create().ToJson());
        var first = RecordTransfer.Export(null, out var problems);
        Assert.Empty(problems);

        var copy = Directory.CreateTempSubdirectory("vellowmere-copy-").FullName;
        try
        {
            // Points the save code at an empty folder, so the second export can only find what
            // WriteAll put there.
            SaveLocation.Override(copy);
            var written = RecordTransfer.WriteAll(RecordTransfer.SplitExport(first, "export.json"));
            // Compares order as well as content: the names come back in the order of
            // SaveRecords.All.
            Assert.Equal(SaveRecords.All.Select(r => r.Name), written);
            Assert.Equal(first, RecordTransfer.Export(null, out _));
            // The files are the game's own: what the game wrote, byte for byte.
            foreach (var r in SaveRecords.All)
                Assert.Equal(File.ReadAllBytes(Path.Combine(Folder, Path.GetFileName(ManagerSave.FilePathOf(r.Name)))), File.ReadAllBytes(ManagerSave.FilePathOf(r.Name)));
        }
        finally
        {
            // Goes back to the test's folder before the copy is deleted; otherwise later saves
            // would aim at a folder that is gone.
            SaveLocation.Override(Folder);
            Directory.Delete(copy, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(RecordNames))]
    public void A_record_from_plain_json_is_written_as_the_game_writes_it_and_read_back(string name)
    {
        var kind = SaveRecords.Require(name);
        var json = kind.Create().ToJson();
        // A board without 25 cells is refused, so this record needs a filled board instead of its
        // defaults.
        if (name == "game") json = BoardJson();
        RecordTransfer.WriteAll(new[] { new PlainRecord(name, "test", json) });
        Assert.True(ManagerSave.LoadFromFile(name, out var stored));
        // The expected text is parsed and written again by the record's own type, so spacing or
        // left-out fields in the input don't matter, only what the game would write.
        Assert.Equal(kind.Parse(json).ToJson(), stored);
    }

    [Theory]
    [MemberData(nameof(RecordNames))]
    public void A_field_of_the_wrong_type_names_the_record_and_field_and_writes_nothing(string name)
    {
        var kind = SaveRecords.Require(name);
        var field = kind.Type.GetFields(BindingFlags.Public | BindingFlags.Instance).First();
        // Picks a value that can't fit: a text field gets the number 5, any other field gets the
        // text "5".
        var wrong = field.FieldType == typeof(string) ? "5" : "\"5\"";
        var good = new PlainRecord("triggered", "good.json", "{\"g\":10}");
        var bad = new PlainRecord(name, "bad.json", $"{{\"{field.Name}\":{wrong}}}");
        // The valid record comes first, so writing records one by one while checking them would
        // leave its file behind. The empty folder at the end shows that checking finishes before
        // the first write. When "triggered" is itself under test it goes alone, so the name is not
        // given twice.
        var records = name == "triggered" ? new[] { bad } : new[] { good, bad };

        var error = Assert.Throws<ArgumentException>(() => RecordTransfer.WriteAll(records));
        Assert.Contains($"Record {name} (bad.json)", error.Message);
        Assert.Contains($"field {field.Name}:", error.Message);
        Assert.Empty(Directory.GetFiles(Folder));
    }

    /// <summary>
    /// 2147483648 is one above int.MaxValue. Positions inside a value are part of the name: ws[1]
    /// is the second element of a list, q.ic a field of a nested object.
    /// </summary>
    [Theory]
    [InlineData("{\"g\":2147483648}", "field g: expected a whole number from -2147483648 to 2147483647, got 2147483648")]
    [InlineData("{\"g\":1.5}", "field g: expected a whole number")]
    [InlineData("{\"gold\":1}", "field gold: DataSave_Triggered has no such field")]
    [InlineData("{\"ws\":[\"4\",7]}", "field ws[1]: expected a text, got 7")]
    [InlineData("{\"q\":{\"ic\":\"yes\"}}", "field q.ic: expected true or false")]
    [InlineData("{\"f\":null,\"g\":null}", "field g: expected a whole number from -2147483648 to 2147483647, got null")]
    [InlineData("[1,2]", "expected a JSON object, got an array")]
    [InlineData("{\"g\":", "the text is not JSON")]
    public void Strict_reading_says_what_is_wrong_and_where(string json, string expected)
    {
        var error = Assert.Throws<ArgumentException>(() => RecordTransfer.WriteAll(new[] { new PlainRecord("triggered", "t.json", json) }));
        Assert.Contains(expected, error.Message);
        Assert.Empty(Directory.GetFiles(Folder));
    }

    [Theory]
    [InlineData("gold", "There is no record named \"gold\"")]
    public void An_unknown_record_name_lists_the_records(string name, string expected)
    {
        var error = Assert.Throws<ArgumentException>(() => RecordTransfer.WriteAll(new[] { new PlainRecord(name, "x.json", "{}") }));
        Assert.Contains(expected, error.Message);
        Assert.Contains(SaveRecords.Names, error.Message);
    }

    [Fact]
    public void A_board_that_the_game_would_refuse_is_refused()
    {
        var error = Assert.Throws<ArgumentException>(() => RecordTransfer.WriteAll(new[] { new PlainRecord("game", "b.json", "{\"dt\":[]}") }));
        Assert.Contains("Record game (b.json): it does not hold 25 cells", error.Message);
    }

    [Fact]
    public void Export_lists_missing_and_damaged_records_with_the_reason()
    {
        ManagerSave.WriteToFile("triggered", "{\"g\":3}");
        // The decoder skips the spaces, which leaves 14 characters; that is not a multiple of 4,
        // hence the FormatException expected in the reason.
        File.WriteAllText(PathOf("continuous"), "not base64 at all");
        var json = RecordTransfer.Export(null, out var problems);
        Assert.Contains("\"triggered\"", json);
        Assert.DoesNotContain("\"continuous\"", json);
        Assert.Contains(problems, p => p.Name == "continuous" && p.Outcome == RecordReadOutcome.Damaged && p.Reason.Contains("FormatException"));
        Assert.Contains(problems, p => p.Name == "game" && p.Outcome == RecordReadOutcome.Missing);
    }

    private static string BoardJson()
    {
        // The index modulo 3 cycles through three fruits: 0 is Apl, 1 Orng, 2 Mng, 3 Apl again.
        // Cells with neighbouring indexes therefore differ, and exactly 25 are made, the count the
        // board check demands.
        var cells = string.Join(",", Enumerable.Range(0, 25).Select(i => $"{{\"tf\":\"{(i % 3 == 0 ? "Apl" : i % 3 == 1 ? "Orng" : "Mng")}\",\"sf\":\"Frt\",\"r\":0,\"ht\":0}}"));
        // No visitor: the animal table a previous test left behind must not decide the case.
        return $"{{\"iac\":\"\",\"tf\":[\"Apl\",\"Orng\",\"Mng\"],\"dt\":[{cells}],\"dfq\":[{{\"v\":0,\"vm\":20,\"tf\":\"Apl\",\"ia\":true}}],\"sb\":null}}";
    }
}
