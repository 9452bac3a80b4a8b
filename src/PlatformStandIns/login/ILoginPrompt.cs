namespace PlatformStandIns.Login;

/// <summary>
/// How the stand-in asks who signs in: a panel in the window, or an outcome set by settings. Called on a
/// pool thread; gives the name, or fails with a <see cref="LoginSdkException"/> (the user cancelled, the
/// service refused) or another error; honours cancellation.
/// </summary>
public interface ILoginPrompt
{
    Task<string> AskNameAsync(CancellationToken cancellation);
}
