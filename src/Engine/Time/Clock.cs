namespace Engine;

/// <summary>Frame time of the current engine. Scaled values follow <see cref="Scale"/>; unscaled ones do not.</summary>
public static class Clock
{
    static ClockState S => EngineInstance.Current.Clock;

    /// <summary>Scaled duration of the current frame (the fixed step while fixed steps run).</summary>
    public static float Delta
    {
        get
        {
            var s = S;
            return s.InFixedStep ? s.FixedStep : s.Delta;
        }
    }

    public static float UnscaledDelta => S.UnscaledDelta;

    /// <summary>Unscaled frame duration smoothed over recent frames.</summary>
    public static float SmoothDelta => S.SmoothDelta;

    /// <summary>Time scale, 0 or more; 0 freezes scaled time and every scaled wait.</summary>
    public static float Scale
    {
        get => S.Scale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            S.Scale = value;
        }
    }

    /// <summary>Scaled seconds since boot.</summary>
    public static float Time => (float)S.TimeD;

    public static float UnscaledTime => (float)S.UnscaledTimeD;

    internal static double TimeD => S.TimeD;

    internal static double UnscaledTimeD => S.UnscaledTimeD;

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public static int FrameCount => S.FrameCount;

    /// <summary>Frames per second the host aims for; -1 leaves it to the host.</summary>
    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    /// <summary>Scaled seconds per fixed step.</summary>
    public static float FixedStep
    {
        get => S.FixedStep;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be above 0.");
            S.FixedStep = value;
        }
    }

    /// <summary>Upper bound on one frame's unscaled duration, so a stall does not flood the fixed steps.</summary>
    public static float MaxDelta
    {
        get => S.MaxDelta;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum frame duration must be above 0.");
            S.MaxDelta = value;
        }
    }
}
