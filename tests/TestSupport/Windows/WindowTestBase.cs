using Engine;
using Engine.Desktop;

namespace TestSupport;

/// <summary>What the real-window tests share: a temporary folder for their screenshots, deleted at the end.</summary>
public abstract class WindowTestBase : IDisposable
{
    protected readonly string dir;

    protected WindowTestBase(string folderPrefix) => dir = Directory.CreateTempSubdirectory(folderPrefix).FullName;

    /// <summary>Undoes what the test changed besides its folder; runs before the folder is deleted.</summary>
    protected virtual void CleanUp()
    {
    }

    /// <summary>Runs a 1280×720 window with the UI pass for <paramref name="frames"/> frames; checks it exits cleanly and reads the screenshot.</summary>
    protected PngImage WindowShot(string fileName, int frames, Action onBooted)
    {
        UiPass.Install();
        var file = Path.Combine(dir, fileName);
        var code = DesktopHost.Run(new DesktopOptions { FixedFrameDelta = TestClock.FrameDelta, Frames = frames, ScreenshotPath = file, WindowWidth = 1280, WindowHeight = 720 }, onBooted);
        Assert.Equal(0, code);
        return PngImage.Load(file);
    }

    public void Dispose()
    {
        CleanUp();
        Directory.Delete(dir, recursive: true);
    }
}

/// <summary>A real-window test that also keeps the console's messages while it runs.</summary>
public abstract class RecordingWindowTestBase : WindowTestBase
{
    protected readonly List<(string Text, LogKind Kind)> messages = new();

    protected RecordingWindowTestBase(string folderPrefix)
        : base(folderPrefix) => EngineConsole.MessageLogged += Record;

    void Record(string text, string stack, LogKind kind) => messages.Add((text, kind));

    protected override void CleanUp() => EngineConsole.MessageLogged -= Record;
}
