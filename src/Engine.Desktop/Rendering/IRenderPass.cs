namespace Engine.Desktop;

/// <summary>
/// One layer of what the window draws each frame, such as the UI meshes or the immediate-mode GUI.
/// Passes draw in rising <see cref="Order"/>, later ones on top, straight through the graphics library.
/// </summary>
public interface IRenderPass
{
    /// <summary>Drawing order; see <see cref="RenderPasses.UiOrder"/> and <see cref="RenderPasses.GuiOrder"/>.</summary>
    int Order { get; }

    /// <summary>
    /// Runs before any pass draws: upload what this pass will draw with (<see cref="RenderContext.Gpu"/>)
    /// and ask <see cref="RenderContext.Text"/> for its text, so new characters are in the font atlas
    /// by the time <see cref="Draw"/> runs.
    /// </summary>
    void Prepare(RenderContext context)
    {
    }

    void Draw(RenderContext context);
}
