namespace Engine;

/// <summary>The size of the drawing surface in pixels, as the host reports it.</summary>
public static class Viewport
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int Width => EngineInstance.Current.ViewportWidth;

    public static int Height => EngineInstance.Current.ViewportHeight;

    /// <summary>The host calls this when the window opens or is resized.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a drawable size.");
        var engine = EngineInstance.Current;
        engine.ViewportWidth = width;
        engine.ViewportHeight = height;
    }
}
