/*
 * Starts games for the decor tests and wraps the steps they share: finding a shop entry, buying
 * and placing a decoration, and reading saved records back. Start settles the order in which the
 * folder, the crafted records and the host come into being. The record readers load from disk, so
 * they show what was written and not what the manager holds in memory.
 */
using Vellowmere.Game;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Decor;

/// <summary>Started games for the decor tests, optionally on crafted records.</summary>
internal static class DecorHost
{
    /// <summary>A started game with gold and diamonds, in the decor shop.</summary>
    public static HeadlessHost Start(int gold = 20000, int diamonds = 0, int feeds = 0, string? dataDir = null, Action<string>? craft = null)
    {
        if (dataDir == null && craft != null)
        {
            dataDir = Directory.CreateTempSubdirectory("vellowmere-decor-").FullName;
        }
        if (dataDir != null && craft != null)
        {
            // The records must exist before the host is built, because the game loads them as it
            // starts. The override comes first so that what craft writes through ManagerSave lands
            // in this folder.
            SaveLocation.Override(dataDir);
            craft(dataDir);
        }
        var host = dataDir != null ? new HeadlessHost(3, dataDir: dataDir) : new HeadlessHost(3);
        Assert.True(host.WaitForIdle(10f));
        if (feeds > 0) BoardFixture.SetFeeds(host.Game.Bestiary, feeds);
        host.Game.Global.UpdateGold(gold, false);
        host.Game.Global.Update_Diamonds(diamonds, false);
        host.Game.Ui.Set_StateMenu(StateMenu.Decorating);
        host.RunFrames(2);
        return host;
    }

    public static ManagerDecors Decors(this HeadlessHost host) => host.Game.Decors;

    /// <summary>
    /// The ! only quiets the compiler: if no entry is found, the caller gets null.
    /// </summary>
    public static SODecor Entry(this HeadlessHost host, TypeDecor t) => host.Decors().GetSODecor(t.ToString())!;

    /// <summary>Buys (or takes from stock) the decor and confirms it where it appears.</summary>
    public static Decoration Place(this HeadlessHost host, TypeDecor t)
    {
        var decors = host.Decors();
        decors.SelectDecor(host.Entry(t));
        decors.OnPress_ButtonBuy();
        // Taken before confirming, because decorationPlacing refers to the placement in progress.
        // The assert stops the test here if the purchase opened none.
        var placed = decors.decorationPlacing!;
        Assert.NotNull(placed);
        decors.OnPlaceDecoration();
        return placed;
    }

    public static string ReadRecord(string dataDir, string record)
    {
        SaveLocation.Override(dataDir);
        Assert.True(ManagerSave.LoadFromFile(record, out var json));
        return json;
    }

    public static DataSave_Scenes ScenesRecord(string dataDir)
    {
        var r = new DataSave_Scenes();
        r.LoadFromJson(ReadRecord(dataDir, ManagerDecors.RECORD_SCENES));
        return r;
    }

    public static DataSave_Decors DecorsRecord(string dataDir)
    {
        var r = new DataSave_Decors();
        r.LoadFromJson(ReadRecord(dataDir, ManagerDecors.RECORD_DECORS));
        return r;
    }
}
