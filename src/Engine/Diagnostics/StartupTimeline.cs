using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Named moments of a program's start-up, each with the time since the timeline began, for finding where
/// a slow start goes. Off unless the host turns it on; then <see cref="Mark"/> costs one time stamp.
/// </summary>
/// <remarks>Any thread of the app may mark; moments are kept in the order they were marked. The timeline is the
/// app's (<see cref="EngineSetup"/>): it outlives engine resets.</remarks>
public static class StartupTimeline
{
    /// <summary>One moment: its name, the time since the timeline began and the thread that marked it.</summary>
    /// <remarks><paramref name="JitTime"/> and <paramref name="JitMethods"/> are the process's totals of just-in-time compilation so far.</remarks>
    public readonly record struct Moment(string Name, TimeSpan SinceStart, bool OnMainThread, TimeSpan JitTime, long JitMethods);

    /// <summary>One app's timeline.</summary>
    internal sealed class State
    {
        internal readonly List<(string Name, long Stamp, bool OnMainThread, TimeSpan JitTime, long JitMethods)> Moments = new();
        internal long StartStamp;
        internal int MainThread;
        internal volatile bool Enabled;
    }

    static State S => EngineInstance.CurrentSetup.Timeline;

    public static bool Enabled => S.Enabled;

    /// <summary>
    /// Turns the timeline on, counting from <paramref name="startStamp"/> (a <see cref="Stopwatch"/> time stamp);
    /// the calling thread is its main thread.
    /// </summary>
    public static void Enable(long startStamp)
    {
        var s = S;
        lock (s)
        {
            s.Moments.Clear();
            s.StartStamp = startStamp;
            s.MainThread = Environment.CurrentManagedThreadId;
            s.Enabled = true;
        }
    }

    /// <summary>Turns the timeline off and forgets its moments.</summary>
    public static void Disable()
    {
        var s = S;
        lock (s)
        {
            s.Enabled = false;
            s.Moments.Clear();
        }
    }

    /// <summary>Records that <paramref name="name"/> has just happened (nothing when the timeline is off).</summary>
    public static void Mark(string name)
    {
        var s = S;
        if (!s.Enabled)
            return;
        long now = Stopwatch.GetTimestamp();
        bool main = Environment.CurrentManagedThreadId == s.MainThread;
        TimeSpan jitTime = System.Runtime.JitInfo.GetCompilationTime();
        long jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
        lock (s)
            s.Moments.Add((name, now, main, jitTime, jitMethods));
    }

    /// <summary>The moments so far, in the order they were marked.</summary>
    public static IReadOnlyList<Moment> Moments
    {
        get
        {
            var s = S;
            lock (s)
                return s.Moments.Select(m => new Moment(m.Name, Stopwatch.GetElapsedTime(s.StartStamp, m.Stamp), m.OnMainThread, m.JitTime, m.JitMethods)).ToArray();
        }
    }

    /// <summary>
    /// The moments as a table: the time since the start, the step from the main thread's previous moment, the
    /// process's just-in-time compilation in that step (time, methods; on every thread), and the name. Moments of
    /// other threads are marked "(background)" and take no part in the steps. <paramref name="beforeStart"/>, when
    /// above zero, is told first as what passed before the timeline began (the run time's own start).
    /// </summary>
    public static string Report(TimeSpan beforeStart = default)
    {
        var text = new StringBuilder();
        var invariant = CultureInfo.InvariantCulture;
        text.Append(invariant, $"{"since start",11}  {"step",11}  {"compiling",20}  stage").AppendLine();
        if (beforeStart > TimeSpan.Zero)
            text.Append(invariant, $"{"",11}  {beforeStart.TotalMilliseconds,8:0.0} ms  {"",20}  run time start before the first line").AppendLine();
        Moment previous = default;
        foreach (var m in Moments)
        {
            string step = "", jit = "";
            if (m.OnMainThread)
            {
                step = (m.SinceStart - previous.SinceStart).TotalMilliseconds.ToString("0.0", invariant) + " ms";
                jit = string.Create(invariant, $"{(m.JitTime - previous.JitTime).TotalMilliseconds:0.0} ms, {m.JitMethods - previous.JitMethods,4}");
            }
            text.Append(invariant, $"{m.SinceStart.TotalMilliseconds,8:0.0} ms  {step,11}  {jit,20}  {m.Name}{(m.OnMainThread ? "" : " (background)")}").AppendLine();
            if (m.OnMainThread)
                previous = m;
        }
        return text.ToString();
    }
}
