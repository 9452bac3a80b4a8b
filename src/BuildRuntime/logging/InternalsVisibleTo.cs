using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("BuildRuntime.Tests")]
