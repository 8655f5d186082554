using BenchmarkDotNet.Running;
using Vellowmere.Benchmarks;

// "allocations [ROUNDS] [CASE]": a quick count of the bytes each frame case allocates per frame,
// all threads, without BenchmarkDotNet's timing runs.
if (args.Length > 0 && args[0] == "allocations")
{
    var rounds = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5;
    return AllocationCount.Run(rounds, args.Length > 2 ? args[2] : null);
}
BenchmarkSwitcher.FromAssembly(typeof(BoardFrameBenchmarks).Assembly).Run(args);
return 0;
