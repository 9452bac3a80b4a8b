using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace TestSupport;

/// <summary>What a window case's process found: its output, how long it took, and its failure if it failed.</summary>
public sealed record WindowCaseOutcome(string Output, decimal Seconds, CaseFailure? Failure);

/// <summary>A failure as the case's process reports it.</summary>
public sealed record CaseFailure(string Type, string Message, string Stack);

/// <summary>Starts the test assembly again to run one window case, and reads what it reports.</summary>
public static class WindowCaseProcess
{
    /// <summary>The first argument that makes a test assembly's entry point run a case.</summary>
    public const string Verb = "--window-case";

    /// <summary>A bound for a case that hangs; the cases themselves end on what they wait for.</summary>
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(240);

    // Each window process draws with a software renderer: at most one a core on the machine, whichever test
    // assemblies start them, so that the tests that wait on real time elsewhere are not starved.
    static readonly int SlotCount = Environment.ProcessorCount;

    /// <summary>Threads of the software renderer in each window process (unless the environment says).</summary>
    const string RendererThreads = "2";

    public static async Task<WindowCaseOutcome> RunAsync(Type type, string method, int row, CancellationToken cancellation)
    {
        using var slot = await TakeSlot(cancellation);
        return await RunAlone(type, method, row, cancellation);
    }

    /// <summary>
    /// One of the machine's window slots: a lock file in the temporary folder held for the case's run (the lock is the
    /// file system's, so it holds across processes) and removed when it is let go.
    /// </summary>
    static async Task<FileStream> TakeSlot(CancellationToken cancellation)
    {
        while (true)
        {
            for (var i = 0; i < SlotCount; i++)
            {
                try
                {
                    return new FileStream(Path.Combine(Path.GetTempPath(), $"window-case-slot-{i}.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
                }
                catch (IOException)
                {
                    // Held by another window case.
                }
            }

            await Task.Delay(50, cancellation);
        }
    }

    static async Task<WindowCaseOutcome> RunAlone(Type type, string method, int row, CancellationToken cancellation)
    {
        var watch = Stopwatch.StartNew();
        var report = Path.Combine(Path.GetTempPath(), $"window-case-{Guid.NewGuid():N}.json");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { type.Assembly.Location, Verb, type.FullName!, method, row.ToString(System.Globalization.CultureInfo.InvariantCulture), report })
            info.ArgumentList.Add(a);
        // The case starts a display of its own; no diagnostic pipes left behind by a killed process.
        info.Environment.Remove("DISPLAY");
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        if (!info.Environment.ContainsKey("LP_NUM_THREADS"))
            info.Environment["LP_NUM_THREADS"] = RendererThreads;

        var output = new StringBuilder();
        void Take(object _, DataReceivedEventArgs e)
        {
            if (e.Data is null)
                return;
            lock (output)
                output.AppendLine(e.Data);
        }

        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += Take;
        process.ErrorDataReceived += Take;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        CaseFailure? failure = null;
        using var bounded = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        bounded.CancelAfter(Bound);
        try
        {
            await process.WaitForExitAsync(bounded.Token);
            // The asynchronous readers are done only after a wait without a timeout.
            process.WaitForExit();
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync(CancellationToken.None);
            failure = new CaseFailure("TimeoutException", cancellation.IsCancellationRequested ? "The run was cancelled." : $"The case's process did not finish in {Bound.TotalSeconds} s.", "");
        }

        try
        {
            if (failure is null && File.Exists(report))
                failure = JsonSerializer.Deserialize<CaseFailure>(File.ReadAllText(report));
            else if (failure is null && process.ExitCode != 0)
                failure = new CaseFailure("WindowCaseException", $"The case's process exited with code {process.ExitCode} and reported nothing; its output is below.", "");
        }
        finally
        {
            File.Delete(report);
        }

        string text;
        lock (output)
            text = output.ToString();
        return new WindowCaseOutcome(text, (decimal)watch.Elapsed.TotalSeconds, failure);
    }
}
