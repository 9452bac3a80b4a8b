/*
 * Checks the process-wide application facts in AppInfo: which folder wins for persistent data, the
 * launch options handed over at start, and the values taken from an AppConfig. AppInfo and the
 * environment variable are shared by the whole process, so the class joins the ProcessWide
 * collection. Dispose restores the variable and resets AppInfo, which keeps one test's settings
 * from reaching the next.
 */
using Engine.Tests.Support;

namespace Engine.Tests.App;

[Collection(ProcessWide.Name)]
public sealed class AppInfoTests : IDisposable
{
    readonly TempDir temp = new();
    /// <summary>
    /// Read while xUnit builds the instance, before the test body can change it; null means unset,
    /// and writing null back unsets it again.
    /// </summary>
    readonly string? savedVariable = Environment.GetEnvironmentVariable(AppInfo.PersistentDirVariable);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(AppInfo.PersistentDirVariable, savedVariable);
        AppInfo.Reset();
        temp.Dispose();
    }

    [Fact]
    public void Persistent_folder_precedence_is_command_line_then_variable_then_setting()
    {
        var fromSetting = Path.Combine(temp.Path, "setting");
        var fromVariable = Path.Combine(temp.Path, "variable");
        var fromOption = Path.Combine(temp.Path, "option");
        // A value inherited from the shell would outrank the setting and fail the first assertion.
        Environment.SetEnvironmentVariable(AppInfo.PersistentDirVariable, null);
        AppInfo.Reset();

        AppInfo.Configure(new AppConfig { PersistentDataPath = fromSetting });
        Assert.Equal(fromSetting, AppInfo.PersistentDataPath);
        // The test never makes this folder, so configuring or reading the path has to create it.
        Assert.True(Directory.Exists(fromSetting));

        // Configure is not called again, so the getter must notice a variable set after an earlier
        // read.
        Environment.SetEnvironmentVariable(AppInfo.PersistentDirVariable, fromVariable);
        Assert.Equal(fromVariable, AppInfo.PersistentDataPath);

        AppInfo.UsePersistentDir(fromOption);
        Assert.Equal(fromOption, AppInfo.PersistentDataPath);
    }

    [Fact]
    public void Launch_options_are_what_the_app_handed_over_until_reset()
    {
        AppInfo.SetLaunchOptions(new Dictionary<string, string> { ["gallery"] = "buttons" });

        Assert.Equal("buttons", AppInfo.LaunchOption("gallery"));
        // Names are case-sensitive, and an unknown one gives null instead of throwing.
        Assert.Null(AppInfo.LaunchOption("Gallery"));
        AppInfo.Reset();
        Assert.Null(AppInfo.LaunchOption("gallery"));
        Assert.Empty(AppInfo.LaunchOptions);
    }

    [Fact]
    public void Folders_sit_beside_the_app_and_facts_come_from_the_settings()
    {
        AppInfo.Reset();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), AppInfo.StreamingAssetsPath);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Resources"), AppInfo.ResourcesPath);
        Assert.False(AppInfo.IsEditor);
        Assert.Equal("", AppInfo.InstallerName);

        AppInfo.Configure(new AppConfig { ProductName = "Sea Cats", Identifier = "com.example.seacats", BuildId = "b-17", Reachability = NetworkReach.None });
        Assert.Equal("Sea Cats", AppInfo.ProductName);
        Assert.Equal("com.example.seacats", AppInfo.Identifier);
        Assert.Equal("b-17", AppInfo.BuildId);
        Assert.Equal(NetworkReach.None, AppInfo.Reachability);
    }
}
