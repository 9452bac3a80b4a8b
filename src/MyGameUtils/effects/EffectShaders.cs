using Engine.UI;

/// <summary>
/// The shaders the effect components bring with them: "Unlit/CircleRect" (rounded rectangles) and
/// "Unlit/EyeBlink" (the blink post-effect). They are registered with the engine on first use of an
/// effect that needs them; <see cref="Register"/> does it at once.
/// </summary>
public static class EffectShaders
{
    public const string CircleRect = "Unlit/CircleRect";
    public const string EyeBlink = "Unlit/EyeBlink";

    // Engines on other threads may ask at the same time: none goes on before the sources are in.
    static readonly Lazy<bool> registered = new(() =>
    {
        var assembly = typeof(EffectShaders).Assembly;
        ShaderLibrary.RegisterEmbedded(assembly, "Shaders/CircleRect.frag", CircleRect);
        ShaderLibrary.RegisterEmbedded(assembly, "Shaders/EyeBlink.frag", EyeBlink);
        return true;
    });

    public static void Register() => _ = registered.Value;
}
