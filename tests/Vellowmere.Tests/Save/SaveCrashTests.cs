/*
 * Kills a helper process while it saves and checks that what remains on disk is whole.
 * RunUntilKilled starts the helper at a given sequence number, kills it after a random delay and
 * returns its output; WritesReturned turns that into the numbers the helper reported as done. Each
 * test then loads the records and accepts the last reported number or the one after it, which may
 * have been under way. The folder carries over from kill to kill, so the expected numbers carry
 * over too. One test follows single writes, the other batches of three records.
 */
using System.Diagnostics;
using System.Globalization;
using Vellowmere.Engine;
using Vellowmere.Game.Save;
using Xunit.Abstractions;

namespace Vellowmere.Tests.Save;

/// <summary>
/// A helper process writes records without pause and is killed at a random moment, forty times over
/// the same folder. Every record must then read whole: the last write that returned, or the one that
/// was under way when the process died.
/// </summary>
public sealed class SaveCrashTests : SaveFolder
{
    private const int KILLS = 40;

    // The helper's record names and record, mirrored here: the test does not load the helper's assembly.
    private static readonly string[] RECORD_NAMES = { "game", "shop", "tutorial" };

    public sealed class DataSave_Crash : DataSave
    {
        public long seq;
        public string name = string.Empty;
        public string text = string.Empty;
    }

    /// <summary>
    /// The text follows from the number: 7 gives "0000000007|" forty times, 440 characters. A
    /// record whose number and text come from different writes therefore fails the comparison.
    /// </summary>
    private static string TextFor(long seq) =>
        string.Concat(Enumerable.Repeat(seq.ToString("D10", CultureInfo.InvariantCulture) + "|", 40));

    private readonly ITestOutputHelper output;

    public SaveCrashTests(ITestOutputHelper output) => this.output = output;

    // Starts the helper writing from `next` in `mode`, kills it at a random moment, and returns what it printed after "ready".
    private string RunUntilKilled(string mode, long next, Random random)
    {
        using var child = ChildProcess.Start(null, mode, Folder, next.ToString(CultureInfo.InvariantCulture));
        // Waits for the helper's first line, so the random delay is spent on writing and not on
        // starting the process.
        var ready = child.StandardOutput.ReadLine();
        if (ready != "ready")
        {
            child.WaitForExit();
            Assert.Fail($"The helper did not start: {ready} {child.StandardError.ReadToEnd()}");
        }
        // Between 20 and 150 milliseconds; the upper bound of Next is exclusive.
        Thread.Sleep(random.Next(20, 151));
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        return child.StandardOutput.ReadToEnd();
    }

