/*
 * Counts the managed bytes that the frame benchmarks allocate, without a benchmark harness.
 * Without a case name, Run acts as a parent: it starts this same program once per case, one child
 * after another. With a name it acts as the child: it runs that case's set-up, then passes the
 * benchmark method to Report, which reads the process-wide allocation counter before and after the
 * calls. Children print to the console they inherit, and the parent looks only at their exit
 * codes.
 */
using System.Diagnostics;
using System.Globalization;

namespace Vellowmere.Benchmarks;

/// <summary>
/// Bytes allocated per frame by each frame case, all threads, over whole invocations after the
/// set-up's own. Each case runs in a process of its own, as under BenchmarkDotNet, since the
/// game's controllers are single instances.
/// </summary>
public static class AllocationCount
{
    /// <summary>
    /// Each name needs a matching arm in Run's switch; without one its child exits with 2 and the
    /// whole run returns 1.
    /// </summary>
    private static readonly string[] Cases = { nameof(BoardFrameBenchmarks.FrameAtRest), nameof(BoardFrameBenchmarks.CascadingMove), nameof(BoardFrameBenchmarks.FrenzyMove), nameof(BoardFrameBenchmarks.GiftBurst) };

    public static int Run(int rounds, string? only)
    {
        if (only == null)
        {
            var failed = 0;
            foreach (var name in Cases)
            {
                // Under the dotnet host the assembly comes first; the app's own launcher takes the arguments alone.
                var start = new ProcessStartInfo(Environment.ProcessPath!);
                if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(AllocationCount).Assembly.Location);
                start.ArgumentList.Add("allocations");
                start.ArgumentList.Add(rounds.ToString(CultureInfo.InvariantCulture));
                // The name sends the child into the single-case branch; without it the child would
                // start children of its own, without end.
                start.ArgumentList.Add(name);
                using var child = Process.Start(start)!;
                child.WaitForExit();
                if (child.ExitCode != 0) failed++;
            }
            return failed == 0 ? 0 : 1;
        }
        var cases = new BoardFrameBenchmarks();
        switch (only)
        {
            case nameof(BoardFrameBenchmarks.FrameAtRest):
                cases.SetupRest();
                // One call here steps a single frame, so 5 rounds make 300 calls; a call of
                // CascadingMove already plays 360 frames.
                return Report(only, 1, rounds * 60, cases.FrameAtRest);
            case nameof(BoardFrameBenchmarks.CascadingMove):
                cases.SetupCascade();
                return Report(only, BoardFrameBenchmarks.MoveFrames, rounds, cases.CascadingMove);
            case nameof(BoardFrameBenchmarks.FrenzyMove):
                cases.SetupFrenzy();
                return Report(only, BoardFrameBenchmarks.FrenzyMoveFrames, rounds, cases.FrenzyMove);
            case nameof(BoardFrameBenchmarks.GiftBurst):
                cases.SetupGift();
                return Report(only, BoardFrameBenchmarks.GiftFrames, rounds, cases.GiftBurst);
            default:
                Console.Error.WriteLine($"allocations: no case named {only}; the cases are {string.Join(", ", Cases)}");
                return 2;
        }
    }

    private static int Report(string name, int framesPerCall, int calls, Action call)
    {
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < calls; i++) call();
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        // Widened before multiplying, so a large product does not overflow int.
        var frames = (long)framesPerCall * calls;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {bytes} B over {frames} frames = {bytes / (double)frames:0.##} B/frame"));
        return 0;
    }
}
