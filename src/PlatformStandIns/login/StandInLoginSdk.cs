using System.Security.Cryptography;
using System.Text;

namespace PlatformStandIns.Login;

/// <summary>
/// The desktop stand-in of the account SDK: each operation runs on the thread pool and completes there, as a
/// real SDK's tasks do; the sign-in asks its <see cref="ILoginPrompt"/>. The signed-in user lives in memory
/// only: nothing, and no token, is written anywhere.
/// </summary>
public sealed class StandInLoginSdk : ILoginSdk
{
    readonly ILoginPrompt prompt;
    readonly Lock gate = new();
    LoginUser? current;

    public StandInLoginSdk(ILoginPrompt prompt) => this.prompt = prompt ?? throw new ArgumentNullException(nameof(prompt));

    /// <summary>The user signed in last; null before a sign-in.</summary>
    public LoginUser? CurrentUser
    {
        get
        {
            lock (gate)
                return current;
        }
    }

    public Task<LoginUser> LoginWithTapTapAsync(IReadOnlyList<string>? permissions = null, CancellationToken cancellation = default) =>
        Task.Run(() => SignInAsync(cancellation), cancellation);

    public Task<LoginAccessToken> LoginAsync(CancellationToken cancellation = default) =>
        Task.Run(async () => (await SignInAsync(cancellation).ConfigureAwait(false)).AccessToken, cancellation);

    public Task<LoginProfile> FetchProfileAsync(CancellationToken cancellation = default) =>
        Task.Run(() =>
        {
            cancellation.ThrowIfCancellationRequested();
            return CurrentUser?.Profile ?? throw new LoginSdkException(LoginSdkException.NotSignedIn, "未登录");
        }, cancellation);

    async Task<LoginUser> SignInAsync(CancellationToken cancellation)
    {
        var name = (await prompt.AskNameAsync(cancellation).ConfigureAwait(false))?.Trim();
        cancellation.ThrowIfCancellationRequested();
        if (string.IsNullOrEmpty(name))
            throw new LoginSdkException(LoginSdkException.Refused, "昵称不能为空");
        // Stable ids per name, as the service gives the same player the same ids.
        var id = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name)))[..24];
        var profile = new LoginProfile(name, "https://avatar.invalid/" + id[..8] + ".png", "open-" + id[..16], "union-" + id[8..24]);
        var user = new LoginUser(id, profile, IssueToken());
        lock (gate)
            current = user;
        return user;
    }

    static LoginAccessToken IssueToken() =>
        new(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)), Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)));
}
