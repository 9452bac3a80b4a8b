namespace Engine;

/// <summary>One engine's debug overlay (see <see cref="DebugOverlay"/>).</summary>
internal sealed class DebugOverlayState
{
    internal readonly List<OverlayLine> Lines = new();
    internal readonly List<IDebugOverlayDrawer> Drawers = new();
    readonly List<IDebugOverlayDrawer> calling = new();
    internal bool Enabled;
    internal Key ToggleKey = Key.F3;

    /// <summary>Start of a frame, after input: the toggle key, and last frame's lines go.</summary>
    internal void BeginFrame(InputState input)
    {
        if (ToggleKey != Key.None && input.WasKeyPressed(ToggleKey))
            Enabled = !Enabled;
        Lines.Clear();
    }

    /// <summary>After the render hooks: the registered drawers add their lines.</summary>
    internal void RunDrawers()
    {
        if (!Enabled || Drawers.Count == 0)
            return;
        // A drawer may unregister itself or others while drawing.
        calling.Clear();
        calling.AddRange(Drawers);
        foreach (var d in calling)
        {
            try
            {
                d.DrawOverlay();
            }
            catch (Exception e)
            {
                EngineConsole.Exception(e);
            }
        }
    }
}
