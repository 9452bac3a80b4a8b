using System.Buffers;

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

/// <summary>What arrived of a request's head: the outcome, the bytes received and the request line (each byte one char).</summary>
readonly record struct RequestHead(HeadOutcome Outcome, int Received, string RequestLine)
{
    /// <summary>
    /// Reads until the blank line that ends the head (CRLF or bare LF lines), the peer's close, the
    /// cancellation of <paramref name="deadline"/>, or the limits. The headers themselves are not kept.
    /// </summary>
    public static async Task<RequestHead> Read(Stream stream, int maxHeadBytes, int maxLineBytes, CancellationToken deadline)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(maxHeadBytes);
        try
        {
            int count = 0;
            while (true)
            {
                int read;
                try
                {
                    read = await stream.ReadAsync(buffer.AsMemory(count, maxHeadBytes - count), deadline).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (deadline.IsCancellationRequested)
                {
                    return new RequestHead(HeadOutcome.TimedOut, count, FirstLine(buffer, count));
                }
                if (read == 0)
                    return new RequestHead(HeadOutcome.Closed, count, FirstLine(buffer, count));
                int scanFrom = Math.Max(0, count - 2);
                count += read;
                if (EndOfHead(buffer.AsSpan(0, count), scanFrom))
                    return new RequestHead(HeadOutcome.Complete, count, FirstLine(buffer, count));

                int lineEnd = buffer.AsSpan(0, count).IndexOf((byte)'\n');
                if (lineEnd < 0 && count > maxLineBytes)
                    return new RequestHead(HeadOutcome.LineTooLong, count, FirstLine(buffer, count));
                if (count == maxHeadBytes)
                    return new RequestHead(lineEnd < 0 ? HeadOutcome.LineTooLong : HeadOutcome.HeadTooLarge, count, FirstLine(buffer, count));
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // A line feed followed by an empty line ("\n\n" or "\n\r\n").
    static bool EndOfHead(ReadOnlySpan<byte> head, int from)
    {
        for (int i = from; i < head.Length; i++)
        {
            if (head[i] != '\n')
                continue;
            if (i + 1 < head.Length && head[i + 1] == '\n')
                return true;
            if (i + 2 < head.Length && head[i + 1] == '\r' && head[i + 2] == '\n')
                return true;
        }
        return false;
    }

    static string FirstLine(byte[] buffer, int count)
    {
        var head = buffer.AsSpan(0, count);
        int end = head.IndexOf((byte)'\n');
        var line = end < 0 ? head : head[..end];
        if (line.Length > 0 && line[^1] == '\r')
            line = line[..^1];
        return System.Text.Encoding.Latin1.GetString(line);
    }
}
