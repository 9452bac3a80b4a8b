using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Engine colours to the graphics library's 8-bit colours.</summary>
public static class Colors
{
    public static Color ToRaylib(ColorF c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    public static Color ToRaylib(Color32 c) => new(c.R, c.G, c.B, c.A);

    static byte To8(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);
}
