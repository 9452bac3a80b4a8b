namespace BuildRuntime.Settings;

/// <summary>
/// Bounds on a downloaded package: an archive that would unpack to more bytes, or that holds more
/// entries, is refused before anything of it is written, so a hostile package cannot fill the disk.
/// </summary>
public sealed record UnpackLimitSettings(long MaxTotalBytes, int MaxEntries)
{
    internal static UnpackLimitSettings Read(SettingsNode node) => new(
        node.Long("maxTotalBytes", 1, 1L << 40),
        node.Int("maxEntries", 1, 1_000_000));
}
