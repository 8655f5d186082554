/*
 * Checks how the animal table is read from CSV text and how animals are drawn from it by
 * conservation status. Tables are put together from Header and Row, then loaded through Load,
 * which also clears the shared log and sets the feed count that the draws depend on. Rows that
 * cannot be used are skipped and logged, so several tests read Log.Lines after loading. The draw
 * tests pass odds indexed by status, and one of them also supplies the random number.
 */
using Vellowmere.Engine;
using Vellowmere.Game.Bestiary;

namespace Vellowmere.Tests.Bestiary;

public class DBAnimalsTests
{
    private const string Header = "id,slug,name,status,sci,habitats,desc1,desc2,emoji\n";

    /// <summary>
    /// Fills one row in the column order of Header. Name and first description go in unquoted, so
    /// they must not contain commas or quotes.
    /// </summary>
    private static string Row(string id, string status, string name = "Fox", string desc1 = "Clever.") =>
        $"{id},x,{name},{status},Vulpes vulpes,Woods,{desc1},Doing well.,1F98A\n";

    private static DBAnimals Load(string csv, int timesFed = 1)
    {
        Log.Clear();
        // The manager is not passed on, yet its feed total decides whether draws are limited to
        // Least Concern, so it has to be set up before the table is used.
        Vellowmere.Tests.Support.BoardFixture.SetFeeds(new ManagerBestiary(), timesFed);
        return new DBAnimals(csv, new DBAnimalSprites());
    }

    [Fact]
    public void Quoted_fields_keep_commas_line_feeds_and_quotes()
    {
        // Doubled quotes stand for one quote, the line feed inside quotes does not end the row,
        // and the empty field becomes an empty string. The last column is a hexadecimal code
        // point.
        var csv = Header + "1,x,\"Fox, Red\",Least Concern,Vulpes vulpes,\"Woods,\nfarms\",\"Says \"\"hi\"\".\",,1F98A\n";
        var db = Load(csv);
        var fox = db.GetDataAnimalByID("1")!;
        Assert.Equal("Fox, Red", fox.name);
        Assert.Equal("Woods,\nfarms", fox.habitats);
        Assert.Equal("Says \"hi\".", fox.desc1);
        Assert.Equal(string.Empty, fox.desc2);
        Assert.Equal("\U0001F98A", fox.EmojiString());
    }

    [Fact]
    public void A_trailing_line_feed_or_none_reads_the_same_animals()
    {
        var body = Header + Row("1", "Least Concern") + Row("2", "Vulnerable", "Owl");
        var with = Load(body);
        var ids = with.Dict_DataAnimals.Keys.ToList();
        var without = Load(body.TrimEnd('\n'));
        Assert.Equal(new[] { "1", "2" }, ids);
        Assert.Equal(ids, without.Dict_DataAnimals.Keys.ToList());
        Assert.Equal("Owl", without.GetDataAnimalByID("2")!.name);
    }

    /// <summary>
    /// Names match once their spaces are removed, but capitals count: the next test has "in the" in
    /// lower case refused. A number is taken as the enum value, so 3 is Endangered.
    /// </summary>
    [Theory]
    [InlineData("Extinct In The Wild", TypeConservation.ExtinctInTheWild)]
    [InlineData("Critically Endangered", TypeConservation.CriticallyEndangered)]
    [InlineData("3", TypeConservation.Endangered)]
    public void Statuses_read_by_name_without_spaces_or_by_number(string status, TypeConservation expected)
    {
        var db = Load(Header + Row("1", status) + Row("2", "Least Concern"));
        Assert.Equal(expected, db.GetDataAnimalByID("1")!.typeConservation);
        Assert.Single(db.GetDataAnimalsInConservation(expected)!);
    }

