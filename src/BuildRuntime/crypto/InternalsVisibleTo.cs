using System.Runtime.CompilerServices;

// The tests run the scalar and vector kernels against each other, and reach the logger's and the settings' inner parts.
[assembly: InternalsVisibleTo("BuildRuntime.Tests")]

// The benchmarks time each vector kernel on its own, whatever the dispatch would pick.
[assembly: InternalsVisibleTo("Benchmarks")]
