using Engine;
using Engine.UI;

namespace LogicProject.Tests;

/// <summary>The title screen in a headless engine: the entry builds it from its template and sets the title.</summary>
public sealed class TitleScreenTests : IDisposable
{
    public TitleScreenTests()
    {
        EngineConsole.EchoToStandardStreams = false;
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 0.1f });
    }

    public void Dispose() => EngineRuntime.Shutdown();

    [Fact]
    public void The_entry_shows_the_title_screen_from_its_template()
    {
        var root = World.Create("AppLauncher");
        GameLauncher.AddGameLauncher(root);
        EngineRuntime.Step();

        var screen = root.GetComponent<TitleScreen>();
        Assert.NotNull(screen);
        Assert.Equal(TitleScreen.Greeting, screen.Title!.Text);
        Assert.NotNull(screen.View!.GetComponent<UiCanvas>());
    }
}