    [Fact]
    public void A_misspelt_status_or_a_repeated_id_is_reported_with_its_row_and_skipped()
    {
        // Row numbers in the log start at 1 below the header. The first animal with an id is kept,
        // so Fox stays, Copy is dropped and one animal remains.
        var db = Load(Header + Row("1", "Extinct in the Wild") + Row("2", "Least Concern") + Row("2", "Vulnerable", "Copy"));
        Assert.Null(db.GetDataAnimalByID("1"));
        Assert.Equal("Fox", db.GetDataAnimalByID("2")!.name);
        Assert.Equal(1, db.CountAllAnimals());
        Assert.Contains("Animal table row 1: unknown conservation status \"Extinct in the Wild\"", Log.Lines);
        Assert.Contains("Animal table row 3: repeated id \"2\"", Log.Lines);
    }

    [Fact]
    public void Fewer_than_two_rows_of_fields_is_an_empty_database()
    {
        // Header and row hold six fields together, fewer than two full rows of nine.
        var db = Load("id,slug,name\n1,x,Fox");
        Assert.Equal(0, db.CountAllAnimals());
        Assert.Null(db.GetDataAnimalRandomInConservation(TypeConservation.LeastConcern));
    }

    [Fact]
    public void Before_the_first_feed_every_draw_is_Least_Concern()
    {
        var db = Load(Header + Row("1", "Least Concern") + Row("2", "Extinct") + Row("3", "Endangered"), timesFed: 0);
        // All the weight lies on index 6, Extinct, and the table has such an animal, so only the
        // rule for the first feed can explain a result of 1.
        var onlyExtinct = new[] { 0f, 0f, 0f, 0f, 0f, 0f, 1f };
        for (var i = 0; i < 50; i++) Assert.Equal("1", db.GetDataAnimalRandom(onlyExtinct)!.id);
    }

    /// <summary>
    /// The odds add up to 0.5, 0.75, 0.8, 0.9, 0.95, 0.99 and 1, and the first sum not below r
    /// names the status. For 0.60 that is Near Threatened, which has no animal here, so the draw
    /// moves on to Vulnerable, animal 2.
    /// </summary>
    [Theory]
    [InlineData(0.60f, "2")]  // inside the empty Near Threatened share: handed on to Vulnerable
    [InlineData(0.50f, "1")]  // exactly on the Least Concern boundary belongs to it
    [InlineData(0.50001f, "2")]
    [InlineData(1f, "3")]
    public void Draws_walk_the_odds_and_empty_statuses_fall_through(float r, string expected)
    {
        var db = Load(Header + Row("1", "Least Concern") + Row("2", "Vulnerable") + Row("3", "Extinct"));
        var odds = new[] { 0.5f, 0.25f, 0.05f, 0.1f, 0.05f, 0.04f, 0.01f };
        Assert.Equal(expected, db.GetDataAnimalRandom(odds, () => r)!.id);
    }

    [Fact]
    public void A_draw_that_can_never_succeed_ends_with_a_logged_error()
    {
        var db = Load(Header + Row("1", "Least Concern") + Row("2", "Vulnerable"));
        var onlyExtinct = new[] { 0f, 0f, 0f, 0f, 0f, 0f, 1f };
        // No animal is Extinct and no later status exists to fall through to, so the draw must
        // give up with null instead of trying forever. Empty odds end the same way.
        Assert.Null(db.GetDataAnimalRandom(onlyExtinct));
        Assert.Null(db.GetDataAnimalRandom(Array.Empty<float>()));
        Assert.NotEmpty(Log.Lines);
    }

    [Fact]
    public void The_first_picture_entry_of_an_id_wins()
    {
        var sprites = new DBAnimalSprites();
        sprites.animalSprites.Add(new AnimalSprite { id = "1", sprite = "first" });
        sprites.animalSprites.Add(new AnimalSprite { id = "1", sprite = "second" });
        // The table itself is not kept, since the lookups below go to the sprites it was built
        // with. Animal 2 has no picture entry, and id 9 shows that a missing one reads as null.
        new DBAnimals(Header + Row("1", "Least Concern") + Row("2", "Least Concern"), sprites);
        Assert.Equal("first", sprites.GetAnimalSpriteByID("1"));
        Assert.Null(sprites.GetAnimalSpriteByID("9"));
    }
}
