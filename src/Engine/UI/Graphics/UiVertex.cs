using System.Numerics;

namespace Engine.UI;

/// <summary>One vertex of a UI mesh: position, 8-bit colour, four uv channels, normal and tangent.</summary>
public struct UiVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector4 Uv0;
    public Vector4 Uv1;
    public Vector4 Uv2;
    public Vector4 Uv3;
    public Vector3 Normal;
    public Vector4 Tangent;

    public static readonly UiVertex Simple = new()
    {
        Color = Color32.White,
        Normal = -Vector3.UnitZ,
        Tangent = new Vector4(1f, 0f, 0f, -1f),
    };

    public UiVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        this = Simple;
        Position = position;
        Color = color;
        Uv0 = new Vector4(uv0, 0f, 0f);
    }
}
