using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One vertex of a UI mesh: position, 8-bit colour and texture coordinates, the channels that the
/// draw list and the mesh effects read (24 bytes).
/// </summary>
public struct UiVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv0;

    public UiVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        Position = position;
        Color = color;
        Uv0 = uv0;
    }
}
