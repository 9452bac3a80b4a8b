using System.Numerics;
using Engine;
using Engine.UI;

namespace TestSupport;

/// <summary>A booted engine (0.1 s frames) with an overlay canvas, the player's resources and a console record.</summary>
[Collection("engine-serial")]
public abstract class UiFixture : IDisposable
{
    protected const float Frame = 0.1f;
    protected readonly List<(string Text, LogKind Kind)> Console = new();
    protected readonly UiCanvas Canvas;

    protected UiFixture()
    {
        EngineConsole.EchoToStandardStreams = false;
        AppInfo.Configure(new AppConfig { ResourcesPath = PlayerResources() });
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = Frame });
        EngineConsole.MessageLogged += Record;
        UiSystem.UseMouse = false;
        Canvas = World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();
    }

    void Record(string text, string stack, LogKind kind) => Console.Add((text, kind));

    protected IEnumerable<string> Errors => Console.Where(m => m.Kind == LogKind.Error).Select(m => m.Text);

    static string PlayerResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Player", "Resources");
            if (Directory.Exists(candidate))
                return candidate;
        }

        throw new DirectoryNotFoundException("src/Player/Resources was not found above the test folder.");
    }

    protected static void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            EngineRuntime.Step();
    }

    protected UiRect Child(string name, Vector2 position, Vector2 size, Spatial? parent = null)
    {
        var r = UiRect.Create(name, parent ?? Canvas.Spatial);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }

    /// <summary>Window pixels (y down) of a point given relative to the canvas centre (y up), at 1280×720.</summary>
    protected static Vector2 W(float x, float y) => new(640f + x, 360f - y);

    public virtual void Dispose()
    {
        EngineConsole.MessageLogged -= Record;
        EngineRuntime.Shutdown();
        AppInfo.Configure(new AppConfig());
        GC.SuppressFinalize(this);
    }
}
