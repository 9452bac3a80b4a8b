namespace TestSupport;

/// <summary>The frame of a window test's clock: timers advance by frames, never by the seconds a machine takes.</summary>
public static class TestClock
{
    public const float FrameDelta = 1f / 60f;
}
