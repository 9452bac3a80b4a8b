using System.Runtime.CompilerServices;

// The tests run the scalar and vector kernels against each other.
[assembly: InternalsVisibleTo("BuildRuntime.Tests")]
