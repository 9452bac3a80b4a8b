/*
 * Answers the host's questions about the window from three predicates that receive the window
 * itself, so a script can depend on how many frames were presented or idled so far. Present, Idle
 * and Pace only count or record their calls, which is what moves a script forward; nothing is
 * drawn and no screenshot file is written.
 */
using Engine.Desktop;

namespace Engine.Desktop.Tests.Hosting;

/// <summary>A stand-in window whose focus, minimised and close states follow a script over the frames shown.</summary>
internal sealed class ScriptedWindow : IHostWindow
{
    public Func<ScriptedWindow, bool> FocusedWhen = static _ => true;
    public Func<ScriptedWindow, bool> MinimisedWhen = static _ => false;
    public Func<ScriptedWindow, bool> CloseWhen = static _ => false;

    public int Presented { get; private set; }

    public int Idles { get; private set; }

    public int Paced { get; private set; }

    /// <summary>
    /// The same frame number can occur twice, as when closing presents the last frame again for its
    /// screenshot.
    /// </summary>
    public List<(int Frame, string? Screenshot)> Presents { get; } = new();

    public bool Open(string title) => true;

    public void Attach()
    {
    }

    public bool CloseRequested => CloseWhen(this);

    public bool Focused => FocusedWhen(this);

    public bool Minimised => MinimisedWhen(this);

    public void BeginFrame(string title)
    {
    }

    public void Present(int frame, string? screenshotPath)
    {
        Presented++;
        Presents.Add((frame, screenshotPath));
    }

    public void Idle() => Idles++;

    public void Pace(int targetFrameRate) => Paced++;

    public void Dispose()
    {
    }
}
