using Engine;
using System.Diagnostics;
using Player.Tests.Desktop;

namespace Player.Tests.Boot;

/// <summary>The real player in a window: it boots from its first scene and the logic's text shows.</summary>
[Collection(DesktopCollection.Name)]
public sealed class PlayerWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("player-window-").FullName;

    public PlayerWindowTests(VirtualDisplay display) => _ = display;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void After_120_frames_the_screenshot_shows_the_logic_text()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var (exitCode, output) = RunPlayer("--frames", "120", "--screenshot", shot, "--persistent-dir", Path.Combine(_dir, "data"));

        Assert.True(exitCode == 0, output);
        // The embedded content server handed out a newer logic, which was verified, registered and started.
        Assert.Contains("/Android/1.0.0/Self/l.bytes", output);
        Assert.Contains("LoadMetadataForAOTAssembly:Engine.Desktop.dll.bytes. mode:SuperSet ret:Success", output);
        Assert.DoesNotContain("RRRRRef_Lau", output);
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        var colour = LogicScreen.TextColor;
        var (r, g, b) = ((int)(colour.R * 255), (int)(colour.G * 255), (int)(colour.B * 255));
        int InTextColour(RectF area)
        {
            int n = 0;
            for (int y = (int)area.Y; y < area.Y + area.Height; y++)
                for (int x = (int)area.X; x < area.X + area.Width; x++)
                {
                    var p = image[x, y];
                    if (Math.Abs(p.R - r) < 24 && Math.Abs(p.G - g) < 24 && Math.Abs(p.B - b) < 24) n++;
                }
            return n;
        }

        Assert.True(InTextColour(LogicScreen.TitleRect) > 500, "the title is not drawn");
        Assert.True(InTextColour(LogicScreen.LineRect) > 200, "the status line is not drawn");
        Assert.Equal(0, InTextColour(new RectF(0, 400, 1280, 320)));
    }

    (int ExitCode, string Output) RunPlayer(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Player.dll"));
        // A signing key of the test's own, never the user's.
        info.Environment["CONTENT_SIGNING_KEY"] = Path.Combine(_dir, "signing-key.pem");
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the player did not finish 120 frames in 90 s");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
