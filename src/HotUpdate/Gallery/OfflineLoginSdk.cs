using PlatformStandIns.Login;

/// <summary>
/// A login SDK whose service cannot be reached: every operation fails with an I/O error, which is not the
/// SDK's own error type, so a helper over it fails its task instead of calling its error callback.
/// </summary>
public sealed class OfflineLoginSdk : ILoginSdk
{
    // Fails on a pool thread, as a real SDK's task does.
    static async Task<T> Unreachable<T>()
    {
        await Task.Yield();
        throw new IOException("The sign-in service could not be reached.");
    }

    public Task<LoginUser> LoginWithTapTapAsync(IReadOnlyList<string>? permissions = null, CancellationToken cancellation = default) => Unreachable<LoginUser>();

    public Task<LoginAccessToken> LoginAsync(CancellationToken cancellation = default) => Unreachable<LoginAccessToken>();

    public Task<LoginProfile> FetchProfileAsync(CancellationToken cancellation = default) => Unreachable<LoginProfile>();
}
