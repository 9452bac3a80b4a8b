namespace Engine;

/// <summary>
/// A component on a camera's object that processes the camera's picture after it has rendered:
/// each frame it may add full-screen passes (<see cref="PostEffectPasses.Blit"/>), which read the
/// picture so far and write the output through a material. Without a pass the picture goes through unchanged.
/// </summary>
public interface IPostEffect
{
    void OnRenderImage(PostEffectPasses passes);
}
