/*
 * Checks file reading, saving and deleting, resource lookup, and the calls that go through
 * JavaHelper to the Android plug-in. The constructor points the static platform, bridge and path
 * settings at a fake package whose contents live in one temporary folder, while ordinary files
 * live in another. Tests switch PlatformUtils.EnviormentTy to compare Android with other
 * platforms, then look at the result, the paths the plug-in was asked for and the recorded console
 * errors. All of these settings are process-wide, so Dispose has to put them back.
 */
using System.Text;
using Engine;
using PlatformStandIns;
using TestSupport;

namespace MyGameUtils.Tests.Files;

/// <summary>Reads, writes and the Android bridge, over a packaged-assets folder served by the desktop plug-in.</summary>
public sealed class FileAccessTests : IDisposable
{
    const string PackageRoot = "jar:file:///data/app/com.brindlefox.game/base.apk!/assets";

    readonly TempFolder temp = new();
    readonly TempFolder assets = new();
    readonly DesktopAndroidPlugin plugin;
    readonly ConsoleRecorder console = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the path from before the
    /// constructor replaces it.
    /// </summary>
    readonly string streaming = FileBaseUtils.StreamingAssetsPath;

    public FileAccessTests()
    {
        plugin = new DesktopAndroidPlugin(assets.Path, "com.brindlefox.game");
        AndroidBridge.Plugin = plugin;
        // JavaHelper is a single shared instance that remembers being initialised. Clearing the
        // flag makes the next request call Init on this test's plug-in.
        JavaHelper.Instance.isInit = false;
        PlatformUtils.EnviormentTy = EnviormentType.Android;
        FileBaseUtils.StreamingAssetsPath = PackageRoot + "/Android";
    }

    public void Dispose()
    {
        // The recorder is detached first, and the folders are deleted last, after the settings and
        // the asset cache that may refer to them have been reset.
        console.Dispose();
        AndroidBridge.Reset();
        JavaHelper.Instance.isInit = false;
        PlatformUtils.EnviormentTy = EnviormentType.Android;
        FileBaseUtils.StreamingAssetsPath = streaming;
        TDebug.LogLevel = TDebug.LogLevelType.ERROR;
        PersistentFolderForTests.ResetAppInfo();
        AssetStore.ClearCache();
        temp.Dispose();
        assets.Dispose();
    }

    [Fact]
    public void On_Android_a_streaming_asset_is_asked_of_the_package_by_its_relative_path()
    {
        // The file starts with a byte order mark, which must not reach the caller: a JSON parser
        // could reject it.
        assets.Write("Android/AppChannelSetting.cfg", "\uFEFF{\"ChannelGroup\":\"渠道\"}");

        string? text = FileBaseUtils.StreamingAssetsPathReadString_UTF8("/", "AppChannelSetting.cfg");
        string? missing = FileBaseUtils.StreamingAssetsPathReadString_UTF8("/", "none.cfg");

        Assert.Equal("{\"ChannelGroup\":\"渠道\"}", text);
        Assert.Null(missing);
        // The missing file is asked for as well, so its null is the plug-in's answer and not a
        // check made beforehand.
        Assert.Equal(["Android/AppChannelSetting.cfg", "Android/none.cfg"], plugin.RequestedPaths);
        Assert.Equal(1, plugin.InitCalls); // once per run, with the player's activity
        Assert.Same(AndroidBridge.CurrentActivity, plugin.LastActivity);
    }

    [Theory]
    [InlineData(PackageRoot + "/Android/ZavovuRizIdi/a.bytes", "Android/ZavovuRizIdi/a.bytes")]
    [InlineData(PackageRoot + "/Android/!/assets/x.bytes", "Android/x.bytes")]
    [InlineData("Android/y.bytes", "Android/y.bytes")]
    public void The_package_path_is_cut_at_the_first_marker_and_every_marker_removed(string path, string asked)
    {
        // The marker is "!/assets/". In the second case everything up to the first one is dropped,
        // leaving "Android/!/assets/x.bytes", and removing the second gives "Android/x.bytes". A
        // path with no marker goes through unchanged.
        JavaHelper.Instance.GetStreamAssets(path);

        Assert.Equal([asked], plugin.RequestedPaths);
    }

