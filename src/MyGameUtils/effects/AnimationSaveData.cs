using System.Numerics;
using Engine;

/// <summary>
/// The values a target had before its first animation of each kind; a new record holds the no-value
/// markers of <see cref="ClassBaseUtils"/> everywhere.
/// </summary>
public class AnimationSaveData
{
    public Vector3 m_LocalPos = ClassBaseUtils.NullVector3;
    public Vector3 m_LocalRotate = ClassBaseUtils.NullVector3;
    public Vector3 m_LocalScale = ClassBaseUtils.NullVector3;
    public ColorF m_Color = ClassBaseUtils.NullColor;
    public Vector2 m_WidthAndHeight = new(ClassBaseUtils.NullVector2.X, ClassBaseUtils.NullVector2.Y);
    public Vector3 m_WorldPos = ClassBaseUtils.NullVector3;
    public float m_ShaderParam = ClassBaseUtils.NullFloat;

    internal static bool Has(Vector3 v) => ClassBaseUtils.HasValue(v);

    internal static bool Has(Vector2 v) => ClassBaseUtils.HasValue(v);

    internal static bool Has(ColorF c) => ClassBaseUtils.HasValue(c);

    internal static bool Has(float f) => ClassBaseUtils.HasValue(f);
}
