using PlatformStandIns;
using PlatformStandIns.Ads;
using PlatformStandIns.Login;

namespace Player;

/// <summary>
/// The platform SDKs a program puts in place of the desktop stand-ins. Hand them to
/// <see cref="Program.Run(string[], PlayerBindings)"/>: they are installed before the engine boots, and the player
/// makes a stand-in only for a slot left empty, so nothing it does later replaces a binding given here.
/// </summary>
/// <remarks>
/// Callbacks of <see cref="Ads"/> arrive on the SDK's own thread and the tasks of <see cref="Login"/> complete on
/// the SDK's threads; the game logic posts to the main thread itself. <see cref="AndroidPlugin"/> is called on the
/// main thread.
/// </remarks>
public sealed record PlayerBindings
{
    /// <summary>No bindings: every slot gets its desktop stand-in.</summary>
    public static readonly PlayerBindings StandIns = new();

    /// <summary>The advertising SDK (<see cref="AdsSdk.Current"/>); null: the stand-in with the settings' "Ads".</summary>
    public IAdsSdk? Ads { get; init; }

    /// <summary>The login SDK (<see cref="LoginSdk.Current"/>); null: the stand-in, asking in a panel or as "Login" says.</summary>
    public ILoginSdk? Login { get; init; }

    /// <summary>The app's native Android plug-in (<see cref="AndroidBridge.Plugin"/>); null: the desktop one over the streaming assets.</summary>
    public IAndroidPlugin? AndroidPlugin { get; init; }
}
