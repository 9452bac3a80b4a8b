using System.Runtime.CompilerServices;

// Tests unpack with small bounds and scramble with their own constants, and drive the big integers' self-tests with seeded generators.
[assembly: InternalsVisibleTo("MyGameUtils.Tests")]
