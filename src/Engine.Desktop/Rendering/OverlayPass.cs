using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Draws the engine's debug overlay (<see cref="DebugOverlay.Lines"/>) last, over the GUI: two-pixel lines in window pixels.</summary>
public sealed class OverlayPass : IRenderPass
{
    const float Thickness = 2f;

    internal OverlayPass()
    {
    }

    public int Order => RenderPasses.OverlayOrder;

    /// <summary>Lines drawn in the last frame.</summary>
    public int LastLineCount { get; private set; }

    public void Draw(RenderContext context)
    {
        var lines = DebugOverlay.Lines;
        LastLineCount = lines.Count;
        if (lines.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        foreach (var line in lines)
            Raylib.DrawLineEx(line.From, line.To, Thickness, Colors.ToRaylib(line.Color));
        Rlgl.DrawRenderBatchActive();
    }
}
