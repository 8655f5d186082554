/*
 * Checks the decoration shop's rules: prices by grade, unlocking by Bestiary, buying, selling,
 * saving and the header. Two theories call static formulas on ManagerDecors and one test reads its
 * catalogue directly; the others start a game through DecorHost and take the shop from
 * host.Decors(). In the buying and selling tests an entry is selected first, because the button
 * handlers take no argument and act on the selection. Gold, stock, menu state or the record on
 * disk is then compared. Tests that need a game start their own host, so they share no state.
 */
using Vellowmere.Game.Decor;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;

namespace Vellowmere.Tests.Decor;

public class DecorShopTests
{
    /// <summary>
    /// Grades count from 0, and the step to the next price shrinks as they rise: 700 from 899 to
    /// 1599, then 600 to 2199, down to 100 for each of the last three. The gold tests below rely on
    /// the 899 of grade 0.
    /// </summary>
    [Theory]
    [InlineData(0, 899)]
    [InlineData(1, 1599)]
    [InlineData(2, 2199)]
    [InlineData(3, 2699)]
    [InlineData(4, 3099)]
    [InlineData(5, 3399)]
    [InlineData(6, 3599)]
    [InlineData(7, 3799)]
    [InlineData(8, 3999)]
    [InlineData(9, 4099)]
    [InlineData(10, 4199)]
    [InlineData(11, 4299)]
    public void Prices_follow_the_grade(int grade, int price) => Assert.Equal(price, ManagerDecors.CalcDecorCost(grade));

    /// <summary>
    /// The first argument is the number of rows, fixed at 3 here. Column 0 needs nothing in rows 0
    /// and 2, while in column 1 the need grows from 7 in row 0 to 9 in row 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 7)]
    [InlineData(2, 1, 9)]
    [InlineData(1, 2, 12)]
    [InlineData(2, 0, 0)]
    public void Bestiary_needed_with_three_rows(int row, int column, int needed) =>
        Assert.Equal(needed, ManagerDecors.RequiredBestiary(3, row, column));

    [Fact]
    public void The_catalogue_holds_every_kind_once_with_grades_by_column()
    {
        var decors = new ManagerDecors();
        var kinds = decors.AllSODecors.Select(so => so.typeDecor).ToList();
        // Equal counts alone would let a duplicate hide a missing kind; the distinct count on the
        // next line rules that out.
        Assert.Equal(Enum.GetValues<TypeDecor>().Length, kinds.Count);
        Assert.Equal(kinds.Count, kinds.Distinct().Count());
        var rows = decors.rows_SODecors;
        for (var r = 0; r < rows.Count; r++)
            for (var j = 0; j < rows[r].Count; j++)
            {
                // The grade is the column index, so each row starts again at 0. The Bestiary need
                // is recomputed with the real row count, so this check still holds when a row is
                // added.
                Assert.Equal(j, rows[r][j].Grade);
                Assert.Equal(ManagerDecors.RequiredBestiary(rows.Count, r, j), rows[r][j].Req_Bestiary);
                Assert.False(string.IsNullOrWhiteSpace(rows[r][j].nameDecor));
            }
    }

    [Fact]
    public void A_locked_decor_shows_only_the_missing_fill_and_cannot_be_bought()
    {
        var host = DecorHost.Start(feeds: 3);
        var decors = host.Decors();
        var locked = decors.rows_SODecors[0][1];
        decors.SelectDecor(locked);
        // With three rows, row 0 column 1 needs 7; the host starts with 3 feeds, so 4 are missing.
        Assert.Equal("Fill in 4 more Bestiary to unlock", decors.LockedText);
        var gold = host.Game.Global.Gold;
        decors.OnPress_ButtonBuy();
        Assert.Equal(gold, host.Game.Global.Gold);
        Assert.Equal(0, locked.StockTotal);
        Assert.Null(decors.decorationPlacing);
    }

