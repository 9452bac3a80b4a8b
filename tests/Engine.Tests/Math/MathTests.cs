/*
 * Pins down the conventions of the maths helpers: Euler angle order and range, clamping, colour
 * rounding, near equality and rectangle edges. The cases are independent and need no engine
 * running. Other code can depend on these exact results, so a changed expectation here means
 * changed behaviour for callers.
 */
using System.Numerics;

namespace Engine.Tests.Math;

public class MathTests
{
    [Theory]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-10f, 0f, 0f, 350f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 0f, 370f, 0f, 0f, 10f)]
    [InlineData(0f, 720f, 0f, 0f, 0f, 0f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        // Goes through a quaternion and back, which loses whole turns: -10 returns as 350, 370 as
        // 10 and 720 as 0.
        var back = MathEx.ToEuler(MathEx.FromEuler(x, y, z));
        Assert.Equal(ex, Wrap(back.X), 3);
        Assert.Equal(ey, Wrap(back.Y), 3);
        Assert.Equal(ez, Wrap(back.Z), 3);
    }

    // 359.9999 and 0 are the same angle; compare near the seam as 0.
    static float Wrap(float a) => a > 359.99f ? a - 360f : a;

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var q = MathEx.FromEuler(90f, 90f, 0f);
        // Pitch down first (forward -> down), then yaw: down stays down.
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        // With yaw first, forward would turn to +X and the pitch about X would leave it there,
        // giving X 1 and Y 0.
        Assert.Equal(0f, forward.X, 4);
        Assert.Equal(-1f, forward.Y, 4);
        // Fixes the sign of yaw: a positive 90 degrees takes right to -Z.
        var right = Vector3.Transform(Vector3.UnitX, MathEx.FromEuler(0f, 90f, 0f));
        Assert.Equal(-1f, right.Z, 4);
    }

    [Theory]
    [InlineData(0f, 10f, -0.5f, 0f)]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, 2f, 10f)]
    public void Lerp_clamps_t(float a, float b, float t, float expected) => Assert.Equal(expected, MathEx.Lerp(a, b, t));

    [Fact]
    public void Color32_blend_clamps_and_colour_equality_is_per_component()
    {
        var a = new Color32(0, 100, 250, 255);
        var b = new Color32(255, 100, 0, 0);
        Assert.Equal(a, Color32.Lerp(a, b, -1f));
        Assert.Equal(b, Color32.Lerp(a, b, 5f));
        // Halfway between 0 and 255 is 127.5, which the blend cuts to 127.
        Assert.Equal(new Color32(127, 100, 125, 127), Color32.Lerp(a, b, 0.5f));
        // The conversion from floats takes the same 127.5 up to 128, and clamps 2 to 255 and -1 to
        // 0.
        Assert.Equal(new Color32(255, 0, 128, 255), (Color32)new ColorF(2f, -1f, 0.5f, 1f));

        Assert.Equal(new ColorF(1f, 0.5f, 0f, 1f), new ColorF(1f, 0.5f, 0f));
        Assert.NotEqual(new ColorF(1f, 0.5f, 0f, 1f), new ColorF(1f, 0.5f, 0f, 0.99f));
    }

    [Fact]
    public void Nearly_equal_ignores_squared_differences_below_1e_10()
    {
        // The gap is about 5e-6, whose square, 2.5e-11, is under the limit; the 1e-4 gap below
        // squares to 1e-8 and is over it.
        Assert.True(MathEx.NearlyEqual(new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3.000005f)));
        Assert.False(MathEx.NearlyEqual(new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3.0001f)));
    }

    [Fact]
    public void Sine_uses_single_precision_pi()
    {
        Assert.Equal(3.1415927f, MathEx.Pi);
        Assert.Equal(1f, MathEx.Sin(MathEx.Pi / 2f));
        Assert.Equal(MathF.Cos(MathEx.Pi), MathEx.Cos(MathEx.Pi));
    }

    [Fact]
    public void Rect_contains_its_minimum_edges_but_not_its_maximum_edges()
    {
        var r = new RectF(10, 20, 100, 50);
        Assert.True(r.Contains(new Vector2(10, 20)));
        // The rectangle spans x 10 to 110 and y 20 to 70, so this point lies exactly on the
        // excluded right edge.
        Assert.False(r.Contains(new Vector2(110, 40)));
        Assert.True(r.Overlaps(new RectF(100, 60, 5, 5)));
        Assert.Equal(new Vector2(60, 45), r.Center);
    }
}
