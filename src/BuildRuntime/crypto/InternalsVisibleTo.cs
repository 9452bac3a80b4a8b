using System.Runtime.CompilerServices;

// The tests run the scalar and vector kernels against each other.
[assembly: InternalsVisibleTo("BuildRuntime.Tests")]

// The benchmarks time each vector kernel on its own, whatever the dispatch would pick.
[assembly: InternalsVisibleTo("Benchmarks")]