    [Fact]
    public void Buying_takes_the_price_places_a_copy_and_cancelling_keeps_it_in_stock()
    {
        var host = DecorHost.Start(gold: 1000);
        var decors = host.Decors();
        var so = decors.rows_SODecors[0][0];
        decors.SelectDecor(so);
        Assert.Equal(ManagerDecors.TEXT_BUY, decors.BuyButtonText);
        Assert.False(decors.CanSell);
        decors.OnPress_ButtonBuy();
        // 1000 - 899 = 101: the gold goes at the purchase, before the copy has been put down.
        Assert.Equal(101, host.Game.Global.Gold);
        Assert.Equal(StateMenu.DecoratingPlacing, host.Game.Ui.StateMenu);
        // The copy being placed still counts as available, so cancelling leaves this pair as it
        // is.
        Assert.Equal((1, 1), (so.StockTotal, so.StockAvailable));
        decors.CancelPlaceDecoration();
        Assert.Equal(StateMenu.Decorating, host.Game.Ui.StateMenu);
        Assert.Equal((1, 1), (so.StockTotal, so.StockAvailable));
        Assert.Equal(101, host.Game.Global.Gold);
        Assert.Equal(ManagerDecors.TEXT_PLACE, decors.BuyButtonText);
        Assert.True(decors.CanSell);
        // Read back from the data folder, not from memory, so it shows the purchase was written
        // out.
        var saved = DecorHost.DecorsRecord(host.DataDir).dds.Single(d => d.td == so.Key);
        Assert.Equal((1, 1), (saved.st, saved.sa));
    }

    [Fact]
    public void Without_enough_gold_the_shortage_popup_opens_and_nothing_changes()
    {
        // One below the 899 price, the highest amount that must still be refused.
        var host = DecorHost.Start(gold: 898);
        var decors = host.Decors();
        decors.SelectDecor(decors.rows_SODecors[0][0]);
        decors.OnPress_ButtonBuy();
        Assert.Equal(StateMenu.NotEnoughGold, host.Game.Ui.StateMenu);
        Assert.Equal(898, host.Game.Global.Gold);
        Assert.Equal(0, decors.rows_SODecors[0][0].StockTotal);
    }

    [Fact]
    public void Selling_gives_the_full_price_and_the_last_copy_turns_the_button_back_to_buy()
    {
        // The start gold is 10000 less three full prices, 7303, so three sales at 899 must land on
        // exactly 10000. The callback writes the record of three available copies that the shop
        // then loads.
        var host = DecorHost.Start(gold: 10000 - 3 * 899, craft: _ =>
            ManagerSave.WriteToFile(ManagerDecors.RECORD_DECORS, new DataSave_Decors { dds = new[] { new DataDecor("Shell1", 3, 3) } }.ToJson()));
        var decors = host.Decors();
        // This has to be the Shell1 entry, as the crafted record gives stock to no other key;
        // reordering the catalogue rows would break the test.
        var so = decors.rows_SODecors[1][0];
        decors.SelectDecor(so);
        Assert.Equal(ManagerDecors.TEXT_PLACE, decors.BuyButtonText);
        decors.OnPress_ButtonSell();
        Assert.Equal((2, 2), (so.StockTotal, so.StockAvailable));
        Assert.Equal(ManagerDecors.TEXT_PLACE, decors.BuyButtonText);
        Assert.True(decors.CanSell);
        decors.OnPress_ButtonSell();
        decors.OnPress_ButtonSell();
        Assert.Equal((0, 0), (so.StockTotal, so.StockAvailable));
        Assert.Equal(ManagerDecors.TEXT_BUY, decors.BuyButtonText);
        Assert.False(decors.CanSell);
        Assert.Equal(10000, host.Game.Global.Gold);
        // A fourth press with no stock left pays nothing.
        decors.OnPress_ButtonSell();
        Assert.Equal(10000, host.Game.Global.Gold);
    }

