/*
 * Tests the static StartupTimeline: switching it on with a start timestamp, marking named moments
 * from several threads, and turning them into a text report. Enable must come before Mark, or the
 * moment is dropped. The timeline is shared by the whole process, so Dispose switches it off after
 * each test.
 */
using System.Diagnostics;

namespace Engine.Tests.Diagnostics;

public sealed class StartupTimelineTests : IDisposable
{
    public void Dispose() => StartupTimeline.Disable();

    /// <summary>
    /// Waits for the thread to end, so the mark has a fixed place between those made before and
    /// after the call.
    /// </summary>
    static void MarkOnAnotherThread(string name)
    {
        var other = new Thread(() => StartupTimeline.Mark(name));
        other.Start();
        other.Join();
    }

    [Fact]
    public void Nothing_is_kept_while_the_timeline_is_off()
    {
        StartupTimeline.Disable();
        StartupTimeline.Mark("ignored");

        Assert.False(StartupTimeline.Enabled);
        Assert.Empty(StartupTimeline.Moments);
    }

    [Fact]
    public void Moments_keep_their_order_their_time_since_the_start_and_their_thread()
    {
        // A tenth of the frequency is 100 ms of ticks, so the start lies 100 ms back and even the
        // first moment must show at least that.
        long start = Stopwatch.GetTimestamp() - Stopwatch.Frequency / 10;
        StartupTimeline.Enable(start);
        StartupTimeline.Mark("first");
        MarkOnAnotherThread("elsewhere");
        StartupTimeline.Mark("second");

        var moments = StartupTimeline.Moments;

        Assert.Equal(["first", "elsewhere", "second"], moments.Select(m => m.Name));
        Assert.Equal([true, false, true], moments.Select(m => m.OnMainThread));
        Assert.True(moments[0].SinceStart >= TimeSpan.FromMilliseconds(100), "counted from the given start");
        Assert.True(moments[2].SinceStart >= moments[0].SinceStart);
    }

    [Fact]
    public void The_report_steps_from_main_thread_moments_only_and_marks_the_others()
    {
        StartupTimeline.Enable(Stopwatch.GetTimestamp());
        StartupTimeline.Mark("first");
        MarkOnAnotherThread("elsewhere");
        StartupTimeline.Mark("second");
        var moments = StartupTimeline.Moments;

        // TrimEnd drops the closing newline, which would otherwise split into a sixth, empty line.
        string[] lines = StartupTimeline.Report(TimeSpan.FromMilliseconds(12.34)).TrimEnd().Split(Environment.NewLine);

        Assert.Equal(5, lines.Length);
        Assert.EndsWith("stage", lines[0]);
        Assert.Matches(@"^\s+12\.3 ms\s+run time start before the first line$", lines[1]);
        Assert.EndsWith("  first", lines[2]);
        Assert.EndsWith("  elsewhere (background)", lines[3]);
        // A background moment has no step column, so two millisecond figures in a row must not
        // appear.
        Assert.DoesNotMatch(@"^\s*[0-9.]+ ms\s+[0-9.]+ ms", lines[3]);
        // The step for "second" is measured from "first", skipping "elsewhere", and is formatted
        // with a decimal point whatever the machine's culture.
        string step = (moments[2].SinceStart - moments[0].SinceStart).TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Matches($@"^\s*[0-9.]+ ms\s+{System.Text.RegularExpressions.Regex.Escape(step)} ms\s+[0-9.]+ ms,\s+[0-9]+  second$", lines[4]);
    }
}
