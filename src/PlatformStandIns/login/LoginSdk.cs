namespace PlatformStandIns.Login;

/// <summary>Where the game's code finds the account SDK: the desktop stand-in unless the app sets a real binding.</summary>
public static class LoginSdk
{
    static ILoginSdk? current;

    /// <summary>The SDK; by default a stand-in whose every sign-in succeeds as "Player" (the player app sets its own).</summary>
    public static ILoginSdk Current
    {
        get => current ??= new StandInLoginSdk(new ScriptedLoginPrompt(LoginOutcome.SignIn("Player")));
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Back to the default stand-in on next use (for tests).</summary>
    public static void Reset() => current = null;
}
