using System.Runtime.CompilerServices;

// The tests drive the self-tests with seeded generators.
[assembly: InternalsVisibleTo("MyGameUtils.Tests")]
