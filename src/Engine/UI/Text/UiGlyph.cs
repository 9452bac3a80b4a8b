using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One glyph at one size: how far the pen moves, where the glyph box sits relative to the pen
/// (x right, y down from the line top) and its texture coordinates (u min, v min, u max, v max; v up).
/// </summary>
public readonly record struct UiGlyph(float Advance, float OffsetX, float OffsetY, float Width, float Height, Vector4 Uv);
