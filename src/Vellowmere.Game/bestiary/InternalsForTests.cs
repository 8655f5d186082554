using System.Runtime.CompilerServices;

// The tests drive the animal draw with chosen random values.
[assembly: InternalsVisibleTo("Vellowmere.Tests")]
// The benchmarks lay crafted boards the way the tests do.
[assembly: InternalsVisibleTo("Vellowmere.Benchmarks")]
