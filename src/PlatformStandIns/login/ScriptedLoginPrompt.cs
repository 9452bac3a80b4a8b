namespace PlatformStandIns.Login;

/// <summary>Answers every sign-in with a set outcome, without any window. <see cref="Outcome"/> may change between sign-ins.</summary>
public sealed class ScriptedLoginPrompt : ILoginPrompt
{
    public ScriptedLoginPrompt(LoginOutcome outcome) => Outcome = outcome;

    public LoginOutcome Outcome { get; set; }

    /// <summary>How long each answer takes (real time), so cancellation can be tried.</summary>
    public TimeSpan Delay { get; set; }

    public async Task<string> AskNameAsync(CancellationToken cancellation)
    {
        var outcome = Outcome;
        if (Delay > TimeSpan.Zero)
            await Task.Delay(Delay, cancellation).ConfigureAwait(false);
        cancellation.ThrowIfCancellationRequested();
        return outcome.Kind switch
        {
            LoginOutcomeKind.SignIn => outcome.Name,
            LoginOutcomeKind.Cancel => throw new LoginSdkException(LoginSdkException.Cancelled, "用户取消登录"),
            LoginOutcomeKind.Refuse => throw new LoginSdkException(outcome.Code, outcome.Message),
            _ => throw new IOException("The sign-in service could not be reached."),
        };
    }
}
