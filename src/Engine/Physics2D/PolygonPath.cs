using System.Numerics;

namespace Engine;

/// <summary>One closed outline of a <see cref="PolygonCollider2D"/> after its first.</summary>
[Serializable]
public sealed class PolygonPath
{
    public Vector2[] Points = [];
}
