/*
 * Tests that records written in one ManagerSave batch survive a kill together. WriteGeneration
 * writes three records with one generation number, BatchStepDone lets a test copy the folder after
 * each step, and GenerationOf starts from such a copy and demands a single number. The journal
 * goes to disk before the records; a later start finishes the batch from it and removes it.
 * Further tests cover batches that need no journal, unreadable journals and deletion.
 * BatchStepDone, Memory and the SaveLocation override are shared state, so they are put back in a
 * finally.
 */
using Vellowmere.Engine;
using Vellowmere.Game.Save;

namespace Vellowmere.Tests.Save;

/// <summary>Records written in one batch land together, whatever instant a process dies at.</summary>
public sealed class JournalTests : SaveFolder
{
    /// <summary>
    /// The order matters: the kill test expects the steps in it, and the log line about a finished
    /// batch lists the records in it.
    /// </summary>
    private static readonly string[] Names = { "game", "triggered", "bestiary" };

    /// <summary>
    /// The number has to stay the last key, since GenerationOf reads from it up to the closing
    /// brace.
    /// </summary>
    private static string Json(string name, int generation) => $"{{\"who\":\"{name}\",\"n\":{generation}}}";

    private static void WriteGeneration(int generation)
    {
        // The batch is disposed when the method ends, after all three calls, and that is when the
        // journal and then the records are written.
        using var batch = ManagerSave.Batch();
        foreach (var name in Names) ManagerSave.WriteToFile(name, Json(name, generation));
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Copies files but not subfolders, so snapshots made earlier inside the save folder do not
        // end up in later ones.
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    /// <summary>The generation every record of the folder holds; fails when they differ.</summary>
    private int GenerationOf(string folder)
    {
        // Points saving at the given folder, as a game started there would; the finally returns to
        // the test's own folder.
        SaveLocation.Override(folder);
        try
        {
            var seen = new HashSet<int>();
            foreach (var name in Names)
            {
                Assert.True(ManagerSave.LoadFromFile(name, out var json), $"{name} did not read in {folder}");
                // The + 4 skips the four characters of "n": and ^1 drops the closing brace, so
                // {"who":"game","n":2} gives 2.
                var n = int.Parse(json[(json.IndexOf("\"n\":", StringComparison.Ordinal) + 4)..^1], System.Globalization.CultureInfo.InvariantCulture);
                // Rebuilding the text from the number checks the whole content, so a record
                // holding another one's text fails even when the number fits.
                Assert.Equal(Json(name, n), json);
                seen.Add(n);
            }
            // The set drops repeats, so a single entry means that the three records agree.
            Assert.Single(seen);
            Assert.False(File.Exists(ManagerSave.JournalPath), "the journal outlived the start");
            return seen.Single();
        }
        finally
        {
            SaveLocation.Override(Folder);
        }
    }

    [Fact]
    public void A_process_killed_between_any_two_writes_of_a_batch_leaves_all_records_old_or_all_new()
    {
        // With generation 1 on disk, a record not yet reached by the kill holds old text and does
        // not simply fail to load.
        WriteGeneration(1);
        var steps = new List<(string Step, string Snapshot)>();
        // Runs after each step, so the copy shows what a process killed at that moment would leave
        // behind. The count so far names the folders kill-0 to kill-4.
        ManagerSave.BatchStepDone = step =>
        {
            var snapshot = Path.Combine(Folder, "kill-" + steps.Count);
            CopyFolder(Folder, snapshot);
            steps.Add((step, snapshot));
        };
        try
        {
            WriteGeneration(2);
        }
        finally
        {
            ManagerSave.BatchStepDone = null;
        }

        // In the first snapshot just the journal is new and the three records are still at 1; the
        // last is taken after the batch is done.
        Assert.Equal(new[] { "journal", "game", "triggered", "bestiary", "done" }, steps.Select(s => s.Step));
        Assert.False(File.Exists(ManagerSave.JournalPath));
        foreach (var (step, snapshot) in steps)
        {
            // Once the journal is on disk the batch has happened: a start finishes what the kill cut short.
            Assert.True(GenerationOf(snapshot) == 2, $"killed after {step}");
        }
        Assert.Equal(2, GenerationOf(Folder));
    }

    [Fact]
    public void Finishing_a_batch_leaves_records_already_written_and_their_previous_generations_alone()
    {
        WriteGeneration(1);
        string? snapshot = null;
        ManagerSave.BatchStepDone = step =>
        {
            // Keeps just the copy made after game was written: game is at 2 there, triggered and
            // bestiary still at 1.
            if (step != "game") return;
            snapshot = Path.Combine(Folder, "kill");
            CopyFolder(Folder, snapshot);
        };
        try
        {
            WriteGeneration(2);
        }
        finally
        {
            ManagerSave.BatchStepDone = null;
        }
        var gameFile = Path.GetFileName(PathOf("game"));
        // Read before GenerationOf starts on the snapshot, because that start finishes the batch
        // and could change the file.
        var previousBefore = File.ReadAllBytes(Path.Combine(snapshot!, gameFile + ManagerSave.PREVIOUS_EXTENSION));

        // If finishing wrote game a second time, generation 2 would move into its previous file
        // and generation 1 would be lost.
        Assert.Equal(2, GenerationOf(snapshot!));

        // The board had been written before the kill: its previous generation is still the one before the batch.
        Assert.Equal(previousBefore, File.ReadAllBytes(Path.Combine(snapshot!, gameFile + ManagerSave.PREVIOUS_EXTENSION)));
        Assert.Contains(Log.Lines, l => l.StartsWith("Finished the interrupted write of game, triggered, bestiary", StringComparison.Ordinal));
    }

    [Fact]
    public void One_record_is_written_without_a_journal_and_the_memory_store_never_makes_one()
    {
        var before = ManagerSave.JournalCommits;
        using (ManagerSave.Batch())
        {
            ManagerSave.WriteToFile("game", Json("game", 1));
            // Two writes under one name still make one record, so there is nothing to keep
            // together and the commit count must not move.
            ManagerSave.WriteToFile("game", Json("game", 2));
        }
        Assert.Equal(before, ManagerSave.JournalCommits);

        // While Memory is set, records go to the dictionary, so even a batch of three makes no
        // journal.
        ManagerSave.Memory = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            WriteGeneration(3);
        }
        finally
        {
            ManagerSave.Memory = null;
        }
        Assert.Equal(before, ManagerSave.JournalCommits);
        // The same batch on disk does raise the count, which shows that the unchanged count above
        // comes from the memory store.
        WriteGeneration(4);
        Assert.Equal(before + 1, ManagerSave.JournalCommits);
        Assert.False(File.Exists(ManagerSave.JournalPath));
    }

