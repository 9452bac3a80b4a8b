/*
 * Turns each frame's raw duration into the clamped, scaled and smoothed times that Clock exposes,
 * and adds them to running totals.
 */
namespace Engine;

/// <summary>One engine's frame time (see <see cref="Clock"/>).</summary>
internal sealed class ClockState
{
    const float SmoothFactor = 0.2f;

    internal float Delta;
    internal float UnscaledDelta;
    internal float SmoothDelta;
    internal float Scale = 1f;
    internal float FixedStep = 0.02f;
    internal float MaxDelta = 1f / 3f;
    internal double TimeD;
    internal double UnscaledTimeD;
    internal bool InFixedStep;
    internal int FrameCount;
    internal int TargetFrameRate = -1;

    internal void BeginFrame(float unscaled)
    {
        // Written as a negated test so that NaN also becomes 0 instead of spoiling the totals for
        // good.
        if (!(unscaled >= 0f))
            unscaled = 0f;
        unscaled = MathF.Min(unscaled, MaxDelta);
        FrameCount++;
        UnscaledDelta = unscaled;
        Delta = unscaled * Scale;
        // The first frame seeds the average: 0.010 s, then 0.020 s, gives 0.012.
        SmoothDelta = FrameCount == 1 ? unscaled : SmoothDelta + (unscaled - SmoothDelta) * SmoothFactor;
        UnscaledTimeD += unscaled;
        TimeD += Delta;
    }
}
