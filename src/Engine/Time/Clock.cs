namespace Engine;

/// <summary>Frame time. Scaled values follow <see cref="Scale"/>; unscaled ones do not.</summary>
public static class Clock
{
    const float SmoothFactor = 0.2f;

    static float delta;
    static float unscaledDelta;
    static float smoothDelta;
    static float scale = 1f;
    static float fixedStep = 0.02f;
    static float maxDelta = 1f / 3f;
    internal static double TimeD;
    internal static double UnscaledTimeD;
    internal static bool InFixedStep;

    /// <summary>Scaled duration of the current frame (the fixed step while fixed steps run).</summary>
    public static float Delta => InFixedStep ? fixedStep : delta;

    public static float UnscaledDelta => unscaledDelta;

    /// <summary>Unscaled frame duration smoothed over recent frames.</summary>
    public static float SmoothDelta => smoothDelta;

    /// <summary>Time scale, 0 or more; 0 freezes scaled time and every scaled wait.</summary>
    public static float Scale
    {
        get => scale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            scale = value;
        }
    }

    /// <summary>Scaled seconds since boot.</summary>
    public static float Time => (float)TimeD;

    public static float UnscaledTime => (float)UnscaledTimeD;

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Frames per second the host aims for; -1 leaves it to the host.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Scaled seconds per fixed step.</summary>
    public static float FixedStep
    {
        get => fixedStep;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be above 0.");
            fixedStep = value;
        }
    }

    /// <summary>Upper bound on one frame's unscaled duration, so a stall does not flood the fixed steps.</summary>
    public static float MaxDelta
    {
        get => maxDelta;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum frame duration must be above 0.");
            maxDelta = value;
        }
    }

    internal static void BeginFrame(float unscaled)
    {
        if (!(unscaled >= 0f))
            unscaled = 0f;
        unscaled = MathF.Min(unscaled, maxDelta);
        FrameCount++;
        unscaledDelta = unscaled;
        delta = unscaled * scale;
        smoothDelta = FrameCount == 1 ? unscaled : smoothDelta + (unscaled - smoothDelta) * SmoothFactor;
        UnscaledTimeD += unscaled;
        TimeD += delta;
    }

    internal static void Reset()
    {
        delta = unscaledDelta = smoothDelta = 0f;
        scale = 1f;
        fixedStep = 0.02f;
        maxDelta = 1f / 3f;
        TimeD = UnscaledTimeD = 0d;
        InFixedStep = false;
        FrameCount = 0;
        TargetFrameRate = -1;
    }
}
