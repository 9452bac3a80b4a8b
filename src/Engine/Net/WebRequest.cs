using System.Net;
using System.Text;

namespace Engine;

/// <summary>
/// A download from an http(s) URL (in the background) or from a local file (file:// URL or path).
/// Poll <see cref="IsDone"/> each frame, or yield the request from a routine. An http(s) request that
/// receives nothing for <see cref="StallTimeout"/> (real time, not frame time) fails, so that a peer
/// which stops sending without closing cannot hold it forever.
/// </summary>
public sealed class WebRequest : IDisposable
{
    // No overall timeout: a long download that keeps arriving is fine; each request's stall bound ends a dead one.
    static readonly Lazy<HttpClient> client = new(() => new HttpClient(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    });

    readonly string url;
    TimeSpan stallTimeout = EngineRuntime.Options.WebRequestStallTimeout;
    CancellationTokenSource? cancel;
    bool sent;
    bool disposed;
    volatile bool done;
    float progress;
    string error = "";
    byte[] bytes = [];
    int responseCode;

    WebRequest(string url) => this.url = url;

    /// <summary>Makes a request for the URL or file path; nothing happens until <see cref="Send"/>.</summary>
    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(url);
    }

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
            if (sent)
                throw new InvalidOperationException("The stall timeout is set before the request is sent.");
            if (value <= TimeSpan.Zero && value != Timeout.InfiniteTimeSpan)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The stall timeout must be positive (or infinite).");
            stallTimeout = value;
        }
    }

    /// <summary>True once the request has finished, successfully or not.</summary>
    public bool IsDone => done;

    /// <summary>Download progress 0..1; 1 once it has succeeded.</summary>
    public float Progress => Volatile.Read(ref progress);

    /// <summary>Empty while running and on success; a description once it has failed.</summary>
    public string Error => done ? error : "";

    /// <summary>The body received (empty until done, or when nothing arrived).</summary>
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

    /// <summary>
    /// Sends, in the background, a HEAD request for an http(s) URL and drops the answer, so that the first real
    /// request finds the HTTP machinery (and the server's, when it runs in this process) ready. Anything else
    /// is ignored, and so is any failure: the real request tells its own.
    /// </summary>
    public static void Warm(string url)
    {
        if (!TryClassify(url ?? "", out var httpUri, out _, out _) || httpUri is null)
            return;
        _ = Task.Run(async () =>
        {
            try
            {
                using var stop = new CancellationTokenSource(EngineRuntime.Options.WebRequestStallTimeout);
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
            Complete([], problem);
            return this;
        }

        if (filePath is not null)
        {
            ReadFile(filePath);
            return this;
        }

        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        var stallBound = stallTimeout;
        _ = Task.Run(() => RunHttp(httpUri!, stallBound, token));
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
            Complete(File.ReadAllBytes(path), "");
        }
        catch (FileNotFoundException)
        {
            Complete([], "File not found: " + path);
        }
        catch (DirectoryNotFoundException)
        {
            Complete([], "File not found: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Complete([], "Cannot read " + path + ": " + e.Message);
        }
    }

    async Task RunHttp(Uri uri, TimeSpan stallBound, CancellationToken token)
    {
        var body = Array.Empty<byte>();
        var failure = "";
        // Fires when nothing has arrived for the bound; re-armed by every piece that arrives.
        using var stalled = CancellationTokenSource.CreateLinkedTokenSource(token);
        bool answered = false;
        try
        {
            stalled.CancelAfter(stallBound);
            using var response = await client.Value.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, stalled.Token).ConfigureAwait(false);
            answered = true;
            responseCode = (int)response.StatusCode;
            var length = response.Content.Headers.ContentLength;
            stalled.CancelAfter(stallBound);
            await using var stream = await response.Content.ReadAsStreamAsync(stalled.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream(length is > 0 and < int.MaxValue ? (int)length.Value : 0);
            var chunk = new byte[81920];
            while (true)
            {
                stalled.CancelAfter(stallBound);
                int read = await stream.ReadAsync(chunk, stalled.Token).ConfigureAwait(false);
                if (read == 0)
                    break;
                buffer.Write(chunk, 0, read);
                if (length is > 0)
                    Volatile.Write(ref progress, MathF.Min(0.999f, (float)((double)buffer.Length / length.Value)));
            }

            body = buffer.ToArray();
            if (!response.IsSuccessStatusCode)
                failure = $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            failure = "Request aborted";
        }
        catch (OperationCanceledException) when (stalled.IsCancellationRequested)
        {
            string seconds = stallBound.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
            failure = answered
                ? $"Download stalled: nothing received for {seconds} s"
                : $"No answer from the server within {seconds} s";
        }
        catch (Exception e)
        {
            failure = e.InnerException is { } inner ? e.Message + " (" + inner.Message + ")" : e.Message;
            if (failure.Length == 0)
                failure = e.GetType().Name;
        }

        Complete(body, failure);
    }

    void Complete(byte[] body, string failure)
    {
        bytes = disposed ? [] : body;
        error = failure;
        if (failure.Length == 0)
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
