using System.Globalization;

/// <summary>The progress of a download as a person reads it: "3.2 / 20.0 MB · 4.1 MB/s".</summary>
public static class DownloadText
{
    const double Mega = 1_000_000;

    public static string Describe(long received, long? total, double bytesPerSecond)
    {
        string got = (received / Mega).ToString("0.0", CultureInfo.InvariantCulture);
        string speed = (bytesPerSecond / Mega).ToString("0.0", CultureInfo.InvariantCulture);
        return total is { } whole
            ? $"{got} / {(whole / Mega).ToString("0.0", CultureInfo.InvariantCulture)} MB · {speed} MB/s"
            : $"{got} MB · {speed} MB/s";
    }

    /// <summary>A URL as a cause names it: without its query, which is only a cache key.</summary>
    public static string WithoutQuery(string url) => url.IndexOf('?') is var at and >= 0 ? url[..at] : url;
}
