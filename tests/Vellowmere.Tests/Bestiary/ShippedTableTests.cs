/*
 * Guards the shipped species data, so that a bad edit to a table fails here and not in the game.
 * The table text is loaded once and shared, while each test parses it into its own DBAnimals
 * together with the shipped sprites, then checks the row count, the statuses, the texts and
 * emojis, and the match with the look table.
 */
using System.Globalization;
using Vellowmere.Engine;
using Vellowmere.Game.Bestiary;

namespace Vellowmere.Tests.Bestiary;

/// <summary>The species table and the look table shipped with the game.</summary>
public class ShippedTableTests
{
    private static readonly string Table = DBAnimals.LoadShippedTable();

    [Fact]
    public void Every_row_has_nine_fields_and_parses()
    {
        // The log is static, so lines left by earlier work would make the empty-log check below
        // fail.
        Log.Clear();
        var db = new DBAnimals(Table, DBAnimalSprites.LoadShipped());
        var rows = Table.TrimEnd('\n').Split('\n');
        Assert.True(db.CountAllAnimals() >= 120, $"only {db.CountAllAnimals()} animals");
        // One row is the header; a row that the parser drops, or a repeated id that it merges,
        // makes the two counts differ.
        Assert.Equal(rows.Length - 1, db.CountAllAnimals());
        Assert.Empty(Log.Lines);
        Assert.DoesNotContain('\r', Table);
    }

    [Fact]
    public void Every_status_is_present_and_the_first_visitor_is_least_concern()
    {
        var db = new DBAnimals(Table, DBAnimalSprites.LoadShipped());
        foreach (var status in Enum.GetValues<TypeConservation>())
            Assert.NotEmpty(db.GetDataAnimalsInConservation(status)!);
        Assert.True(db.GetDataAnimalsInConservation(TypeConservation.ExtinctInTheWild)!.Count >= 3);
        Assert.True(db.GetDataAnimalsInConservation(TypeConservation.Extinct)!.Count >= 3);
        Assert.Equal(TypeConservation.LeastConcern, db.GetDataAnimalByID("4")!.typeConservation);
    }

    [Fact]
    public void Every_animal_is_described_and_shown_as_one_emoji()
    {
        var db = new DBAnimals(Table, DBAnimalSprites.LoadShipped());
        foreach (var animal in db.Dict_DataAnimals.Values)
        {
            Assert.False(string.IsNullOrWhiteSpace(animal.name), animal.id);
            Assert.Contains(' ', animal.nameSci);
            Assert.False(string.IsNullOrWhiteSpace(animal.habitats), animal.id);
            Assert.True(animal.desc1.Length > 80, animal.id);
            Assert.True(animal.desc2.Length > 60, animal.id);
            var hex = animal.emoji.Trim();
            Assert.True(int.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var codePoint), animal.id);
            var text = animal.EmojiString();
            // Runes count a surrogate pair as one, so this holds for code points above FFFF too.
            Assert.Single(text.EnumerateRunes());
            Assert.Equal(codePoint, text.EnumerateRunes().First().Value);
        }
    }

    [Fact]
    public void Every_animal_has_a_look_and_a_portrait()
    {
        var looks = AnimalLooks.LoadShipped();
        var sprites = DBAnimalSprites.LoadShipped();
        var db = new DBAnimals(Table, sprites);
        // The sequences are compared in order, so a new animal needs its look at the same position
        // in the look table, not just somewhere in it.
        Assert.Equal(db.Dict_DataAnimals.Keys, looks.Select(l => l.id));
        foreach (var id in db.Dict_DataAnimals.Keys) Assert.Equal("animal_" + id, sprites.GetAnimalSpriteByID(id));
    }
}
