using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// A display of the process's own for window tests: an Xvfb server started on a free display number (Xvfb
/// picks it under its lock files and reports it when ready, so servers started side by side never share one),
/// set as DISPLAY, and stopped at the end.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    readonly Process server;

    public VirtualDisplay()
    {
        var info = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            info.ArgumentList.Add(a);
        try
        {
            server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (Win32Exception)
        {
            throw new InvalidOperationException("Xvfb is not installed: run scripts/setup.sh, which installs it.");
        }

        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Stop();
            throw new InvalidOperationException("Xvfb did not report a display.");
        }

        Name = ":" + number.Result.Trim();
        SetDisplay(Name);
    }

    public string Name { get; }

    // The window library reads the process environment natively, which Environment.SetEnvironmentVariable does not change.
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeSetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeUnsetEnv(string name);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int NativeKill(int pid, int signal);

    const int SignalTerminate = 15;

    static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null)
            NativeUnsetEnv("DISPLAY");
        else
            NativeSetEnv("DISPLAY", value, 1);
    }

    void Stop()
    {
        try
        {
            // Asked to end, the server removes its lock file and socket; killed outright, it leaves them in the temporary folder.
            if (!server.HasExited && (NativeKill(server.Id, SignalTerminate) != 0 || !server.WaitForExit(5_000)))
            {
                server.Kill();
                server.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        server.Dispose();
    }

    public void Dispose()
    {
        SetDisplay(null);
        Stop();
    }
}
