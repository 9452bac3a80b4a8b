namespace Player.Tests.Boot;

/// <summary>Tests that share the process's boot state or copy the player build beside the tests: they run alone, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialCollection
{
    public const string Name = "Serial";
}
