using Engine.UI;

namespace Engine;

/// <summary>The full-screen passes a camera's post-effects asked for this frame, in order.</summary>
public sealed class PostEffectPasses
{
    readonly List<UiMaterial> passes = new();

    internal PostEffectPasses(Camera camera) => Camera = camera;

    public Camera Camera { get; }

    /// <summary>Copies the picture so far to the output through <paramref name="material"/>'s shader.</summary>
    public void Blit(UiMaterial material)
    {
        ArgumentNullException.ThrowIfNull(material);
        passes.Add(material);
    }

    /// <summary>The materials of this frame's passes, first applied first.</summary>
    public IReadOnlyList<UiMaterial> Materials => passes;

    internal void Clear() => passes.Clear();
}
