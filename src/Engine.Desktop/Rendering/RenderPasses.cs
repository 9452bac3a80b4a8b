namespace Engine.Desktop;

/// <summary>
/// Every pass one window draws, in order: the world, the UI meshes, the immediate-mode GUI, the debug
/// overlay, and the app's own passes (<see cref="DesktopOptions.RenderPasses"/>) placed among them by
/// their order. The window makes this set when it opens; nothing else installs a pass.
/// </summary>
public sealed class RenderPasses
{
    /// <summary>Where the cameras' world pictures draw: below the UI.</summary>
    public const int WorldOrder = -100;

    /// <summary>Where the UI layer's meshes draw: below the immediate-mode GUI.</summary>
    public const int UiOrder = 0;

    /// <summary>Where the immediate-mode GUI draws: on top of everything else.</summary>
    public const int GuiOrder = 1000;

    /// <summary>Where the debug overlay's lines draw: over everything, the GUI included.</summary>
    public const int OverlayOrder = 2000;

    readonly List<IRenderPass> all = new();

    internal RenderPasses(IEnumerable<IRenderPass> extra)
    {
        foreach (var pass in (IEnumerable<IRenderPass>)[World, Ui, Gui, Overlay])
            Add(pass);
        foreach (var pass in extra)
            Add(pass ?? throw new ArgumentException("A render pass is null.", nameof(extra)));
    }

    public WorldPass World { get; } = new();

    public UiPass Ui { get; } = new();

    internal GuiPass Gui { get; } = new();

    public OverlayPass Overlay { get; } = new();

    /// <summary>The passes in drawing order; passes of equal order draw in the order they came.</summary>
    public IReadOnlyList<IRenderPass> All => all;

    void Add(IRenderPass pass)
    {
        if (all.Contains(pass))
            return;
        var i = all.Count;
        while (i > 0 && all[i - 1].Order > pass.Order)
            i--;
        all.Insert(i, pass);
    }
}
