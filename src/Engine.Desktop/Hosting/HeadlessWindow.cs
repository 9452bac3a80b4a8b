namespace Engine.Desktop;

/// <summary>No window: the loop runs as fast as it can and nothing is drawn.</summary>
internal sealed class HeadlessWindow : IHostWindow
{
    public bool Open(string title) => true;

    public void Attach()
    {
    }

    public bool CloseRequested => false;

    public bool Focused => true;

    public bool Minimised => false;

    public void BeginFrame(string title)
    {
    }

    public void Present(int frame, string? screenshotPath)
    {
        if (screenshotPath is not null)
            EngineConsole.Warning($"Screenshot not written to {screenshotPath}: a headless run draws nothing.");
    }

    public void Idle()
    {
    }

    public void Pace(int targetFrameRate)
    {
    }

    public void Dispose()
    {
    }
}