    [Fact]
    public void Off_Android_streaming_assets_are_plain_files_and_a_missing_one_is_an_error()
    {
        PlatformUtils.EnviormentTy = EnviormentType.iOS;
        FileBaseUtils.StreamingAssetsPath = assets.Path + "/iOS";
        assets.Write("iOS/AppSetting.txt", "{\"Version\":\"1.2.0\"}");

        Assert.Equal("{\"Version\":\"1.2.0\"}", FileBaseUtils.StreamingAssetsPathReadString_UTF8("/", "AppSetting.txt"));
        // Off Android a missing file throws, whereas the same call on Android returns null, so
        // callers meet two kinds of failure.
        Assert.Throws<FileNotFoundException>(() => FileBaseUtils.StreamingAssetsPathReadString_UTF8("/", "none.txt"));
        Assert.Empty(plugin.RequestedPaths);
        Assert.False(JavaHelper.Instance.isInit);
    }

    [Theory]
    [InlineData(EnviormentType.Standalone, "file.bytes", "data", false)]
    [InlineData(EnviormentType.Standalone, "none.bytes", null, false)]
    [InlineData(EnviormentType.Android, "file.bytes", "data", false)]
    [InlineData(EnviormentType.Android, "none.bytes", null, true)]
    public void Reading_a_file_gives_its_bytes_or_null(EnviormentType env, string name, string? expected, bool reported)
    {
        PlatformUtils.EnviormentTy = env;
        temp.Write("file.bytes", "data");
        string path = temp.Combine(name);

        byte[]? bytes = FileBaseUtils.SyncReadStreamFile(path);

        Assert.Equal(expected, bytes is null ? null : Encoding.UTF8.GetString(bytes));
        // Only Android reports a missing file. On Standalone the null result is the sole sign.
        Assert.Equal(reported ? ["文件不存在" + path] : [], console.Errors);
        // Being on Android is not enough to involve the plug-in: a path outside the package is
        // read as an ordinary file.
        Assert.Empty(plugin.RequestedPaths);
    }

    [Fact]
    public void On_Android_a_package_path_is_read_through_the_plugin()
    {
        assets.Write("Android/ZavovuRizIdi/m.bytes", "meta");

        // StreamingAssetsPathReadPath builds the full path below PackageRoot, and that is what
        // sends the read to the plug-in.
        byte[]? bytes = FileBaseUtils.SyncReadStreamFile(FileBaseUtils.StreamingAssetsPathReadPath("/ZavovuRizIdi/", "m.bytes"));

        Assert.Equal("meta", Encoding.UTF8.GetString(bytes!));
    }

    [Fact]
    public void Saving_makes_the_folders_replaces_the_file_and_logs_both_paths()
    {
        // The save message is an ordinary log entry, so the level must be lowered for it to be
        // written. Dispose returns it to ERROR.
        TDebug.LogLevel = TDebug.LogLevelType.DEBUG;
        string file = temp.Combine("a/b/save.bin");

        FileBaseUtils.SaveBytes(file, [1, 2, 3]);
        // The second save is shorter, so leftover bytes would show if the file were overwritten in
        // place. The listing also shows that no ".saving" file remains.
        FileBaseUtils.SaveBytes(file, [9]);

        Assert.Equal([9], File.ReadAllBytes(file));
        Assert.Equal(["a", "a/b", "a/b/save.bin"], temp.Listing());
        Assert.Contains(("SaveBytes：" + file + "   " + temp.Combine("a/b"), LogKind.Log), console.Messages);
    }

