using BuildRuntime.Settings;

/// <summary>Unpacking the downloaded logic archive.</summary>
public static partial class FileBaseUtils
{
    /// <summary>
    /// Unpacks a standard ZIP archive (stored or deflated entries, UTF-8 names) into <paramref name="fileDir"/>,
    /// which is created when missing; files of the same name are replaced, other files stay. The stream is
    /// released at the end. Despite the name this reads ZIP, not gzip.
    /// </summary>
    /// <exception cref="ArchiveRefusedException">An entry would land outside the folder, or the archive passes the unpack bounds of the build settings.</exception>
    /// <exception cref="InvalidDataException">The archive is damaged; entries already written stay.</exception>
    public static void UnGzipDirectoryFile(Stream zipData, string fileDir) =>
        ArchiveUnpacker.Unpack(zipData, fileDir, BuildSettings.Current.Unpack);

    /// <inheritdoc cref="UnGzipDirectoryFile(Stream, string)"/>
    public static void UnGzipDirectoryFile(byte[] zipData, string fileDir)
    {
        ArgumentNullException.ThrowIfNull(zipData);
        UnGzipDirectoryFile(new MemoryStream(zipData, writable: false), fileDir);
    }
}
