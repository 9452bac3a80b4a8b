using Engine;
using TestSupport;

namespace Player.Tests.Boot;

/// <summary>The real player in a window: it boots from its first scene and the logic's text shows.</summary>
public sealed class PlayerWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("player-window-").FullName;


    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    [StartEarly]
    public void Shortly_after_the_hand_over_the_screenshot_shows_the_logic_text()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var (exitCode, output) = RunPlayer("--until-handover", "5", "--timeout", "90", "--screenshot", shot, "--persistent-dir", Path.Combine(_dir, "data"));

        Assert.True(exitCode == 0, output);
        // The embedded content server handed out a newer logic, which was verified, registered and started.
        Assert.Contains("/Android/1.0.0/Self/l.bytes", output);
        Assert.Contains("LoadMetadataForAOTAssembly:Engine.Desktop.dll.bytes. mode:SuperSet ret:Success", output);
        Assert.DoesNotContain("RRRRRef_Lau", output);
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        int InTextColour(RectF area) => image.Count(area, LogicScreen.TextColor, 23);

        Assert.True(InTextColour(LogicScreen.TitleRect) > 500, "the title is not drawn");
        Assert.True(InTextColour(LogicScreen.LineRect) > 200, "the status line is not drawn");
        // The area covers rows 400 to 720 across the full 1280 pixels, so a single pixel in the
        // text colour there fails the test.
        Assert.Equal(0, InTextColour(new RectF(0, 400, 1280, 320)));
    }

    [WindowFact]
    public void A_bad_build_settings_file_shows_in_the_loading_window_s_message_box()
    {
        var shot = Path.Combine(_dir, "settings.png");
        // The variable names a file that is never created in the fresh folder, so loading the
        // settings has to fail and the run ends with code 1.
        var run = PlayerProcess.Start(Path.Combine(_dir, "signing-key.pem"), new Dictionary<string, string?> { ["GAME_BUILD_SETTINGS"] = Path.Combine(_dir, "missing.json") },
            "--until-handover", "--timeout", "90", "--screenshot", shot, "--persistent-dir", Path.Combine(_dir, "data"));

        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Contains("boot: ended in the message box", run.StandardOutput);
        Assert.Contains("应用设置错误:Build settings file", run.StandardOutput);
        var image = PngImage.Load(shot);
        var panel = image[Ui.LoadBarLayout.PanelPixel.X, Ui.LoadBarLayout.PanelPixel.Y];
        Assert.True(PngImage.Near(panel, Ui.LoadBarLayout.Panel, 3), $"the message box is drawn (panel pixel {panel})");
    }

    (int ExitCode, string Output) RunPlayer(params string[] args) =>
        PlayerProcess.Run(Path.Combine(_dir, "signing-key.pem"), args);
}
