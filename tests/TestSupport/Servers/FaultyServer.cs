using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>What the server does wrong for a request.</summary>
public enum Fault
{
    None,
    Status404,
    Status500,
    /// <summary>503 with "Retry-After: 1".</summary>
    Busy,
    /// <summary>Announces the whole length, sends half, then closes.</summary>
    Truncate,
    /// <summary>Reads the request, says nothing for a while, then closes.</summary>
    StallThenDrop,
    /// <summary>Sends the headers and a little of the body, then neither sends nor closes.</summary>
    HeadersThenStall,
}

/// <summary>A loopback HTTP server over a content folder that can be told to misbehave per request path.</summary>
public sealed class FaultyServer : IDisposable
{
    readonly string root;
    readonly PeerServer peer;

    public FaultyServer(string root)
    {
        this.root = root;
        peer = new PeerServer(Answer);
    }

    public string HostAndPort => peer.HostAndPort;

    /// <summary>The fault for a path (without its query); null or <see cref="Fault.None"/> serves the file.</summary>
    public Func<string, Fault>? Faults { get; set; }

    /// <summary>
    /// When positive: every answer waits this long, and a body comes in two halves this far apart, so that
    /// every waiting state of a client lasts many frames.
    /// </summary>
    public TimeSpan Pause { get; set; }

    /// <summary>Every request target, query included, in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    async Task Answer(PeerRequest request)
    {
        var stream = request.Stream;
        string target = request.Head.Split(' ')[1];
        Requests.Enqueue(target);
        string path = target.Split('?')[0];
        Fault fault = Faults?.Invoke(path) ?? Fault.None;
        if (Pause > TimeSpan.Zero)
            await Task.Delay(Pause);
        string file = Path.Combine(root, Uri.UnescapeDataString(path).TrimStart('/'));
        byte[]? body = File.Exists(file) ? await File.ReadAllBytesAsync(file) : null;

        switch (fault)
        {
            case Fault.StallThenDrop:
                await Task.Delay(300);
                request.Cut();
                return;
            case Fault.Status500:
                await Write(stream, 500, "Internal Server Error", "boom"u8.ToArray());
                return;
            case Fault.Busy:
                await Write(stream, 503, "Service Unavailable\r\nRetry-After: 1", "busy"u8.ToArray());
                return;
            case Fault.Status404:
                body = null;
                break;
        }
        if (body is null)
        {
            await Write(stream, 404, "Not Found", "missing"u8.ToArray());
            return;
        }
        if (fault == Fault.HeadersThenStall)
        {
            await Write(stream, 200, "OK", body[..Math.Min(100, body.Length)], announced: body.Length);
            await Task.Delay(Timeout.Infinite, request.Stopping);
        }
        if (fault == Fault.Truncate)
        {
            await Write(stream, 200, "OK", body[..(body.Length / 2)], announced: body.Length);
            request.Cut();
            return;
        }
        if (Pause > TimeSpan.Zero)
        {
            int half = body.Length / 2;
            await Write(stream, 200, "OK", body[..half], announced: body.Length);
            await Task.Delay(Pause);
            await stream.WriteAsync(body.AsMemory(half));
            await stream.FlushAsync();
            return;
        }
        await Write(stream, 200, "OK", body);
    }

    static async Task Write(NetworkStream stream, int status, string reason, byte[] body, int? announced = null)
    {
        string head = $"HTTP/1.1 {status} {reason}\r\nContent-Length: {announced ?? body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    /// <summary>A loopback port with nothing listening on it.</summary>
    public static string RefusingHost()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "127.0.0.1:" + port;
    }

    public void Dispose() => peer.Dispose();
}
