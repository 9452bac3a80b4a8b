/*
 * Checks how fed mouse, key and wheel events turn into the state that game code reads. The Feed
 * methods only supply events; each test then calls Step, and the frame it runs makes them visible
 * as pressed, released, held or axis values. Held state stays until a release is fed, while
 * presses, releases and pointer events belong to a single frame.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Input;

public sealed class InputTests : EngineTest
{
    [Fact]
    public void A_press_and_release_between_two_frames_show_as_both_in_the_next_frame()
    {
        Engine.Input.FeedMousePosition(new Vector2(5, 6));
        Engine.Input.FeedMouseButton(0, true);
        Engine.Input.FeedMouseButton(0, false);
        Step();

        Assert.True(Engine.Input.WasButtonPressed(0));
        Assert.True(Engine.Input.WasButtonReleased(0));
        // Held shows the state after the last event, so a quick click reads as pressed and
        // released but not held; a poll of held alone would miss it.
        Assert.False(Engine.Input.IsButtonHeld(0));
        Assert.Equal([new PointerEvent(0, true, new Vector2(5, 6)), new PointerEvent(0, false, new Vector2(5, 6))], Engine.Input.PointerEvents);

        Step();
        Assert.False(Engine.Input.WasButtonPressed(0));
        Assert.Empty(Engine.Input.PointerEvents);
    }

    [Fact]
    public void Every_key_has_a_slot_in_the_key_tables()
    {
        // The tables are sized by a constant: a key added past it, or a gap, must be seen here.
        Assert.Equal(Enumerable.Range(0, InputState.KeyCount), Enum.GetValues<Key>().Select(k => (int)k));

        Engine.Input.FeedKey(Key.F12, true);
        Step();
        Assert.True(Engine.Input.IsKeyHeld(Key.F12));
    }

    [Fact]
    public void Held_state_carries_over_and_pressed_lasts_one_frame()
    {
        Engine.Input.FeedMouseButton(1, true);
        Step();
        Assert.True(Engine.Input.WasButtonPressed(1));
        // Nothing is fed before this frame, so what remains is held state only.
        Step();
        Assert.True(Engine.Input.IsButtonHeld(1));
        Assert.False(Engine.Input.WasButtonPressed(1));
    }

    [Theory]
    [InlineData(Key.D, "Horizontal", 1f)]
    [InlineData(Key.ArrowLeft, "Horizontal", -1f)]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.ArrowDown, "Vertical", -1f)]
    public void Keyboard_axes(Key key, string axis, float expected)
    {
        Engine.Input.FeedKey(key, true);
        Step();
        Assert.Equal(expected, Engine.Input.GetAxis(axis));
        Assert.True(Engine.Input.WasKeyPressed(key));
    }

    [Fact]
    public void Mouse_axes_follow_movement_with_y_up_and_the_wheel()
    {
        Engine.Input.FeedMousePosition(new Vector2(100, 100));
        // Gives the mouse a known starting point, so the next frame's movement is measured from
        // (100, 100).
        Step();
        Engine.Input.FeedMousePosition(new Vector2(120, 90));
        Engine.Input.FeedWheel(new Vector2(0, -1));
        Step();

        // Movement counts 0.1 per pixel: 20 pixels right give 2. Window y grows downwards, so
        // going from 100 to 90 is up and gives +1. One wheel notch down gives -0.1.
        Assert.Equal(2f, Engine.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(1f, Engine.Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(-0.1f, Engine.Input.GetAxis("Mouse ScrollWheel"), 4);
        // An unknown axis throws rather than reading as 0, and the message lists the valid names.
        Assert.Contains("Known axes: ", Assert.Throws<ArgumentException>(() => Engine.Input.GetAxis("Jump")).Message);
    }
}
