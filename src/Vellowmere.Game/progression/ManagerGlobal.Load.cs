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

    // How far ahead of now the rules ever store each kind of instant: past instants (the last exit, the
    // queue's empty time) not at all, the month's reset up to a month and a day, cool-downs a day.
    private static readonly TimeSpan PAST_ONLY = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan MONTH_AHEAD = TimeSpan.FromDays(32);
    private static readonly TimeSpan COOL_DOWN_AHEAD = TimeSpan.FromDays(1);

    /// <summary>
    /// A stored instant as the rules may use it: one that is not a date at all (past the calendar's
    /// end, or negative) or lies further ahead than the rules ever store it (the device clock was set
    /// back since) reads as now, with a log line naming the record and field.
    /// </summary>
    public long SaneInstant(string record, string field, long fileTime, bool zeroMeansUnset, TimeSpan maxAhead)
    {
        if (zeroMeansUnset && fileTime == 0) return 0;
        var now = Time.GetUtcNow().UtcDateTime;
        var latest = now + maxAhead;
        if (fileTime > 0 && fileTime <= latest.ToFileTimeUtc()) return fileTime;
        Log.Write(string.Format("Record {0}: field {1} holds {2}, not an instant the game can have stored; read as now", record, field, fileTime));
        return now.ToFileTimeUtc();
    }

    /// <summary>A count or balance read from a record: below 0 is clamped to 0, with a log line naming the record and field.</summary>
    private static int NotNegative(string record, string field, int value)
    {
        if (value >= 0) return value;
        Log.Write(string.Format("Record {0}: field {1} holds {2}, below 0; read as 0", record, field, value));
        return 0;
    }

    /// <summary>Brings every count, balance and instant of the triggered record into its range before it is applied.</summary>
    private void ClampTriggered()
    {
        const string R = "triggered";
        triggered.g = NotNegative(R, "g", triggered.g);
        triggered.d = NotNegative(R, "d", triggered.d);
        triggered.fp = NotNegative(R, "fp", triggered.fp);
        triggered.af = NotNegative(R, "af", triggered.af);
        triggered.wsp = NotNegative(R, "wsp", triggered.wsp);
        triggered.aq = NotNegative(R, "aq", triggered.aq);
        triggered.pr = NotNegative(R, "pr", triggered.pr);
        triggered.pl = NotNegative(R, "pl", triggered.pl);
        triggered.bna = NotNegative(R, "bna", triggered.bna);
        triggered.bdg = NotNegative(R, "bdg", triggered.bdg);
        triggered.bmt = NotNegative(R, "bmt", triggered.bmt);
        triggered.bdf = NotNegative(R, "bdf", triggered.bdf);
        triggered.bfu = NotNegative(R, "bfu", triggered.bfu);
        triggered.be = NotNegative(R, "be", triggered.be);
        var level = Math.Clamp(triggered.dl, 0, LEVEL_MAX_DECOR);
        if (level != triggered.dl) Log.Write(string.Format("Record {0}: field dl holds {1}, outside 0 to {2}; read as {3}", R, triggered.dl, LEVEL_MAX_DECOR, level));
        triggered.dl = level;
        if (triggered.f != null)
            for (var i = 0; i < triggered.f.Length; i++) triggered.f[i] = NotNegative(R, "f[" + i + "]", triggered.f[i]);
        // Past the calendar's end or far in the future: the month's reset is due now.
        if (triggered.nrfp != 0 && SaneInstant(R, "nrfp", triggered.nrfp, zeroMeansUnset: true, MONTH_AHEAD) != triggered.nrfp) triggered.nrfp = 0;
        triggered.warte = SaneInstant(R, "warte", triggered.warte, zeroMeansUnset: true, COOL_DOWN_AHEAD);
        triggered.warfpe = SaneInstant(R, "warfpe", triggered.warfpe, zeroMeansUnset: true, COOL_DOWN_AHEAD);
    }

    // A record without its progress says nothing about it: the levels reached stand, from the start of each.
    private void KeepLevelsWithoutProgress(string json)
    {
        using var document = System.Text.Json.JsonDocument.Parse(json);
        var root = document.RootElement;
        if (!root.TryGetProperty("pd", out _))
        {
            continuous.pd = (int)MathF.Ceiling(DecorProgressForLevel(dl));
            Log.Write(string.Format("Record continuous: field pd is missing; read as the start of decor level {0}", dl + 1));
        }
        if (!root.TryGetProperty("ppw", out _))
        {
            continuous.ppw = (int)MathF.Ceiling(DecorProgressForLevel(dl + pl));
            Log.Write(string.Format("Record continuous: field ppw is missing; read as the start of level {0}", dl + pl + 1));
        }
    }

    private void ClampContinuous()
    {
        const string R = "continuous";
        continuous.pd = NotNegative(R, "pd", continuous.pd);
        continuous.ppw = NotNegative(R, "ppw", continuous.ppw);
        continuous.le = SaneInstant(R, "le", continuous.le, zeroMeansUnset: true, PAST_ONLY);
        continuous.wqe = SaneInstant(R, "wqe", continuous.wqe, zeroMeansUnset: true, PAST_ONLY);
    }

    /// <summary>Loads the triggered record: the local file, else the cloud step.</summary>
    public IEnumerator LoadJsonDataTriggered()
    {
        hasLoaded_triggered = false;
        triggered = new DataSave_Triggered();
        if (ManagerSave.LoadRecord("triggered", out var json))
        {
            triggered.LoadFromJson(json);
            ClampTriggered();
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
        (triggered.ws ??= new List<string>()).EnsureCapacity(STREAK_ROOM);
        (triggered.wsh ??= new List<string>()).EnsureCapacity(STREAK_ROOM);
        SetWinStreak_Actual(triggered.ws);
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
        if (ManagerSave.LoadRecord("continuous", out var json))
        {
            continuous.LoadFromJson(json);
            KeepLevelsWithoutProgress(json);
            ClampContinuous();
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
