using Engine;
using TestSupport;

namespace MyGameUtils.Tests.Files;

public sealed class PathTests : IDisposable
{
    readonly string streaming = FileBaseUtils.StreamingAssetsPath;
    readonly string persistent = FileBaseUtils.mPersistentDataPath;
    readonly PlatformType platform = PlatformUtils.PlatformTy;

    public void Dispose()
    {
        FileBaseUtils.StreamingAssetsPath = streaming;
        FileBaseUtils.mPersistentDataPath = persistent;
        PlatformUtils.PlatformTy = platform;
        PersistentFolderForTests.ResetAppInfo();
    }

    /// <summary>
    /// The streaming root and the first argument are simply glued together, then combined with the
    /// second, so a rooted second argument replaces everything before it. The persistent root adds
    /// its own slash, hence the "//" when the first argument starts with one. A directory is the
    /// text before the last slash, so "a//b" gives "a/". An asset path starts at the first "Assets"
    /// folder with a slash before it; without one the result is empty.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // operation, first argument, second argument, result (streaming root "/sa/iOS", persistent root "/pd/Android")
        { "streaming", "/", "AppSetting.txt", "/sa/iOS/AppSetting.txt" },
        { "streaming", "/ZavovuRizIdi/", "a.dll.bytes", "/sa/iOS/ZavovuRizIdi/a.dll.bytes" },
        { "streaming", "", "x.cfg", "/sa/iOS/x.cfg" },
        { "streaming", "/", "", "/sa/iOS/" },
        { "streaming", "/", "/elsewhere/x.cfg", "/elsewhere/x.cfg" },
        { "persistent", FileBaseUtils.GameLogicPath, "", "/pd/Android//Game/0dd0d658a96f6bd4" },
        { "persistent", FileBaseUtils.GameLogicPath, "2/l", "/pd/Android//Game/0dd0d658a96f6bd4/2/l" },
        { "persistent", "/applog.txt", "", "/pd/Android//applog.txt" },
        { "persistent", "saves/", "s1", "/pd/Android/saves/s1" },
        { "directory", "a/b/c.txt", "", "a/b" },
        { "directory", "/c.txt", "", "" },
        { "directory", "a//b", "", "a/" },
        { "asset", "/home/u/proj/Assets/Art/a.png", "", "Assets/Art/a.png" },
        { "asset", "/p/Assets/x/Assets/y.png", "", "Assets/x/Assets/y.png" },
        { "asset", "/home/u/proj/Art/a.png", "", "" },
        { "asset", "Assets/a.png", "", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Paths_join_as_the_platform_does(string operation, string a, string b, string expected)
    {
        // The two roots differ in every part, so a helper that used the wrong one would show.
        FileBaseUtils.StreamingAssetsPath = "/sa/iOS";
        FileBaseUtils.mPersistentDataPath = "/pd/Android";

        string result = operation switch
        {
            "streaming" => FileBaseUtils.StreamingAssetsPathReadPath(a, b),
            "persistent" => FileBaseUtils.PersistentReadPath(a, b),
            "directory" => FileBaseUtils.GetDirectoryPath(a),
            _ => FileBaseUtils.AbsolutePathToAssetPath(a),
        };

        Assert.Equal(expected, result);
    }

    [Fact]
    public void A_path_without_a_separator_has_no_directory()
    {
        // "/c.txt" gives an empty directory, but with no slash at all there is nothing to cut at,
        // and the call throws with the path in its message.
        var e = Assert.Throws<ArgumentException>(() => FileBaseUtils.GetDirectoryPath("c.txt"));

        Assert.Contains("c.txt", e.Message);
    }

    [Fact]
    public void The_roots_are_the_engine_roots_with_the_platform_name_and_stay_put()
    {
        using var temp = new TempFolder();
        AppInfo.Configure(new AppConfig { StreamingAssetsPath = "/opt/game/StreamingAssets", PersistentDataPath = temp.Path });
        PlatformUtils.PlatformTy = PlatformType.WeiXin;

        // FixRoots reads the configuration and the platform, so both must be set before it.
        FileBaseUtils.FixRoots();
        // Changing the platform afterwards shows that the roots are stored by FixRoots and not
        // worked out anew at each read.
        PlatformUtils.PlatformTy = PlatformType.iOS;

        Assert.Equal("/opt/game/StreamingAssets/WeiXin", FileBaseUtils.StreamingAssetsPath);
        Assert.Equal(temp.Path + "/WeiXin", FileBaseUtils.mPersistentDataPath);
    }
}
