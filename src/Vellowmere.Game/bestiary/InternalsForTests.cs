using System.Runtime.CompilerServices;

// The tests drive the animal draw with chosen random values.
[assembly: InternalsVisibleTo("Vellowmere.Tests")]
