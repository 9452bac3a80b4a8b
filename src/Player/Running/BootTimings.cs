using System.Diagnostics;
using Engine;

namespace Player.Running;

/// <summary>
/// "--boot-timings": turns the start-up timeline on and prints it on standard error once, when the logic's entry
/// has run or the boot ends in the message box.
/// </summary>
public sealed class BootTimings : IDisposable
{
    readonly TextWriter error;
    readonly long mainStamp;
    int printed;

    BootTimings(TextWriter error, long mainStamp)
    {
        this.error = error;
        this.mainStamp = mainStamp;
        BootEvents.EntryRan += OnEntryRan;
        BootEvents.MessageShown += OnMessageShown;
    }

    /// <summary>Starts the timeline at <paramref name="mainStamp"/> (the <see cref="Stopwatch"/> time stamp of Main's first line).</summary>
    public static BootTimings Start(long mainStamp, TextWriter error)
    {
        StartupTimeline.Enable(mainStamp);
        StartupTimeline.Mark("command line read");
        return new BootTimings(error, mainStamp);
    }

    void OnEntryRan(System.Reflection.Assembly logic) => Print("the logic's entry ran");

    void OnMessageShown(string text) => Print("the boot ended in the message box");

    void Print(string end)
    {
        if (Interlocked.Exchange(ref printed, 1) != 0)
            return;
        // Asked only now, so that the question's own cost falls in no stage. The process's start time has the
        // kernel's tick resolution (10 ms): good enough to tell the run time's own share.
        TimeSpan beforeMain = DateTime.Now - Process.GetCurrentProcess().StartTime - Stopwatch.GetElapsedTime(mainStamp);
        error.WriteLine($"boot timings, ms since the program's first line, until {end}:");
        error.Write(StartupTimeline.Report(beforeMain > TimeSpan.Zero ? beforeMain : TimeSpan.Zero));
        error.Flush();
    }

    public void Dispose()
    {
        BootEvents.EntryRan -= OnEntryRan;
        BootEvents.MessageShown -= OnMessageShown;
        StartupTimeline.Disable();
    }
}
