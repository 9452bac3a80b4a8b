using System.Diagnostics;

namespace Player.Tests.Authoring;

/// <summary>A process that keeps running while the test talks to it: its lines are read as they come, and it is killed at the end.</summary>
public sealed class LiveProcess : IDisposable
{
    readonly Process process;
    readonly List<string> lines = new();

    LiveProcess(Process process) => this.process = process;

    /// <summary>Starts dotnet with <paramref name="args"/>; <paramref name="environment"/> adds variables.</summary>
    public static LiveProcess Start(string workingDir, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var info = DotnetCli.StartInfo(workingDir, environment, args);
        var live = new LiveProcess(new Process { StartInfo = info });
        live.process.OutputDataReceived += live.OnLine;
        live.process.ErrorDataReceived += live.OnLine;
        live.process.Start();
        live.process.BeginOutputReadLine();
        live.process.BeginErrorReadLine();
        return live;
    }

    void OnLine(object sender, DataReceivedEventArgs e)
    {
        if (e.Data is null)
            return;
        lock (lines)
        {
            lines.Add(e.Data);
            Monitor.PulseAll(lines);
        }
    }

    /// <summary>Everything printed so far, one line each.</summary>
    public string Output
    {
        get
        {
            lock (lines)
                return string.Join('\n', lines);
        }
    }

    /// <summary>The first line from <paramref name="from"/> on that matches; fails the test, with the output, after <paramref name="seconds"/>.</summary>
    public (string Line, int Index) WaitForLine(Func<string, bool> match, string what, int from = 0, int seconds = 120)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        lock (lines)
        {
            while (true)
            {
                for (int i = from; i < lines.Count; i++)
                {
                    if (match(lines[i]))
                        return (lines[i], i);
                }
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || process.HasExited && !Monitor.Wait(lines, 200))
                    Assert.Fail($"no line for {what} within {seconds} s{(process.HasExited ? $" (exited {process.ExitCode})" : "")}:\n{string.Join('\n', lines)}");
                else
                    Monitor.Wait(lines, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
            }
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }
}
