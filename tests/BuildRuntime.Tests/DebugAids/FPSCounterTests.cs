/*
 * Checks the frame-rate label, first through the pure Format function and then through a component
 * stepped at a fixed frame time. The suffix is static and outlives a test, so it is cleared both
 * before and after each one. Tests boot the engine themselves because each needs its own frame
 * time.
 */
using Engine;

namespace BuildRuntime.Tests.DebugAids;

/// <summary>The frame-rate label: the target frame rate it sets, its text from the smoothed frame time, the clamp and the suffix.</summary>
public sealed class FPSCounterTests : IDisposable
{
    public FPSCounterTests()
    {
        EngineConsole.EchoToStandardStreams = false;
        FPSCounter.append = "";
    }

    public void Dispose()
    {
        FPSCounter.append = "";
        EngineRuntime.Shutdown();
    }

    /// <summary>
    /// 1 / 0.3 = 3.33 shows as 3.3, and 1000 is cut to 500. A zero frame time also gives 500
    /// instead of failing, while 60 seconds gives 0.017, shown as 0.0.
    /// </summary>
    [Theory]
    [InlineData(1f / 120f, "120.0 fps")]
    [InlineData(1f / 30f, "30.0 fps")]
    [InlineData(0.3f, "3.3 fps")]
    [InlineData(1f / 499.9f, "499.9 fps")]
    [InlineData(1f / 1000f, "500.0 fps")]
    [InlineData(0f, "500.0 fps")]
    [InlineData(60f, "0.0 fps")]
    public void The_rate_is_one_over_the_smoothed_frame_time_within_0_and_500(float frameSeconds, string expected) =>
        Assert.Equal(expected, FPSCounter.Format(frameSeconds));

    [Fact]
    public void Created_it_sets_60_frames_a_second_and_labels_the_smoothed_rate_with_the_suffix_in_its_style()
    {
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 1f / 120f });
        // Set to another value first, so that the 60 below can only come from creating the
        // component.
        Clock.TargetFrameRate = -1;
        var counter = World.Create("FPS").AddComponent<FPSCounter>();
        Assert.Equal(60, Clock.TargetFrameRate);
        Assert.Equal(40, counter.style.FontSize);
        Assert.Equal(ColorF.White, counter.style.TextColor);

        // Changed after creation, so the label must pick the suffix up while running.
        FPSCounter.append = " (debug)";
        EngineRuntime.Step();
        EngineRuntime.Step();
        Assert.Equal("120.0 fps (debug)", counter.Text);
        var label = Assert.Single(Gui.DrawList, c => c.Kind == GuiDrawKind.Text);
        Assert.Equal("120.0 fps (debug)", label.Text);
        Assert.Equal(40, label.FontSize);
    }

    [Fact]
    public void At_a_very_high_frame_rate_it_never_shows_more_than_500()
    {
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 1f / 2000f });
        var counter = World.Create("FPS").AddComponent<FPSCounter>();
        for (var i = 0; i < 5; i++)
            EngineRuntime.Step();
        Assert.Equal("500.0 fps", counter.Text);
    }
}
