namespace Engine.Tests.Support;

/// <summary>
/// Tests of things a process has only once (standard streams, environment variables)
/// run alone; every other test class runs in parallel, each test with an engine of its own flow.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
