using System.Collections;
using Vellowmere.Engine;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Board;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Save;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Social;

namespace Vellowmere.Game.Progression;

/// <summary>The uploads of every cloud-copied record, and each record's cloud step by name.</summary>
public sealed partial class ManagerGlobal
{
    /// <summary>The cloud-copied records in upload order: bestiary, triggered, continuous, rewards, shop, decors, scenes, game.</summary>
    private IEnumerable<DataSave?> CloudRecords()
    {
        yield return ManagerBestiary.Instance?.DataSave_Bestiary;
        yield return hasLoaded_triggered ? triggered : null;
        yield return hasLoaded_continuous ? continuous : null;
        yield return ManagerRewards.Instance?.DataSave_Rewards;
        yield return ManagerShop.Instance is { hasLoaded_shop: true } shop ? shop.DataSave_Shop : null;
        yield return ManagerDecors.Instance is { HasLoaded_Decors: true } decorsShop ? decorsShop.dataSave_decors : null;
        yield return ManagerDecors.Instance is { HasLoaded_Scenes: true } decorSets ? decorSets.dataSave_scenes : null;
        yield return ManagerGame.Instance?.DataSave_Game;
    }

    /// <summary>Starts the upload of every cloud-copied record, then of the player record.</summary>
    public void SaveAllDataCloud()
    {
        var cloud = ManagerCloud.Instance;
        if (cloud == null || !ManagerCloud.IsSignedIn) return;
        foreach (var record in CloudRecords()) cloud.SaveData(record);
        ManagerSocial.Instance?.Update_DataPlayer();
        ManagerSocial.Instance?.Save_DataPlayer();
    }

    /// <summary>The same uploads one frame apart, as a timed sequence.</summary>
    public IEnumerator IE_SaveAllDataCloud()
    {
        var cloud = ManagerCloud.Instance;
        if (cloud == null || !ManagerCloud.IsSignedIn) yield break;
        foreach (var record in CloudRecords()) yield return cloud.IE_SaveData(record);
        ManagerSocial.Instance?.Update_DataPlayer();
        if (ManagerSocial.Instance is { } social) yield return social.IE_Save_DataPlayer();
    }

    /// <summary>Writes the eight cloud-copied records to their local files (before a log-out).</summary>
    public void SaveAllDataLocal()
    {
        ManagerBestiary.Instance?.SaveJsonData();
        if (hasLoaded_continuous) SaveJsonDataContinuous();
        if (hasLoaded_triggered) SaveJsonDataTriggered();
        ManagerRewards.Instance?.SaveJsonData();
        if (ManagerShop.Instance is { hasLoaded_shop: true } shop) shop.SaveJsonData();
        if (ManagerDecors.Instance is { HasLoaded_Decors: true } decorsShop) decorsShop.SaveJsonDataDecorShop();
        if (ManagerDecors.Instance is { HasLoaded_Scenes: true } decorSets) decorSets.SaveJsonDataScenes();
        if (ManagerGame.Instance is { HasLoaded_game: true } game) game.SaveJsonDataGame();
    }

    /// <summary>Registers every record's cloud step with the cloud controller, by record name.</summary>
    public static void RegisterCloudSteps(ManagerCloud cloud, DBAnimals animals)
    {
        cloud.CloudSteps["bestiary"] = () => ManagerBestiary.Instance?.LoadCloudSave_Bestiary(animals);
        cloud.CloudSteps["triggered"] = () => Instance?.LoadCloudSave_Triggered();
        cloud.CloudSteps["continuous"] = () => Instance?.LoadCloudSave_Continuous();
        cloud.CloudSteps["rewards"] = () => ManagerRewards.Instance?.LoadCloudSave_Rewards();
        cloud.CloudSteps["shop"] = () => ManagerShop.Instance?.LoadCloudSave_Shop();
        cloud.CloudSteps["game"] = () => ManagerGame.Instance?.LoadCloudSave_Game();
        cloud.CloudSteps["decors"] = () => ManagerDecors.Instance?.LoadCloudSave_Decors();
        cloud.CloudSteps["scenes"] = () => ManagerDecors.Instance?.LoadCloudSave_Scenes();
    }

    /// <summary>
    /// After a log-in: every record's cloud step in order — shop, rewards, triggered, game; wait for
    /// the board and progression; continuous; wait for it; bestiary, decors, scenes — then the queue.
    /// </summary>
    public IEnumerator IE_LoadAllCloudSaves()
    {
        var cloud = ManagerCloud.Instance;
        if (cloud == null) yield break;
        void Step(string name)
        {
            if (cloud.CloudSteps.TryGetValue(name, out var step)) step();
        }
        Step("shop");
        Step("rewards");
        Step("triggered");
        Step("game");
        yield return new WaitUntil(() => hasLoaded_triggered && ManagerGame.Instance is not { HasLoaded_game: false });
        Step("continuous");
        yield return new WaitUntil(() => hasLoaded_continuous);
        Step("bestiary");
        Step("decors");
        Step("scenes");
        LoadAnimalQueue();
    }
}
