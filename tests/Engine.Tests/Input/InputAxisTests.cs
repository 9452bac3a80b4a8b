/*
 * Tests the table that maps axis names to keys, mouse movement or the wheel, each with a scale,
 * and the values that FeedAxis adds on top. Input is fed first, Step turns it into the state of
 * one frame, and GetAxis reads that state.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Input;

/// <summary>The named axes: the configured table, its sources and scales, and values injected for one frame.</summary>
public sealed class InputAxisTests : EngineTest
{
    /// <summary>
    /// The table survives a boot, so without this reset a custom one would leak into later tests.
    /// </summary>
    public override void Dispose()
    {
        Engine.Input.ConfigureAxes(Engine.Input.DefaultAxes);
        base.Dispose();
    }

    [Fact]
    public void A_configured_table_replaces_the_defaults_and_survives_a_boot()
    {
        Engine.Input.ConfigureAxes(
        [
            InputAxis.FromKeys("Horizontal", [Key.L], [Key.J], scale: 2f),
            new InputAxis("Mouse X", InputAxisSource.MouseX, 0.5f),
            new InputAxis("Zoom", InputAxisSource.MouseWheel, -3f),
        ]);
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = Frame });

        // This frame sets the mouse's starting point, so the next one measures a movement of 4 and
        // not a jump from elsewhere.
        Engine.Input.FeedMousePosition(new Vector2(10, 10));
        Step();
        Engine.Input.FeedKey(Key.J, true);
        Engine.Input.FeedKey(Key.D, true);
        Engine.Input.FeedMousePosition(new Vector2(14, 10));
        Engine.Input.FeedWheel(new Vector2(0, 2));
        Step();

        // J is the negative key, giving -1 times 2. D is held too but is not in this table, so it
        // adds nothing.
        Assert.Equal(-2f, Engine.Input.GetAxis("Horizontal"));
        // Movement of 4 times 0.5 is 2, and below it a wheel of 2 times -3 is -6.
        Assert.Equal(2f, Engine.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-6f, Engine.Input.GetAxis("Zoom"), 4);
        var unknown = Assert.Throws<ArgumentException>(() => Engine.Input.GetAxis("Vertical"));
        // The error lists the configured names in table order, which helps whoever mistyped one.
        Assert.Contains("\"Horizontal\", \"Mouse X\", \"Zoom\"", unknown.Message);
    }

    [Fact]
    public void Opposite_keys_held_together_cancel()
    {
        Engine.Input.FeedKey(Key.W, true);
        Engine.Input.FeedKey(Key.ArrowDown, true);
        Step();
        Assert.Equal(0f, Engine.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void A_repeated_name_is_refused_and_keeps_the_table()
    {
        var e = Assert.Throws<ArgumentException>(() => Engine.Input.ConfigureAxes([new InputAxis("A", InputAxisSource.MouseX), new InputAxis("A", InputAxisSource.MouseY)]));
        Assert.Contains("'A' is defined twice", e.Message);
        // A default axis is still there, so the refused table did not replace the old one even in
        // part.
        Assert.Contains(Engine.Input.Axes, a => a.Name == "Mouse ScrollWheel");
    }

    [Fact]
    public void An_injected_value_adds_to_the_axis_for_the_next_frame_only()
    {
        Engine.Input.FeedKey(Key.D, true);
        Engine.Input.FeedAxis("Horizontal", 0.25f);
        Engine.Input.FeedAxis("Horizontal", 0.25f);
        Engine.Input.FeedAxis("Mouse ScrollWheel", -1f);
        Step();
        // The held key gives 1 and the two injections add up to 0.5. Injected values skip the axis
        // scale, so the wheel axis reads the full -1.
        Assert.Equal(1.5f, Engine.Input.GetAxis("Horizontal"));
        Assert.Equal(-1f, Engine.Input.GetAxis("Mouse ScrollWheel"));

        Step();
        // D is still held and keeps its 1, while the injected parts are gone.
        Assert.Equal(1f, Engine.Input.GetAxis("Horizontal"));
        Assert.Equal(0f, Engine.Input.GetAxis("Mouse ScrollWheel"));
        Assert.Throws<ArgumentException>(() => Engine.Input.FeedAxis("Jump", 1f));
    }
}
