namespace MyGameUtils.Tests;

/// <summary>
/// The runtime library keeps some state of its own in statics that the game logic reads by name (the
/// folders and platform, the hot-update loads, the logging level, the scene keys, the Android bridge):
/// one per process, so the tests that set it take turns. Every other test runs in parallel, each with
/// an engine of its own flow.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RuntimeLibraryState
{
    public const string Name = "runtime-library state";
}

/// <summary>The ads stand-ins' current SDK, result callbacks and panels, and the gallery's current app, one per process.</summary>
[CollectionDefinition(Name)]
public sealed class AdsStandInState
{
    public const string Name = "ads stand-in state";
}

/// <summary>The login stand-in's current SDK, one per process.</summary>
[CollectionDefinition(Name)]
public sealed class LoginStandInState
{
    public const string Name = "login stand-in state";
}

/// <summary>The trigger buttons' clock (<c>TriggerButton.LocalNow</c>), one per process.</summary>
[CollectionDefinition(Name)]
public sealed class TriggerButtonClock
{
    public const string Name = "trigger-button clock";
}
