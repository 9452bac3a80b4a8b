using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Engine;

/// <summary>
/// A download from an http(s) URL (in the background) or from a local file (file:// URL or path).
/// Poll <see cref="IsDone"/> each frame, or yield the request from a routine. An http(s) request that
/// receives nothing for <see cref="StallTimeout"/> (real time on <see cref="EngineOptions.RealTime"/>, not frame time) fails, so that a peer
/// which stops sending without closing cannot hold it forever; one whose body arrives slower on average than
/// <see cref="MinimumRate"/> fails too, so that a trickle cannot either. Bodies are taken as sent: no
/// decompression, so a small compressed answer cannot grow into a huge one.
/// </summary>
public sealed class WebRequest : IDisposable
{
    // No overall timeout: a long download that keeps arriving is fine; each request's stall and rate bounds end a dead one.
    static readonly Lazy<HttpClient> client = new(() => new HttpClient(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    });

    // What a body of unknown length starts with in memory; a huge announced length is not believed up front.
    const int MaxInitialBuffer = 1 << 20;

    readonly string url;
    readonly string? targetFile;
    TimeSpan stallTimeout = EngineRuntime.Options.WebRequestStallTimeout;
    long minimumRate = EngineRuntime.Options.WebRequestMinimumRate;
    TimeSpan rateGrace = EngineRuntime.Options.WebRequestRateGrace;
    readonly TimeProvider time = EngineRuntime.Options.RealTime;
    long? maxBytes;
    CancellationTokenSource? cancel;
    bool sent;
    bool disposed;
    volatile bool done;
    float progress;
    string error = "";
    WebFailure failure;
    byte[] bytes = [];
    int responseCode;
    TimeSpan? retryAfter;
    long received;
    long total = -1;
    long resumedFrom;
    double bytesPerSecond;

    WebRequest(string url, string? targetFile)
    {
        this.url = url;
        this.targetFile = targetFile;
    }

