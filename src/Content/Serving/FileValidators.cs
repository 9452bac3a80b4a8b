using System.Globalization;

namespace Content.Serving;

/// <summary>
/// The validators of a served file (a strong ETag from its inode, modification time and length, and its
/// Last-Modified date) and the conditional headers judged against them.
/// </summary>
public sealed class FileValidators
{
    readonly DateTime modifiedSeconds;

    public FileValidators(ulong inode, DateTime lastWriteUtc, long length)
    {
        ETag = string.Create(CultureInfo.InvariantCulture, $"\"{inode:x}-{lastWriteUtc.Ticks:x}-{length:x}\"");
        modifiedSeconds = new DateTime(lastWriteUtc.Ticks - lastWriteUtc.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        LastModified = modifiedSeconds.ToString("r", CultureInfo.InvariantCulture);
    }

    public string ETag { get; }

    public string LastModified { get; }

    /// <summary>
    /// Whether the peer's copy is current: "If-None-Match" (weak comparison, "*" matches) decides when present,
    /// else "If-Modified-Since".
    /// </summary>
    public bool NotModified(string? ifNoneMatch, string? ifModifiedSince)
    {
        if (ifNoneMatch is not null)
        {
            foreach (string tag in ifNoneMatch.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (tag == "*" || string.Equals(Opaque(tag), Opaque(ETag), StringComparison.Ordinal))
                    return true;
            }
            return false;
        }
        return ifModifiedSince is not null && Date(ifModifiedSince) is { } since && modifiedSeconds <= since;
    }

    /// <summary>
    /// Whether a range may be served under "If-Range": absent, or naming this very file (the ETag compared
    /// strongly, a date only when it is the exact Last-Modified date).
    /// </summary>
    public bool RangeApplies(string? ifRange)
    {
        if (ifRange is null)
            return true;
        if (ifRange.StartsWith('"'))
            return string.Equals(ifRange, ETag, StringComparison.Ordinal);
        if (ifRange.StartsWith("W/", StringComparison.Ordinal))
            return false;
        return Date(ifRange) is { } date && date == modifiedSeconds;
    }

    static string Opaque(string tag) => tag.StartsWith("W/", StringComparison.Ordinal) ? tag[2..] : tag;

    static DateTime? Date(string text) =>
        DateTime.TryParseExact(text, "r", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date) ? date : null;
}
