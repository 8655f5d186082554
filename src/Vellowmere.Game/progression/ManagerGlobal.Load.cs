using System.Collections;
using Vellowmere.Engine;
using Vellowmere.Game.Save;

namespace Vellowmere.Game.Progression;

public sealed partial class ManagerGlobal
{
    /// <summary>Resets the month's fruit pops once the local clock reaches the scheduled instant.</summary>
    public void CheckMonthlyReset()
    {
        var now = Time.GetLocalNow().DateTime;
        if (now < nextRefresh_fruitPops) return;
        UpdateFruitPops(0, false);
        ScheduleNextMonthlyReset(now);
        SaveJsonDataTriggered();
    }

    private void ScheduleNextMonthlyReset(DateTime localNow)
    {
        nextRefresh_fruitPops = new DateTime(localNow.Year, localNow.Month, 1, 0, 0, 0, DateTimeKind.Local).AddMonths(1);
        triggered.nrfp = LocalToFileTime(nextRefresh_fruitPops);
    }

    private long LocalToFileTime(DateTime local) =>
        TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), Time.LocalTimeZone).ToFileTimeUtc();

    private DateTime FileTimeToLocal(long fileTime) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.FromFileTimeUtc(fileTime), Time.LocalTimeZone);

    /// <summary>Loads the triggered record: the local file, else the cloud step.</summary>
    public IEnumerator LoadJsonDataTriggered()
    {
        hasLoaded_triggered = false;
        triggered = new DataSave_Triggered();
        if (ManagerSave.LoadFromFile("triggered", out var json))
        {
            triggered.LoadFromJson(json);
            LoadOldSave_Triggered();
            yield break;
        }
        LoadCloudSave_Triggered();
    }

    /// <summary>The cloud step: the signed-in player's copy is applied and written locally; else a new record.</summary>
    public void LoadCloudSave_Triggered()
    {
        hasLoaded_triggered = false;
        ManagerCloud.Instance?.LoadRecord<DataSave_Triggered>("triggered", () => Instance == this, record =>
        {
            triggered = record;
            LoadOldSave_Triggered();
            SaveJsonDataTriggered();
        }, CreateNewSave_Triggered);
        if (ManagerCloud.Instance == null) CreateNewSave_Triggered();
    }

    public void LoadOldSave_Triggered()
    {
        triggered.f ??= new int[3];
        if (triggered.f.Length != 3) Array.Resize(ref triggered.f, 3);
        triggered.q ??= new DataQuest();
        // The stored instant is read back as local time; a new save's zero means "reset now".
        nextRefresh_fruitPops = triggered.nrfp > 0 ? FileTimeToLocal(triggered.nrfp) : DateTime.MinValue;
        var now = Time.GetLocalNow().DateTime;
        if (now >= nextRefresh_fruitPops) UpdateFruitPops(0, false);
        ScheduleNextMonthlyReset(now);
        foreach (var boost in BoostOrder) UpdateBoosts(boost, BoostCount(boost), false);
        UpdateGold(g, false);
        Update_Diamonds(d, false);
        UpdateFruitPops(fp, false);
        SetWinStreak_Actual(triggered.ws ?? Array.Empty<string>());
        triggered.wsh ??= Array.Empty<string>();
        Update_WinStreak_Temp();
        if (string.IsNullOrEmpty(triggered.q.id)) NewQuest();
        hasLoaded_triggered = true;
        UpdateQuestDetails();
    }

    private static readonly TypeBoost[] BoostOrder =
        { TypeBoost.NoAds, TypeBoost.DoubleGold, TypeBoost.Match2, TypeBoost.DoubleFruits, TypeBoost.FlowerUp, TypeBoost.Equalizer };

    public void CreateNewSave_Triggered()
    {
        triggered = new DataSave_Triggered();
        nextRefresh_fruitPops = DateTime.MinValue;
        FirstQuest();
        foreach (var boost in BoostOrder) UpdateBoosts(boost, 0, false);
        UpdateGold(g, false);
        Update_Diamonds(d, false);
        UpdateFruitPops(fp, false);
        af = 0;
        SetWinStreak_Actual(Array.Empty<string>());
        winStreak_temp.Clear();
        hasLoaded_triggered = true;
        UpdateQuestDetails();
    }

    /// <summary>A new save's first starving animal, drawn like a visitor with no exclusion.</summary>
    private void FirstQuest()
    {
        var animal = Bestiary.DBAnimals.Instance?.GetDataAnimalRandom(AnimalOdds);
        triggered.q = new DataQuest { id = animal?.id ?? string.Empty, ic = false };
    }

    public IEnumerator LoadJsonDataContinuous()
    {
        hasLoaded_continuous = false;
        continuous = new DataSave_Continuous();
        if (ManagerSave.LoadFromFile("continuous", out var json))
        {
            continuous.LoadFromJson(json);
            LoadOldSave_Continuous();
            yield break;
        }
        LoadCloudSave_Continuous();
    }

    public void LoadCloudSave_Continuous()
    {
        hasLoaded_continuous = false;
        ManagerCloud.Instance?.LoadRecord<DataSave_Continuous>("continuous", () => Instance == this, record =>
        {
            continuous = record;
            LoadOldSave_Continuous();
            LoadAnimalQueue();
            SaveJsonDataContinuous();
        }, CreateNewSave_Continuous);
        if (ManagerCloud.Instance == null) CreateNewSave_Continuous();
    }

    /// <summary>Makes the stored levels agree with the stored progress; levels are only lowered.</summary>
    public void LoadOldSave_Continuous()
    {
        var a = Math.Min(LevelAtProgress(continuous.pd + 1, dl), LEVEL_MAX_DECOR);
        if (a < dl) dl = a;
        var b = Math.Max(LevelAtProgress(continuous.ppw + 1, dl + pl) - dl, 0);
        if (b < pl) pl = b;
        SaveJsonDataTriggered();
        progress_decorLevel = Math.Clamp(continuous.pd, DecorProgressForLevel(dl), DecorProgressForNextLevel(dl));
        progress_extraLevel = Math.Clamp(continuous.ppw, DecorProgressForLevel(dl + pl), DecorProgressForNextLevel(dl + pl));
        hasLoaded_continuous = true;
    }

    public void CreateNewSave_Continuous()
    {
        continuous = new DataSave_Continuous { le = Time.GetUtcNow().UtcDateTime.ToFileTimeUtc() };
        progress_decorLevel = 0f;
        progress_extraLevel = 0f;
        hasLoaded_continuous = true;
    }
}