    /// <summary>
    /// The cases are an encrypted text cut short, a readable one without the "records" key, and a
    /// folder in the journal's place.
    /// </summary>
    [Theory]
    [InlineData("truncated")]
    [InlineData("not a journal")]
    [InlineData("folder")]
    public void A_journal_that_cannot_be_read_is_kept_aside_and_the_records_stay_as_they_are(string damage)
    {
        WriteGeneration(1);
        var journal = ManagerSave.JournalPath;
        switch (damage)
        {
            case "truncated":
                File.WriteAllText(journal, ManagerSave.EncryptString("{\"records\":{\"game\":" + Json("game", 2) + "}}")[..10]);
                break;
            case "not a journal":
                File.WriteAllText(journal, ManagerSave.EncryptString("{\"game\":" + Json("game", 2) + "}"));
                break;
            default:
                Directory.CreateDirectory(journal);
                break;
        }
        // A folder has no bytes to compare, so null marks that case and just its being set aside
        // is checked.
        var kept = damage == "folder" ? null : File.ReadAllBytes(journal);

        // Two of the damaged journals were made from game at generation 2, yet the records must
        // still read as 1.
        Assert.Equal(1, GenerationOf(Folder));

        // Looks for folders as well as files, since the folder case is moved aside under the same
        // mark.
        var aside = Directory.GetFileSystemEntries(Folder, Path.GetFileName(journal) + ManagerSave.DAMAGED_MARK + "*");
        Assert.Single(aside);
        if (kept != null) Assert.Equal(kept, File.ReadAllBytes(aside[0]));
    }

    [Fact]
    public void Deleting_every_file_removes_a_journal_too()
    {
        WriteGeneration(1);
        // This journal is well formed: left behind, it would be carried out at the next start and
        // bring game back after the deletion.
        File.WriteAllText(ManagerSave.JournalPath, ManagerSave.EncryptString("{\"records\":{\"game\":" + Json("game", 2) + "}}"));
        ManagerSave.DeleteAllFiles();
        Assert.Empty(Directory.GetFileSystemEntries(Folder));
    }
}
