using System.Globalization;

namespace Content.Serving;

/// <summary>
/// A "Range: bytes=..." request against a file of a known length. Only a single range is honoured; several
/// ranges, another unit or a malformed header mean the whole file, as a server may answer.
/// </summary>
public readonly record struct ByteRange(long Start, long End)
{
    public long Length => End - Start + 1;

    public enum Outcome
    {
        /// <summary>No usable range: answer with the whole file.</summary>
        Whole,
        /// <summary>A range within the file: answer 206.</summary>
        Partial,
        /// <summary>A range that starts past the end: answer 416.</summary>
        Unsatisfiable,
    }

    /// <summary>What the header asks of a file of <paramref name="fileLength"/> bytes; the range itself when partial.</summary>
    public static Outcome Parse(string? header, long fileLength, out ByteRange range)
    {
        range = default;
        if (header is null)
            return Outcome.Whole;
        const string unit = "bytes=";
        if (!header.StartsWith(unit, StringComparison.OrdinalIgnoreCase))
            return Outcome.Whole;
        string asked = header[unit.Length..].Trim();
        if (asked.Contains(','))
            return Outcome.Whole;
        int dash = asked.IndexOf('-');
        if (dash < 0)
            return Outcome.Whole;
        string first = asked[..dash].Trim(), last = asked[(dash + 1)..].Trim();
        if (first.Length == 0)
        {
            // The last N bytes.
            if (!Number(last, out long suffix))
                return Outcome.Whole;
            if (suffix == 0 || fileLength == 0)
                return Outcome.Unsatisfiable;
            range = new ByteRange(Math.Max(0, fileLength - suffix), fileLength - 1);
            return Outcome.Partial;
        }
        if (!Number(first, out long start))
            return Outcome.Whole;
        long end = fileLength - 1;
        if (last.Length > 0)
        {
            if (!Number(last, out long lastByte) || lastByte < start)
                return Outcome.Whole;
            end = Math.Min(end, lastByte);
        }
        if (start >= fileLength)
            return Outcome.Unsatisfiable;
        range = new ByteRange(start, end);
        return Outcome.Partial;
    }

    static bool Number(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
