/*
 * Holds a colour as four bytes and converts it to and from float colours and hex text. Blending
 * and the conversion from ColorF both clamp to the byte range, but blending then drops the
 * fraction while conversion rounds it. Hex parsing is done here, and ColorF's parser relies on it.
 */
using System.Globalization;

namespace Engine;

/// <summary>An RGBA colour with one byte per component.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color32 White => new(255, 255, 255, 255);
    public static Color32 Black => new(0, 0, 0, 255);
    public static Color32 Clear => new(0, 0, 0, 0);

    /// <summary>Blends with t clamped to 0..1; each component stays within 0..255.</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = MathEx.Clamp01(t);
        return new Color32(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    /// <summary>
    /// The cast drops the fraction: from 0 to 255 at t 0.5 gives 127.5, stored as 127.
    /// </summary>
    static byte Mix(byte a, byte b, float t) => (byte)MathEx.Clamp(a + (b - a) * t, 0f, 255f);

    /// <summary>
    /// Rounds to nearest, halves to even: 0.5 gives 127.5, stored as 128.
    /// </summary>
    static byte ToByte(float v) => (byte)MathF.Round(MathEx.Clamp01(v) * 255f);

    /// <summary>Converts with each component clamped to 0..1 first.</summary>
    public static implicit operator Color32(ColorF c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the number sign is optional).</summary>
    public static bool TryParseHex(string? text, out Color32 color)
    {
        color = default;
        if (text is null)
            return false;
        var s = text.StartsWith('#') ? text.AsSpan(1) : text.AsSpan();
        if (s.Length != 6 && s.Length != 8)
            return false;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            return false;
        // Six digits carry no alpha, so they move up one byte and opaque alpha fills the low one:
        // FF8000 becomes FF8000FF, read as 255, 128, 0, 255.
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Writes alpha even when opaque, so TryParseHex reads back the same four bytes.
    /// </summary>
    public readonly string ToHex() => string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}{A:X2}");

    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public override readonly string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}
