using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>Keeps frames to a target rate: sleeps most of the wait, then spins the last moment.</summary>
internal sealed class FramePacer
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    long due;

    /// <summary>Waits until the next frame is due; a rate of 0 or less uses <see cref="DesktopOptions.DefaultFrameRate"/>.</summary>
    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0)
            framesPerSecond = DesktopOptions.DefaultFrameRate;
        var period = Stopwatch.Frequency / framesPerSecond;
        var now = watch.ElapsedTicks;
        // After a stall of more than a frame, start afresh rather than rushing frames to catch up.
        if (due == 0 || now - due > period)
            due = now;
        due += period;
        while (true)
        {
            var left = due - watch.ElapsedTicks;
            if (left <= 0)
                return;
            var ms = left * 1000 / Stopwatch.Frequency;
            if (ms >= 2)
                Thread.Sleep((int)ms - 1);
            else
                Thread.Yield();
        }
    }
}
