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

    /// <summary>One sample, with the real time since the game started in whole seconds.</summary>
    public readonly record struct Row(TimeSpan elapsed, int fruitPops, int goldEarned, int animalsFed, int decorProgress, int diamondsEarned, int winStreak)
    {
        /// <summary>The time as hours, minutes and seconds (days dropped), as the file shows it.</summary>
        public string timeElapsed => elapsed.ToString(TIME_FORMAT, CultureInfo.InvariantCulture);
    }

    private const string TIME_FORMAT = @"hh\:mm\:ss";

    private readonly GameLoop loop;
    // Room for the first hours of samples, so sampling allocates nothing for a long while.
    private readonly List<Row> rows = new(256);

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

    private WaitForSecondsRealtime? interval;

    private IEnumerator IE_Start()
    {
        yield return new WaitUntil(() => ManagerGlobal.Instance is { HasLoaded_Triggered: true });
        while (true)
        {
            AddRow();
            yield return interval ??= new WaitForSecondsRealtime(timeInterval_seconds);
        }
    }

    private TimeSpan Elapsed => TimeSpan.FromSeconds(Math.Round((double)loop.Clock.UnscaledTime));

    public void AddRow()
    {
        var global = ManagerGlobal.Instance;
        if (global == null) return;
        rows.Add(new Row(Elapsed, global.FruitPops, global.Gold, ManagerGlobal.TimesFedTotal,
            Ease.RoundToEven(global.progress_decorLevel), global.Diamonds, global.WinStreak_Temp.Count));
        WriteCSV();
    }

    // The file's text as UTF-8, grown by each new row, so a write formats only the row it adds.
    private byte[] content = new byte[16384];
    private int contentLength;
    private int rowsInContent;
    private string? savedMessage;

    /// <summary>Writes the header and every row through a temporary file that replaces the old one.</summary>
    public bool WriteCSV()
    {
        if (rows.Count == 0) return false;
        if (contentLength == 0) AppendLine(HEADER);
        for (; rowsInContent < rows.Count; rowsInContent++) AppendRow(rows[rowsInContent]);
        var bytes = new ReadOnlySpan<byte>(content, 0, contentLength);
        savedMessage ??= "CSV saved at " + filename;
        if (SaveRewriter.TryReplaceFile(filename, bytes))
        {
            Log.Write(savedMessage);
            return true;
        }
        var temporary = filename + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filename)!);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, filename, overwrite: true);
            Log.Write(savedMessage);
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

    // "{0}, {1}, {2}, {3}, {4}, {5}, {6}" in the invariant culture, then a line break.
    private void AppendRow(Row r)
    {
        Span<char> line = stackalloc char[256];
        var n = 0;
        if (!r.elapsed.TryFormat(line, out n, TIME_FORMAT, CultureInfo.InvariantCulture)) goto Slow;
        Span<int> numbers = stackalloc int[] { r.fruitPops, r.goldEarned, r.animalsFed, r.decorProgress, r.diamondsEarned, r.winStreak };
        foreach (var number in numbers)
        {
            if (!TryAppend(line, ref n, ", ") || !number.TryFormat(line[n..], out var written, default, CultureInfo.InvariantCulture)) goto Slow;
            n += written;
        }
        AppendLine(line[..n]);
        return;
    Slow:
        AppendLine(string.Format(CultureInfo.InvariantCulture, "{0}, {1}, {2}, {3}, {4}, {5}, {6}",
            r.timeElapsed, r.fruitPops, r.goldEarned, r.animalsFed, r.decorProgress, r.diamondsEarned, r.winStreak));
    }

    private static bool TryAppend(Span<char> line, ref int n, string text)
    {
        if (!text.AsSpan().TryCopyTo(line[n..])) return false;
        n += text.Length;
        return true;
    }

    private void AppendLine(ReadOnlySpan<char> text)
    {
        var needed = contentLength + Encoding.UTF8.GetMaxByteCount(text.Length + Environment.NewLine.Length);
        if (content.Length < needed) Array.Resize(ref content, Math.Max(needed, content.Length * 2));
        contentLength += Encoding.UTF8.GetBytes(text, content.AsSpan(contentLength));
        contentLength += Encoding.UTF8.GetBytes(Environment.NewLine, content.AsSpan(contentLength));
    }
}
