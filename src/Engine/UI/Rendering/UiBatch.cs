namespace Engine.UI;

/// <summary>
/// A run of triangles drawn with one texture, one material and one scissor rectangle (window pixels,
/// y down; null for none), as a range of the draw list's indices.
/// </summary>
public readonly record struct UiBatch(UiTexture Texture, UiMaterial Material, RectF? Clip, int IndexStart, int IndexCount);
