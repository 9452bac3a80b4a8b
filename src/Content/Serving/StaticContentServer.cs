using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Content.Serving;

/// <summary>
/// A small static HTTP/1.1 server for a content tree: GET and HEAD of regular files below the root, files
/// streamed from disk, connections kept alive between requests. Anything whose real location is outside the
/// root (through "..", escapes or symbolic links) is not found, and anything that is not a regular file (a
/// FIFO, a device, a socket) is refused without being opened for a blocking read. Answers carry a strong ETag
/// and Last-Modified; If-None-Match and If-Modified-Since give 304, a single Range gives 206 (or 416), and
/// If-Range makes a range of another version of the file the whole file. A request whose query is the
/// file's SHA-256 (the boot's package request) may be cached for good; every other file answer must be
/// revalidated. Slow peers are bounded: a head that has not arrived within <see cref="HeaderTimeout"/> and a
/// body that the peer stops taking for <see cref="SendTimeout"/> close the connection; beyond
/// <see cref="MaxConnections"/> connections at once, or <see cref="MaxConnectionsPerPeer"/> from one
/// address, a request is refused with 503.
/// </summary>
public sealed class StaticContentServer : IAsyncDisposable
{
    /// <summary>The longest request head read; a longer one is refused with 431.</summary>
    public const int MaxHeadBytes = 16 * 1024;

    /// <summary>The longest request target served; a longer one is refused with 414.</summary>
    public const int MaxTargetLength = 2048;

    /// <summary>For a request whose query is the file's SHA-256: that URL names these bytes for good.</summary>
    public const string ImmutableCacheControl = "public, max-age=31536000, immutable";

    /// <summary>For every other file answer: a cache may keep it, but asks again (ETag) before each use.</summary>
    public const string RevalidateCacheControl = "no-cache";

    const int ChunkBytes = 256 * 1024;
    // Refusals are short; beyond this many at once a connection is closed without an answer.
    const int MaxRefusals = 1024;
    const int MaxRequestsPerConnection = 1000;
    const int LoggedLineLength = 256;
    const int MaxDigestsKept = 1024;
    // How long a refused peer may take to finish its request, and how long a peer's leftovers are taken
    // after an early answer: long enough that the answer reaches it, short enough to free the slot soon.
    static readonly TimeSpan ShortWait = TimeSpan.FromSeconds(1);

    readonly string root;
    readonly TcpListener listener;
    readonly CancellationTokenSource stop = new();
    readonly Dictionary<IPAddress, int> peers = new();
    readonly ConcurrentDictionary<string, string> digests = new(StringComparer.Ordinal);
    Task? accepting;
    int active;
    int refusing;
    int running;
    // Set once the server is stopping and the last connection has ended.
    readonly TaskCompletionSource connectionsEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public StaticContentServer(string root, IPAddress? address = null, int port = 0)
    {
        this.root = Path.GetFullPath(root);
        listener = new TcpListener(address ?? IPAddress.Loopback, port);
    }

    /// <summary>One line per request: the request line (escaped), status, bytes sent, the range sent, and why it ended early, if it did.</summary>
    public event Action<string>? RequestLogged;

    /// <summary>
    /// Bytes per second at which a file's body goes out, by request path (the query left off); 0 or less
    /// sends at full speed. A slow line, for watching a client's progress.
    /// </summary>
    public Func<string, int>? RateLimit { get; set; }

    /// <summary>How long a connection may take to send its whole request head (default 10 s).</summary>
    public TimeSpan HeaderTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a kept-alive connection may wait for its next request before it is closed (default 5 s).</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How long one piece of a response may wait for the peer to take it (default 30 s).</summary>
    public TimeSpan SendTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Connections served at once (default 100); a further one gets 503 and is closed.</summary>
    public int MaxConnections { get; set; } = 100;

    /// <summary>
    /// Connections served at once for one peer address (default 20), so that one peer cannot hold every
    /// slot; a further one from that address gets 503. Raise it for a cache in front that is the only peer.
    /// </summary>
    public int MaxConnectionsPerPeer { get; set; } = 20;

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

