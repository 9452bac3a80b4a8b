using System.Buffers;
using System.Text;

namespace Content.Serving;

/// <summary>How reading a request's head ended.</summary>
enum HeadOutcome
{
    /// <summary>The head is complete.</summary>
    Complete,
    /// <summary>The peer closed before the head was complete.</summary>
    Closed,
    /// <summary>The head did not arrive within the bound.</summary>
    TimedOut,
    /// <summary>The request line alone is longer than any target served here.</summary>
    LineTooLong,
    /// <summary>The head does not fit the head buffer.</summary>
    HeadTooLarge,
}

/// <summary>What arrived of a request's head: the outcome, the bytes received, the request line and the header fields (each byte one char).</summary>
readonly record struct RequestHead(HeadOutcome Outcome, int Received, string RequestLine, IReadOnlyList<KeyValuePair<string, string>> Headers)
{
    /// <summary>The value of the first header field of this name (case-insensitive), or null.</summary>
    public string? Header(string name)
    {
        foreach (var (key, value) in Headers)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
                return value;
        }
        return null;
    }

    /// <summary>How many header fields of this name there are.</summary>
    public int Count(string name) => Headers.Count(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
}

/// <summary>
/// Reads the request heads of one connection, one after another: the bytes that came after a head (the next
/// request of a pipelining peer) are kept for the next read.
/// </summary>
sealed class HeadReader(Stream stream, int maxHeadBytes, int maxLineBytes) : IDisposable
{
    readonly byte[] buffer = ArrayPool<byte>.Shared.Rent(maxHeadBytes);
    int count;

    /// <summary>
    /// Waits up to <paramref name="idle"/> for the first byte of another request; false when the peer closed
    /// or sent nothing in that time.
    /// </summary>
    public async Task<bool> WaitForRequest(TimeSpan idle, CancellationToken stop)
    {
        SkipBlankLines();
        if (count > 0)
            return true;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(stop);
        deadline.CancelAfter(idle);
        try
        {
            do
            {
                int read = await stream.ReadAsync(buffer.AsMemory(0, maxHeadBytes), deadline.Token).ConfigureAwait(false);
                if (read == 0)
                    return false;
                count = read;
                SkipBlankLines();
            }
            while (count == 0);
            return true;
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return false;
        }
    }

    /// <summary>
    /// Reads until the blank line that ends the head (CRLF or bare LF lines), the peer's close, the
    /// cancellation of <paramref name="deadline"/>, or the limits.
    /// </summary>
    public async Task<RequestHead> Read(CancellationToken deadline)
    {
        SkipBlankLines();
        int scanFrom = 0;
        while (true)
        {
            int end = EndOfHead(buffer.AsSpan(0, count), scanFrom);
            if (end >= 0)
            {
                var head = Parse(end);
                Buffer.BlockCopy(buffer, end, buffer, 0, count - end);
                count -= end;
                return head;
            }
            int lineEnd = buffer.AsSpan(0, count).IndexOf((byte)'\n');
            if (lineEnd < 0 && count > maxLineBytes)
                return Failed(HeadOutcome.LineTooLong);
            if (count == maxHeadBytes)
                return Failed(lineEnd < 0 ? HeadOutcome.LineTooLong : HeadOutcome.HeadTooLarge);

            int read;
            try
            {
                read = await stream.ReadAsync(buffer.AsMemory(count, maxHeadBytes - count), deadline).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (deadline.IsCancellationRequested)
            {
                return Failed(HeadOutcome.TimedOut);
            }
            if (read == 0)
                return Failed(HeadOutcome.Closed);
            scanFrom = Math.Max(0, count - 2);
            count += read;
        }
    }

    RequestHead Failed(HeadOutcome outcome) => new(outcome, count, FirstLine(buffer.AsSpan(0, count)), []);

    // A peer may send an empty line between requests; it is not a request.
    void SkipBlankLines()
    {
        int skip = 0;
        while (skip < count && buffer[skip] is (byte)'\r' or (byte)'\n')
            skip++;
        if (skip == 0)
            return;
        Buffer.BlockCopy(buffer, skip, buffer, 0, count - skip);
        count -= skip;
    }

    RequestHead Parse(int end)
    {
        string text = Encoding.Latin1.GetString(buffer, 0, end);
        string[] lines = text.Split('\n');
        var headers = new List<KeyValuePair<string, string>>();
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            int colon = line.IndexOf(':');
            if (colon > 0)
                headers.Add(new(line[..colon].Trim(), line[(colon + 1)..].Trim()));
        }
        return new RequestHead(HeadOutcome.Complete, end, lines[0].TrimEnd('\r'), headers);
    }

    // The index just past a line feed followed by an empty line ("\n\n" or "\n\r\n"), or -1.
    static int EndOfHead(ReadOnlySpan<byte> head, int from)
    {
        for (int i = from; i < head.Length; i++)
        {
            if (head[i] != '\n')
                continue;
            if (i + 1 < head.Length && head[i + 1] == '\n')
                return i + 2;
            if (i + 2 < head.Length && head[i + 1] == '\r' && head[i + 2] == '\n')
                return i + 3;
        }
        return -1;
    }

    static string FirstLine(ReadOnlySpan<byte> head)
    {
        int end = head.IndexOf((byte)'\n');
        var line = end < 0 ? head : head[..end];
        if (line.Length > 0 && line[^1] == '\r')
            line = line[..^1];
        return Encoding.Latin1.GetString(line);
    }

    public void Dispose() => ArrayPool<byte>.Shared.Return(buffer);
}
