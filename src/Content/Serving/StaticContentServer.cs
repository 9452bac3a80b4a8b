using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Content.Serving;

/// <summary>
/// A small static HTTP/1.1 server for a content tree: GET and HEAD of files below the root, the query
/// ignored, one request per connection, files streamed from disk. Anything whose real location is
/// outside the root (through "..", escapes or symbolic links) is not found. Slow peers are bounded: a
/// head that has not arrived within <see cref="HeaderTimeout"/> and a body that the peer stops taking
/// for <see cref="SendTimeout"/> close the connection, and beyond <see cref="MaxConnections"/>
/// connections at once a request is refused with 503.
/// </summary>
public sealed class StaticContentServer : IAsyncDisposable
{
    /// <summary>The longest request head read; a longer one is refused with 431.</summary>
    public const int MaxHeadBytes = 16 * 1024;

    /// <summary>The longest request target served; a longer one is refused with 414.</summary>
    public const int MaxTargetLength = 2048;

    const int ChunkBytes = 256 * 1024;
    // Refusals are short; beyond this many at once a connection is closed without an answer.
    const int MaxRefusals = 1024;
    const int LoggedLineLength = 256;
    // How long a refused peer may take to finish its request, and how long a peer's leftovers are taken
    // after an early answer: long enough that the answer reaches it, short enough to free the slot soon.
    static readonly TimeSpan ShortWait = TimeSpan.FromSeconds(1);

    readonly string root;
    readonly TcpListener listener;
    readonly CancellationTokenSource stop = new();
    Task? accepting;
    int active;
    int refusing;
    int running;

    public StaticContentServer(string root, IPAddress? address = null, int port = 0)
    {
        this.root = Path.GetFullPath(root);
        listener = new TcpListener(address ?? IPAddress.Loopback, port);
    }

    /// <summary>One line per request: the request line (escaped), status, bytes sent and why it ended early, if it did.</summary>
    public event Action<string>? RequestLogged;

    /// <summary>
    /// Bytes per second at which a file's body goes out, by request path (the query left off); 0 or less
    /// sends at full speed. A slow line, for watching a client's progress.
    /// </summary>
    public Func<string, int>? RateLimit { get; set; }

    /// <summary>How long a connection may take to send its whole request head (default 10 s).</summary>
    public TimeSpan HeaderTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long one piece of a response may wait for the peer to take it (default 30 s).</summary>
    public TimeSpan SendTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Connections served at once (default 100); a further one gets 503 and is closed.</summary>
    public int MaxConnections { get; set; } = 100;

    /// <summary>Connections being served now (refused ones not counted).</summary>
    public int ActiveConnections => Volatile.Read(ref active);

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

