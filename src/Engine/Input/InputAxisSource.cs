namespace Engine;

/// <summary>What drives a named input axis.</summary>
public enum InputAxisSource
{
    /// <summary>Held keys: +1 for any positive key, -1 for any negative key, 0 for both or none.</summary>
    Keys,

    /// <summary>Horizontal mouse movement since the previous frame, in pixels (right positive).</summary>
    MouseX,

    /// <summary>Vertical mouse movement since the previous frame, in pixels (up positive).</summary>
    MouseY,

    /// <summary>Wheel notches this frame (away from the user positive).</summary>
    MouseWheel,
}
