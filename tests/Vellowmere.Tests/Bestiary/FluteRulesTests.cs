/*
 * Checks the flute rules and the bestiary's fill, share and status texts against hand-worked
 * values. The flute tests pass a fed count, a failure count and a draw to static BestiaryFlutes
 * methods, so they need no setup. The fill tests build a small species table in memory, load it
 * into a ManagerBestiary as a new or an old save, and then read totals, progress and share text
 * from it.
 */
using Vellowmere.Engine;
using Vellowmere.Game.Bestiary;

namespace Vellowmere.Tests.Bestiary;

public class FluteRulesTests
{
    /// <summary>
    /// A page fed 0 times becomes certain after 50 failures and one fed 3 or 5 times after 20, so 5
    /// feeds with 18 failures leave 2 tries. From 6 feeds on the label stays at 50% whatever the
    /// failures, even 400 of them.
    /// </summary>
    public static TheoryData<int, int, string> GuaranteeCases => new()
    {
        // times fed, failed calls, label
        { 0, 0, "(50 more tries until 100%)" },
        { 0, 49, "(1 more try until 100%)" },
        { 0, 50, "(Next try 100%)" },
        { 0, 73, "(Next try 100%)" },
        { 3, 0, "(20 more tries until 100%)" },
        { 5, 18, "(2 more tries until 100%)" },
        { 5, 20, "(Next try 100%)" },
        { 6, 0, "(Next try 50%)" },
        { 7, 400, "(Next try 50%)" },
    };

    [Theory]
    [MemberData(nameof(GuaranteeCases))]
    public void Guarantee_label_counts_the_failed_calls_down_to_a_certain_call(int timesFed, int failed, string label) =>
        Assert.Equal(label, BestiaryFlutes.GuaranteeLabel(BestiaryFlutes.PageStateOf(timesFed), failed));

    /// <summary>
    /// The draws sit close to the limits: at 6 feeds 0.5 passes and 0.5001 does not, so a draw
    /// equal to the odds counts as a success. A draw of 1 lies beyond the odds and can pass only
    /// through the failure count, hence its pairing with 50 and 20 failures.
    /// </summary>
    [Theory]
    // times fed, failed calls, draw, success
    [InlineData(0, 49, 0.5f, false)]
    [InlineData(0, 49, 0.0099f, true)]
    [InlineData(0, 50, 1f, true)]
    [InlineData(4, 19, 0.1f, false)]
    [InlineData(4, 20, 1f, true)]
    [InlineData(6, 0, 0.5f, true)]
    [InlineData(6, 0, 0.5001f, false)]
    // A complete animal's failures never make a call certain.
    [InlineData(7, 1000, 0.9f, false)]
    public void A_call_succeeds_within_the_odds_or_once_it_is_certain(int timesFed, int failed, float r, bool success) =>
        Assert.Equal(success, BestiaryFlutes.IsCallSuccessful(timesFed, failed, r));

    [Fact]
    public void Each_status_has_its_flute_and_the_label_shows_the_count_from_two()
    {
        // The index is the status value and the entry its flute: 0 takes flute 0, 1 to 3 take
        // flute 1, and 4 to 6 take flute 2.
        var kinds = new[] { 0, 1, 1, 1, 2, 2, 2 };
        for (var s = 0; s < kinds.Length; s++) Assert.Equal(kinds[s], BestiaryFlutes.TypeFluteOf((TypeConservation)s));
        Assert.Equal("Use a <sprite name=\"flute1\"> Wooden Flute", BestiaryFlutes.UseLabel(0, 1));
        Assert.Equal("Use a <sprite name=\"flute2\"> Silver Flute", BestiaryFlutes.UseLabel(1, 0));
        Assert.Equal("Use a <sprite name=\"flute3\"> Golden Flute (2)", BestiaryFlutes.UseLabel(2, 2));
    }

    [Fact]
    public void Chance_labels_name_the_page_state_with_two_decimals()
    {
        // Number formatting can follow the current culture, so the test pins the invariant one for
        // its decimal point; the finally block restores the old one even when an assertion throws.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
            Assert.Equal("Unseen. 0.99 % Success", BestiaryFlutes.ChanceLabel(StatePage.Unseen, BestiaryFlutes.ODDS_UNSEEN));
            Assert.Equal("Incomplete. 9.99 % Success", BestiaryFlutes.ChanceLabel(StatePage.Incomplete, BestiaryFlutes.ODDS_INCOMPLETE));
            Assert.Equal("Complete. 50.00 % Success", BestiaryFlutes.ChanceLabel(StatePage.Complete, BestiaryFlutes.ODDS_COMPLETE));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }
}

public class BestiaryFillTests : Vellowmere.Tests.Save.SaveFolder
{
    private const string Header = "id,slug,name,status,sci,habitats,desc1,desc2,emoji\n";