    [Fact]
    public void Buying_with_a_full_set_opens_the_scene_list_and_takes_nothing()
    {
        var host = DecorHost.Start(gold: 20000);
        var decors = host.Decors();
        // Ten copies of one kind fill the set, so the limit counts decorations in the scene, not
        // different kinds.
        for (var i = 0; i < 10; i++) host.Place(TypeDecor.Flowers1);
        Assert.Equal(10, decors.CountDecorationsBuilt_Scene);
        // Read after the ten placements, so whatever they did to the gold stays out of the
        // comparison.
        var gold = host.Game.Global.Gold;
        var so = host.Entry(TypeDecor.Shell1);
        decors.SelectDecor(so);
        decors.OnPress_ButtonBuy();
        Assert.True(decors.IsSceneListShown);
        Assert.Equal(gold, host.Game.Global.Gold);
        Assert.Equal(0, so.StockTotal);
        Assert.Null(decors.decorationPlacing);
    }

    [Fact]
    public void A_record_without_a_kind_loads_it_empty_and_keeps_unknown_keys()
    {
        var dir = Directory.CreateTempSubdirectory("vellowmere-decor-").FullName;
        var host = DecorHost.Start(dataDir: dir, craft: _ =>
        {
            var record = new DataSave_Decors { dds = new[] { new DataDecor("Shell1", 3, 2), new DataDecor("Lantern9", 4, 4) } };
            ManagerSave.WriteToFile(ManagerDecors.RECORD_DECORS, record.ToJson());
        });
        var decors = host.Decors();
        Assert.Equal((3, 2), (host.Entry(TypeDecor.Shell1).StockTotal, host.Entry(TypeDecor.Shell1).StockAvailable));
        Assert.Equal((0, 0), (host.Entry(TypeDecor.Pond).StockTotal, host.Entry(TypeDecor.Pond).StockAvailable));
        // A key outside the catalogue has no entry, and its 4 copies are left out of the total of
        // 3, which comes from Shell1 alone.
        Assert.Null(decors.GetSODecor("Lantern9"));
        Assert.Equal(3, decors.CountAllDecorationsBought());
        // Placing something makes the game write the record again; without it the check below
        // would only read back the crafted file.
        host.Place(TypeDecor.Flowers1);
        var saved = DecorHost.DecorsRecord(dir).dds;
        // Loaded entries keep their order at the front, the unknown one included. The final length
        // is one entry per kind plus one for Lantern9.
        Assert.Equal(new[] { "Shell1", "Lantern9" }, saved.Take(2).Select(d => d.td));
        Assert.Equal((4, 4), (saved[1].st, saved[1].sa));
        Assert.Equal(Enum.GetValues<TypeDecor>().Length + 1, saved.Length);
    }

    [Fact]
    public void When_the_stock_cannot_be_written_no_gold_is_taken()
    {
        var host = DecorHost.Start(gold: 1000);
        var decors = host.Decors();
        // A folder where the stock file goes makes its write fail.
        var stockFile = Path.Combine(host.DataDir, ManagerSave.Obfuscate(ManagerDecors.RECORD_DECORS) + ManagerSave.FILE_EXTENSION);
        // The file has to go first: CreateDirectory throws when a file already has that name,
        // while Delete accepts that there is none.
        File.Delete(stockFile);
        Directory.CreateDirectory(stockFile);
        var so = decors.rows_SODecors[0][0];
        decors.SelectDecor(so);
        decors.OnPress_ButtonBuy();
        Assert.Equal(1000, host.Game.Global.Gold);
        // The stock in memory must also stay at zero, or the shop would show a copy that was never
        // saved.
        Assert.Equal((0, 0), (so.StockTotal, so.StockAvailable));
        Assert.Null(decors.decorationPlacing);
    }

    [Fact]
    public void The_shop_header_reads_the_level_progress_and_rate()
    {
        var host = DecorHost.Start(gold: 5000, feeds: 7);
        host.Place(TypeDecor.Flowers1);
        host.Place(TypeDecor.Grass1);
        var header = host.Decors().ShopHeader();
        Assert.Equal("Level 1", header.Level);
        // The rate is that of both placed decorations together, and the header's text must agree
        // with DecorProgressRate.
        Assert.Equal("+3/s", header.Rate);
        Assert.Null(header.LevelUpPrice);
        Assert.Equal(3, host.Game.Global.DecorProgressRate);
    }
}
