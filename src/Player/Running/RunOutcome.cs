using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Engine;

namespace Player.Running;

/// <summary>
/// Watches the boot for its outcome: prints one plain line on standard output when the logic's entry has
/// run and whenever the boot ends in the message box, whatever the logger's threshold; with
/// "--until-handover" it also ends the run there; with "--timeout" it ends a run that lasts too long.
/// </summary>
public sealed class RunOutcome : IDisposable
{
    public const int FailedExitCode = 1;
    public const int TimeoutExitCode = 3;

    // A frame that never returns (a blocked read, a hang in the logic) cannot reach the frame loop's check.
    static readonly TimeSpan HardStopGrace = TimeSpan.FromSeconds(10);

    readonly Stopwatch sinceStart;
    readonly TextWriter output;
    readonly TextWriter error;
    readonly int? untilHandover;
    readonly TimeSpan? timeout;
    readonly Timer? hardStop;
    string builtInVersion = "?";
    int? entryFrame;
    string? message;
    volatile bool timedOut;

    public RunOutcome(Stopwatch sinceStart, int? untilHandover, TimeSpan? timeout, TextWriter output, TextWriter error)
    {
        this.sinceStart = sinceStart;
        this.untilHandover = untilHandover;
        this.timeout = timeout;
        this.output = output;
        this.error = error;
        BootEvents.EntryRan += OnEntryRan;
        BootEvents.MessageShown += OnMessageShown;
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

    void OnEntryRan(Assembly logic)
    {
        entryFrame ??= Clock.FrameCount;
        bool hotUpdate = logic.Location.Length == 0;
        string version = hotUpdate ? DeliveredVersion() ?? "?" : builtInVersion;
        Say($"boot: logic version {version} ({(hotUpdate ? "hot update" : "built-in")}) started {Seconds()} after start");
    }

    /// <summary>Also called by the player itself for a failure it shows in the box before the boot runs.</summary>
    public void OnMessageShown(string text)
    {
        message = text;
        Say($"boot: ended in the message box {Seconds()} after start: {text}");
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
        hardStop?.Dispose();
    }
}
