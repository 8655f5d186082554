using System.Collections;
using Vellowmere.Engine;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Save;

namespace Vellowmere.Game.Board;

public sealed partial class ManagerGame
{
    public const string RECORD_NAME = BoardVisit.RECORD_NAME;

    /// <summary>The board record: the local file, else the cloud copy, else a new board.</summary>
    public IEnumerator LoadJsonDataGame()
    {
        Visit.Record = new DataSave_Game();
        if (ManagerSave.LoadRecord(RECORD_NAME, out var json))
        {
            var record = new DataSave_Game();
            record.LoadFromJson(json);
            ApplyOrRebuild(record);
            yield break;
        }
        LoadCloudSave_Game();
        yield return new WaitUntil(() => HasLoaded_game);
    }

    /// <summary>The cloud step: the signed-in player's board, checked and written locally; else a new board.</summary>
    public void LoadCloudSave_Game()
    {
        HasLoaded_game = false;
        if (ManagerCloud.Instance == null)
        {
            CreateNewSave_Game();
            return;
        }
        // A cloud board is checked like a file's before it is used; either way it is written locally.
        ManagerCloud.Instance.LoadRecord<DataSave_Game>(RECORD_NAME, () => Instance == this, record =>
        {
            ApplyOrRebuild(record);
            SaveJsonDataGame();
        }, CreateNewSave_Game);
    }

    /// <summary>Applies a record that describes a whole board; anything else starts a new board rather than crash.</summary>
    internal void ApplyOrRebuild(DataSave_Game record)
    {
        var problem = DescribeProblem(record);
        if (problem == null)
        {
            LoadOldSave_Game(record);
            return;
        }
        Log.Write("The saved board cannot be used (" + problem + "); a new board starts");
        CreateNewSave_Game();
    }

    /// <summary>What makes a record unusable as a board, or none.</summary>
    public static string? DescribeProblem(DataSave_Game record)
    {
        if (record.dt is not { Length: SIZE * SIZE }) return "it does not hold 25 cells";
        foreach (var cell in record.dt)
        {
            if (cell == null || !IsName<TypeFruit>(cell.tf)) return "a cell names no fruit";
            if (!IsName<StateFruit>(cell.sf)) return "a cell names no state";
        }
        if (record.tf == null) return "it has no fruit kinds";
        foreach (var kind in record.tf)
            if (!IsName<TypeFruit>(kind)) return "a base kind is unknown";
        if (record.dfq == null) return "it has no quotas";
        foreach (var q in record.dfq)
            if (q == null || !IsName<TypeFruit>(q.tf)) return "a quota names no fruit";
        if (!string.IsNullOrEmpty(record.iac) && DBAnimals.Instance is { } db && db.CountAllAnimals() > 0 && db.GetDataAnimalByID(record.iac) == null)
            return "its animal is unknown";
        return null;
    }

    /// <summary>Kinds and states are stored by name and matched exactly.</summary>
    private static bool IsName<T>(string? text) where T : struct, Enum => text != null && Array.IndexOf(Enum.GetNames<T>(), text) >= 0;
}
