/*
 * Checks that a game survives being closed, by starting a second HeadlessHost on the data
 * directory of the first. Each test prepares a record, either by saving a real board or by writing
 * raw JSON with ManagerSave, then waits until the new host is idle and compares its board. Good
 * records must come back exactly, incomplete ones are filled in, and useless ones give way to a
 * new board.
 */
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Game.Save;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Board;

public class BoardRecordTests
{
    /// <summary>
    /// Turns each cell into a text at index x + 5 * y, so that a failed comparison shows which
    /// piece differs and in what way.
    /// </summary>
    private static string[] Cells(ManagerGame board)
    {
        var cells = new string[25];
        for (var y = 0; y < 5; y++)
            for (var x = 0; x < 5; x++)
            {
                var f = board.FruitAt(x, y)!;
                cells[x + 5 * y] = $"{f.typeFruit}/{f.stateFruit}/{f.rank}/{f.healthTrash}";
            }
        return cells;
    }

    [Fact]
    public void A_restarted_game_shows_the_same_board_cell_for_cell()
    {
        var first = BoardFixture.NewHost(seed: 31);
        BoardFixture.Set(first, BoardFixture.Checker((1, 1, "*B2"), (3, 3, "%O1"), (0, 4, "#3"), (0, 0, "A"), (1, 0, "A"), (2, 0, "A")));
        // Each entry is kind, maximum, value, so the first slot must come back as 12 of 30. Only
        // two slots are given, which is why the third is expected to be hidden.
        BoardFixture.Quotas(first, (TypeFruit.Apl, 30, 12), (TypeFruit.Orng, 20, 0));
        first.Board.shapeBools[0] = true;
        first.Board.shapeBools[1] = false;
        first.Board.shapeBools[2] = true;
        first.Board.shapeBools[3] = false;
        first.Board.SaveJsonDataGame();
        var expected = Cells(first.Board);
        var animal = first.Board.CurrentAnimalId;
        // Copied to an array, so that the expected kinds cannot change with the first board's
        // list.
        var kinds = first.Board.typeFruits.ToArray();

        // The different seed shows that the board comes from the saved file and not from a
        // repeated random fill.
        var second = new HeadlessHost(seed: 99, dataDir: first.DataDir);
        Assert.True(second.WaitForIdle());

        Assert.Equal(expected, Cells(second.Board));
        Assert.Equal(animal, second.Board.CurrentAnimalId);
        Assert.Equal(kinds, second.Board.typeFruits);
        Assert.Equal(new[] { true, false, true, false }, second.Board.shapeBools);
        Assert.Equal((12, 30, TypeFruit.Apl), (second.Board.fruitQuotas[0].value, second.Board.fruitQuotas[0].valueMax, second.Board.fruitQuotas[0].typeFruit));
        Assert.False(second.Board.fruitQuotas[2].IsShown);
    }

    [Fact]
    public void A_game_closed_at_a_loss_starts_again_on_a_playable_board_with_fresh_quotas()
    {
        var first = BoardFixture.NewHost(seed: 32);
        BoardFixture.Set(first, BoardFixture.Checker());
        BoardFixture.Quotas(first, (TypeFruit.Apl, 30, 12));
        first.Board.GameOver();
        // The record kept for after the loss already names the next animal, and the restarted game
        // must take up that one.
        var ahead = first.Board.DataSave_Game_AfterLoss!;

        var second = new HeadlessHost(seed: 5, dataDir: first.DataDir);
        Assert.True(second.WaitForIdle());

        Assert.Equal(ahead.iac, second.Board.CurrentAnimalId);
        Assert.True(second.Board.IsBoardValid(3, 2));
        // The lost game stood at 12 of 30, so zero shows that its progress was not carried over.
        Assert.All(second.Board.fruitQuotas.Where(q => q.IsShown), q => Assert.Equal(0, q.value));
    }

    [Theory]
    [InlineData("""{"iac":"4","tf":[],"dt":CELLS,"dfq":QUOTAS,"sb":[true,true,false,false]}""", "empty kinds")]
    [InlineData("""{"iac":"4","tf":["Apl","Orng","Mng","Blbr"],"dt":CELLS,"dfq":QUOTAS}""", "no pattern")]
    public void Incomplete_records_are_filled_in(string template, string what)
    {
        var host = BoardFixture.NewHost(seed: 33);
        // Even indexes are Apl and odd ones Orng, with a flower at index 12 = 2 + 5 * 2. That is
        // cell (2,2), and index 1 is cell (1,0), the two cells checked below.
        var cells = string.Join(',', Enumerable.Range(0, 25).Select(i => $$"""{"tf":"{{(i % 2 == 0 ? "Apl" : "Orng")}}","sf":"{{(i == 12 ? "Flwr" : "Frt")}}","r":0,"ht":0}"""));
        var quotas = """[{"v":1,"vm":20,"tf":"Apl","ia":true},{"v":0,"vm":20,"tf":"Orng","ia":false},{"v":0,"vm":20,"tf":"Mng","ia":false},{"v":0,"vm":20,"tf":"Blbr","ia":false}]""";
        ManagerSave.WriteToFile("game", template.Replace("CELLS", "[" + cells + "]").Replace("QUOTAS", quotas));

        var again = new HeadlessHost(seed: 34, dataDir: host.DataDir);
        Assert.True(again.WaitForIdle(), what);

        Assert.Equal(StateFruit.Flwr, again.Board.FruitAt(2, 2)!.stateFruit);
        Assert.Equal(TypeFruit.Orng, again.Board.FruitAt(1, 0)!.typeFruit);
        // The first case saves no kinds at all, so the four distinct ones must be drawn on
        // loading, just as the missing pattern in the second case must gain at least one arm.
        Assert.Equal(4, again.Board.typeFruits.Distinct().Count());
        Assert.Contains(true, again.Board.shapeBools);
        Assert.Equal(1, again.Board.fruitQuotas[0].value);
    }

    /// <summary>
    /// The cases fail at different depths: valid JSON with no cells, an unknown kind with null
    /// cells, and text that does not parse.
    /// </summary>
    [Theory]
    [InlineData("""{"iac":"4","tf":["Apl"],"dt":[],"dfq":[]}""")]
    [InlineData("""{"iac":"4","tf":["Banana"],"dt":null}""")]
    [InlineData("not json at all")]
    public void A_record_that_describes_no_board_starts_a_new_one_without_crashing(string content)
    {
        var host = BoardFixture.NewHost(seed: 35);
        ManagerSave.WriteToFile("game", content);

        var again = new HeadlessHost(seed: 36, dataDir: host.DataDir);

        Assert.True(again.WaitForIdle());
        Assert.Equal(25, again.Board.AllFruits.Count);
        Assert.True(again.Board.IsBoardValid(3, 2));
    }
}
