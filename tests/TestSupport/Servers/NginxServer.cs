using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>
/// The system's nginx serving a folder on a free loopback port, with a config of its own: pid, logs and
/// temporary files in a work folder, in the foreground as a child process, stopped on dispose.
/// </summary>
public sealed class NginxServer : IDisposable
{
    readonly Process process;
    readonly string work;

    /// <summary>
    /// An origin over <paramref name="root"/>, configured as the delivery documentation shows; on <paramref name="port"/>
    /// (a free one when 0), sending each answer at most at <paramref name="bytesPerSecond"/> when above 0, from its
    /// <paramref name="bytesAtFullSpeed"/>-th byte on.
    /// </summary>
    public NginxServer(string root, string work, int port = 0, int bytesPerSecond = 0, long bytesAtFullSpeed = 0)
        : this(work, port, listen => Fill("nginx-origin.conf", ("@LISTEN@", listen), ("@ROOT@", Quote(root))), bytesPerSecond, bytesAtFullSpeed)
    {
    }

    /// <summary>An nginx whose http block holds <paramref name="serverConfig"/>, given the "address:port" to listen on.</summary>
    NginxServer(string work, int port, Func<string, string> serverConfig, int bytesPerSecond = 0, long bytesAtFullSpeed = 0)
    {
        string binary = Find() ?? throw new InvalidOperationException("nginx is not installed: run scripts/setup.sh, which installs it.");
        this.work = work;
        Directory.CreateDirectory(work);
        if (port == 0)
            port = FreePort();
        Port = port;
        HostAndPort = "127.0.0.1:" + port;
        string config = Path.Combine(work, "nginx.conf");
        File.WriteAllText(config, Config(serverConfig(HostAndPort), bytesPerSecond, bytesAtFullSpeed));

        var info = new ProcessStartInfo(binary)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-p", work, "-c", config, "-e", Path.Combine(work, "error.log") })
            info.ArgumentList.Add(a);
        process = Process.Start(info) ?? throw new InvalidOperationException("nginx did not start.");
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        WaitUntilListening(port);
    }

    /// <summary>An edge cache in front of <paramref name="origin"/>, configured as the delivery documentation shows.</summary>
    public static NginxServer Edge(string origin, string work) =>
        new(work, 0, listen => Fill("nginx-edge.conf", ("@LISTEN@", listen), ("@ORIGIN@", origin), ("@CACHE@", Quote(Path.Combine(work, "cache")))));

    /// <summary>"host:port", the form of the app's "AppHost" setting.</summary>
    public string HostAndPort { get; }

    public int Port { get; }

    // The configurations the delivery documentation shows, copied beside the tests.
    static string Fill(string template, params (string Name, string Value)[] values)
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "delivery", template));
        foreach (var (name, value) in values)
        {
            if (!text.Contains(name, StringComparison.Ordinal))
                throw new InvalidDataException($"{template} has no {name}");
            text = text.Replace(name, value, StringComparison.Ordinal);
        }
        return text;
    }

    /// <summary>The request targets (query included) nginx has logged, each with its status.</summary>
    public IReadOnlyList<string> Requests()
    {
        string log = Path.Combine(work, "access.log");
        return File.Exists(log) ? File.ReadAllLines(log) : [];
    }

    /// <summary>Per request: the target, the status, the Range asked and the Content-Range answered ("-" for none), as the ranges log has them.</summary>
    public IReadOnlyList<string> RangeRequests()
    {
        string log = Path.Combine(work, "ranges.log");
        return File.Exists(log) ? File.ReadAllLines(log) : [];
    }

    string Config(string serverConfig, int bytesPerSecond, long bytesAtFullSpeed)
    {
        string W(string name) => Quote(Path.Combine(work, name));
        // Run as root, nginx would hand the requests to an unprivileged worker that cannot read a private temp folder.
        string user = Environment.IsPrivilegedProcess ? "user root;\n" : "";
        return $$"""
            daemon off;
            {{user}}worker_processes 1;
            pid {{W("nginx.pid")}};
            error_log {{W("error.log")}} warn;
            events { worker_connections 256; }
            http {
                log_format targets '$request_uri $status';
                access_log {{W("access.log")}} targets;
                log_format ranges '$request_uri $status "$http_range" "$sent_http_content_range"';
                access_log {{W("ranges.log")}} ranges;
                {{(bytesPerSecond > 0 ? $"limit_rate {bytesPerSecond};" : "")}}
                {{(bytesAtFullSpeed > 0 ? $"limit_rate_after {bytesAtFullSpeed};" : "")}}
                client_body_temp_path {{W("client_body")}};
                proxy_temp_path {{W("proxy")}};
                fastcgi_temp_path {{W("fastcgi")}};
                uwsgi_temp_path {{W("uwsgi")}};
                scgi_temp_path {{W("scgi")}};
            {{serverConfig}}
            }
            """;
    }

    static string Quote(string path) => "\"" + path.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    static string? Find()
    {
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Concat(["/usr/sbin", "/usr/local/sbin"]);
        return folders.Select(f => Path.Combine(f, "nginx")).FirstOrDefault(File.Exists);
    }

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    // nginx says nothing when it is ready: it is once the port takes connections.
    void WaitUntilListening(int port)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            if (process.HasExited)
                throw new InvalidOperationException($"nginx stopped at once (exit code {process.ExitCode}): {ErrorLog()}");
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        Dispose();
        throw new TimeoutException($"nginx did not listen on port {port} within 10 s: {ErrorLog()}");
    }

    string ErrorLog()
    {
        string log = Path.Combine(work, "error.log");
        return File.Exists(log) ? File.ReadAllText(log) : "(no error log)";
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }
}
