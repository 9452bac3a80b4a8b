using System.Numerics;
using Engine;

/// <summary>
/// The values a target had before its first animation of each kind. NaN in the first component marks
/// a value not recorded yet.
/// </summary>
public class AnimationSaveData
{
    public Vector3 m_LocalPos = NoVector3;
    public Vector3 m_LocalRotate = NoVector3;
    public Vector3 m_LocalScale = NoVector3;
    public ColorF m_Color = new(float.NaN, 0f, 0f, 0f);
    public Vector2 m_WidthAndHeight = new(float.NaN, 0f);
    public Vector3 m_WorldPos = NoVector3;
    public float m_ShaderParam = float.NaN;

    static Vector3 NoVector3 => new(float.NaN, 0f, 0f);

    internal static bool Has(Vector3 v) => !float.IsNaN(v.X);

    internal static bool Has(Vector2 v) => !float.IsNaN(v.X);

    internal static bool Has(ColorF c) => !float.IsNaN(c.R);

    internal static bool Has(float f) => !float.IsNaN(f);
}