    [Fact]
    public void A_failed_save_is_logged_and_keeps_the_older_file()
    {
        string file = temp.Write("save.bin", "old");
        // Saving writes to a ".saving" file first. A folder of that name makes this step fail
        // before the real file is touched, so the old content survives.
        Directory.CreateDirectory(file + ".saving"); // the write beside the file cannot be made

        FileBaseUtils.SaveBytes(file, [1, 2, 3]);

        Assert.Equal("old", File.ReadAllText(file));
        // The exception stays inside SaveBytes, which returns nothing, so the single error entry
        // is how the failure can be noticed.
        Assert.Single(console.Errors);
    }

    [Fact]
    public void Deleting_a_folder_takes_its_contents_and_a_missing_one_is_fine()
    {
        temp.Write("logic/2/l", "x");

        Assert.True(FileBaseUtils.DeleteDirectory(temp.Combine("logic")));
        // Success means that the folder is gone afterwards, so one that was never there also
        // counts.
        Assert.True(FileBaseUtils.DeleteDirectory(temp.Combine("never")));
        Assert.Empty(temp.Listing());
    }

    [Fact]
    public void A_resource_is_found_by_its_exact_name_in_its_folder()
    {
        temp.Write("Data/Android/AppSetting.txt", "{}");
        temp.Write("Data/Android/Other.json", "[]");
        AppInfo.Configure(new AppConfig { ResourcesPath = temp.Path });

        var found = FileBaseUtils.LoadResourceFile("Data/Android", "AppSetting") as TextAsset;

        Assert.Equal("{}", found?.Text);
        // The name is compared with its case and without the extension, so "appsetting" finds
        // nothing even where the file system ignores case.
        Assert.Null(FileBaseUtils.LoadResourceFile("Data/Android", "appsetting"));
        Assert.Null(TUtilityBase.LoadResourceFile("Data/iOS", "AppSetting"));
    }

    [Fact]
    public void The_package_name_and_a_restart_reach_the_plugin_on_Android_only()
    {
        int announced = 0;
        plugin.RestartRequested += () => announced++;

        Assert.Equal("com.brindlefox.game", JavaHelper.Instance.GetPackageName());
        JavaHelper.Instance.AndroidRestart();
        // From here the same two calls run off Android: the name comes back empty and the restart
        // logs an error, so the plug-in's count stays at 1.
        PlatformUtils.EnviormentTy = EnviormentType.Standalone;
        string offAndroid = JavaHelper.Instance.GetPackageName();
        JavaHelper.Instance.AndroidRestart();

        Assert.Equal("", offAndroid);
        Assert.Equal(1, plugin.RestartRequests);
        Assert.Equal(1, announced);
        Assert.Equal(["非安卓，不能调用安卓重启"], console.Errors);
    }

    [Fact]
    public void A_failing_restart_is_logged_with_its_message()
    {
        AndroidBridge.Plugin = new BrokenRestart();

        JavaHelper.Instance.AndroidRestart();

        // The exception's message is added to the prefix and logged, and the caller sees no
        // exception.
        Assert.Equal(["AndroidRestart错误：no restart service"], console.Errors);
    }

    /// <summary>
    /// Only GetRestartInstance fails. The other members do nothing or return empty values, so the
    /// logged message can come from nowhere else.
    /// </summary>
    sealed class BrokenRestart : IAndroidPlugin
    {
        public void Init(object? activity) { }

        public byte[]? GetBytes(string assetPath) => null;

        public string GetPackageName() => "";

        public object GetRestartInstance(string argument) => throw new InvalidOperationException("no restart service");

        public void RestartApplication(object restart) { }
    }

    [Fact]
    public void The_desktop_plugin_serves_nothing_outside_its_folder()
    {
        temp.Write("secret.txt", "s");
        assets.Write("Android/in.txt", "i");

        // An absolute path is accepted as long as it lies inside the plug-in's folder, so the
        // refusals below are about location and not about the form of the path.
        Assert.NotNull(plugin.GetBytes(assets.Combine("Android/in.txt")));
        Assert.Null(plugin.GetBytes("../" + Path.GetFileName(temp.Path) + "/secret.txt"));
        // The file exists, so null here means that it was refused and not that it was missing.
        Assert.Null(plugin.GetBytes(temp.Combine("secret.txt")));
    }
}
