using Content.Signing;
using Engine;
using PlatformStandIns;
using PlatformStandIns.Ads;
using PlatformStandIns.Login;

namespace Player.Tests.Boot;

/// <summary>
/// A program hands its own SDK bindings to the player: the whole headless boot runs in this process, and the
/// boot and the logic reach the test's bindings, not stand-ins the player made.
/// </summary>
[Collection(SerialCollection.Name)]
public sealed class BindingsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("player-bindings-").FullName;
    readonly string? keyBefore = Environment.GetEnvironmentVariable(SigningKeyStore.EnvironmentVariable);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(SigningKeyStore.EnvironmentVariable, keyBefore);
        AdsSdk.Reset();
        LoginSdk.Reset();
        AndroidBridge.Reset();
        TapTapHelper.Instance.ResetInstance();
        TopOn_AdsReceiver.ResultCallback2 = null;
        AppInfo.UsePersistentDir(null);
        AppInfo.SetLaunchOptions(new Dictionary<string, string>());
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>The desktop plug-in behind a recorder of what the boot asks it.</summary>
    sealed class RecordingPlugin(IAndroidPlugin inner) : IAndroidPlugin
    {
        public List<string> Asked { get; } = new();

        public void Init(object? activity) => inner.Init(activity);

        public byte[]? GetBytes(string assetPath)
        {
            Asked.Add(assetPath);
            return inner.GetBytes(assetPath);
        }

        public string GetPackageName() => inner.GetPackageName();

        public object GetRestartInstance(string argument) => inner.GetRestartInstance(argument);

        public void RestartApplication(object restart) => inner.RestartApplication(restart);
    }

    sealed class RecordingLogin : ILoginSdk
    {
        public int SignIns;

        public Task<LoginUser> LoginWithTapTapAsync(IReadOnlyList<string>? permissions = null, CancellationToken cancellation = default)
        {
            Interlocked.Increment(ref SignIns);
            return Task.FromResult(new LoginUser("test-binding", new LoginProfile("Binding", "", "open", "union"), new LoginAccessToken("kid", "secret")));
        }

        public Task<LoginAccessToken> LoginAsync(CancellationToken cancellation = default) => throw new NotSupportedException();

        public Task<LoginProfile> FetchProfileAsync(CancellationToken cancellation = default) => throw new NotSupportedException();
    }

    [Fact]
    public async Task Bindings_given_to_the_player_are_the_ones_the_boot_and_the_logic_reach()
    {
        string key = Path.Combine(dir, "signing-key.pem");
        SigningKeyStore.LoadOrCreate(key, out _).Dispose();
        Environment.SetEnvironmentVariable(SigningKeyStore.EnvironmentVariable, key);
        using var ads = new StandInAdsSdk(new StandInAdsOptions { Presentation = AdPresentation.Instant });
        var login = new RecordingLogin();
        var plugin = new RecordingPlugin(new DesktopAndroidPlugin(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), "com.test.bindings"));

        int code = Program.Run(
            ["--headless", "--until-handover", "--timeout", "60", "--persistent-dir", Path.Combine(dir, "data"), "--gallery", "ads"],
            new PlayerBindings { Ads = ads, Login = login, AndroidPlugin = plugin });

        Assert.Equal(0, code);
        // The boot read the channel settings through the Android plug-in it was given.
        Assert.Contains(plugin.Asked, p => p.EndsWith("AppChannelSetting.cfg", StringComparison.Ordinal));
        Assert.Same(plugin, AndroidBridge.Plugin);
        // The logic's ads page initialised the SDK it found: this one, which the player left in place.
        Assert.Same(ads, AdsSdk.Current);
        Assert.True(ads.IsInitialised, "the logic initialised the test's ads binding");
        Assert.True(ads.CallbacksRunning, "the player disposed nothing it was given");
        // The runtime library's login helper, which the logic signs in through, reaches the test's binding.
        Assert.Same(login, LoginSdk.Current);
        TapTapHelper.Instance.ResetInstance();
        await TapTapHelper.Instance.LoginWithTapTapAsync().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, login.SignIns);
        Assert.Equal("Binding", TapTapHelper.Instance.TDSUser?.NickName);
    }
}