    // The writes the helper saw return, each the one after `lastDone`; only whole lines count (the kill may cut the last short).
    private static List<long> WritesReturned(string printed, long lastDone, int seed)
    {
        var returned = new List<long>();
        var lines = printed.Split('\n');
        // Leaves out the last piece, which is either empty or a line cut by the kill. "5\n6\n7"
        // counts as 5 and 6; 7 is then treated as still under way.
        for (var i = 0; i < lines.Length - 1; i++)
        {
            var line = lines[i].TrimEnd('\r');
            Assert.True(long.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seq), $"helper said \"{line}\" (seed {seed})");
            Assert.Equal(lastDone + 1, seq);
            returned.Add(lastDone = seq);
        }
        return returned;
    }

    [Fact]
    public void A_writer_killed_at_random_moments_never_leaves_a_damaged_record()
    {
        // The seed repeats the delays but not the helper's own timing, so it goes into the
        // messages as a hint and does not promise the same run.
        var seed = Environment.TickCount;
        var random = new Random(seed);
        // The last number known to be in each record, -1 while there is none. The slot is the
        // number modulo 3: 1 goes to "shop", 2 to "tutorial", 3 to "game".
        var lastWritten = new long[] { -1, -1, -1 };
        long next = 1;
        int writes = 0, recordsChecked = 0, inFlightLanded = 0, killsBeforeAnyWrite = 0;
        var clock = Stopwatch.StartNew();

        for (var kill = 0; kill < KILLS; kill++)
        {
            var lastDone = next - 1;
            foreach (var seq in WritesReturned(RunUntilKilled("loop", next, random), lastDone, seed))
            {
                lastDone = seq;
                lastWritten[seq % RECORD_NAMES.Length] = seq;
                writes++;
            }
            if (lastDone == next - 1) killsBeforeAnyWrite++;
            // Writes are numbered one by one, so at most this one can have started without being
            // reported. With next = 10 and 10 and 11 reported, it is 12, which belongs to "game".
            var inFlight = lastDone + 1;

            // Empties the log, so a failure message shows only the lines from reading after this
            // kill.
            Log.Clear();
            for (var k = 0; k < RECORD_NAMES.Length; k++)
            {
                var path = PathOf(RECORD_NAMES[k]);
                if (!ManagerSave.LoadFromFile(RECORD_NAMES[k], out var json))
                {
                    // A record may be unreadable only if no write of it is known and no file
                    // exists; a file that is there but does not load is a failure.
                    Assert.True(lastWritten[k] < 0 && !File.Exists(path), $"kill {kill}: \"{RECORD_NAMES[k]}\" did not read ({string.Join(" | ", Log.Lines)}, seed {seed})");
                    continue;
                }
                var record = new DataSave_Crash();
                record.LoadFromJson(json);
                Assert.Equal(RECORD_NAMES[k], record.name);
                Assert.Equal(TextFor(record.seq), record.text);
                if (record.seq == inFlight && inFlight % RECORD_NAMES.Length == k)
                {
                    inFlightLanded++;
                    // The write landed although the helper never reported it, so later rounds must
                    // expect this number in the record.
                    lastWritten[k] = inFlight;
                }
                else
                {
                    Assert.True(lastWritten[k] == record.seq, $"kill {kill}: \"{RECORD_NAMES[k]}\" holds {record.seq}, expected {lastWritten[k]} or {inFlight} (seed {seed})");
                }
                recordsChecked++;
            }
            // The number under way is skipped whether it landed or not, so it is not used for a
            // second write.
            next = inFlight + 1;
        }

        // Writes cut short leave their temporary files behind; clearing the records removes them too.
        var temporariesLeft = Directory.GetFiles(Folder, "*.tmp").Length;
        ManagerSave.DeleteAllFiles();
        // Deleting all records spares files set aside as damaged, so an empty folder also shows
        // that none were.
        Assert.Empty(Directory.GetFiles(Folder));
        output.WriteLine($"{KILLS} kills in {clock.Elapsed.TotalSeconds:F1} s (seed {seed}): {writes} writes returned, {recordsChecked} records checked, 0 failures; " +
                         $"the write under way had landed {inFlightLanded} times, {killsBeforeAnyWrite} kills came before any write returned, {temporariesLeft} temporary files were left by kills");
        Assert.True(writes > KILLS, "the helper wrote too little for the test to mean anything");
    }

    [Fact]
    public void A_writer_of_batches_killed_at_random_moments_leaves_the_records_of_one_batch_together()
    {
        const int kills = 25;
        var seed = Environment.TickCount;
        var random = new Random(seed);
        long next = 1, lastDone = 0;
        int batches = 0, inFlightLanded = 0, journalsLeft = 0;
        var clock = Stopwatch.StartNew();

        for (var kill = 0; kill < kills; kill++)
        {
            foreach (var seq in WritesReturned(RunUntilKilled("batches", next, random), lastDone, seed))
            {
                lastDone = seq;
                batches++;
            }
            // Has to be counted before the first load, because loading finishes a left journal and
            // removes it, as the check further down demands.
            if (File.Exists(ManagerSave.JournalPath)) journalsLeft++;

            // The three records read as one batch: the last that returned, or the one under way.
            var seen = new HashSet<long>();
            foreach (var name in RECORD_NAMES)
            {
                // Until a batch is known to be complete, a record may be absent; its JSON is then
                // empty and it is passed over.
                Assert.True(ManagerSave.LoadFromFile(name, out var json) || lastDone == 0, $"kill {kill}: \"{name}\" did not read (seed {seed})");
                if (json.Length == 0) continue;
                var record = new DataSave_Crash();
                record.LoadFromJson(json);
                Assert.Equal(name, record.name);
                Assert.Equal(TextFor(record.seq), record.text);
                seen.Add(record.seq);
            }
            Assert.False(File.Exists(ManagerSave.JournalPath), $"kill {kill}: the journal outlived the read (seed {seed})");
            // Nothing has landed yet, so the next round starts from the same number.
            if (seen.Count == 0) continue;
            // The set keeps each number once, so three records of one batch leave a single entry;
            // a batch applied in part would leave two.
            Assert.True(seen.Count == 1, $"kill {kill}: the records hold batches {string.Join(", ", seen)} (seed {seed})");
            var held = seen.Single();
            Assert.True(held == lastDone || held == lastDone + 1, $"kill {kill}: the records hold batch {held}, the last that returned was {lastDone} (seed {seed})");
            if (held == lastDone + 1)
            {
                inFlightLanded++;
                lastDone = held;
            }
            // Unlike in the single-write test, a batch that did not land has its number used
            // again. If 7 was the last reported and the records hold 8, the next is 9; if they
            // hold 7, it is 8.
            next = lastDone + 1;
        }

        output.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:F1} s (seed {seed}): {batches} batches of three records returned, " +
                         $"{journalsLeft} kills left a journal that the next read finished, the batch under way had landed {inFlightLanded} times; 0 failures");
        Assert.True(batches > kills, "the helper wrote too little for the test to mean anything");
    }
}
