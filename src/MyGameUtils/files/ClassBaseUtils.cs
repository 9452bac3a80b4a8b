using System.Numerics;
using Engine;

/// <summary>"No value" markers: NaN in the first component of a vector or colour, NaN for a float, the smallest int.</summary>
public static class ClassBaseUtils
{
    public static readonly Vector3 NullVector2 = new(float.NaN, 0f, 0f);
    public static readonly Vector3 NullVector3 = new(float.NaN, 0f, 0f);
    public static readonly float NullFloat = float.NaN;
    public static readonly int NullInt = int.MinValue;
    public static readonly ColorF NullColor = new(float.NaN, 0f, 0f, 1f);

    public static bool HasValue(int num) => num != NullInt;

    public static bool HasValue(float num) => !float.IsNaN(num);

    // Only the first component carries the marker; the others are not looked at.
    public static bool HasValue(Vector2 value) => !float.IsNaN(value.X);

    public static bool HasValue(Vector3 value) => !float.IsNaN(value.X);

    public static bool HasValue(ColorF value) => !float.IsNaN(value.R);
}
