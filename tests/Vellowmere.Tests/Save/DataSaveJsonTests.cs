/*
 * Tests the JSON form of records derived from DataSave: which fields are written, in what order,
 * and what a load does with unknown, mistyped or broken input. The nested records are samples:
 * EveryKind covers the field types, Ordered the exact text and Overlaid the loading of JSON over
 * values already set. Filled and Board supply the contents; the round-trip tests pass ToJson's
 * text through ManagerSave's files into a fresh record and compare. Log is checked too: mismatched
 * fields are skipped silently, while text that is no JSON object is reported.
 */
using System.Text.Json;
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Game.Save;

namespace Vellowmere.Tests.Save;

public sealed class DataSaveJsonTests : SaveFolder
{
    /// <summary>
    /// A plain class that does not derive from DataSave, used to show that records can nest such
    /// objects, singly and in arrays.
    /// </summary>
    public sealed class Part
    {
        public int n;
        public string label = string.Empty;
        public bool on;
    }

    /// <summary>
    /// Gives EveryKind an inherited field. Its name sorts last among the fields but must be written
    /// first, so alphabetical output would be noticed.
    /// </summary>
    public class BaseRecord : DataSave
    {
        public int zeta;
    }

    /// <summary>Every kind of field a record may hold, declared out of alphabetical order on purpose.</summary>
    public sealed class EveryKind : BaseRecord
    {
        public int i;
        public long l;
        public bool b;
        public float f;
        public double d;
        public string s = string.Empty;
        public TypeFruit kind;
        public int[] ints = Array.Empty<int>();
        public long[] longs = Array.Empty<long>();
        public string[] texts = Array.Empty<string>();
        public float[] floats = Array.Empty<float>();
        public bool[] flags = Array.Empty<bool>();
        public List<int> list = new();
        public Part part = new();
        public Part[] parts = Array.Empty<Part>();
        /// <summary>
        /// These four start out non-null, while Filled sets them to null. A load that skipped nulls
        /// would leave the starting values in place and fail the comparison.
        /// </summary>
        public string? noText = "set";
        public int[]? noArray = { 1 };
        public Part? noPart = new();
        public Part[]? noParts = Array.Empty<Part>();

        // None of these belong in the JSON.
        public int Capital => i;
        /// <summary>
        /// Returned by Hidden(), so the field is in use although it stays private.
        /// </summary>
        private int hidden = 7;
        public static int shared = 3;
        public int Hidden() => hidden;
    }

    /// <summary>
    /// The names run against the alphabet, zz before a, so the exact text expected of this record
    /// proves declaration order.
    /// </summary>
    public sealed class Ordered : DataSave
    {
        public int zz = 1;
        public string a = "x";
        public bool m = true;
        public float f = 0.5f;
        public int[] arr = { 1, 2 };
        public Part p = new() { n = 3, label = "q" };
    }

    /// <summary>
    /// The starting values differ from the type defaults, so a field that was kept (1, "keep", 9,
    /// 2, "old") can be told from one that was reset to zero or empty.
    /// </summary>
    public sealed class Overlaid : DataSave
    {
        public int a = 1;
        public string b = "keep";
        public int[] c = { 9 };
        public Part p = new() { n = 2, label = "old", on = true };
    }

