using BuildRuntime.Settings;

/// <summary>Bounds of a logic package that the boot and the content tools agree on.</summary>
public static class PackageLimits
{
    /// <summary>The largest package taken: what the build settings let a package unpack to, and room for its headers.</summary>
    public static long MaxBytes() => BuildSettings.Current.Unpack.MaxTotalBytes + 1024L * 1024;
}
