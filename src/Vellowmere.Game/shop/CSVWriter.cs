using System.Collections;
using System.Globalization;
using System.Text;
using Vellowmere.Engine;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;

namespace Vellowmere.Game.Shop;

/// <summary>
/// The playtest statistics file: once a minute from the wallet's load, a sample of the player's
/// main numbers, the whole run so far rewritten to "test.csv" in the game's data folder.
/// </summary>
public sealed class CSVWriter
{
    public const string FILE_NAME = "test.csv";
    public const string HEADER = "TIME ELAPSED, FRUIT POPS, GOLD EARNED, ANIMALS FED, DECOR PROGRESS, DIAMONDS, WIN STREAK";

    /// <summary>One sample.</summary>
    public readonly record struct Row(string timeElapsed, int fruitPops, int goldEarned, int animalsFed, int decorProgress, int diamondsEarned, int winStreak);

    private readonly GameLoop loop;
    private readonly List<Row> rows = new();

    public CSVWriter(GameLoop loop, int timeIntervalSeconds = 60)
    {
        Instance = this;
        this.loop = loop;
        timeInterval_seconds = timeIntervalSeconds;
        filename = Path.Combine(SaveLocation.Directory, FILE_NAME);
        loop.Scheduler.Start(IE_Start(), this);
    }

    public static CSVWriter? Instance { get; private set; }

    public int timeInterval_seconds { get; }

    public string filename { get; }

    public IReadOnlyList<Row> Rows => rows;

    private IEnumerator IE_Start()
    {
        yield return new WaitUntil(() => ManagerGlobal.Instance is { HasLoaded_Triggered: true });
        while (true)
        {
            AddRow();
            yield return new WaitForSecondsRealtime(timeInterval_seconds);
        }
    }

    /// <summary>Real time since the game started, as hours, minutes and seconds (days dropped).</summary>
    public string GetElapsedTime() =>
        TimeSpan.FromSeconds(Math.Round((double)loop.Clock.UnscaledTime)).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    public void AddRow()
    {
        var global = ManagerGlobal.Instance;
        if (global == null) return;
        rows.Add(new Row(GetElapsedTime(), global.FruitPops, global.Gold, ManagerGlobal.TimesFedTotal,
            Ease.RoundToEven(global.progress_decorLevel), global.Diamonds, global.WinStreak_Temp.Count));
        WriteCSV();
    }

    /// <summary>Writes the header and every row through a temporary file that replaces the old one.</summary>
    public bool WriteCSV()
    {
        if (rows.Count == 0) return false;
        var text = new StringBuilder();
        text.Append(HEADER).Append(Environment.NewLine);
        foreach (var r in rows)
        {
            text.AppendFormat(CultureInfo.InvariantCulture, "{0}, {1}, {2}, {3}, {4}, {5}, {6}",
                r.timeElapsed, r.fruitPops, r.goldEarned, r.animalsFed, r.decorProgress, r.diamondsEarned, r.winStreak);
            text.Append(Environment.NewLine);
        }
        var temporary = filename + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filename)!);
            var bytes = new UTF8Encoding(false).GetBytes(text.ToString());
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, filename, overwrite: true);
            Log.Write("CSV saved at " + filename);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write(string.Format(CultureInfo.InvariantCulture, "Failed to write to {0} with exception {1}", filename, e.Message));
            try { File.Delete(temporary); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return false;
        }
    }
}
