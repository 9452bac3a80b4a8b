using System.Numerics;

namespace Engine;

/// <summary>One engine's input (see <see cref="Input"/>).</summary>
internal sealed class InputState(EngineSetup setup)
{
    const int ButtonCount = Input.ButtonCount;
    // The keys run from 0 without gaps (a test holds that); asking the enum itself cost every start milliseconds.
    internal const int KeyCount = (int)Key.F12 + 1;

    // What the host has fed since the last frame.
    readonly bool[] feedButtons = new bool[ButtonCount];
    readonly bool[] feedButtonPressed = new bool[ButtonCount];
    readonly bool[] feedButtonReleased = new bool[ButtonCount];
    readonly bool[] feedKeys = new bool[KeyCount];
    readonly bool[] feedKeyPressed = new bool[KeyCount];
    readonly bool[] feedKeyReleased = new bool[KeyCount];
    readonly List<PointerEvent> feedEvents = new();
    Vector2 feedMouse;
    Vector2 feedWheel;

    // This frame's state.
    readonly bool[] buttons = new bool[ButtonCount];
    readonly bool[] buttonPressed = new bool[ButtonCount];
    readonly bool[] buttonReleased = new bool[ButtonCount];
    readonly bool[] keys = new bool[KeyCount];
    readonly bool[] keyPressed = new bool[KeyCount];
    readonly bool[] keyReleased = new bool[KeyCount];
    readonly List<PointerEvent> events = new();
    Vector2 mouse;
    Vector2 previousMouse;
    Vector2 wheel;
    bool hasMouse;

    internal Vector2 MousePosition => mouse;

    /// <summary>Mouse movement since the previous frame, in pixels (y down).</summary>
    internal Vector2 MouseDelta => mouse - previousMouse;

    /// <summary>Wheel movement this frame in notches; positive Y scrolls up (away from the user).</summary>
    internal Vector2 Wheel => wheel;

    /// <summary>The button events of this frame, in order.</summary>
    internal IReadOnlyList<PointerEvent> PointerEvents => events;

    internal bool IsButtonHeld(int button) => InRange(button) && buttons[button];

    internal bool WasButtonPressed(int button) => InRange(button) && buttonPressed[button];

    internal bool WasButtonReleased(int button) => InRange(button) && buttonReleased[button];

    internal bool IsKeyHeld(Key key) => keys[(int)key];

    internal bool WasKeyPressed(Key key) => keyPressed[(int)key];

    internal bool WasKeyReleased(Key key) => keyReleased[(int)key];

    static bool InRange(int button) => (uint)button < ButtonCount;

    // The axis table is the host's: it outlives resets (the app sets it once from its settings, before the boot).
    Dictionary<string, InputAxis> AxisTable => setup.Axes;
    readonly Dictionary<string, float> feedAxes = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> injectedAxes = new(StringComparer.Ordinal);

    /// <summary>The configured axes, by name.</summary>
    internal IReadOnlyCollection<InputAxis> Axes => AxisTable.Values;

    /// <summary>Replaces the axis table (the player's settings; tests). A repeated name is an error and changes nothing.</summary>
    internal void ConfigureAxes(IEnumerable<InputAxis> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        setup.Axes = ByName(table);
    }

    internal static Dictionary<string, InputAxis> ByName(IEnumerable<InputAxis> table)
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
    internal float GetAxis(string name)
    {
        if (!AxisTable.TryGetValue(name, out var axis))
            throw new ArgumentException($"There is no input axis named '{name}'. Known axes: {string.Join(", ", AxisTable.Keys.Select(k => '"' + k + '"'))}.", nameof(name));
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

    float AnyHeld(IReadOnlyList<Key> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] != Key.None && keys[(int)list[i]])
                return 1f;
        }

        return 0f;
    }

    // Host side.

    internal void FeedMousePosition(Vector2 position)
    {
        feedMouse = position;
        hasMouse = true;
    }

    internal void FeedMouseButton(int button, bool down)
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

    internal void FeedWheel(Vector2 notches) => feedWheel += notches;

    /// <summary>
    /// Adds <paramref name="value"/> to a named axis for the next frame only (tests, scripted input); values fed
    /// for one frame add up. The name must be a configured axis.
    /// </summary>
    internal void FeedAxis(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!AxisTable.ContainsKey(name))
            throw new ArgumentException($"There is no input axis named '{name}'.", nameof(name));
        feedAxes[name] = feedAxes.GetValueOrDefault(name) + value;
    }

    internal void FeedKey(Key key, bool down)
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
    internal void BeginFrame(int frameCount)
    {
        previousMouse = hasMouse && frameCount > 1 ? mouse : feedMouse;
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

}
