/*
 * Boots in the Reflect mode with newer logic on the server, and checks that logic packed for the
 * wrong mode is turned away. PackFor writes the content for a chosen mode, LoadScene starts the
 * player in its own mode, and the two must match. A mismatch is found from the app info alone, so
 * the logic file is not requested and no version is stored.
 */
using Content.Packing;
using Engine;
using PlatformStandIns;

namespace MyGameUtils.Tests.Boot;

/// <summary>The desktop loading mode with downloaded logic: AES under the build's Reflect logic key, through to the entry.</summary>
public sealed class ReflectModeTests : BootEnvironment
{
    /// <summary>
    /// Set before any scene loads, because a mobile environment would force Ilr over the scene's
    /// Reflect.
    /// </summary>
    public ReflectModeTests() => PlatformUtils.EnviormentTy = EnviormentType.Standalone;

    PackedContent PackFor(AssemblyType mode, float version) =>
        ContentPacker.Pack(new PackRequest(ContentRoot, "Android", AppVersion, version, LogicBuild, Key) { AssemblyTy = mode });

    [Fact]
    public void Logic_packed_for_the_desktop_mode_is_downloaded_deciphered_and_started()
    {
        PackFor(AssemblyType.Reflect, 2f);
        LoadScene(AssemblyType.Reflect);
        // Also stops at a message box, so a refusal fails at once with its own text in the next
        // assertion.
        StepUntil(() => HotUpdatedScreens("AppLauncher").Length > 0 || MessageShown, "the hand-over");

        Assert.False(MessageShown, Window?.View?.DescText?.Text);
        Assert.Single(HotUpdatedScreens("AppLauncher"));
        Assert.Equal(2f, StoredSettings.GetFloat("LogicVersion"));
        // This mode starts the logic without registering any metadata image.
        Assert.Empty(HotUpdateRuntime.Registered);
        Assert.Contains(Console, c => c.Text == "dByte is null : False");
        EngineRuntime.Step();
        Assert.Null(World.Find("FirstInitRoot"));
    }

    [Theory]
    [InlineData(AssemblyType.Reflect, AssemblyType.Ilr)]
    [InlineData(AssemblyType.Ilr, AssemblyType.Reflect)]
    public void Logic_packed_for_the_other_mode_is_refused_before_the_download_and_the_retry_takes_the_right_one(AssemblyType player, AssemblyType packed)
    {
        // The constructor chose the desktop; the Ilr player needs a mobile environment instead.
        if (player == AssemblyType.Ilr)
            PlatformUtils.EnviormentTy = EnviormentType.Android;
        PackFor(packed, 2f);
        LoadScene(player);
        StepUntil(() => MessageShown, "the refusal");

        Assert.Equal($"获取游戏信息失败，请检查网络并重进游戏:the logic is packed for mode {packed}, this player loads mode {player}", Window!.View!.DescText!.Text);
        Assert.DoesNotContain(Server.Requests, r => r.Contains("l.bytes", StringComparison.Ordinal));
        Assert.False(StoredSettings.HasKey("LogicVersion"));

        // Replaces the content under the same version number. Version 2 was not stored by the
        // refusal, so the retry still counts it as new.
        PackFor(player, 2f);
        Window.BtnEvt_Ok();
        StepUntil(() => HotUpdatedScreens("AppLauncher").Length > 0, "the retried hand-over");
        Assert.Equal(2f, StoredSettings.GetFloat("LogicVersion"));
    }
}
