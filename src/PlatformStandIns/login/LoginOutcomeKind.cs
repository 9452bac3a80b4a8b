namespace PlatformStandIns.Login;

/// <summary>What a scripted sign-in does.</summary>
public enum LoginOutcomeKind
{
    /// <summary>Signs in with the outcome's name.</summary>
    SignIn,

    /// <summary>The user cancels: an SDK error.</summary>
    Cancel,

    /// <summary>The service refuses: an SDK error with the outcome's code and message.</summary>
    Refuse,

    /// <summary>The connection fails: an I/O error, not the SDK's own type.</summary>
    NetworkFailure,
}
