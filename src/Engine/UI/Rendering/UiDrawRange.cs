namespace Engine.UI;

/// <summary>A graphic's vertices and indices in the draw list, rewritten in place.</summary>
public readonly record struct UiDrawRange(int VertexStart, int VertexCount, int IndexStart, int IndexCount);
