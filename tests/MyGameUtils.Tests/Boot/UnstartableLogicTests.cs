using BuildRuntime.Crypto;
using Engine;
using PlatformStandIns;
using TestSupport;

namespace MyGameUtils.Tests.Boot;

/// <summary>Signed logic that cannot be started is refused like a failed package and never bricks the install.</summary>
public sealed class UnstartableLogicTests : BootEnvironment
{
    const string PackageFailed = "获取游戏信息失败，请检查网络并重进游戏:";

    const string OtherPassword = "logic enciphered with another password";

    // Names only: a row holding an assembly would be copied whole by the test discovery for every row.
    public static TheoryData<string> Cases() => new(LogicFixtures.Unstartable.Select(row => (string)row[0]!).Append(OtherPassword));

    static (byte[] LogicFile, string Error) Case(string what)
    {
        if (what == OtherPassword)
            return (EnTUtils.EncryptBytes((byte[])LogicBuild.Clone(), "Zz0123456789abcd"), nameof(BadImageFormatException));
        var (logic, _, error) = LogicFixtures.UnstartableCase(what);
        return (ContentCiphers.EncipherLogic((byte[])logic.Clone()), error);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Logic_that_does_not_load_or_has_no_entry_ends_in_the_retry_box_and_keeps_the_version_in_force(string what)
    {
        var (logicFile, error) = Case(what);
        StoredSettings.SetFloat("LogicVersion", 1.5f);
        WriteSignedLogic(2f, logicFile);
        Boot();
        StepUntil(() => MessageShown, "the refusal of " + what);

        Assert.StartsWith(PackageFailed + "logic cannot be started: " + error + ":", Window!.View!.DescText!.Text);
        Assert.Equal(Window.View.DescText.Text, Window.View.MessageContentText!.Text);
        Assert.Equal(0f, Window.View.ProgressScrollbar!.HandleSize);
        Assert.False(Directory.Exists(Path.Combine(LogicFolder, "2")), "the refused version's folder is still there");
        Assert.Equal(1.5f, StoredSettings.GetFloat("LogicVersion"));
        Assert.DoesNotContain(Screens(), s => s.Owner.Name == "AppLauncher");
        Assert.False(BuiltInScreenShown);

        // The window of the check is gone by now; the refusal's own window stays until OK.
        for (int i = 0; i < 3; i++) EngineRuntime.Step();
        Assert.True(MessageShown);

        Pack(2f);
        HotUpdateRuntime.Reset();
        Window.BtnEvt_Ok();
        WaitForHandOver();
        AssertHotUpdated(2f);
    }

    [Fact]
    public void A_refusal_in_the_desktop_mode_keeps_its_box_although_the_check_then_ends()
    {
        PlatformUtils.EnviormentTy = EnviormentType.Standalone;
        StoredSettings.SetFloat("LogicVersion", 1.5f);
        // The cipher is the right one for this mode; only the content is no assembly.
        WriteSignedLogic(2f, ContentCiphers.EncipherReflectLogic("not an assembly"u8), AssemblyType.Reflect);
        LoadScene(AssemblyType.Reflect);
        StepUntil(() => MessageShown, "the refusal");
        // These frames let the check finish, and its end must not close the refusal's box.
        for (int i = 0; i < 3; i++) EngineRuntime.Step();

        Assert.True(MessageShown);
        Assert.StartsWith(PackageFailed + "logic cannot be started: BadImageFormatException:", Window!.View!.DescText!.Text);
        Assert.Equal(1.5f, StoredSettings.GetFloat("LogicVersion"));
        Assert.False(Directory.Exists(Path.Combine(LogicFolder, "2")));
    }
}
