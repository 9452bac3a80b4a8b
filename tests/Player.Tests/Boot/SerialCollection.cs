namespace Player.Tests.Boot;

/// <summary>
/// Tests that share the process's boot state (the in-process boot, the logic document in force) or copy the
/// player build beside the tests: one after the other, beside the other collections, which touch neither.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SerialCollection
{
    public const string Name = "Serial";
}
