namespace Engine.Desktop;

/// <summary>What the host loop needs from a window; the headless run has one that draws nothing.</summary>
internal interface IHostWindow : IDisposable
{
    /// <summary>Opens the window; false (after reporting why) when none can be had.</summary>
    bool Open(string title);

    /// <summary>Called after the engine has booted, so engine settings it resets can be set.</summary>
    void Attach();

    bool CloseRequested { get; }

    bool Focused { get; }

    bool Minimised { get; }

    /// <summary>Before a frame: title, surface size and this frame's input into the engine.</summary>
    void BeginFrame(string title);

    /// <summary>Draws the frame; with a path, writes it as a PNG before showing it.</summary>
    void Present(int frame, string? screenshotPath);

    /// <summary>While minimised: lets window events arrive without drawing.</summary>
    void Idle();

    /// <summary>Waits so frames keep to the target rate (the headless run does not wait).</summary>
    void Pace(int targetFrameRate);
}
