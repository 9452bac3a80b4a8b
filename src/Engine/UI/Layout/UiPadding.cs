/*
 * Holds four edge widths compared by value; layout groups add the sums to their size totals and
 * start placing children from Left and Top.
 */
namespace Engine.UI;

/// <summary>Margins inside a layout group's rectangle, in UI units.</summary>
[Serializable]
public sealed class UiPadding : IEquatable<UiPadding>
{
    /// <summary>
    /// Plain fields: writing one queues no layout, while assigning the group's Padding does.
    /// </summary>
    public int Left;
    public int Right;
    public int Top;
    public int Bottom;

    public UiPadding()
    {
    }

    public UiPadding(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;

    public bool Equals(UiPadding? other) =>
        other is not null && Left == other.Left && Right == other.Right && Top == other.Top && Bottom == other.Bottom;

    public override bool Equals(object? obj) => Equals(obj as UiPadding);

    /// <summary>
    /// Follows the mutable fields, so an instance must not change while it is a hash key.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);

    public override string ToString() => $"(left {Left}, right {Right}, top {Top}, bottom {Bottom})";
}
