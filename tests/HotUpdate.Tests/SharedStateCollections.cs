namespace HotUpdate.Tests;

/// <summary>The ads stand-ins' current SDK, result callbacks and panels, and the gallery's current app, one per process.</summary>
[CollectionDefinition(Name)]
public sealed class AdsStandInState
{
    public const string Name = "ads stand-in state";
}