            if (Interlocked.Increment(ref active) <= MaxConnections)
            {
                Run(client, served: true);
                continue;
            }
            Interlocked.Decrement(ref active);
            if (Interlocked.Increment(ref refusing) <= MaxRefusals)
            {
                Run(client, served: false);
                continue;
            }
            Interlocked.Decrement(ref refusing);
            client.Dispose();
        }
    }

    // The connection was counted in active (served) or refusing; it is uncounted when it ends.
    void Run(TcpClient client, bool served)
    {
        Interlocked.Increment(ref running);
        _ = Task.Run(async () =>
        {
            try
            {
                using (client)
                    await (served ? Serve(client) : Refuse(client)).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
                // The peer went away or the server is stopping; nothing more to send.
            }
            finally
            {
                if (served)
                    Interlocked.Decrement(ref active);
                else
                    Interlocked.Decrement(ref refusing);
                Interlocked.Decrement(ref running);
            }
        });
    }

    async Task Serve(TcpClient client)
    {
        var stream = client.GetStream();
        TimeSpan bound = HeaderTimeout;
        RequestHead head;
        using (var deadline = CancellationTokenSource.CreateLinkedTokenSource(stop.Token))
        {
            deadline.CancelAfter(bound);
            head = await RequestHead.Read(stream, MaxHeadBytes, MaxTargetLength + 32, deadline.Token).ConfigureAwait(false);
        }
        stop.Token.ThrowIfCancellationRequested();
        using var send = new SendGuard(stop.Token, SendTimeout);
        switch (head.Outcome)
        {
            case HeadOutcome.Closed:
                if (head.Received > 0)
                    Log(head.RequestLine, "closed by the peer before the request was complete");
                return;
            case HeadOutcome.TimedOut when head.Received == 0:
                Log("(nothing received)", $"closed after {Seconds(bound)} s");
                return;
            case HeadOutcome.TimedOut:
                await SendText(stream, send, head.RequestLine, 408, "Request Timeout", $"request not complete within {Seconds(bound)} s").ConfigureAwait(false);
                await Drain(client).ConfigureAwait(false);
                return;
            case HeadOutcome.LineTooLong:
                await SendText(stream, send, head.RequestLine, 414, "URI Too Long", $"request targets are at most {MaxTargetLength} bytes").ConfigureAwait(false);
                await Drain(client).ConfigureAwait(false);
                return;
            case HeadOutcome.HeadTooLarge:
                await SendText(stream, send, head.RequestLine, 431, "Request Header Fields Too Large", $"request heads are at most {MaxHeadBytes} bytes").ConfigureAwait(false);
                await Drain(client).ConfigureAwait(false);
                return;
        }
        await Answer(stream, send, head.RequestLine).ConfigureAwait(false);
        // Something sent after the head (a body with a refused method, say) must not reset the connection.
        if (client.Available > 0)
            await Drain(client).ConfigureAwait(false);
    }

    async Task Refuse(TcpClient client)
    {
        var stream = client.GetStream();
        // Read the request first: closing with it unread would reset the connection and lose the answer.
        using (var deadline = CancellationTokenSource.CreateLinkedTokenSource(stop.Token))
        {
            deadline.CancelAfter(ShortWait < HeaderTimeout ? ShortWait : HeaderTimeout);
            var head = await RequestHead.Read(stream, MaxHeadBytes, MaxTargetLength + 32, deadline.Token).ConfigureAwait(false);
            if (head.Outcome == HeadOutcome.Closed)
                return;
            using var send = new SendGuard(stop.Token, SendTimeout);
            await SendText(stream, send, head.RequestLine, 503, "Service Unavailable",
                $"busy: {MaxConnections} connections are being served; try again shortly", "Retry-After: 1\r\n").ConfigureAwait(false);
            if (head.Outcome != HeadOutcome.Complete)
                await Drain(client).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// After answering a request that was not read to its end: says that nothing more comes, then takes
    /// (for a short while) what the peer still sends, so that closing does not reset the connection
    /// before the peer has read the answer.
    /// </summary>
    async Task Drain(TcpClient client)
    {
        client.Client.Shutdown(SocketShutdown.Send);
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        deadline.CancelAfter(ShortWait);
        byte[] scratch = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        try
        {
            long taken = 0;
            int read;
            while (taken < 1024 * 1024 && (read = await client.GetStream().ReadAsync(scratch, deadline.Token).ConfigureAwait(false)) > 0)
                taken += read;
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    async Task Answer(NetworkStream stream, SendGuard send, string requestLine)
    {
        string[] parts = requestLine.Split(' ');
        if (parts.Length != 3 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal) || !parts[1].StartsWith('/'))
        {
            await SendText(stream, send, requestLine, 400, "Bad Request", "expected \"GET /path HTTP/1.1\"").ConfigureAwait(false);
            return;
        }
        if (parts[1].Length > MaxTargetLength)
        {
            await SendText(stream, send, requestLine, 414, "URI Too Long", $"request targets are at most {MaxTargetLength} bytes").ConfigureAwait(false);
            return;
        }
        string method = parts[0];
        if (method is not ("GET" or "HEAD"))
        {
            await SendText(stream, send, requestLine, 405, "Method Not Allowed", "only GET and HEAD", "Allow: GET, HEAD\r\n").ConfigureAwait(false);
            return;
        }
        bool headOnly = method == "HEAD";
        int query = parts[1].IndexOfAny(['?', '#']);
        string path = query < 0 ? parts[1] : parts[1][..query];
        string? file = Resolve(parts[1]);
        if (file is null)
        {
            await SendText(stream, send, requestLine, 404, "Not Found", "not found", headOnly: headOnly, note: "not a path inside the content tree").ConfigureAwait(false);
            return;
        }
        if (!File.Exists(file))
        {
            await SendText(stream, send, requestLine, 404, "Not Found", "not found", headOnly: headOnly).ConfigureAwait(false);
            return;
        }

        FileStream body;
        try
        {
            body = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, bufferSize: 0, FileOptions.Asynchronous | FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            await SendText(stream, send, requestLine, 404, "Not Found", "not found", headOnly: headOnly).ConfigureAwait(false);
            return;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            await SendText(stream, send, requestLine, 403, "Forbidden", "the file cannot be read", headOnly: headOnly, note: e.Message).ConfigureAwait(false);
            return;
        }
        await using (body)
            await SendFile(stream, send, requestLine, body, headOnly, RateLimit?.Invoke(path) ?? 0).ConfigureAwait(false);
    }

    /// <summary>The real path of the file a request target names, or null when it would lie outside the root.</summary>
    internal string? Resolve(string target)
    {
        int query = target.IndexOfAny(['?', '#']);
        string path = Uri.UnescapeDataString(query < 0 ? target : target[..query]);
        if (path.Contains('\0') || path.Contains('\\'))
            return null;
        return ContentPath.Resolve(root, path);
    }

    async Task SendFile(NetworkStream stream, SendGuard send, string requestLine, FileStream body, bool headOnly, int bytesPerSecond)
    {
        long length = body.Length;
        await send.Write(stream, Encoding.ASCII.GetBytes(Head(200, "OK", "application/octet-stream", length, ""))).ConfigureAwait(false);
        if (headOnly)
        {
            Log(requestLine, 200, 0);
            return;
        }

        int piece = bytesPerSecond > 0 ? Math.Clamp(bytesPerSecond / 20, 1, ChunkBytes) : ChunkBytes;
        byte[] buffer = ArrayPool<byte>.Shared.Rent(piece);
        long sent = 0;
        string? cut = null;
        try
        {
            // When rate limited, each piece goes when the rate allows it, so that the pace does not drift.
            var clock = Stopwatch.StartNew();
            while (sent < length)
            {
                int read = await body.ReadAsync(buffer.AsMemory(0, (int)Math.Min(piece, length - sent)), stop.Token).ConfigureAwait(false);
                if (read == 0)
                {
                    cut = "the file shrank while it was sent";
                    break;
                }
                await send.Write(stream, buffer.AsMemory(0, read)).ConfigureAwait(false);
                sent += read;
                if (bytesPerSecond > 0 && sent < length)
                {
                    var due = TimeSpan.FromSeconds((double)sent / bytesPerSecond) - clock.Elapsed;
                    if (due > TimeSpan.Zero)
                        await Task.Delay(due, stop.Token).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException) when (send.TimedOut)
        {
            cut = $"the peer took nothing for {Seconds(SendTimeout)} s";
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            cut = "the peer went away";
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        Log(requestLine, 200, sent, cut is null ? null : $"{sent} of {length} bytes; {cut}");
    }

    async Task SendText(NetworkStream stream, SendGuard send, string requestLine, int status, string reason, string text,
        string extraHeaders = "", bool headOnly = false, string? note = null)
    {
        byte[] body = Encoding.UTF8.GetBytes($"{status} {reason}: {text}\n");
        await send.Write(stream, Encoding.ASCII.GetBytes(Head(status, reason, "text/plain; charset=utf-8", body.Length, extraHeaders))).ConfigureAwait(false);
        if (!headOnly)
            await send.Write(stream, body).ConfigureAwait(false);
        Log(requestLine, status, headOnly ? 0 : body.Length, note ?? (status == 404 ? null : text));
    }

    static string Head(int status, string reason, string contentType, long length, string extraHeaders) =>
        $"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {length}\r\n" +
        $"Cache-Control: no-store\r\n{extraHeaders}Connection: close\r\n\r\n";

    void Log(string requestLine, int status, long bytes, string? note = null) =>
        Log(requestLine, $"{status} ({bytes} bytes{(note is null ? "" : "; " + note)})");

    void Log(string requestLine, string outcome)
    {
        string shown = requestLine.Length > LoggedLineLength
            ? LogText.Escape(requestLine[..LoggedLineLength]) + $"... ({requestLine.Length} bytes)"
            : LogText.Escape(requestLine);
        RequestLogged?.Invoke($"{shown} -> {outcome}");
    }

    static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        if (accepting is not null)
            await accepting.ConfigureAwait(false);
        // Every connection watches the stop token; give them a moment to let go of their files.
        var waited = Stopwatch.StartNew();
        while (Volatile.Read(ref running) > 0 && waited.Elapsed < TimeSpan.FromSeconds(5))
            await Task.Delay(10).ConfigureAwait(false);
        stop.Dispose();
    }

    /// <summary>Writes with a bound on how long each write may wait for the peer.</summary>
    sealed class SendGuard(CancellationToken serverStop, TimeSpan timeout) : IDisposable
    {
        readonly CancellationTokenSource watch = CancellationTokenSource.CreateLinkedTokenSource(serverStop);

        public bool TimedOut => watch.IsCancellationRequested && !serverStop.IsCancellationRequested;

        public async Task Write(NetworkStream stream, ReadOnlyMemory<byte> bytes)
        {
            watch.CancelAfter(timeout);
            await stream.WriteAsync(bytes, watch.Token).ConfigureAwait(false);
            watch.CancelAfter(Timeout.InfiniteTimeSpan);
        }

        public void Dispose() => watch.Dispose();
    }
}
