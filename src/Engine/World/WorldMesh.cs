using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>One renderer's triangles in world space, with the texture and material they draw with.</summary>
internal sealed class WorldMesh
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Color32> Colors = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> Indices = new();
    public UiTexture Texture = UiTexture.White;
    public UiMaterial Material = UiMaterial.Default;

    /// <summary>
    /// When a vertex is behind a perspective camera: false leaves the whole mesh out (a sprite is not
    /// drawn torn); true leaves out only the triangles that use it (large meshes made of small pieces).
    /// </summary>
    public bool CullPerTriangle;

    public void Clear()
    {
        Positions.Clear();
        Colors.Clear();
        Uvs.Clear();
        Indices.Clear();
        Texture = UiTexture.White;
        Material = UiMaterial.Default;
        CullPerTriangle = false;
    }
}
