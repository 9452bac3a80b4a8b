namespace PlatformStandIns.Login;

/// <summary>A scripted sign-in's result (the player's "Login" settings when there is no window; tests).</summary>
public sealed record LoginOutcome(LoginOutcomeKind Kind, string Name = "Player", int Code = LoginSdkException.Refused, string Message = "登录被拒绝")
{
    public static LoginOutcome SignIn(string name) => new(LoginOutcomeKind.SignIn, name);
}