    /// <summary>
    /// Values that easily lose bits as text: 0.1 and 1/3 need enough digits, Epsilon is the
    /// smallest positive float, 16777217 lies just past 2^24 and is held as 16777216, and -0 must
    /// keep its sign. NaN and the infinities have no JSON number form at all.
    /// </summary>
    private static readonly float[] TrickyFloats =
    {
        0.1f, 1f / 3f, -1.5e-30f, float.MaxValue, float.MinValue, float.Epsilon, 16777217f, -0f, 123456.79f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    /// <summary>
    /// Uses the limits of the integer types, and in s a quote, backslash, tab, line break, accented
    /// letter and emoji, so that both escaping and the file's text encoding are put to the test.
    /// </summary>
    private static EveryKind Filled() => new()
    {
        zeta = -4,
        i = int.MinValue,
        l = long.MaxValue,
        b = true,
        f = 2.7182817f,
        d = Math.PI,
        s = "quote \" backslash \\ tab \t line\n é ✿ 🦜 <sprite name=\"gold\">",
        kind = TypeFruit.Mngstn,
        ints = new[] { 0, -1, int.MaxValue },
        longs = new[] { long.MinValue, 132_000_000_000_000_000 },
        texts = new[] { "Apl", "", "Cmt" },
        floats = TrickyFloats,
        flags = new[] { true, false, true, false },
        list = new List<int> { 5, 6 },
        part = new Part { n = 11, label = "inner", on = true },
        parts = new[] { new Part { n = 1, label = "one" }, new Part { n = 2, label = "two", on = true } },
        noText = null,
        noArray = null,
        noPart = null,
        noParts = null,
    };

    /// <summary>
    /// Part defines no equality, so comparing two of them directly would compare references; the
    /// fields are compared one by one instead.
    /// </summary>
    private static void AssertSame(Part expected, Part actual)
    {
        Assert.Equal(expected.n, actual.n);
        Assert.Equal(expected.label, actual.label);
        Assert.Equal(expected.on, actual.on);
    }

    private static void AssertSame(EveryKind expected, EveryKind actual)
    {
        Assert.Equal(expected.zeta, actual.zeta);
        Assert.Equal(expected.i, actual.i);
        Assert.Equal(expected.l, actual.l);
        Assert.Equal(expected.b, actual.b);
        // Bits are compared, not values: with == a NaN differs from itself, and -0 equals 0, so a
        // lost sign would go unseen.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.f), BitConverter.SingleToInt32Bits(actual.f));
        Assert.Equal(BitConverter.DoubleToInt64Bits(expected.d), BitConverter.DoubleToInt64Bits(actual.d));
        Assert.Equal(expected.s, actual.s);
        Assert.Equal(expected.kind, actual.kind);
        Assert.Equal(expected.ints, actual.ints);
        Assert.Equal(expected.longs, actual.longs);
        Assert.Equal(expected.texts, actual.texts);
        Assert.Equal(expected.floats.Length, actual.floats.Length);
        for (var k = 0; k < expected.floats.Length; k++)
            Assert.True(BitConverter.SingleToInt32Bits(expected.floats[k]) == BitConverter.SingleToInt32Bits(actual.floats[k]), $"float {expected.floats[k]:R} came back as {actual.floats[k]:R}");
        Assert.Equal(expected.flags, actual.flags);
        Assert.Equal(expected.list, actual.list);
        AssertSame(expected.part, actual.part);
        Assert.Equal(expected.parts.Length, actual.parts.Length);
        for (var k = 0; k < expected.parts.Length; k++) AssertSame(expected.parts[k], actual.parts[k]);
        Assert.Equal(expected.noText, actual.noText);
        Assert.Equal(expected.noArray, actual.noArray);
        // Checking for null is enough here, because Filled leaves both fields null and there is no
        // content to compare.
        Assert.Equal(expected.noPart == null, actual.noPart == null);
        Assert.Equal(expected.noParts == null, actual.noParts == null);
    }

    [Fact]
    public void A_record_of_every_field_kind_reads_back_equal_through_its_file()
    {
        var written = Filled();
        var json = written.ToJson();
        Assert.True(ManagerSave.WriteToFile("scenes", json));

        Assert.True(ManagerSave.LoadFromFile("scenes", out var read));
        // The text must come back from the file unchanged before it is parsed, which tells a
        // storage fault from a JSON fault.
        Assert.Equal(json, read);
        var loaded = new EveryKind();
        loaded.LoadFromJson(read);

        AssertSame(written, loaded);
        // Writing the loaded record again must give the same text, which also covers any written
        // field that AssertSame does not look at.
        Assert.Equal(json, loaded.ToJson());
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void Json_is_the_public_fields_in_declaration_order_without_whitespace()
    {
        Assert.Equal("{\"zz\":1,\"a\":\"x\",\"m\":true,\"f\":0.5,\"arr\":[1,2],\"p\":{\"n\":3,\"label\":\"q\",\"on\":false}}", new Ordered().ToJson());

        // Inherited fields come first; properties, private and static fields are left out; absent values are null.
        using var document = JsonDocument.Parse(Filled().ToJson());
        var names = new List<string>();
        foreach (var member in document.RootElement.EnumerateObject()) names.Add(member.Name);
        Assert.Equal(new[] { "zeta", "i", "l", "b", "f", "d", "s", "kind", "ints", "longs", "texts", "floats", "flags", "list", "part", "parts", "noText", "noArray", "noPart", "noParts" }, names);
        Assert.Equal(JsonValueKind.Null, document.RootElement.GetProperty("noPart").ValueKind);
        // The enum is written by name, so inserting a member leaves the saved text as it was,
        // while renaming one changes it.
        Assert.Equal("Mngstn", document.RootElement.GetProperty("kind").GetString());
    }

    /// <summary>
    /// Keys match by exact case, so "A" does not set a. A value of the wrong type is skipped
    /// without a log line and without conversion: 1.5 does not become 1 or 2 in the int a by
    /// rounding, it is ignored. Unknown keys are passed over, nested ones included.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":5}", 5, "keep", 9, 2, "old")]
    [InlineData("{\"zzz\":1,\"a\":6,\"more\":{\"x\":[1,2]},\"b\":\"new\"}", 6, "new", 9, 2, "old")]
    [InlineData("{\"A\":7,\"B\":\"x\",\"C\":[1]}", 1, "keep", 9, 2, "old")]
    [InlineData("{\"a\":\"seven\",\"b\":3,\"c\":{\"0\":1}}", 1, "keep", 9, 2, "old")]
    [InlineData("{\"a\":1.5,\"c\":[1,\"two\"]}", 1, "keep", 9, 2, "old")]
    [InlineData("{\"c\":[4,5],\"p\":{\"n\":4,\"extra\":true}}", 1, "keep", 4, 4, "")]
    [InlineData("{}", 1, "keep", 9, 2, "old")]
    public void Loading_sets_matching_fields_and_keeps_the_rest(string json, int a, string b, int c0, int pn, string plabel)
    {
        var record = new Overlaid();
        record.LoadFromJson(json);

        Assert.Equal(a, record.a);
        Assert.Equal(b, record.b);
        // An array is taken whole or not at all: [1,"two"] has one bad element, so c keeps its 9,
        // while [4,5] replaces it.
        Assert.Equal(c0, record.c[0]);
        Assert.Equal(pn, record.p.n);
        // A nested object is built anew, not merged: {"n":4} gives n = 4 and an empty label, where
        // a merge would have kept "old".
        Assert.Equal(plabel, record.p.label);
        Assert.Empty(Log.Lines);
    }

    /// <summary>
    /// In the last row a is given as 5 before the text breaks off, yet it must still be 1
    /// afterwards. Nothing may be assigned until the whole text has parsed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"a\":5,")]
    public void Text_that_is_not_a_json_object_leaves_the_record_unchanged(string json)
    {
        var record = new Overlaid();
        record.LoadFromJson(json);

        Assert.Equal(1, record.a);
        Assert.Equal("keep", record.b);
        // The log line names the record's own type, which tells a reader of the log which save
        // failed to load.
        Assert.True(Logged("Failed to load Overlaid from JSON with exception"));
    }

    private static DataSave_Game Board()
    {
        // The names come from the enums themselves. The remainders used below need at least five
        // fruit kinds and four states, or the indexing fails.
        var kinds = Enum.GetNames<TypeFruit>();
        var states = Enum.GetNames<StateFruit>();
        var cells = new DataTile[25];
        // Values cycle by remainder so that neighbouring cells differ and a shifted or swapped
        // cell is noticed. Cell 7 gets kinds[2], states[3] and 1, and is the only one with 2 at
        // the end.
        for (var k = 0; k < cells.Length; k++) cells[k] = new DataTile(kinds[k % 5], states[k % 4], k % 3, k == 7 ? 2 : 0);
        var quotas = new[]
        {
            new DataFruitQuota(3, 10, "Apl", true),
            new DataFruitQuota(0, 12, "Orng", true),
            new DataFruitQuota(12, 12, "Mng", true),
            new DataFruitQuota(0, 0, "Apl", false),
        };
        var record = new DataSave_Game();
        record.Init("42", new[] { "Apl", "Orng", "Mng", "Srsp", "Blbr" }, cells, quotas, new[] { true, false, true, false });
        return record;
    }

    [Fact]
    public void The_board_record_reads_back_equal_with_its_keys_in_order()
    {
        var written = Board();
        var json = written.ToJson();
        Assert.StartsWith("{\"iac\":", json);
        using (var document = JsonDocument.Parse(json))
        {
            var root = document.RootElement;
            var keys = new List<string>();
            foreach (var member in root.EnumerateObject()) keys.Add(member.Name);
            // Field names are the keys in the save file, and loading matches by name; a renamed
            // field would no longer pick up its value from existing saves.
            Assert.Equal(new[] { "iac", "tf", "dt", "dfq", "sb" }, keys);
            Assert.Equal(25, root.GetProperty("dt").GetArrayLength());
            Assert.Equal(4, root.GetProperty("dfq").GetArrayLength());
        }
        Assert.True(ManagerSave.WriteToFile("game", json));

        Assert.True(ManagerSave.LoadFromFile("game", out var read));
        var loaded = new DataSave_Game();
        loaded.LoadFromJson(read);

        Assert.Equal(written.iac, loaded.iac);
        Assert.Equal(written.tf, loaded.tf);
        Assert.Equal(written.sb, loaded.sb);
        Assert.Equal(25, loaded.dt.Length);
        for (var k = 0; k < 25; k++)
        {
            // Tuples compare member by member, so one assertion covers a cell and a failure prints
            // all four values.
            Assert.Equal((written.dt[k].tf, written.dt[k].sf, written.dt[k].r, written.dt[k].ht), (loaded.dt[k].tf, loaded.dt[k].sf, loaded.dt[k].r, loaded.dt[k].ht));
        }
        Assert.Equal(4, loaded.dfq.Length);
        for (var k = 0; k < 4; k++)
        {
            Assert.Equal((written.dfq[k].v, written.dfq[k].vm, written.dfq[k].tf, written.dfq[k].ia), (loaded.dfq[k].v, loaded.dfq[k].vm, loaded.dfq[k].tf, loaded.dfq[k].ia));
        }
    }

    /// <summary>
    /// Spelled out in full, because a round trip cannot notice a changed format as long as writing
    /// and reading change together. A renamed key, a moved field or another spelling of a state
    /// fails here.
    /// </summary>
    [Fact]
    public void A_small_board_record_has_exactly_this_text()
    {
        var record = new DataSave_Game();
        record.Init("7", new[] { "Apl", "Cmt" }, new[] { new DataTile("Cmt", "Flwr", 2, 0) }, new[] { new DataFruitQuota(1, 9, "Apl", true) }, new[] { true, false, false, true });

        Assert.Equal(
            "{\"iac\":\"7\",\"tf\":[\"Apl\",\"Cmt\"],\"dt\":[{\"tf\":\"Cmt\",\"sf\":\"Flwr\",\"r\":2,\"ht\":0}],\"dfq\":[{\"v\":1,\"vm\":9,\"tf\":\"Apl\",\"ia\":true}],\"sb\":[true,false,false,true]}",
            record.ToJson());
    }
}
