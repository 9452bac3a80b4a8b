using PlatformStandIns.Login;

namespace Player;

/// <summary>"Login" in the player settings: how the login SDK stand-in answers a sign-in when there is no window to ask in.</summary>
public sealed class LoginSetting
{
    /// <summary>"SignIn" (the default), "Cancel", "Refuse" or "NetworkFailure".</summary>
    public LoginOutcomeKind Outcome { get; init; } = LoginOutcomeKind.SignIn;

    /// <summary>The name a scripted sign-in signs in with.</summary>
    public string Name { get; init; } = "Player";

    /// <summary>The SDK error code of a refusal.</summary>
    public int Code { get; init; } = LoginSdkException.Refused;

    /// <summary>The SDK error message of a refusal.</summary>
    public string Message { get; init; } = "登录被拒绝";

    public LoginOutcome ToOutcome()
    {
        if (Outcome == LoginOutcomeKind.SignIn && string.IsNullOrWhiteSpace(Name))
            throw new InvalidDataException("\"Login\" signs in but its \"Name\" is empty.");
        return new LoginOutcome(Outcome, Name, Code, Message);
    }
}
