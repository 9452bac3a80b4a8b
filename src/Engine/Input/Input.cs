using System.Numerics;

namespace Engine;

/// <summary>
/// Input state for the current frame. The host feeds raw events between frames; at the start of each
/// frame they become this frame's state, so a press and release between two frames shows as both.
/// </summary>
/// <remarks>Mouse positions are window pixels, origin top-left, y down.</remarks>
public static class Input
{
    public const int ButtonCount = 3;

    /// <summary>Axis units per pixel of mouse movement and per wheel notch.</summary>
    public const float MouseAxisScale = 0.1f;

    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    // What the host has fed since the last frame.
    static readonly bool[] feedButtons = new bool[ButtonCount];
    static readonly bool[] feedButtonPressed = new bool[ButtonCount];
    static readonly bool[] feedButtonReleased = new bool[ButtonCount];
    static readonly bool[] feedKeys = new bool[KeyCount];
    static readonly bool[] feedKeyPressed = new bool[KeyCount];
    static readonly bool[] feedKeyReleased = new bool[KeyCount];
    static readonly List<PointerEvent> feedEvents = new();
    static Vector2 feedMouse;
    static Vector2 feedWheel;

    // This frame's state.
    static readonly bool[] buttons = new bool[ButtonCount];
    static readonly bool[] buttonPressed = new bool[ButtonCount];
    static readonly bool[] buttonReleased = new bool[ButtonCount];
    static readonly bool[] keys = new bool[KeyCount];
    static readonly bool[] keyPressed = new bool[KeyCount];
    static readonly bool[] keyReleased = new bool[KeyCount];
    static readonly List<PointerEvent> events = new();
    static Vector2 mouse;
    static Vector2 previousMouse;
    static Vector2 wheel;
    static bool hasMouse;

    public static Vector2 MousePosition => mouse;

    /// <summary>Mouse movement since the previous frame, in pixels (y down).</summary>
    public static Vector2 MouseDelta => mouse - previousMouse;

    /// <summary>Wheel movement this frame in notches; positive Y scrolls up (away from the user).</summary>
    public static Vector2 Wheel => wheel;

    /// <summary>The button events of this frame, in order.</summary>
    public static IReadOnlyList<PointerEvent> PointerEvents => events;

    public static bool IsButtonHeld(int button) => InRange(button) && buttons[button];

    public static bool WasButtonPressed(int button) => InRange(button) && buttonPressed[button];

    public static bool WasButtonReleased(int button) => InRange(button) && buttonReleased[button];

    public static bool IsKeyHeld(Key key) => keys[(int)key];

    public static bool WasKeyPressed(Key key) => keyPressed[(int)key];

    public static bool WasKeyReleased(Key key) => keyReleased[(int)key];

    static bool InRange(int button) => (uint)button < ButtonCount;

    /// <summary>
    /// A named axis: "Horizontal" and "Vertical" (arrow keys or WASD, -1..1), "Mouse X" and "Mouse Y"
    /// (movement, y up), "Mouse ScrollWheel" (wheel notches scaled by <see cref="MouseAxisScale"/>).
    /// </summary>
    public static float GetAxis(string name) => name switch
    {
        "Horizontal" => Pair(Key.ArrowRight, Key.D) - Pair(Key.ArrowLeft, Key.A),
        "Vertical" => Pair(Key.ArrowUp, Key.W) - Pair(Key.ArrowDown, Key.S),
        "Mouse X" => MouseDelta.X * MouseAxisScale,
        "Mouse Y" => -MouseDelta.Y * MouseAxisScale,
        "Mouse ScrollWheel" => wheel.Y * MouseAxisScale,
        _ => throw new ArgumentException($"There is no input axis named '{name}'.", nameof(name)),
    };

    static float Pair(Key a, Key b) => keys[(int)a] || keys[(int)b] ? 1f : 0f;

    // Host side.

    public static void FeedMousePosition(Vector2 position)
    {
        feedMouse = position;
        hasMouse = true;
    }

    public static void FeedMouseButton(int button, bool down)
    {
        if (!InRange(button) || feedButtons[button] == down)
            return;
        feedButtons[button] = down;
        if (down)
            feedButtonPressed[button] = true;
        else
            feedButtonReleased[button] = true;
        feedEvents.Add(new PointerEvent(button, down, feedMouse));
    }

    public static void FeedWheel(Vector2 notches) => feedWheel += notches;

    public static void FeedKey(Key key, bool down)
    {
        var k = (int)key;
        if (key == Key.None || feedKeys[k] == down)
            return;
        feedKeys[k] = down;
        if (down)
            feedKeyPressed[k] = true;
        else
            feedKeyReleased[k] = true;
    }

    /// <summary>Turns what was fed since the last frame into this frame's state.</summary>
    internal static void BeginFrame()
    {
        previousMouse = hasMouse && Clock.FrameCount > 1 ? mouse : feedMouse;
        mouse = feedMouse;
        wheel = feedWheel;
        feedWheel = Vector2.Zero;
        Take(feedButtons, feedButtonPressed, feedButtonReleased, buttons, buttonPressed, buttonReleased);
        Take(feedKeys, feedKeyPressed, feedKeyReleased, keys, keyPressed, keyReleased);
        events.Clear();
        events.AddRange(feedEvents);
        feedEvents.Clear();
    }

    static void Take(bool[] held, bool[] pressed, bool[] released, bool[] toHeld, bool[] toPressed, bool[] toReleased)
    {
        Array.Copy(held, toHeld, held.Length);
        Array.Copy(pressed, toPressed, pressed.Length);
        Array.Copy(released, toReleased, released.Length);
        Array.Clear(pressed);
        Array.Clear(released);
    }

    internal static void Reset()
    {
        foreach (var a in new[] { feedButtons, feedButtonPressed, feedButtonReleased, feedKeys, feedKeyPressed, feedKeyReleased, buttons, buttonPressed, buttonReleased, keys, keyPressed, keyReleased })
            Array.Clear(a);
        feedEvents.Clear();
        events.Clear();
        feedMouse = mouse = previousMouse = feedWheel = wheel = Vector2.Zero;
        hasMouse = false;
    }
}
