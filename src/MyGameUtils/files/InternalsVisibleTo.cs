using System.Runtime.CompilerServices;

// Tests unpack with small bounds and scramble with their own constants.
[assembly: InternalsVisibleTo("MyGameUtils.Tests")]
