using Engine.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The real window: events, input, the render passes (made here, all of them), screenshots. A frame
/// it presents is prepared first (each pass uploads what it draws, then the font atlases rasterise and
/// upload the glyphs the frame placed), then drawn; drawing only reads what the engine built.
/// </summary>
internal sealed class RaylibWindow : IHostWindow
{
    readonly DesktopOptions options;
    readonly HashSet<IRenderPass> failing = new();
    readonly FramePacer pacer = new();
    RenderPasses? passes;
    TextRenderer? text;
    RenderContext? context;
    string title = "";
    bool open;
    int width;
    int height;

    public RaylibWindow(DesktopOptions options) => this.options = options;

    public bool Open(string windowTitle)
    {
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            EngineConsole.Error($"No display to open a window on (DISPLAY is not set). Run with {DesktopOptions.HeadlessOption}, or under a virtual display such as Xvfb.");
            return false;
        }

        // The library's own log: warnings and worse only, so the console stays readable.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Keep running while unfocused or minimised; the host itself decides what a paused app does.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(Math.Max(1, options.WindowWidth), Math.Max(1, options.WindowHeight), windowTitle);
        if (!Raylib.IsWindowReady())
        {
            EngineConsole.Error($"The window could not be opened (no usable display or graphics driver). Run with {DesktopOptions.HeadlessOption} to go without one.");
            return false;
        }

        open = true;
        title = windowTitle;
        passes = new RenderPasses(options.RenderPasses);
        // Escape belongs to the game (the back key of a phone), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 120);
        return true;
    }

    public void Attach()
    {
        width = Raylib.GetScreenWidth();
        height = Raylib.GetScreenHeight();
        Viewport.SetSize(Math.Max(1, width), Math.Max(1, height));
        // The host has set the machine's font chain by now.
        text?.Dispose();
        text = new TextRenderer(FontChain.Default);
        context = new RenderContext(text, passes!);
        // The UI's text is measured and built with the window's font from the first frame on.
        passes!.Ui.Attach(context);
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool Focused => Raylib.IsWindowFocused();

    public bool Minimised => Raylib.IsWindowMinimized();

    public void BeginFrame(string windowTitle)
    {
        if (windowTitle != title)
        {
            title = windowTitle;
            Raylib.SetWindowTitle(windowTitle);
        }

        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if ((w != width || h != height) && w > 0 && h > 0)
        {
            width = w;
            height = h;
            Viewport.SetSize(w, h);
        }

        RaylibInput.Feed();
    }

    public void Present(int frame, string? screenshotPath)
    {
        var ctx = context!;
        ctx.Width = Raylib.GetScreenWidth();
        ctx.Height = Raylib.GetScreenHeight();
        ctx.Frame = frame;
        var all = ctx.Passes.All;

        ctx.Gpu.ReleaseUnreachable();
        foreach (var pass in all)
            Guard(pass, static (p, c) => p.Prepare(c), ctx);
        ctx.Text.Commit();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        foreach (var pass in all)
        {
            if (Guard(pass, static (p, c) => p.Draw(c), ctx))
                failing.Remove(pass);
        }
        if (screenshotPath is not null)
            Screenshot.Write(screenshotPath);
        Raylib.EndDrawing();
    }

    bool Guard(IRenderPass pass, Action<IRenderPass, RenderContext> step, RenderContext ctx)
    {
        try
        {
            step(pass, ctx);
            return true;
        }
        catch (Exception e)
        {
            // A failing pass must not take the window down, nor flood the console once a frame.
            if (failing.Add(pass))
                EngineConsole.Exception(e);
            return false;
        }
    }

    public void Idle()
    {
        Raylib.PollInputEvents();
        Thread.Sleep(50);
    }

    public void Pace(int targetFrameRate) => pacer.Wait(targetFrameRate);

    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        context?.Gpu.Dispose();
        text?.Dispose();
        text = null;
        Raylib.CloseWindow();
    }
}
