namespace Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum UiImageKind
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>A part of the sprite shown by <see cref="UiImage.FillAmount"/>.</summary>
    Filled = 1,

    /// <summary>Nine-sliced by the sprite's borders: corners keep their size, edges and centre stretch.</summary>
    Sliced = 2,
}