    /// <summary>Makes a request for the URL or file path; nothing happens until <see cref="Send"/>.</summary>
    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(url, null);
    }

    /// <summary>
    /// Makes a request for an http(s) URL whose body goes into the file <paramref name="path"/>, not memory.
    /// A cut download keeps its bytes there, and the answer's validator (its ETag, else its Last-Modified) in
    /// <see cref="ValidatorFile"/>; the next request for the same file asks only the rest (Range with If-Range),
    /// appends on 206 and starts over on 200, so the file always holds one whole answer or the start of one.
    /// </summary>
    public static WebRequest GetToFile(string url, string path)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new WebRequest(url, Path.GetFullPath(path));
    }

    /// <summary>Where <see cref="GetToFile"/> keeps the validator of the bytes in <paramref name="path"/>.</summary>
    public static string ValidatorFile(string path) => path + ".validator";

    public string Url => url;

    /// <summary>
    /// How long the request may wait for the answer or for more of the body; set before <see cref="Send"/>.
    /// Defaults to the engine's <see cref="EngineOptions.WebRequestStallTimeout"/>.
    /// </summary>
    public TimeSpan StallTimeout
    {
        get => stallTimeout;
        set
        {
            ThrowIfSent();
            if (value <= TimeSpan.Zero && value != Timeout.InfiniteTimeSpan)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The stall timeout must be positive (or infinite).");
            stallTimeout = value;
        }
    }

    /// <summary>
    /// The largest body taken, in bytes (for a file, the whole file, kept bytes included); null: no bound.
    /// An answer that announces more fails at once, one that sends more fails when it passes the bound.
    /// </summary>
    public long? MaxBytes
    {
        get => maxBytes;
        set
        {
            ThrowIfSent();
            if (value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The bound on the body cannot be negative.");
            maxBytes = value;
        }
    }

    /// <summary>
    /// The lowest average rate (bytes per second of this request) the body may arrive at once <see cref="RateGrace"/>
    /// has passed; 0 turns the check off. Defaults to the engine's <see cref="EngineOptions.WebRequestMinimumRate"/>.
    /// </summary>
    public long MinimumRate
    {
        get => minimumRate;
        set
        {
            ThrowIfSent();
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            minimumRate = value;
        }
    }

    /// <summary>How long the request runs before <see cref="MinimumRate"/> applies.</summary>
    public TimeSpan RateGrace
    {
        get => rateGrace;
        set
        {
            ThrowIfSent();
            ArgumentOutOfRangeException.ThrowIfLessThan(value, TimeSpan.Zero);
            rateGrace = value;
        }
    }

    void ThrowIfSent()
    {
        if (sent)
            throw new InvalidOperationException("The request's bounds are set before it is sent.");
    }

    /// <summary>True once the request has finished, successfully or not.</summary>
    public bool IsDone => done;

    /// <summary>Download progress 0..1; 1 once it has succeeded.</summary>
    public float Progress => Volatile.Read(ref progress);

    /// <summary>Empty while running and on success; a description once it has failed.</summary>
    public string Error => done ? error : "";

    /// <summary>The kind of failure, once done (<see cref="WebFailure.None"/> on success).</summary>
    public WebFailure Failure => done ? failure : WebFailure.None;

    /// <summary>The body received (empty until done, when nothing arrived, or when it went to a file).</summary>
    public byte[] Bytes => done ? bytes : [];

    /// <summary>The body as UTF-8 text.</summary>
    public string Text
    {
        get
        {
            var b = Bytes;
            var skip = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
            return Encoding.UTF8.GetString(b, skip, b.Length - skip);
        }
    }

    /// <summary>The HTTP status code (0 for files or before an answer).</summary>
    public int ResponseCode => done ? responseCode : 0;

    /// <summary>How long a 503 answer asked to wait ("Retry-After" in seconds or as a date), once done; else null.</summary>
    public TimeSpan? RetryAfter => done ? retryAfter : null;

    /// <summary>Bytes of the body so far, kept bytes of a resumed file included; readable while running.</summary>
    public long BytesReceived => Interlocked.Read(ref received);

    /// <summary>The whole body's length when the answer told it; else null. Readable while running.</summary>
    public long? TotalBytes => Interlocked.Read(ref total) is >= 0 and var t ? t : null;

    /// <summary>Where a resumed file download continued (the kept bytes); 0 when the body came whole.</summary>
    public long ResumedFrom => Interlocked.Read(ref resumedFrom);

    /// <summary>The average rate of this request's body so far, in bytes per second.</summary>
    public double BytesPerSecond => Volatile.Read(ref bytesPerSecond);

    /// <summary>
    /// Sends, in the background, a HEAD request for an http(s) URL and drops the answer, so that the first real
    /// request finds the HTTP machinery (and the server's, when it runs in this process) ready. Anything else
    /// is ignored, and so is any failure: the real request tells its own.
    /// </summary>
    public static void Warm(string url)
    {
        if (!TryClassify(url ?? "", out var httpUri, out _, out _) || httpUri is null)
            return;
        var options = EngineRuntime.Options;
        _ = Task.Run(async () =>
        {
            try
            {
                using var stop = new CancellationTokenSource(Timeout.InfiniteTimeSpan, options.RealTime);
                stop.CancelAfter(options.WebRequestStallTimeout);
                using var request = new HttpRequestMessage(HttpMethod.Head, httpUri);
                using var response = await client.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
            {
                // Nothing to tell: the request this prepares for fails on its own, with its own message.
            }
        });
    }

    /// <summary>Starts the request and returns it, so it can be yielded at once.</summary>
    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (sent)
            throw new InvalidOperationException("The request has already been sent.");
        sent = true;

        if (!TryClassify(url, out var httpUri, out var filePath, out var problem))
        {
            Complete([], problem, WebFailure.Local);
            return this;
        }

        if (filePath is not null)
        {
            if (targetFile is not null)
                Complete([], "Only an http(s) URL can be downloaded into a file: " + url, WebFailure.Local);
            else
                ReadFile(filePath);
            return this;
        }

        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        _ = Task.Run(() => RunHttp(httpUri!, token));
        return this;
    }

    static bool TryClassify(string url, out Uri? http, out string? file, out string problem)
    {
        http = null;
        file = null;
        problem = "";
        if (url.Length == 0)
        {
            problem = "Empty URL";
            return false;
        }

        if (!url.Contains("://", StringComparison.Ordinal))
        {
            file = url;
            return true;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            problem = "Malformed URL: " + url;
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        {
            http = uri;
            return true;
        }

        if (uri.IsFile)
        {
            file = uri.LocalPath;
            return true;
        }

        problem = "Unsupported URL scheme: " + uri.Scheme;
        return false;
    }

    void ReadFile(string path)
    {
        try
        {
            if (maxBytes is { } bound && new FileInfo(path).Length > bound)
            {
                Complete([], $"{path} is larger than the bound of {bound} bytes", WebFailure.TooLarge);
                return;
            }
            Complete(File.ReadAllBytes(path), "", WebFailure.None);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Complete([], "File not found: " + path, WebFailure.Local);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Complete([], "Cannot read " + path + ": " + e.Message, WebFailure.Local);
        }
    }

    /// <summary>A failure the request reports with its own text and kind.</summary>
    sealed class RequestFailed(WebFailure kind, string message) : Exception(message)
    {
        public WebFailure Kind { get; } = kind;
    }

    async Task RunHttp(Uri uri, CancellationToken token)
    {
        var body = Array.Empty<byte>();
        var text = "";
        var kind = WebFailure.None;
        // Fires when nothing has arrived for the bound (on the engine's real-time clock; re-armed by every piece that
        // arrives) or when the request is aborted: a linked source cannot take a clock, hence the registration.
        using var stalled = new CancellationTokenSource(Timeout.InfiniteTimeSpan, time);
        using var aborting = token.UnsafeRegister(static s => ((CancellationTokenSource)s!).Cancel(), stalled);
        bool answered = false;
        try
        {
            var (keptLength, validator) = targetFile is null ? (0L, null) : KeptBytes(targetFile);
            for (int attempt = 0; ; attempt++)
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, uri);
                if (keptLength > 0 && validator is not null)
                {
                    message.Headers.Range = new RangeHeaderValue(keptLength, null);
                    message.Headers.TryAddWithoutValidation("If-Range", validator);
                }
                stalled.CancelAfter(stallTimeout);
                using var response = await client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, stalled.Token).ConfigureAwait(false);
                answered = true;
                responseCode = (int)response.StatusCode;
                // The kept bytes are no start of what the server has now: start over, once.
                if (responseCode == 416 && keptLength > 0 && attempt == 0)
                {
                    keptLength = 0;
                    validator = null;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                {
                    retryAfter = RetryAfterOf(response);
                    // The error's own body is kept (in memory, within the bound), never written over kept bytes.
                    body = await ReadBody(response, 0, stalled, intoFile: false).ConfigureAwait(false);
                    text = $"HTTP {responseCode} {response.ReasonPhrase}";
                    kind = WebFailure.Status;
                    break;
                }
                body = await ReadBody(response, responseCode == 206 ? keptLength : 0, stalled, targetFile is not null).ConfigureAwait(false);
                break;
            }
        }
        catch (RequestFailed e)
        {
            (kind, text) = (e.Kind, e.Message);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            (kind, text) = (WebFailure.Aborted, "Request aborted");
        }
        catch (OperationCanceledException) when (stalled.IsCancellationRequested)
        {
            string seconds = stallTimeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);
            kind = WebFailure.Stalled;
            text = answered ? $"Download stalled: nothing received for {seconds} s" : $"No answer from the server within {seconds} s";
        }
        catch (Exception e)
        {
            text = e.InnerException is { } inner ? e.Message + " (" + inner.Message + ")" : e.Message;
            if (text.Length == 0)
                text = e.GetType().Name;
            kind = WebFailure.Unreachable;
        }

        Complete(body, text, kind);
    }

    // The body of a success: into memory, or into the target file after its kept bytes (206) or over them (200).
    async Task<byte[]> ReadBody(HttpResponseMessage response, long appendAt, CancellationTokenSource stalled, bool intoFile)
    {
        long? length = response.Content.Headers.ContentLength;
        if (appendAt > 0)
        {
            var range = response.Content.Headers.ContentRange;
            if (range?.From != appendAt)
                throw new RequestFailed(WebFailure.BadAnswer, $"the server answered the range from {appendAt} with {(range is null ? "no Content-Range" : "bytes " + range.From + "-")}");
            length = range.Length ?? (length is { } l ? appendAt + l : null);
        }
        if (maxBytes is { } bound && length > bound)
            throw new RequestFailed(WebFailure.TooLarge, $"the answer announces {length} bytes, more than the bound of {bound}");
        if (intoFile)
        {
            Interlocked.Exchange(ref total, length ?? -1);
            Interlocked.Exchange(ref resumedFrom, appendAt);
            Interlocked.Exchange(ref received, appendAt);
        }

        Stream sink;
        if (!intoFile || targetFile is null)
        {
            sink = new MemoryStream(length is > 0 ? (int)Math.Min(length.Value, MaxInitialBuffer) : 0);
        }
        else
        {
            string? validator = ValidatorOf(response);
            sink = Local(() =>
            {
                Directory.CreateDirectory(Path.GetDirectoryName(targetFile)!);
                var file = new FileStream(targetFile, appendAt > 0 ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read);
                // Kept before the first byte lands, so that bytes cut off by anything (even the process ending) can be resumed.
                if (validator is null)
                    File.Delete(ValidatorFile(targetFile));
                else
                    File.WriteAllText(ValidatorFile(targetFile), validator);
                return file;
            });
        }

        await using (sink.ConfigureAwait(false))
        {
            stalled.CancelAfter(stallTimeout);
            await using var stream = await response.Content.ReadAsStreamAsync(stalled.Token).ConfigureAwait(false);
            var chunk = new byte[81920];
            long started = time.GetTimestamp();
            long got = 0;
            while (true)
            {
                int read = await stream.ReadAsync(chunk, stalled.Token).ConfigureAwait(false);
                if (read == 0)
                    break;
                // Re-armed before the piece shows in the counts, so that whoever sees it sees the bound count from it.
                stalled.CancelAfter(stallTimeout);
                got += read;
                long soFar = appendAt + got;
                if (maxBytes is { } limit && soFar > limit)
                    throw new RequestFailed(WebFailure.TooLarge, $"the body passed the bound of {limit} bytes");
                try
                {
                    await sink.WriteAsync(chunk.AsMemory(0, read), stalled.Token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw LocalFailure(e);
                }
                if (!intoFile && targetFile is not null)
                    continue;
                Interlocked.Exchange(ref received, soFar);
                var elapsed = time.GetElapsedTime(started);
                double seconds = elapsed.TotalSeconds;
                double rate = seconds > 0 ? got / seconds : 0;
                Volatile.Write(ref bytesPerSecond, rate);
                if (length is > 0)
                    Volatile.Write(ref progress, MathF.Min(0.999f, (float)((double)soFar / length.Value)));
                if (minimumRate > 0 && elapsed > rateGrace && rate < minimumRate)
                    throw new RequestFailed(WebFailure.TooSlow,
                        $"Download too slow: {rate.ToString("0.#", CultureInfo.InvariantCulture)} bytes/s on average, below the minimum of {minimumRate} bytes/s");
            }
            if (length is { } expected && appendAt + got != expected)
                throw new RequestFailed(WebFailure.BadAnswer, $"the body ended after {appendAt + got} of {expected} bytes");
            return sink is MemoryStream memory ? memory.ToArray() : [];
        }
    }

    // A file operation of the target: its failure is this machine's, not the server's.
    T Local<T>(Func<T> operation)
    {
        try
        {
            return operation();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw LocalFailure(e);
        }
    }

    RequestFailed LocalFailure(Exception e) => new(WebFailure.Local, $"Cannot write {targetFile}: {e.Message}");

    // A strong ETag, else the Last-Modified date: what If-Range may carry (a weak ETag may not).
    static string? ValidatorOf(HttpResponseMessage response)
    {
        if (response.Headers.ETag is { IsWeak: false } tag)
            return tag.Tag;
        return response.Content.Headers.LastModified is { } modified ? modified.ToString("R", CultureInfo.InvariantCulture) : null;
    }

    // The bytes a cut download left, and the validator of the answer they came from; nothing to resume without both.
    static (long Length, string? Validator) KeptBytes(string path)
    {
        try
        {
            var file = new FileInfo(path);
            string validatorFile = ValidatorFile(path);
            if (!file.Exists || file.Length == 0 || !File.Exists(validatorFile))
                return (0, null);
            string validator = File.ReadAllText(validatorFile).Trim();
            return validator.Length == 0 || validator.Any(char.IsControl) ? (0, null) : (file.Length, validator);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (0, null);
        }
    }

    TimeSpan? RetryAfterOf(HttpResponseMessage response)
    {
        if (response.Headers.RetryAfter is not { } after)
            return null;
        if (after.Delta is { } delta)
            return delta;
        return after.Date is { } date ? date - time.GetUtcNow() is var left && left > TimeSpan.Zero ? left : TimeSpan.Zero : null;
    }

    void Complete(byte[] body, string text, WebFailure kind)
    {
        bytes = disposed ? [] : body;
        error = text;
        failure = text.Length == 0 ? WebFailure.None : kind;
        if (text.Length == 0)
            Volatile.Write(ref progress, 1f);
        done = true;
    }
    /// <summary>Aborts a running download and releases the body.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        // Cancel only: the background task may still hold the token.
        cancel?.Cancel();

        if (done)
            bytes = [];
    }
}
