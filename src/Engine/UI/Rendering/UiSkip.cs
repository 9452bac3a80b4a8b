namespace Engine.UI;

/// <summary>Why the last visit left a whole subtree out, without visiting it.</summary>
internal enum UiSkip : byte
{
    None,

    /// <summary>Wholly outside the window.</summary>
    Outside,

    /// <summary>Wholly outside an enclosing mask.</summary>
    Culled,
}
