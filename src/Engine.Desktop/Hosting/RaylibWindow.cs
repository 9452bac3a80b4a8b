using Engine.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The real window: events, input, the render passes, screenshots.</summary>
internal sealed class RaylibWindow : IHostWindow
{
    readonly DesktopOptions options;
    readonly GuiPass gui = new();
    readonly List<IRenderPass> frameList = new();
    readonly HashSet<IRenderPass> failing = new();
    readonly FramePacer pacer = new();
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
        // Cameras draw in every window, below the UI.
        WorldPass.Install();
        // The debug overlay's lines draw over everything; nothing is drawn while it is off.
        OverlayPass.Install();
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
        context = new RenderContext(text);
        // The UI's text is measured and built with the window's font from the first frame on.
        foreach (var pass in RenderPasses.All)
        {
            if (pass is UiPass ui)
                ui.Attach(context!);
        }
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
        CollectPasses();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        foreach (var pass in frameList)
            Guard(pass, static (p, c) => p.Prepare(c), ctx);
        ctx.Text.Commit();
        foreach (var pass in frameList)
        {
            if (Guard(pass, static (p, c) => p.Draw(c), ctx))
                failing.Remove(pass);
        }
        if (screenshotPath is not null)
            Screenshot.Write(screenshotPath);
        Raylib.EndDrawing();
    }

    void CollectPasses()
    {
        frameList.Clear();
        var inserted = false;
        foreach (var p in RenderPasses.All)
        {
            if (!inserted && p.Order > gui.Order)
            {
                frameList.Add(gui);
                inserted = true;
            }

            frameList.Add(p);
        }

        if (!inserted)
            frameList.Add(gui);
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
