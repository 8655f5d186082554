/*
 * Checks the link from an animal to its painted portrait. Each body plan is painted with one fixed
 * look and must fill a reasonable share of its canvas. The shipped looks are then joined to the
 * shipped animal table by id, to check that the counts agree and that certain animals, found by
 * name, have the body plan made for them.
 */
using Vellowmere.Desktop.Art;
using Vellowmere.Game.Bestiary;

namespace Vellowmere.Desktop.Tests;

public class PortraitPlanTests
{
    /// <summary>
    /// Lists the plans from the enum, so a newly added plan is painted by the test without a change
    /// here.
    /// </summary>
    public static TheoryData<TypeBodyPlan> Plans()
    {
        var data = new TheoryData<TypeBodyPlan>();
        foreach (var plan in Enum.GetValues<TypeBodyPlan>()) data.Add(plan);
        return data;
    }

    /// <summary>
    /// Share of all pixels that are more than half opaque, from 0 to 1.
    /// </summary>
    private static float Coverage(Canvas c)
    {
        var covered = 0;
        for (var y = 0; y < c.Height; y++)
            for (var x = 0; x < c.Width; x++)
                if (c.AlphaAt(x, y) > 0.5f) covered++;
        return covered / (float)(c.Width * c.Height);
    }

    [Theory]
    [MemberData(nameof(Plans))]
    public void Every_body_plan_paints_an_animal_of_a_good_size_in_its_frame(TypeBodyPlan plan)
    {
        // Only the plan differs between cases, so a coverage out of range points to that plan's
        // shape.
        var look = new AnimalLook
        {
            id = "probe", bodyPlan = plan, marking = TypeMarking.Stripes,
            primary = new LookColor(0xB8, 0xAC, 0x94), secondary = new LookColor(0x3A, 0x34, 0x2C), accent = new LookColor(0xF0, 0x6A, 0x21),
        };
        var canvas = PortraitArt.Paint(look, 64);
        var coverage = Coverage(canvas);
        // Too low means a nearly empty picture; too high means the animal fills or spills over its
        // frame.
        Assert.InRange(coverage, 0.15f, 0.9f);
    }

    [Fact]
    public void Every_shipped_animal_has_a_look_and_the_new_plans_are_used()
    {
        var looks = AnimalLooks.LoadShipped();
        var animals = new DBAnimals(DBAnimals.LoadShippedTable(), DBAnimalSprites.LoadShipped());
        Assert.Equal(animals.Dict_DataAnimals.Count, looks.Count);
        // Single reads all the looks and throws unless exactly one matches. The dictionary lookup
        // throws for a look whose id has no animal, so this also checks the ids that the count
        // above cannot.
        Assert.Equal(TypeBodyPlan.Hyena, looks.Single(l => animals.Dict_DataAnimals[l.id].name == "Striped Hyena").bodyPlan);
        Assert.Equal(TypeBodyPlan.Auk, looks.Single(l => animals.Dict_DataAnimals[l.id].name == "Atlantic Puffin").bodyPlan);
    }

    [Theory]
    [InlineData("Moose", TypeBodyPlan.Moose)]
    [InlineData("Saiga", TypeBodyPlan.Saiga)]
    [InlineData("Dodo", TypeBodyPlan.Dodo)]
    [InlineData("Lord Howe Island Stick Insect", TypeBodyPlan.StickInsect)]
    [InlineData("Sunda Pangolin", TypeBodyPlan.Pangolin)]
    [InlineData("Ocean Sunfish", TypeBodyPlan.Sunfish)]
    [InlineData("Chinese Paddlefish", TypeBodyPlan.Paddlefish)]
    [InlineData("European Stag Beetle", TypeBodyPlan.StagBeetle)]
    [InlineData("Père David's Deer", TypeBodyPlan.Deer)]
    public void Animals_known_by_one_odd_feature_have_a_plan_of_their_own(string name, TypeBodyPlan plan)
    {
        var looks = AnimalLooks.LoadShipped();
        var animals = new DBAnimals(DBAnimals.LoadShippedTable(), DBAnimalSprites.LoadShipped());
        // Names are compared exactly, accents included, so renaming an animal in the table makes
        // Single throw here.
        Assert.Equal(plan, looks.Single(l => animals.Dict_DataAnimals[l.id].name == name).bodyPlan);
    }
}
