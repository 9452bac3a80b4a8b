using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Hands the window's mouse, wheel and keyboard state to the engine's input once per frame.</summary>
internal static class RaylibInput
{
    static readonly (Key Key, KeyboardKey Raylib)[] keys = BuildKeyTable();
    static readonly Dictionary<KeyboardKey, Key> byRaylibKey = keys.ToDictionary(k => k.Raylib, k => k.Key);

    /// <summary>The engine keys the window reports, once each.</summary>
    internal static IEnumerable<Key> MappedKeys => keys.Select(k => k.Key);

    public static void Feed()
    {
        Input.FeedMousePosition(Raylib.GetMousePosition());
        // The engine numbers buttons as the graphics library does: 0 left, 1 right, 2 middle.
        for (var b = 0; b < Input.ButtonCount; b++)
            Input.FeedMouseButton(b, Raylib.IsMouseButtonDown((MouseButton)b));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0f || wheel.Y != 0f)
            Input.FeedWheel(wheel);
        // The library queues key presses, so a key tapped and let go between two frames still counts as pressed.
        // Mouse buttons have no such queue: a click whose press and release arrive together is not seen.
        KeyboardKey pressed;
        while ((pressed = (KeyboardKey)Raylib.GetKeyPressed()) != KeyboardKey.Null)
        {
            if (byRaylibKey.TryGetValue(pressed, out var key))
                Input.FeedKey(key, true);
        }

        foreach (var (key, raylibKey) in keys)
            Input.FeedKey(key, Raylib.IsKeyDown(raylibKey));
    }

    static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
            table.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
            table.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++)
            table.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        table.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.ArrowUp, KeyboardKey.Up), (Key.ArrowDown, KeyboardKey.Down),
            (Key.ArrowLeft, KeyboardKey.Left), (Key.ArrowRight, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return table.ToArray();
    }
}
