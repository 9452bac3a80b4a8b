using Engine;

namespace PlatformStandIns.Login;

/// <summary>
/// Where the game's code finds the account SDK. The program installs one before the logic runs (the player
/// installs the binding it was given, else its desktop stand-in); reading it before that is an error.
/// </summary>
/// <remarks>Kept per app (<see cref="EngineSetup.Part{T}"/>), so that tests in one process each have their own.</remarks>
public static class LoginSdk
{
    sealed class State
    {
        public volatile ILoginSdk? Current;
    }

    static State App => EngineSetup.Current.Part<State>();

    /// <summary>True once an SDK is installed.</summary>
    public static bool IsInstalled => App.Current is not null;

    /// <exception cref="InvalidOperationException">No SDK is installed yet.</exception>
    public static ILoginSdk Current
    {
        get => App.Current ?? throw new InvalidOperationException(
            "No login SDK is installed: the program sets LoginSdk.Current before the logic runs (the player does so at start).");
        set => App.Current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Forgets the SDK in use (for tests).</summary>
    public static void Reset() => App.Current = null;
}
