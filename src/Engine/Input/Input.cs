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

    // The configuration outlives World.Reset: the app sets it once from its settings, before the engine boots.
    static Dictionary<string, InputAxis> axes = ByName(DefaultAxes);
    static readonly Dictionary<string, float> feedAxes = new(StringComparer.Ordinal);
    static readonly Dictionary<string, float> injectedAxes = new(StringComparer.Ordinal);

    /// <summary>The configured axes, by name.</summary>
    public static IReadOnlyCollection<InputAxis> Axes => axes.Values;

    /// <summary>Replaces the axis table (the player's settings; tests). A repeated name is an error and changes nothing.</summary>
    public static void ConfigureAxes(IEnumerable<InputAxis> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        axes = ByName(table);
    }

    static Dictionary<string, InputAxis> ByName(IEnumerable<InputAxis> table)
    {
        var byName = new Dictionary<string, InputAxis>(StringComparer.Ordinal);
        foreach (var axis in table)
        {
            ArgumentNullException.ThrowIfNull(axis);
            if (!byName.TryAdd(axis.Name, axis))
                throw new ArgumentException($"The input axis '{axis.Name}' is defined twice.", nameof(table));
        }

        return byName;
    }

    /// <summary>A named axis (see <see cref="Axes"/>), plus anything injected for this frame with <see cref="FeedAxis"/>.</summary>
    public static float GetAxis(string name)
    {
        if (!axes.TryGetValue(name, out var axis))
            throw new ArgumentException($"There is no input axis named '{name}'. Known axes: {string.Join(", ", axes.Keys.Select(k => '"' + k + '"'))}.", nameof(name));
        var raw = axis.Source switch
        {
            InputAxisSource.Keys => AnyHeld(axis.Positive) - AnyHeld(axis.Negative),
            InputAxisSource.MouseX => MouseDelta.X,
            InputAxisSource.MouseY => -MouseDelta.Y,
            InputAxisSource.MouseWheel => wheel.Y,
            _ => 0f,
        };
        return raw * axis.Scale + injectedAxes.GetValueOrDefault(name);
    }

    static float AnyHeld(IReadOnlyList<Key> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] != Key.None && keys[(int)list[i]])
                return 1f;
        }

        return 0f;
    }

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

    /// <summary>
    /// Adds <paramref name="value"/> to a named axis for the next frame only (tests, scripted input); values fed
    /// for one frame add up. The name must be a configured axis.
    /// </summary>
    public static void FeedAxis(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!axes.ContainsKey(name))
            throw new ArgumentException($"There is no input axis named '{name}'.", nameof(name));
        feedAxes[name] = feedAxes.GetValueOrDefault(name) + value;
    }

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
        injectedAxes.Clear();
        foreach (var (name, value) in feedAxes)
            injectedAxes[name] = value;
        feedAxes.Clear();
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
        feedAxes.Clear();
        injectedAxes.Clear();
        feedMouse = mouse = previousMouse = feedWheel = wheel = Vector2.Zero;
        hasMouse = false;
    }
}
