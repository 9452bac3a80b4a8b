using System.Reflection;

namespace Player.Running;

/// <summary>
/// The player's --reload: once the boot has handed over, a <see cref="LogicReloader"/> watches the content server,
/// and each reload or refused release is told in one line (reloads on standard output, refusals on standard error).
/// </summary>
internal sealed class LiveReload : IDisposable
{
    readonly TextWriter output;
    readonly TextWriter error;
    readonly string builtInVersion;
    LogicReloader? reloader;

    public LiveReload(TextWriter output, TextWriter error, string builtInVersion)
    {
        (this.output, this.error, this.builtInVersion) = (output, error, builtInVersion);
        // The boot's logic too goes into a collectible context, so the first reload can let it go.
        PlatformStandIns.HotUpdateRuntime.CollectibleLoads = true;
        BootEvents.EntryRan += OnEntryRan;
    }

    /// <summary>The reloader, once the boot has handed over.</summary>
    public LogicReloader? Reloader => reloader;

    void OnEntryRan(Assembly logic)
    {
        // Only the boot's hand-over starts it; the reloader runs the later entries itself.
        BootEvents.EntryRan -= OnEntryRan;
        string version = logic.Location.Length == 0 ? RunOutcome.DeliveredVersion() ?? "?" : builtInVersion;
        reloader = LogicReloader.Start(logic, version);
        reloader.Reloaded += r => Say(output, $"reload: logic version {r.Version} (release {r.Sequence}) now runs; its first frame was drawn {r.FirstFrameSeconds * 1000:F0} ms after the release was seen");
        reloader.Refused += text => Say(error, text);
        Say(output, $"reload: logic version {version} runs; looking for new releases every {LogicReloader.CheckSeconds:0} s and on F5");
    }

    static void Say(TextWriter writer, string line)
    {
        writer.WriteLine(line);
        writer.Flush();
    }

    public void Dispose()
    {
        BootEvents.EntryRan -= OnEntryRan;
        reloader?.Dispose();
    }
}
