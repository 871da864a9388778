using System.Runtime.CompilerServices;

// Tests reset the process-wide state; the benchmarks drive the scheduler's step without a frame loop.
[assembly: InternalsVisibleTo("Framework.Tests")]
[assembly: InternalsVisibleTo("Tollmere.Bench")]
