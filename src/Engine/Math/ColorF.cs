/*
 * Does colour arithmetic in floats, component by component, with alpha treated like the other
 * three. Constructor and operators leave results unclamped, so sums may pass 1 and differences may
 * fall below 0. The range is enforced only when a value converts to Color32, which clamps and
 * rounds. Hex text takes the opposite path, parsed as bytes and then widened.
 */
using System.Globalization;

namespace Engine;

/// <summary>An RGBA colour with float components, nominally 0..1. Equality compares the four components.</summary>
public struct ColorF : IEquatable<ColorF>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public ColorF(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static ColorF White => new(1f, 1f, 1f, 1f);
    public static ColorF Black => new(0f, 0f, 0f, 1f);
    public static ColorF Clear => new(0f, 0f, 0f, 0f);
    public static ColorF Red => new(1f, 0f, 0f, 1f);
    public static ColorF Green => new(0f, 1f, 0f, 1f);
    public static ColorF Blue => new(0f, 0f, 1f, 1f);
    public static ColorF Yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static ColorF Gray => new(0.5f, 0.5f, 0.5f, 1f);

    public readonly ColorF WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Interpolates with t clamped to 0..1.</summary>
    public static ColorF Lerp(ColorF a, ColorF b, float t)
    {
        t = MathEx.Clamp01(t);
        return new ColorF(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static ColorF operator *(ColorF a, ColorF b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha too: White * 0.5f is half transparent. Follow with WithAlpha(1f) to change
    /// brightness alone.
    /// </summary>
    public static ColorF operator *(ColorF a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static ColorF operator +(ColorF a, ColorF b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    /// <summary>
    /// Alpha is subtracted as well, so the difference of two opaque colours has alpha 0.
    /// </summary>
    public static ColorF operator -(ColorF a, ColorF b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>
    /// Dividing by 255 maps 255 to exactly 1, and converting back to Color32 restores the same
    /// byte.
    /// </summary>
    public static implicit operator ColorF(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the number sign is optional).</summary>
    public static bool TryParseHex(string? text, out ColorF color)
    {
        color = default;
        if (!Color32.TryParseHex(text, out var c32))
            return false;
        // Implicit conversion from bytes, so a parsed component is a multiple of 1/255: "80" gives
        // 128/255, about 0.502.
        color = c32;
        return true;
    }

    /// <summary>
    /// Exact comparison without tolerance, so colours reached by different arithmetic may differ in
    /// the last bit.
    /// </summary>
    public readonly bool Equals(ColorF other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is ColorF other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(ColorF a, ColorF b) => a.Equals(b);
    public static bool operator !=(ColorF a, ColorF b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})");
}
