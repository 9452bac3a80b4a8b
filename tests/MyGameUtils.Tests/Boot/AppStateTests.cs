/*
 * Checks static members one at a time through a table that pairs a setter with a getter under the
 * member's name. Each theory case looks up its pair, then starts two threads that make an engine
 * instance current, set their value, wait for each other and read again. The main thread compares
 * the readings only after both threads have ended.
 */
using Engine;
using PlatformStandIns;
using PlatformStandIns.Login;

namespace MyGameUtils.Tests.Boot;

/// <summary>
/// The runtime library's static doors reach the state of the calling flow's app: two apps on two threads each
/// set and read their own, and the app of the test that started them sees neither.
/// </summary>
public sealed class AppStateTests
{
    /// <summary>
    /// Only its presence matters to the test, which reads LoginSdk.IsInstalled and calls none of
    /// these methods.
    /// </summary>
    sealed class NoLogin : ILoginSdk
    {
        public Task<LoginUser> LoginWithTapTapAsync(IReadOnlyList<string>? permissions = null, CancellationToken cancellation = default) => throw new NotSupportedException();

        public Task<LoginAccessToken> LoginAsync(CancellationToken cancellation = default) => throw new NotSupportedException();

        public Task<LoginProfile> FetchProfileAsync(CancellationToken cancellation = default) => throw new NotSupportedException();
    }

    // Each door: how app 1 or 2 sets it, and what it reads.
    static readonly Dictionary<string, (Action<int> Set, Func<object?> Get)> Doors = new()
    {
        ["PlatformUtils.PlatformTy"] = (i => PlatformUtils.PlatformTy = (PlatformType)i, () => PlatformUtils.PlatformTy),
        ["ILRBridge.isEncrypt"] = (i => ILRBridge.isEncrypt = i == 2, () => ILRBridge.isEncrypt),
        ["FileBaseUtils.gameLogicName"] = (i => FileBaseUtils.gameLogicName = "logic" + i, () => FileBaseUtils.gameLogicName),
        ["FileBaseUtils.mPersistentDataPath"] = (i => FileBaseUtils.mPersistentDataPath = "/persistent" + i, () => FileBaseUtils.mPersistentDataPath),
        ["LoadDllHelper.OfflineStart"] = (i => LoadDllHelper.OfflineStart = i == 2, () => LoadDllHelper.OfflineStart),
        ["MainLauncher.AssemTy"] = (i => MainLauncher.AssemTy = (AssemblyType)i, () => MainLauncher.AssemTy),
        ["SceneEnKey.StaticSceneKey1"] = (i => SceneEnKey.StaticSceneKey1 = new Eint(100 + i), () => (int)SceneEnKey.StaticSceneKey1),
        ["EnTUtils.CreateOtherNum"] = (i => EnTUtils.CreateOtherNum = new Eint(20 + i), () => (int)EnTUtils.CreateOtherNum),
        ["TDebug.LogLevel"] = (i => TDebug.LogLevel = (TDebug.LogLevelType)i, () => TDebug.LogLevel),
        ["ZipNameEncoding.DefaultCodePage"] = (i => ZipNameEncoding.DefaultCodePage = i == 1 ? 437 : 936, () => ZipNameEncoding.DefaultCodePage),
        ["TriggerButton.LocalNow"] = (i => TriggerButton.LocalNow = () => new DateTime(2000 + i, 1, 1), () => TriggerButton.LocalNow().Year),
        ["HotUpdateRuntime.CollectibleLoads"] = (i => HotUpdateRuntime.CollectibleLoads = i == 2, () => HotUpdateRuntime.CollectibleLoads),
        ["JavaHelper.Instance.isInit"] = (i => JavaHelper.Instance.isInit = i == 2, () => JavaHelper.Instance.isInit),
        ["AndroidBridge.CurrentActivity"] = (i => AndroidBridge.CurrentActivity = "activity " + i, () => AndroidBridge.CurrentActivity),
        ["LoginSdk.IsInstalled"] = (i => { if (i == 2) LoginSdk.Current = new NoLogin(); }, () => LoginSdk.IsInstalled),
    };

    /// <summary>
    /// The cases carry names only, and the test fetches the delegates by name, so a new table entry
    /// becomes a case by itself.
    /// </summary>
    public static TheoryData<string> DoorNames => [.. Doors.Keys];

    [Theory]
    [MemberData(nameof(DoorNames))]
    public void Two_apps_on_two_threads_each_keep_their_own(string door)
    {
        var (set, get) = Doors[door];
        object? before = get();
        // Three slots let apps 1 and 2 index by their own number; slot 0 stays empty.
        var seen = new object?[3];
        var expected = new object?[3];
        using var allSet = new Barrier(2);
        var threads = new[] { 1, 2 }.Select(i => new Thread(() =>
        {
            // The instance must be current before the set, or the value would not go to this
            // thread's app.
            new EngineInstance(new EngineSetup()).MakeCurrent();
            set(i);
            // Read back rather than computed, because a getter may return another form: app 1 sets
            // a clock and reads 2001. For the login door app 1 sets nothing and reads the default.
            expected[i] = get();
            allSet.SignalAndWait(); // both have set theirs before either reads
            seen[i] = get();
        })).ToList();
        threads.ForEach(t => t.Start());
        // The time limit keeps a thread stuck at the barrier from hanging the test run.
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(10)), "an app's thread did not end"));

        // The two values must differ for the next checks to mean anything. With shared state both
        // late reads would return the same value, so one of them would not match.
        Assert.NotEqual(expected[1], expected[2]);
        Assert.Equal(expected[1], seen[1]);
        Assert.Equal(expected[2], seen[2]);
        Assert.Equal(before, get());
    }
}
