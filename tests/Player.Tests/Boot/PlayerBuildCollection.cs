namespace Player.Tests.Boot;

/// <summary>Tests that copy the player build beside the tests run alone, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlayerBuildCollection
{
    public const string Name = "Player build";
}
