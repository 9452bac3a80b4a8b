namespace Engine.Desktop;

/// <summary>The passes the window draws each frame, besides the built-in GUI pass.</summary>
/// <remarks>Register passes before <see cref="DesktopHost.Run(DesktopOptions, Action)"/>, or from the main thread while it runs.</remarks>
public static class RenderPasses
{
    /// <summary>Where the cameras' world pictures draw: below the UI.</summary>
    public const int WorldOrder = -100;

    /// <summary>Where the UI layer's meshes draw: below the immediate-mode GUI.</summary>
    public const int UiOrder = 0;

    /// <summary>Where the immediate-mode GUI draws: on top of everything else.</summary>
    public const int GuiOrder = 1000;

    /// <summary>Where the debug overlay's lines draw: over everything, the GUI included.</summary>
    public const int OverlayOrder = 2000;

    static readonly List<IRenderPass> passes = new();

    public static void Add(IRenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (passes.Contains(pass))
            return;
        // Stable by order: passes of equal order draw in the order they were added.
        var i = passes.Count;
        while (i > 0 && passes[i - 1].Order > pass.Order)
            i--;
        passes.Insert(i, pass);
    }

    public static bool Remove(IRenderPass pass) => passes.Remove(pass);

    internal static IReadOnlyList<IRenderPass> All => passes;
}
