namespace PlatformStandIns.Login;

/// <summary>
/// The account SDK's three asynchronous operations. Their tasks complete on the SDK's own threads (the thread
/// pool for the stand-in); an SDK failure is a <see cref="LoginSdkException"/>, anything else is another error.
/// A real binding implements this and is set as <see cref="LoginSdk.Current"/>.
/// </summary>
public interface ILoginSdk
{
    /// <summary>Signs in and gives the signed-in user.</summary>
    Task<LoginUser> LoginWithTapTapAsync(IReadOnlyList<string>? permissions = null, CancellationToken cancellation = default);

    /// <summary>Signs in and gives only the access token.</summary>
    Task<LoginAccessToken> LoginAsync(CancellationToken cancellation = default);

    /// <summary>The signed-in player's profile; an SDK error when nobody is signed in.</summary>
    Task<LoginProfile> FetchProfileAsync(CancellationToken cancellation = default);
}
