using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Content.Serving;

/// <summary>
/// A small static HTTP/1.1 server for a content tree: GET and HEAD of files below the root, the query
/// ignored, one request per connection. Anything outside the root is not found.
/// </summary>
public sealed class StaticContentServer : IAsyncDisposable
{
    readonly string root;
    readonly TcpListener listener;
    readonly CancellationTokenSource stop = new();
    Task? accepting;

    public StaticContentServer(string root, IPAddress? address = null, int port = 0)
    {
        this.root = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar);
        listener = new TcpListener(address ?? IPAddress.Loopback, port);
    }

    /// <summary>One line per request: method, path, status and length.</summary>
    public event Action<string>? RequestLogged;

    /// <summary>
    /// Bytes per second at which a file's body goes out, by request path (the query left off); 0 or less
    /// sends at full speed. A slow line, for watching a client's progress.
    /// </summary>
    public Func<string, int>? RateLimit { get; set; }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>"host:port", the form of the app's "AppHost" setting.</summary>
    public string HostAndPort => $"{((IPEndPoint)listener.LocalEndpoint).Address}:{Port}";

    public StaticContentServer Start()
    {
        listener.Start();
        accepting = Task.Run(AcceptLoop);
        return this;
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                stream.ReadTimeout = 10_000;
                string? requestLine = await ReadHead(stream).ConfigureAwait(false);
                if (requestLine is null)
                    return;
                await Answer(stream, requestLine).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
                // The client went away, or the server is stopping; nothing more to send.
            }
        }
    }

    // The request line; the headers are read and ignored.
    static async Task<string?> ReadHead(NetworkStream stream)
    {
        var head = new List<byte>(512);
        var one = new byte[1];
        while (head.Count < 16 * 1024)
        {
            if (await stream.ReadAsync(one).ConfigureAwait(false) == 0)
                return null;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n')
                break;
        }
        string text = Encoding.ASCII.GetString(head.ToArray());
        int end = text.IndexOf("\r\n", StringComparison.Ordinal);
        return end < 0 ? text : text[..end];
    }

    async Task Answer(NetworkStream stream, string requestLine)
    {
        string[] parts = requestLine.Split(' ');
        if (parts.Length != 3 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
        {
            await Send(stream, requestLine, 400, "Bad Request", null, headOnly: false).ConfigureAwait(false);
            return;
        }
        string method = parts[0];
        if (method is not ("GET" or "HEAD"))
        {
            await Send(stream, requestLine, 405, "Method Not Allowed", null, headOnly: false).ConfigureAwait(false);
            return;
        }
        string? file = Resolve(parts[1]);
        int query = parts[1].IndexOfAny(['?', '#']);
        int rate = RateLimit?.Invoke(query < 0 ? parts[1] : parts[1][..query]) ?? 0;
        byte[]? body = file is not null && File.Exists(file) ? await File.ReadAllBytesAsync(file).ConfigureAwait(false) : null;
        if (body is null)
            await Send(stream, requestLine, 404, "Not Found", null, headOnly: method == "HEAD").ConfigureAwait(false);
        else
            await Send(stream, requestLine, 200, "OK", body, headOnly: method == "HEAD", rate).ConfigureAwait(false);
    }

    /// <summary>The file a request target names, or null when it would lie outside the root.</summary>
    internal string? Resolve(string target)
    {
        int query = target.IndexOfAny(['?', '#']);
        string path = Uri.UnescapeDataString(query < 0 ? target : target[..query]);
        if (!path.StartsWith('/') || path.Contains('\0') || path.Contains('\\'))
            return null;
        if (path.Split('/').Any(segment => segment is ".."))
            return null;
        string full = Path.GetFullPath(Path.Combine(root, path.TrimStart('/')));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    async Task Send(NetworkStream stream, string requestLine, int status, string reason, byte[]? body, bool headOnly, int bytesPerSecond = 0)
    {
        byte[] content = body ?? Encoding.UTF8.GetBytes(status + " " + reason + "\n");
        string head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {(body is null ? "text/plain; charset=utf-8" : "application/octet-stream")}\r\n" +
                      $"Content-Length: {content.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head)).ConfigureAwait(false);
        if (!headOnly && bytesPerSecond > 0)
            await Trickle(stream, content, bytesPerSecond).ConfigureAwait(false);
        else if (!headOnly)
            await stream.WriteAsync(content).ConfigureAwait(false);
        RequestLogged?.Invoke($"{requestLine} -> {status} ({(headOnly ? 0 : content.Length)} bytes)");
    }

    // Small pieces about twenty times a second, each sent when the rate allows it (so the pace does not drift).
    async Task Trickle(NetworkStream stream, byte[] content, int bytesPerSecond)
    {
        int piece = Math.Max(1, bytesPerSecond / 20);
        var clock = Stopwatch.StartNew();
        for (int sent = 0; sent < content.Length;)
        {
            int n = Math.Min(piece, content.Length - sent);
            await stream.WriteAsync(content.AsMemory(sent, n), stop.Token).ConfigureAwait(false);
            sent += n;
            var due = TimeSpan.FromSeconds((double)sent / bytesPerSecond) - clock.Elapsed;
            if (due > TimeSpan.Zero && sent < content.Length)
                await Task.Delay(due, stop.Token).ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        if (accepting is not null)
            await accepting.ConfigureAwait(false);
        stop.Dispose();
    }
}