    /// <summary>A table of n Least Concern animals with ids 1..n, each with its own emoji.</summary>
    internal static DBAnimals Table(int n)
    {
        var sb = new System.Text.StringBuilder(Header);
        // The last column is a hexadecimal code point, so id 1 gets 1F401 and id 2 gets 1F402,
        // which the share tests look for.
        for (var i = 1; i <= n; i++) sb.Append(i).Append(",x,Animal ").Append(i).Append(",Least Concern,Genus species,Woods,Nice.,Fine.,").Append((0x1F400 + i).ToString("X")).Append('\n');
        return new DBAnimals(sb.ToString(), new DBAnimalSprites());
    }

    private static ManagerBestiary Bestiary(DBAnimals table)
    {
        var bestiary = new ManagerBestiary();
        bestiary.CreateNewSave_Bestiary(table);
        return bestiary;
    }

    [Fact]
    public void Progress_is_the_capped_total_over_six_per_animal()
    {
        // 25 animals fed 6 times give 150 out of 100 * 6 = 600, and 0.25 is exact in a float, so
        // the comparison needs no tolerance.
        var bestiary = Bestiary(Table(100));
        for (var i = 1; i <= 25; i++)
            for (var k = 0; k < 6; k++) bestiary.AddBestiaryEntry(i.ToString(), false);
        Assert.Equal(150, bestiary.TimesFedTotal);
        Assert.Equal(600, bestiary.MaxTimesFed_Total);
        Assert.Equal(0.25f, bestiary.BestiaryProgress());
    }

    [Fact]
    public void Saved_ids_the_table_lost_are_kept_counted_and_written_back_but_never_shared()
    {
        var table = Table(2);
        var bestiary = new ManagerBestiary();
        var record = new DataSave_Bestiary
        {
            dbe = new[]
            {
                new DataBestiaryEntry { id = "gone", tf = 7, a = 3 },
                new DataBestiaryEntry { id = "2", tf = 2, a = 0 },
            },
        };
        bestiary.LoadOldSave_Bestiary(record, table);
        Assert.Equal(new[] { "1", "2", "gone" }, bestiary.Entries.Keys);
        // The lost id counts 6 of its 7 feeds and animal 2 adds 2, hence 8, while the record keeps
        // the full 7.
        Assert.Equal(8, bestiary.TimesFedTotal);
        // Twelve feeds fill a table of two; the kept entry cannot push the fill past the whole.
        Assert.Equal(8f / 12f, bestiary.BestiaryProgress());

        bestiary.AddBestiaryEntry("1", false);
        Assert.Contains(bestiary.DataSave_Bestiary.dbe, e => e.id == "gone" && e.tf == 7 && e.a == 3);
        // Two shown animals, one per line; the lost one is left out.
        Assert.EndsWith("\n" + DataAnimal.CodePointToString("1F401") + "\n" + DataAnimal.CodePointToString("1F402"), bestiary.TextBestiaryShare());
    }

    /// <summary>
    /// For 10 animals the square root 3.16 rounds to 3 per line, which needs 4 lines with a single
    /// emoji on the last.
    /// </summary>
    [Theory]
    [InlineData(100, 10, 10)]
    [InlineData(10, 3, 4)]
    [InlineData(1, 1, 1)]
    public void Share_grid_has_round_square_root_emojis_per_line(int animals, int perLine, int lines)
    {
        var bestiary = Bestiary(Table(animals));
        bestiary.AddBestiaryEntry("1", true);
        var text = bestiary.TextBestiaryShare();
        var rows = text.Split('\n');
        Assert.Equal("Vellowmere", rows[0]);
        Assert.StartsWith("Bestiary: ", rows[1]);
        var grid = rows.Skip(2).ToArray();
        Assert.Equal(lines, grid.Length);
        // An emoji such as 1F401 takes two UTF-16 units, so rows are measured in text elements and
        // not by string length.
        Assert.Equal(perLine, new System.Globalization.StringInfo(grid[0]).LengthInTextElements);
        Assert.StartsWith(DataAnimal.CodePointToString("1F401"), grid[0]);
        // Only animal 1 was added, so any larger table must end in the placeholder mark.
        if (animals > 1) Assert.EndsWith("\u2754", text);
        Assert.False(text.EndsWith('\n'));
        var last = animals - perLine * (lines - 1);
        Assert.Equal(last, new System.Globalization.StringInfo(grid[^1]).LengthInTextElements);
    }

    [Fact]
    public void Sharing_puts_the_grid_on_the_clipboard()
    {
        var bestiary = Bestiary(Table(4));
        var copied = 0;
        bestiary.BestiaryCopied += () => copied++;
        bestiary.Clipboard_Bestiary();
        Assert.Equal(bestiary.TextBestiaryShare(), Clipboard.LastText);
        Assert.Equal(1, copied);
    }

    /// <summary>
    /// 7 and -1 lie just outside the valid range of 0 to 6, one on each side.
    /// </summary>
    [Theory]
    [InlineData(0, "Least Concern")]
    [InlineData(5, "Extinct In The Wild")]
    [InlineData(6, "Extinct")]
    [InlineData(7, "")]
    [InlineData(-1, "")]
    public void Status_names_are_empty_for_values_that_are_no_status(int status, string name) =>
        Assert.Equal(name, ManagerBestiary.GetConservationAsString(status));
}
