/*
 * Checks that writing a record repeatedly through ManagerSave.WriteRecord leaves the same bytes as
 * encrypting its whole JSON, and that warmed-up writes allocate no memory. Sample supplies a
 * record with many field shapes, FullWriteBytes the expected bytes, and PreviousOf the path of the
 * earlier generation. The file tests change the record, write it and compare both generations; the
 * allocation tests first write a few times, then read the thread's allocation counter around ten
 * more writes or batches.
 */
using System.Text;
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Save;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Save;

/// <summary>A record written again by the process that wrote it last: the same files as a full write, and nothing allocated.</summary>
public sealed class RepeatWriteTests : SaveFolder
{
    public sealed class Cell
    {
        public TypeFruit kind;
        public int rank;
    }

    /// <summary>
    /// Mixes the shapes a writer has to handle: a nullable number, an enum, a fraction, an array of
    /// objects and a list. The label has 3 characters but 6 bytes in UTF-8, so mistaking one count
    /// for the other would show.
    /// </summary>
    public sealed class Sample : DataSave
    {
        public int n;
        public long? optional;
        public string label = "é ✿";
        public TypeFruit kind = TypeFruit.Apl;
        public float f = 0.25f;
        public Cell[] cells = { new() { kind = TypeFruit.Mng, rank = 2 }, new() };
        public List<int> list = new() { 1, 2 };
    }

    /// <summary>
    /// The encrypted text is base64, so ASCII holds it without loss. Comparing bytes works because
    /// the same JSON encrypts to the same text each time.
    /// </summary>
    private static byte[] FullWriteBytes(DataSave record) => Encoding.ASCII.GetBytes(ManagerSave.EncryptString(record.ToJson()));

    private string PreviousOf(string record) => ManagerSave.PreviousPathOf(PathOf(record));

    [Fact]
    public void Writing_a_record_again_gives_the_files_of_a_full_write_and_keeps_the_last_as_previous()
    {
        var record = new Sample { n = 1 };
        Assert.True(ManagerSave.WriteRecord("shop", record));
        var first = File.ReadAllBytes(PathOf("shop"));
        Assert.Equal(FullWriteBytes(record), first);

        for (var n = 2; n <= 4; n++)
        {
            var before = File.ReadAllBytes(PathOf("shop"));
            record.n = n;
            // The optional number is null, then 9, then null again, so the text grows and shrinks
            // between writes and leftovers of a longer one would be seen.
            record.optional = n == 3 ? 9 : null;
            record.cells[1].rank = n;
            Assert.True(ManagerSave.WriteRecord("shop", record));

            Assert.Equal(FullWriteBytes(record), File.ReadAllBytes(PathOf("shop")));
            Assert.Equal(before, File.ReadAllBytes(PreviousOf("shop")));
        }
        Assert.True(ManagerSave.LoadRecord("shop", out var json));
        Assert.Equal(record.ToJson(), json);
        // The save and its previous generation, no temporary file left.
        Assert.Equal(2, Directory.GetFiles(Folder).Length);
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void A_file_changed_from_outside_is_written_in_full_and_never_kept_as_previous_when_damaged()
    {
        var record = new Sample { n = 1 };
        Assert.True(ManagerSave.WriteRecord("game", record));
        var good = File.ReadAllBytes(PathOf("game"));
        record.n = 2;
        Assert.True(ManagerSave.WriteRecord("game", record));

        File.WriteAllText(PathOf("game"), "damaged");
        // Moves the timestamp a minute ahead, so the outside change can be told from the last
        // write even where file times are coarse.
        File.SetLastWriteTimeUtc(PathOf("game"), DateTime.UtcNow.AddMinutes(1));
        record.n = 3;
        Assert.True(ManagerSave.WriteRecord("game", record));

        Assert.Equal(FullWriteBytes(record), File.ReadAllBytes(PathOf("game")));
        // The previous generation is still n = 1: the second write put it there, and the third
        // found "damaged" in the save and did not pass that on.
        Assert.Equal(good, File.ReadAllBytes(PreviousOf("game")));
    }

    [Fact]
    public void Record_names_differing_in_case_keep_one_previous_generation()
    {
        var record = new Sample { n = 1 };
        Assert.True(ManagerSave.WriteRecord("game", record));
        record.n = 2;
        // Both spellings must lead to one file and one history. If "game" kept a memory of its
        // own, the third write would leave n = 1 as previous instead of this n = 2.
        Assert.True(ManagerSave.WriteRecord("Game", record));
        var second = File.ReadAllBytes(PathOf("game"));
        record.n = 3;
        Assert.True(ManagerSave.WriteRecord("game", record));

        Assert.Equal(second, File.ReadAllBytes(PreviousOf("game")));
        Assert.Equal(FullWriteBytes(record), File.ReadAllBytes(PathOf("game")));
    }

    [UnixOnlyFact("Windows keeps the full save write, which allocates")]
    public void Writing_a_record_again_allocates_nothing()
    {
        var record = new Sample();
        // The first writes make the buffers, the names and the record's writer.
        for (var i = 0; i < 3; i++) Assert.True(ManagerSave.WriteRecord("shop", record));

        // The counter belongs to the current thread, so allocations by tests on other threads
        // don't disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            record.n = i;
            ManagerSave.WriteRecord("shop", record);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [UnixOnlyFact("Windows keeps the full save write, which allocates")]
    public void A_batch_of_records_written_again_through_the_journal_allocates_nothing_and_leaves_no_journal()
    {
        var board = new Sample();
        var wallet = new Sample { label = "wallet" };
        // The batch is disposed when this function returns, after both writes, and that is when
        // they are committed together. It is called directly and not through a delegate, so its
        // captured variables need no heap object in the measured loop.
        void Commit(int n)
        {
            using var batch = ManagerSave.Batch();
            board.n = n;
            wallet.n = -n;
            ManagerSave.WriteRecord("game", board);
            ManagerSave.WriteRecord("continuous", wallet);
        }
        // The warm-up reaches n = 2 and so wallet.n = -2; the measured values up to 9 and -9 need
        // no longer text than that.
        for (var i = 0; i < 3; i++) Commit(i);
        var commits = ManagerSave.JournalCommits;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) Commit(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Ten batches add ten commits, one for each batch and not one for each record.
        Assert.Equal(commits + 10, ManagerSave.JournalCommits);
        Assert.False(File.Exists(ManagerSave.JournalPath));
        Assert.Equal(FullWriteBytes(board), File.ReadAllBytes(PathOf("game")));
        Assert.Equal(FullWriteBytes(wallet), File.ReadAllBytes(PathOf("continuous")));
    }
}
