using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Vellowmere.Benchmarks.BoardFrameBenchmarks).Assembly).Run(args);
