namespace PlatformStandIns.Login;

/// <summary>
/// Where the game's code finds the account SDK. The program installs one before the logic runs (the player
/// installs the binding it was given, else its desktop stand-in); reading it before that is an error.
/// </summary>
public static class LoginSdk
{
    static volatile ILoginSdk? current;

    /// <summary>True once an SDK is installed.</summary>
    public static bool IsInstalled => current is not null;

    /// <exception cref="InvalidOperationException">No SDK is installed yet.</exception>
    public static ILoginSdk Current
    {
        get => current ?? throw new InvalidOperationException(
            "No login SDK is installed: the program sets LoginSdk.Current before the logic runs (the player does so at start).");
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Forgets the SDK in use (for tests).</summary>
    public static void Reset() => current = null;
}
