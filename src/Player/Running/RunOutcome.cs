using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Engine;

namespace Player.Running;

/// <summary>
/// Watches the boot for its outcome: prints one plain line on standard output when the logic's entry has
/// run and whenever the boot ends in the message box (with its cause), whatever the logger's threshold, and the
/// download's progress on standard error at most once a second; with
/// "--until-handover" it also ends the run there; with "--timeout" it ends a run that lasts too long.
/// </summary>
public sealed class RunOutcome : IDisposable
{
    public const int FailedExitCode = 1;
    public const int TimeoutExitCode = 3;

    // A frame that never returns (a blocked read, a hang in the logic) cannot reach the frame loop's check.
    static readonly TimeSpan HardStopGrace = TimeSpan.FromSeconds(10);
    static readonly TimeSpan ProgressInterval = TimeSpan.FromSeconds(1);

    readonly Stopwatch sinceStart;
    readonly TextWriter output;
    readonly TextWriter error;
    readonly int? untilHandover;
    readonly TimeSpan? timeout;
    readonly Timer? hardStop;
    string builtInVersion = "?";
    int? entryFrame;
    string? message;
    string? cause;
    string? offline;
    TimeSpan? progressShown;
    volatile bool timedOut;
    readonly Func<TimeSpan> now;

    /// <param name="now">The time the progress lines are spaced by; the run's own stopwatch when null (tests give a clock of their own).</param>
    public RunOutcome(Stopwatch sinceStart, int? untilHandover, TimeSpan? timeout, TextWriter output, TextWriter error, Func<TimeSpan>? now = null)
    {
        this.sinceStart = sinceStart;
        this.now = now ?? (() => sinceStart.Elapsed);
        this.untilHandover = untilHandover;
        this.timeout = timeout;
        this.output = output;
        this.error = error;
        BootEvents.EntryRan += OnEntryRan;
        BootEvents.MessageShown += OnMessageShown;
        BootEvents.FailureCause += OnFailureCause;
        BootEvents.DownloadProgress += OnDownloadProgress;
        BootEvents.OfflineStart += OnOfflineStart;
        if (timeout is { } t)
        {
            var left = t - sinceStart.Elapsed;
            hardStop = new Timer(_ => HardStop(), null, (left < TimeSpan.Zero ? TimeSpan.Zero : left) + HardStopGrace, System.Threading.Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>The logic version of the app's own settings, told for a run of the built-in logic.</summary>
    public string BuiltInVersion { set => builtInVersion = value; }

    public bool EntryHasRun => entryFrame is not null;

    /// <summary>The text of the last message box shown, or null.</summary>
    public string? Message => message;

    /// <summary>The logic's entry has run: the outcome line says which logic, and how it came.</summary>
    public void OnEntryRan(Assembly logic)
    {
        entryFrame ??= Clock.FrameCount;
        bool hotUpdate = logic.Location.Length == 0;
        string version = hotUpdate ? DeliveredVersion() ?? "?" : builtInVersion;
        string kind = !hotUpdate ? "built-in" : offline is null ? "hot update" : "hot update, offline: " + offline;
        Say($"boot: logic version {version} ({kind}) started {Seconds()} after start");
    }

    /// <summary>Also called by the player itself for a failure it shows in the box before the boot runs.</summary>
    public void OnMessageShown(string text)
    {
        message = text;
        // The box's text is for a player; the cause, for whoever reads the terminal, names what failed where.
        string because = cause is null || text.Contains(cause, StringComparison.Ordinal) ? "" : " (cause: " + cause + ")";
        cause = null;
        Say($"boot: ended in the message box {Seconds()} after start: {text}{because}");
    }

    /// <summary>The boot's cause of the message box about to show.</summary>
    public void OnFailureCause(string text) => cause = text;

    /// <summary>No host answered and the installed logic starts instead.</summary>
    public void OnOfflineStart(string why) => offline = why;

    /// <summary>The download's progress, printed on standard error at most once a second.</summary>
    public void OnDownloadProgress(string text)
    {
        TimeSpan at = now();
        if (progressShown is { } last && at - last < ProgressInterval)
            return;
        progressShown = at;
        error.WriteLine("boot: downloading the logic: " + text);
        error.Flush();
    }

    // The boot leaves the app-info document in force in FileBaseUtils.gameLogicName.
    internal static string? DeliveredVersion()
    {
        try
        {
            return JsonReader.ToText(JsonReader.ParseObject(FileBaseUtils.gameLogicName).GetValueOrDefault("LogicVersion"));
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>The host's exit check: an exit code once the run is to end, else null.</summary>
    public int? ExitCheck()
    {
        if (timedOut || sinceStart.Elapsed > timeout)
        {
            if (timedOut)
                return TimeoutExitCode;
            timedOut = true;
            error.WriteLine($"player: timed out after {Seconds(timeout!.Value)}{(untilHandover is not null && !EntryHasRun ? " before the logic's entry ran" : "")}.");
            return TimeoutExitCode;
        }

        if (untilHandover is not { } more)
            return null;
        if (message is not null)
            return FailedExitCode;
        return entryFrame is { } at && Clock.FrameCount - at >= more ? 0 : null;
    }

    void HardStop()
    {
        error.WriteLine($"player: timed out after {Seconds(timeout!.Value)}; the run did not stop by itself, so the process ends here.");
        error.Flush();
        output.Flush();
        Environment.Exit(TimeoutExitCode);
    }

    void Say(string line)
    {
        output.WriteLine(line);
        output.Flush();
    }

    string Seconds() => Seconds(sinceStart.Elapsed);

    static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture) + " s";

    public void Dispose()
    {
        BootEvents.EntryRan -= OnEntryRan;
        BootEvents.MessageShown -= OnMessageShown;
        BootEvents.FailureCause -= OnFailureCause;
        BootEvents.DownloadProgress -= OnDownloadProgress;
        BootEvents.OfflineStart -= OnOfflineStart;
        hardStop?.Dispose();
    }
}
