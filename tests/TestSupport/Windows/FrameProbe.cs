using Engine.Desktop;

namespace TestSupport;

/// <summary>A pass that draws nothing and notes something of every frame the window draws.</summary>
public sealed class FrameProbe<T>(Func<RenderContext, T> read, int order = RenderPasses.OverlayOrder + 1) : IRenderPass
{
    /// <summary>What <c>read</c> gave, by frame drawn.</summary>
    public readonly Dictionary<int, T> Seen = new();

    public int Order => order;

    public void Draw(RenderContext context) => Seen[context.Frame] = read(context);
}