            IPAddress peer = PeerOf(client);
            string? busy = Admit(peer);
            if (busy is null)
            {
                Run(client, peer, busy: null);
                continue;
            }
            if (Interlocked.Increment(ref refusing) <= MaxRefusals)
            {
                Run(client, peer, busy);
                continue;
            }
            Interlocked.Decrement(ref refusing);
            client.Dispose();
        }
    }

    static IPAddress PeerOf(TcpClient client)
    {
        var address = (client.Client.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        return address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
    }

    /// <summary>Takes a slot for a connection from <paramref name="peer"/>; null when taken, else why not.</summary>
    string? Admit(IPAddress peer)
    {
        lock (peers)
        {
            if (active >= MaxConnections)
                return $"busy: {MaxConnections} connections are being served; try again shortly";
            int held = peers.GetValueOrDefault(peer);
            if (held >= MaxConnectionsPerPeer)
                return $"busy: {held} connections from {peer} are being served; try again shortly";
            peers[peer] = held + 1;
            Volatile.Write(ref active, active + 1);
            return null;
        }
    }

    void Release(IPAddress peer)
    {
        lock (peers)
        {
            int held = peers.GetValueOrDefault(peer) - 1;
            if (held <= 0)
                peers.Remove(peer);
            else
                peers[peer] = held;
            Volatile.Write(ref active, active - 1);
        }
    }

    // The connection holds a slot (busy null) or is counted in refusing; it lets go when it ends.
    void Run(TcpClient client, IPAddress peer, string? busy)
    {
        Interlocked.Increment(ref running);
        _ = Task.Run(async () =>
        {
            try
            {
                using (client)
                    await (busy is null ? Serve(client) : Refuse(client, busy)).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
                // The peer went away or the server is stopping; nothing more to send.
            }
            finally
            {
                if (busy is null)
                    Release(peer);
                else
                    Interlocked.Decrement(ref refusing);
                if (Interlocked.Decrement(ref running) == 0 && stop.IsCancellationRequested)
                    connectionsEnded.TrySetResult();
            }
        });
    }

    async Task Serve(TcpClient client)
    {
        var stream = client.GetStream();
        using var reader = new HeadReader(stream, MaxHeadBytes, MaxTargetLength + 32);
        using var send = new SendGuard(stop.Token, SendTimeout);
        for (int served = 0; ; served++)
        {
            // A kept-alive connection that brings nothing more within its bound closes quietly.
            if (served > 0 && !await reader.WaitForRequest(KeepAliveTimeout, stop.Token).ConfigureAwait(false))
                return;
            TimeSpan bound = HeaderTimeout;
            RequestHead head;
            using (var deadline = CancellationTokenSource.CreateLinkedTokenSource(stop.Token))
            {
                deadline.CancelAfter(bound);
                head = await reader.Read(deadline.Token).ConfigureAwait(false);
            }
            stop.Token.ThrowIfCancellationRequested();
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
            bool keep = await Answer(stream, send, head, served + 1 < MaxRequestsPerConnection).ConfigureAwait(false);
            if (!keep)
            {
                // Something sent after the head (a body with a refused method, say) must not reset the connection.
                if (client.Available > 0)
                    await Drain(client).ConfigureAwait(false);
                return;
            }
        }
    }

    async Task Refuse(TcpClient client, string busy)
    {
        var stream = client.GetStream();
        // Read the request first: closing with it unread would reset the connection and lose the answer.
        using var reader = new HeadReader(stream, MaxHeadBytes, MaxTargetLength + 32);
        using (var deadline = CancellationTokenSource.CreateLinkedTokenSource(stop.Token))
        {
            deadline.CancelAfter(ShortWait < HeaderTimeout ? ShortWait : HeaderTimeout);
            var head = await reader.Read(deadline.Token).ConfigureAwait(false);
            if (head.Outcome == HeadOutcome.Closed)
                return;
            using var send = new SendGuard(stop.Token, SendTimeout);
            await SendText(stream, send, head.RequestLine, 503, "Service Unavailable", busy, "Retry-After: 1\r\n").ConfigureAwait(false);
            if (head.Outcome != HeadOutcome.Complete || client.Available > 0)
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

    /// <summary>Answers one complete request; true when the connection may carry another.</summary>
    async Task<bool> Answer(NetworkStream stream, SendGuard send, RequestHead head, bool mayKeep)
    {
        string requestLine = head.RequestLine;
        string[] parts = requestLine.Split(' ');
        if (parts.Length != 3 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal) || !parts[1].StartsWith('/'))
        {
            await SendText(stream, send, requestLine, 400, "Bad Request", "expected \"GET /path HTTP/1.1\"").ConfigureAwait(false);
            return false;
        }
        if (parts[1].Length > MaxTargetLength)
        {
            await SendText(stream, send, requestLine, 414, "URI Too Long", $"request targets are at most {MaxTargetLength} bytes").ConfigureAwait(false);
            return false;
        }
        string method = parts[0];
        if (method is not ("GET" or "HEAD"))
        {
            await SendText(stream, send, requestLine, 405, "Method Not Allowed", "only GET and HEAD", "Allow: GET, HEAD\r\n").ConfigureAwait(false);
            return false;
        }
        bool keep = mayKeep && KeepsAlive(head, parts[2]) && !HasBody(head);
        bool headOnly = method == "HEAD";
        int queryAt = parts[1].IndexOfAny(['?', '#']);
        string path = queryAt < 0 ? parts[1] : parts[1][..queryAt];
        string query = queryAt >= 0 && parts[1][queryAt] == '?' ? parts[1][(queryAt + 1)..].Split('#')[0] : "";
        string? file = Resolve(parts[1]);
        if (file is null)
        {
            await SendText(stream, send, requestLine, 404, "Not Found", "not found", headOnly: headOnly, note: "not a path inside the content tree", keep: keep).ConfigureAwait(false);
            return keep;
        }

        var opened = RegularFile.Open(file, out FileKind kind, out string problem);
        if (opened is null)
        {
            var (status, reason, text, note) = kind switch
            {
                FileKind.Special => (403, "Forbidden", "not a regular file", (string?)"not a regular file"),
                FileKind.Unreadable => (403, "Forbidden", "the file cannot be read", problem),
                _ => (404, "Not Found", "not found", null),
            };
            await SendText(stream, send, requestLine, status, reason, text, headOnly: headOnly, note: note, keep: keep).ConfigureAwait(false);
            return keep;
        }
        await using (opened.Stream)
        {
            var validators = new FileValidators(opened.Inode, opened.LastWriteUtc, opened.Length);
            string cacheControl = await CacheControl(file, query, opened, validators).ConfigureAwait(false);
            string fileHeaders = $"Accept-Ranges: bytes\r\nETag: {validators.ETag}\r\nLast-Modified: {validators.LastModified}\r\nCache-Control: {cacheControl}\r\n";
            if (validators.NotModified(head.Header("If-None-Match"), head.Header("If-Modified-Since")))
            {
                await send.Write(stream, Encoding.ASCII.GetBytes($"HTTP/1.1 304 Not Modified\r\n{fileHeaders}{ConnectionHeader(keep)}\r\n")).ConfigureAwait(false);
                Log(requestLine, 304, 0);
                return keep;
            }

            var outcome = ByteRange.Outcome.Whole;
            ByteRange range = default;
            string? rangeNote = null;
            if (!headOnly && head.Header("Range") is { } rangeHeader)
            {
                if (head.Count("Range") > 1)
                    rangeNote = "Range ignored: more than one Range header";
                else if (!validators.RangeApplies(head.Header("If-Range")))
                    rangeNote = "Range ignored: If-Range names another version of the file";
                else
                    outcome = ByteRange.Parse(rangeHeader, opened.Length, out range);
            }
            if (outcome == ByteRange.Outcome.Unsatisfiable)
            {
                await SendText(stream, send, requestLine, 416, "Range Not Satisfiable", $"the file has {opened.Length} bytes",
                    $"Content-Range: bytes */{opened.Length}\r\n{fileHeaders}", keep: keep, note: $"{LogText.Escape(head.Header("Range") ?? "")} is past the end of {opened.Length} bytes").ConfigureAwait(false);
                return keep;
            }
            if (outcome != ByteRange.Outcome.Partial)
                range = new ByteRange(0, opened.Length - 1);
            bool whole = await SendFile(stream, send, requestLine, opened, range, outcome == ByteRange.Outcome.Partial, fileHeaders, headOnly, keep,
                RateLimit?.Invoke(path) ?? 0, rangeNote).ConfigureAwait(false);
            return keep && whole;
        }
    }

    // HTTP/1.1 keeps the connection unless the peer says close; HTTP/1.0 only when the peer asks.
    static bool KeepsAlive(RequestHead head, string version)
    {
        var tokens = (head.Header("Connection") ?? "").Split(',', StringSplitOptions.TrimEntries);
        if (tokens.Contains("close", StringComparer.OrdinalIgnoreCase))
            return false;
        return version == "HTTP/1.1" || tokens.Contains("keep-alive", StringComparer.OrdinalIgnoreCase);
    }

    // A body on a GET is not read; the connection closes after the answer rather than parse it as a request.
    static bool HasBody(RequestHead head) =>
        head.Header("Transfer-Encoding") is not null || head.Header("Content-Length") is { } length && length != "0";

    /// <summary>
    /// A URL whose query is the file's own SHA-256 names these bytes for good; one naming another digest must not
    /// be kept at all (a cache would hand these bytes out for the other release); anything else is revalidated.
    /// </summary>
    async Task<string> CacheControl(string file, string query, RegularFile.Opened opened, FileValidators validators)
    {
        if (query.Length != 64 || !query.All(char.IsAsciiHexDigit))
            return RevalidateCacheControl;
        string key = file + "\n" + validators.ETag;
        if (!digests.TryGetValue(key, out string? digest))
        {
            // What is hashed is the open file, the very bytes that go out.
            digest = Convert.ToHexStringLower(await SHA256.HashDataAsync(opened.Stream, stop.Token).ConfigureAwait(false));
            opened.Stream.Position = 0;
            if (digests.Count >= MaxDigestsKept)
                digests.Clear();
            digests[key] = digest;
        }
        return string.Equals(digest, query, StringComparison.OrdinalIgnoreCase) ? ImmutableCacheControl : "no-store";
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

    /// <summary>Sends the bytes of <paramref name="range"/> (with 206 when <paramref name="partial"/>); true when all went out.</summary>
    async Task<bool> SendFile(NetworkStream stream, SendGuard send, string requestLine, RegularFile.Opened file, ByteRange range, bool partial,
        string fileHeaders, bool headOnly, bool keep, int bytesPerSecond, string? rangeNote)
    {
        long length = Math.Max(0, range.Length);
        int status = partial ? 206 : 200;
        string statusLine = partial ? "206 Partial Content" : "200 OK";
        string contentRange = partial ? $"Content-Range: bytes {range.Start}-{range.End}/{file.Length}\r\n" : "";
        string? rangeText = partial ? $"bytes {range.Start}-{range.End}/{file.Length}" : rangeNote;
        await send.Write(stream, Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {statusLine}\r\nContent-Type: application/octet-stream\r\nContent-Length: {length}\r\n{contentRange}{fileHeaders}{ConnectionHeader(keep)}\r\n")).ConfigureAwait(false);
        if (headOnly)
        {
            Log(requestLine, status, 0, rangeText);
            return true;
        }

        var body = file.Stream;
        if (range.Start > 0)
            body.Position = range.Start;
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
        string? note = cut is null ? rangeText : $"{(rangeText is null ? "" : rangeText + "; ")}{sent} of {length} bytes; {cut}";
        Log(requestLine, status, sent, note);
        return cut is null;
    }

    async Task SendText(NetworkStream stream, SendGuard send, string requestLine, int status, string reason, string text,
        string extraHeaders = "", bool headOnly = false, string? note = null, bool keep = false)
    {
        byte[] body = Encoding.UTF8.GetBytes($"{status} {reason}: {text}\n");
        string cache = extraHeaders.Contains("Cache-Control:", StringComparison.Ordinal) ? "" : "Cache-Control: no-store\r\n";
        await send.Write(stream, Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status} {reason}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\n{cache}{extraHeaders}{ConnectionHeader(keep)}\r\n")).ConfigureAwait(false);
        if (!headOnly)
            await send.Write(stream, body).ConfigureAwait(false);
        Log(requestLine, status, headOnly ? 0 : body.Length, note ?? (status == 404 ? null : text));
    }

    static string ConnectionHeader(bool keep) => keep ? "Connection: keep-alive\r\n" : "Connection: close\r\n";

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
        // Every connection watches the stop token; give them a moment to let go of their files. The last one to
        // end after the stop says so (the stop was set before the count is read here, so one side sees the other).
        if (Volatile.Read(ref running) > 0)
            await Task.WhenAny(connectionsEnded.Task, Task.Delay(TimeSpan.FromSeconds(5))).ConfigureAwait(false);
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
