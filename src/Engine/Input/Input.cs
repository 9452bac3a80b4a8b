using System.Numerics;

namespace Engine;

/// <summary>
/// Input state of the current engine for the current frame. The host feeds raw events between frames; at
/// the start of each frame they become this frame's state, so a press and release between two frames shows
/// as both.
/// </summary>
/// <remarks>Mouse positions are window pixels, origin top-left, y down.</remarks>
public static class Input
{
    public const int ButtonCount = 3;

    /// <summary>Axis units per pixel of mouse movement and per wheel notch.</summary>
    public const float MouseAxisScale = 0.1f;

    static InputState S => EngineInstance.Current.Input;

    public static Vector2 MousePosition => S.MousePosition;

    /// <summary>Mouse movement since the previous frame, in pixels (y down).</summary>
    public static Vector2 MouseDelta => S.MouseDelta;

    /// <summary>Wheel movement this frame in notches; positive Y scrolls up (away from the user).</summary>
    public static Vector2 Wheel => S.Wheel;

    /// <summary>The button events of this frame, in order.</summary>
    public static IReadOnlyList<PointerEvent> PointerEvents => S.PointerEvents;

    public static bool IsButtonHeld(int button) => S.IsButtonHeld(button);

    public static bool WasButtonPressed(int button) => S.WasButtonPressed(button);

    public static bool WasButtonReleased(int button) => S.WasButtonReleased(button);

    public static bool IsKeyHeld(Key key) => S.IsKeyHeld(key);

    public static bool WasKeyPressed(Key key) => S.WasKeyPressed(key);

    public static bool WasKeyReleased(Key key) => S.WasKeyReleased(key);

    /// <summary>
    /// The axes the engine starts with: "Horizontal" and "Vertical" (arrow keys or WASD, -1..1), "Mouse X" and
    /// "Mouse Y" (movement, y up) and "Mouse ScrollWheel" (wheel notches), the mouse ones scaled by
    /// <see cref="MouseAxisScale"/>.
    /// </summary>
    public static IReadOnlyList<InputAxis> DefaultAxes { get; } =
    [
        InputAxis.FromKeys("Horizontal", [Key.ArrowRight, Key.D], [Key.ArrowLeft, Key.A]),
        InputAxis.FromKeys("Vertical", [Key.ArrowUp, Key.W], [Key.ArrowDown, Key.S]),
        new("Mouse X", InputAxisSource.MouseX, MouseAxisScale),
        new("Mouse Y", InputAxisSource.MouseY, MouseAxisScale),
        new("Mouse ScrollWheel", InputAxisSource.MouseWheel, MouseAxisScale),
    ];

    /// <summary>The configured axes, by name.</summary>
    public static IReadOnlyCollection<InputAxis> Axes => S.Axes;

    /// <summary>Replaces the axis table (the player's settings; tests). A repeated name is an error and changes nothing.</summary>
    public static void ConfigureAxes(IEnumerable<InputAxis> table) => S.ConfigureAxes(table);

    /// <summary>A named axis (see <see cref="Axes"/>), plus anything injected for this frame with <see cref="FeedAxis"/>.</summary>
    public static float GetAxis(string name) => S.GetAxis(name);

    // Host side.

    public static void FeedMousePosition(Vector2 position) => S.FeedMousePosition(position);

    public static void FeedMouseButton(int button, bool down) => S.FeedMouseButton(button, down);

    public static void FeedWheel(Vector2 notches) => S.FeedWheel(notches);

    /// <summary>
    /// Adds <paramref name="value"/> to a named axis for the next frame only (tests, scripted input); values fed
    /// for one frame add up. The name must be a configured axis.
    /// </summary>
    public static void FeedAxis(string name, float value) => S.FeedAxis(name, value);

    public static void FeedKey(Key key, bool down) => S.FeedKey(key, down);
}
