/*
 * Checks how DesktopOptions.Parse reads the host's options from a command line it shares with the
 * engine and the game. Unknown arguments pass through without an error, but a host option with a
 * missing or unusable value throws a FormatException.
 */
using Engine.Desktop;

namespace Player.Tests.Desktop;

public sealed class DesktopOptionsTests
{
    /// <summary>
    /// Columns are the arguments, then headless, frames, screenshot and font; null means the option
    /// was not given.
    /// </summary>
    public static TheoryData<string[], bool, int?, string?, string?> Valid => new()
    {
        { [], false, null, null, null },
        { ["--headless"], true, null, null, null },
        { ["--frames", "120", "--screenshot", "out/shot.png"], false, 120, "out/shot.png", null },
        { ["--frames=7", "--screenshot=a.png", "--font=/f.ttf", "--headless"], true, 7, "a.png", "/f.ttf" },
        // Options of the engine and the game are left alone.
        { ["--persistent-dir", "/tmp/p", "--frames", "2", "extra"], false, 2, null, null },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Reads_the_host_options_and_keeps_the_whole_command_line(string[] args, bool headless, int? frames, string? screenshot, string? font)
    {
        var o = DesktopOptions.Parse(args);

        Assert.Equal(headless, o.Headless);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(screenshot, o.ScreenshotPath);
        Assert.Equal(font, o.FontPath);
        Assert.Equal(args, o.Args);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames=")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "--headless")]
    [InlineData("--font", " ")]
    public void A_missing_or_bad_value_is_a_clear_error(params string[] args)
    {
        var e = Assert.Throws<FormatException>(() => DesktopOptions.Parse(args));

        // Cutting at "=" leaves the bare option name, so for "--frames=" the message must start
        // with "--frames".
        Assert.StartsWith(args[0].Split('=')[0], e.Message);
    }
}
