/*
 * Checks that an animal's stored feed count can reach seven while it adds no more than six to the
 * total, and that the counts come back when a second game opens the same data directory.
 */
using Vellowmere.Game;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Bestiary;

public class BestiaryProgressTests
{
    [Fact]
    public void Feeds_count_at_most_six_per_animal_and_survive_a_restart()
    {
        var host = BoardFixture.NewHost(seed: 61);
        var bestiary = host.Game.Bestiary;
        Assert.Equal(host.Game.Animals.CountAllAnimals(), bestiary.Entries.Count);

        bestiary.AddBestiaryEntry("4", shouldMax: true);
        Assert.Equal(7, bestiary.GetTimesFed("4"));
        Assert.Equal(6, bestiary.TimesFedTotal);
        // A further feed leaves the full count at 7, and the total at 6 until animal 12 adds one.
        bestiary.AddBestiaryEntry("4", shouldMax: false);
        Assert.Equal(7, bestiary.GetTimesFed("4"));
        bestiary.AddBestiaryEntry("12", shouldMax: false);
        Assert.Equal(7, bestiary.TimesFedTotal);

        // The new seed rules out a replay, so equal counts can only come from disk.
        var again = new HeadlessHost(seed: 62, dataDir: host.DataDir);
        Assert.True(again.WaitForIdle());
        Assert.Equal(7, again.Game.Bestiary.TimesFedTotal);
        Assert.Equal(1, again.Game.Bestiary.GetTimesFed("12"));
        // Entries keep the table's row order.
        Assert.Equal(again.Game.Animals.Dict_DataAnimals.Keys, again.Game.Bestiary.Entries.Keys.Take(again.Game.Animals.CountAllAnimals()));
    }
}
