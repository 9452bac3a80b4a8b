using System.Globalization;

/// <summary>The progress of a download as a person reads it: "3.2 / 20.0 MB · 4.1 MB/s" (kB below a megabyte).</summary>
public static class DownloadText
{
    public static string Describe(long received, long? total, double bytesPerSecond)
    {
        string speed = Amount(bytesPerSecond) + "/s";
        if (total is not { } whole)
            return $"{Amount(received)} · {speed}";
        // Both amounts in the unit of the whole, so that they read as a fraction.
        var (scale, unit, format) = Unit(whole);
        return $"{(received / scale).ToString(format, CultureInfo.InvariantCulture)} / {(whole / scale).ToString(format, CultureInfo.InvariantCulture)} {unit} · {speed}";
    }

    static string Amount(double bytes)
    {
        var (scale, unit, format) = Unit(bytes);
        return (bytes / scale).ToString(format, CultureInfo.InvariantCulture) + " " + unit;
    }

    static (double Scale, string Unit, string Format) Unit(double bytes) =>
        bytes >= 1_000_000 ? (1_000_000, "MB", "0.0") : (1_000, "kB", "0");

    /// <summary>A URL as a cause names it: without its query, which is only a cache key.</summary>
    public static string WithoutQuery(string url) => url.IndexOf('?') is var at and >= 0 ? url[..at] : url;
}
