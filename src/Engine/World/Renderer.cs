namespace Engine;

/// <summary>
/// Base of what cameras draw in the world. Renderers draw by <see cref="SortingLayer"/>, then
/// <see cref="SortingOrder"/> (lower first), then farther from the camera first, then in the order
/// they were enabled.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The band the renderer draws in; lower layers draw first (behind).</summary>
    public int SortingLayer;

    /// <summary>The order within the layer; lower draws first (behind).</summary>
    public int SortingOrder;

    internal int EnableSequence;

    protected override void OnEnabled() => WorldSystem.Register(this);

    protected override void OnDisabled() => WorldSystem.Unregister(this);

    /// <summary>Adds the renderer's triangles in world space; false when there is nothing to draw.</summary>
    internal abstract bool Build(WorldMesh mesh);
}
