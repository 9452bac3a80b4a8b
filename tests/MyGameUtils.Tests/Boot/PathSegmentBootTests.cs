/*
 * Checks the rule for values that become folder names, first on PathSegment alone and then through
 * a whole boot. In the boot test an unsafe app version enters by one of three ways: the settings,
 * the stored settings or the server's app info. Each must end in a message box, before the value
 * has shaped a request or a folder.
 */
using Content.Packing;
using Engine;

namespace MyGameUtils.Tests.Boot;

/// <summary>Values from settings and server documents become folder names only when they are plain names.</summary>
public sealed class PathSegmentBootTests : BootEnvironment
{
    [Theory]
    [InlineData("1.0.0", true)]
    [InlineData("2.1.0-beta_3+7", true)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("", false)]
    [InlineData("../../evil", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("1.0 .0", false)]
    [InlineData("1.0.0\n", false)]
    [InlineData("版本", false)]
    [InlineData("C:", false)]
    public void Only_plain_names_are_safe(string value, bool safe)
    {
        Assert.Equal(safe, PathSegment.IsSafe(value));
        // Problem must agree with IsSafe: null for a safe name, a text for any other.
        Assert.Equal(safe, PathSegment.Problem(value, "x") is null);
    }

    [Theory]
    [InlineData("settings", "应用设置错误:AppSetting: \"Version\" '../x' is not a safe folder name")]
    [InlineData("stored", "应用设置错误:stored AppVersionForDll '..' is not a safe folder name")]
    [InlineData("jump", "获取游戏信息失败0:app info VerJump target '../../1.1.0' is not a safe folder name")]
    public void An_unsafe_app_version_is_refused_before_it_reaches_a_url_or_a_folder(string source, string expected)
    {
        // Exactly one source is spoiled per row; the others keep their good values, so the message
        // identifies the one at fault.
        switch (source)
        {
            case "settings":
                WriteResources(AppSettingJson().Replace("\"1.0.0\"", "\"../x\"", StringComparison.Ordinal));
                break;
            case "stored":
                StoredSettings.SetString("AppVersionForDll", "..");
                break;
            case "jump":
                // Signed, yet still refused: a document must not steer the player outside its tree either.
                WriteAppInfo(AppVersion, ContentPacker.AppInfoJson(AppVersion, 2f, 1, AssemblyType.Ilr, new string('0', 64), new string('0', 64), Key,
                    new Dictionary<string, string> { [AppVersion] = "../../1.1.0" }));
                break;
        }
        Boot();
        StepUntil(() => MessageShown, "the refusal");

        // Compared as a prefix, so text after the expected part does not matter.
        Assert.StartsWith(expected, Window!.View!.DescText!.Text);
        Assert.All(Server.Requests, r => Assert.StartsWith("/Android/1.0.0/Self/AppInfo.html?", r));
        // The jump target is known only once the app info has been fetched, hence one request. The
        // other two values are local and are refused before anything is sent.
        Assert.Equal(source == "jump" ? 1 : 0, Server.Requests.Count);
        Assert.False(Directory.Exists(Path.Combine(Persistent, "Android", "Game")));
    }
}
