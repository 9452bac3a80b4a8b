using Engine;
using PlatformStandIns.Login;

/// <summary>
/// The game logic's access to the login SDK: keeps the results of the last successful operations and hands
/// the SDK's own errors to <see cref="ErrorCallback"/> (the task then completes normally); any other error
/// fails the task. The operations resume wherever the SDK completes its tasks (a pool thread), so the
/// callback and the console lines come from there. No token ever goes to a log.
/// </summary>
public sealed class TapTapHelper
{
    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public TapTapHelper? mInstance;
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    static TapTapHelper? mInstance
    {
        get => PerApp.mInstance;
        set => PerApp.mInstance = value;
    }

    /// <summary>Set by <see cref="TapLoginAsync"/>.</summary>
    public LoginAccessToken? AccessToken;

    /// <summary>Set by <see cref="LoginWithTapTapAsync"/>.</summary>
    public LoginUser? TDSUser;

    /// <summary>Set by <see cref="FetchProfileAsync"/>.</summary>
    public LoginProfile? Profile;

    /// <summary>Receives the SDK's error object when an operation fails with it; null: nobody listens.</summary>
    public Action<object>? ErrorCallback;

    /// <summary>The SDK the helper calls; <see cref="LoginSdk.Current"/> unless given.</summary>
    readonly ILoginSdk? sdk;

    public TapTapHelper()
    {
    }

    /// <summary>A helper over a given SDK (tests, a second account).</summary>
    public TapTapHelper(ILoginSdk sdk) => this.sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));

    /// <summary>The shared helper, made on first read.</summary>
    public static TapTapHelper Instance => mInstance ??= new TapTapHelper();

    ILoginSdk Sdk => sdk ?? LoginSdk.Current;

    /// <summary>Drops the shared helper; the next read of <see cref="Instance"/> makes a new, empty one.</summary>
    public void ResetInstance() => mInstance = null;

    /// <summary>Signs in with the SDK (no permission list) and keeps the user in <see cref="TDSUser"/>.</summary>
    public async Task LoginWithTapTapAsync()
    {
        try
        {
            TDSUser = await Sdk.LoginWithTapTapAsync(null).ConfigureAwait(false);
        }
        catch (LoginSdkException e)
        {
            ErrorCallback?.Invoke(e);
        }
    }

    /// <summary>Signs in with the SDK and keeps the access token in <see cref="AccessToken"/>; <paramref name="clientId"/> is not used.</summary>
    public async Task TapLoginAsync(string clientId)
    {
        try
        {
            AccessToken = await Sdk.LoginAsync().ConfigureAwait(false);
            // Only that it worked: the token is no one's business in a log.
            EngineConsole.Log("TapTap 登录成功");
        }
        catch (LoginSdkException e)
        {
            ErrorCallback?.Invoke(e);
        }
    }

    /// <summary>Fetches the profile, logs its JSON form and keeps it in <see cref="Profile"/>; <paramref name="clientId"/> is not used.</summary>
    public async Task FetchProfileAsync(string clientId)
    {
        try
        {
            var profile = await Sdk.FetchProfileAsync().ConfigureAwait(false);
            EngineConsole.Log("TapTap 登录成功 profile: " + profile.ToJson());
            Profile = profile;
        }
        catch (LoginSdkException e)
        {
            ErrorCallback?.Invoke(e);
        }
    }

    /// <summary>Starts the anti-addiction kit: nothing in this build, and neither callback is called.</summary>
    public void AntiAddictionUIKitInit(string gameIdentifier, bool useTimeLimit, bool usePaymentLimit, bool showSwitchAccount, Action<object>? callback, Action<object>? errorCallback)
    {
    }
}
