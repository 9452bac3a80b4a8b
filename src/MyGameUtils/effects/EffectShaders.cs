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

    static bool registered;

    public static void Register()
    {
        if (registered)
            return;
        registered = true;
        var assembly = typeof(EffectShaders).Assembly;
        ShaderLibrary.RegisterEmbedded(assembly, "Shaders/CircleRect.frag", CircleRect);
        ShaderLibrary.RegisterEmbedded(assembly, "Shaders/EyeBlink.frag", EyeBlink);
    }
}
