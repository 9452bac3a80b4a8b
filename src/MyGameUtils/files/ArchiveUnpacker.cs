/*
 * Runs in one pass: Unpack makes the target folder, has CheckBounds judge the archive's declared
 * entry count and total size, then takes the entries in stored order, turning each name into a
 * full path with Resolve and writing files with Extract. Extract holds each file to its declared
 * size, so the total that CheckBounds accepted also limits what is really written. Nothing is
 * rolled back: when an entry fails, those before it stay on disk. One rented buffer serves all
 * files, so entries must be extracted one after another.
 */
using System.Buffers;
using System.IO.Compression;
using System.IO.Hashing;
using BuildRuntime.Settings;

/// <summary>
/// Unpacks a ZIP archive into a folder. Every entry's path is checked before anything of it is written,
/// and every file's size and checksum as it is written: a failing entry leaves no file behind.
/// </summary>
internal static class ArchiveUnpacker
{
    const int CopyBufferSize = 1 << 17;

    /// <summary>
    /// Takes over the stream once the arguments have passed their null checks: it is disposed on
    /// success and on every failure after that.
    /// </summary>
    public static void Unpack(Stream zipData, string fileDir, UnpackLimitSettings limits)
    {
        ArgumentNullException.ThrowIfNull(zipData);
        ArgumentNullException.ThrowIfNull(fileDir);
        ArgumentNullException.ThrowIfNull(limits);
        byte[]? buffer = null;
        try
        {
            if (!Directory.Exists(fileDir))
                Directory.CreateDirectory(fileDir);
            // Has no trailing separator, so Resolve can append exactly one: "/data/l/" becomes
            // "/data/l".
            string root = Path.GetFullPath(fileDir).TrimEnd(Path.DirectorySeparatorChar);

            // Names are UTF-8 whether or not an entry carries the UTF-8 flag.
            ZipNameEncoding.DefaultCodePage = 65001;
            using var archive = new ZipArchive(zipData, ZipArchiveMode.Read, leaveOpen: false, ZipNameEncoding.Current);
            CheckBounds(archive, fileDir, limits);

            buffer = ArrayPool<byte>.Shared.Rent(CopyBufferSize);
            // A folder shared by many files is created once; Resolve returns folders without a
            // trailing separator to match what GetDirectoryName gives for a file.
            var madeFolders = new HashSet<string>(StringComparer.Ordinal);
            foreach (ZipArchiveEntry entry in archive.Entries)
            {
                string name = entry.FullName;
                if (name.EndsWith('/'))
                {
                    string folder = Resolve(root, fileDir, name, isFolder: true);
                    if (madeFolders.Add(folder))
                        Directory.CreateDirectory(folder);
                    continue;
                }
                if (name.Length == 0)
                    continue;

                string file = Resolve(root, fileDir, name, isFolder: false);
                // Parents missing from the archive (many writers list no folder entries) are made here,
                // which also covers names with "//".
                string parent = Path.GetDirectoryName(file)!;
                if (madeFolders.Add(parent))
                    Directory.CreateDirectory(parent);
                Extract(entry, file, buffer);
            }
        }
        finally
        {
            if (buffer is not null)
                ArrayPool<byte>.Shared.Return(buffer);
            zipData.Dispose();
        }
    }

    static void CheckBounds(ZipArchive archive, string fileDir, UnpackLimitSettings limits)
    {
        var entries = archive.Entries;
        if (entries.Count > limits.MaxEntries)
            throw new ArchiveRefusedException(fileDir, null, $"it holds {entries.Count} entries; at most {limits.MaxEntries} are allowed.");
        long total = 0;
        foreach (ZipArchiveEntry entry in entries)
        {
            total += entry.Length;
            // The limit itself is allowed: with 100 bytes, sizes 60 and 40 pass and one byte more
            // is refused. A negative size would lower the sum and make room for later entries.
            if (entry.Length < 0 || total > limits.MaxTotalBytes)
                throw new ArchiveRefusedException(fileDir, null, $"it unpacks to more than {limits.MaxTotalBytes} bytes, the allowed total.");
        }
    }

    /// <summary>The full path of an entry, refused unless it lies inside the target folder.</summary>
    static string Resolve(string root, string fileDir, string name, bool isFolder)
    {
        if (name[0] is '/' or '\\')
            throw Refuse(fileDir, name, "it is an absolute path.");
        if (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0]))
            throw Refuse(fileDir, name, "it names a drive.");

        // Backslashes count as separators here on every platform, so an archive is refused the same everywhere.
        int depth = 0;
        // Tracks the depth below the root: "a/../b" goes 1, 0, 1 and passes, while "a/../../b" is
        // refused at its second "..". The prefix test further down would miss a name that leaves
        // and returns, such as "../l/x" under "/data/l".
        foreach (Range r in name.AsSpan().SplitAny('/', '\\'))
        {
            ReadOnlySpan<char> segment = name.AsSpan(r);
            if (segment is "" or ".")
                continue;
            if (segment is "..")
            {
                if (depth == 0)
                    throw Refuse(fileDir, name, "its \"..\" segments climb out of the target folder.");
                depth--;
            }
            else
            {
                depth++;
            }
        }

        string full;
        try
        {
            full = Path.GetFullPath(root + Path.DirectorySeparatorChar + name);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw Refuse(fileDir, name, "it is not a valid path: " + e.Message);
        }
        string trimmed = full.TrimEnd(Path.DirectorySeparatorChar);
        // The separator is part of the prefix, or the sibling "/data/lx" would count as inside
        // "/data/l". Only a folder entry may resolve to the root itself, as "a/../" does.
        bool inside = trimmed.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            || (isFolder && trimmed == root);
        if (!inside)
            throw Refuse(fileDir, name, "it lies outside the target folder.");
        return isFolder ? trimmed : full;
    }

    static ArchiveRefusedException Refuse(string fileDir, string name, string problem) => new(fileDir, name, problem);

    static void Extract(ZipArchiveEntry entry, string file, byte[] buffer)
    {
        long expected = entry.Length;
        using Stream source = entry.Open();
        // Opened before the try, so when opening fails the catch does not delete a file that was
        // never written here. Unbuffered, because the copy buffer already makes the writes large.
        var target = new FileStream(file, new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 0,
            PreallocationSize = expected,
        });
        try
        {
            var crc = new Crc32();
            long written = 0;
            // Closes the file before the catch runs, since the open handle with FileShare.None
            // would block the deletion on Windows.
            using (target)
            {
                int n;
                while ((n = source.Read(buffer, 0, buffer.Length)) > 0)
                {
                    // Tested before the write, so the file never receives more than its declared
                    // size: with 10 declared and 8 written, a chunk of 4 is refused.
                    if (written + n > expected)
                        throw Damaged(entry, $"holds more than its declared {expected} bytes");
                    crc.Append(buffer.AsSpan(0, n));
                    target.Write(buffer, 0, n);
                    written += n;
                }
            }
            if (written != expected)
                throw Damaged(entry, $"holds {written} of its declared {expected} bytes");
            if (crc.GetCurrentHashAsUInt32() != entry.Crc32)
                throw Damaged(entry, "fails its checksum");
        }
        catch
        {
            // What was written of a failing entry cannot be trusted.
            TryDelete(file);
            throw;
        }
    }

    static InvalidDataException Damaged(ZipArchiveEntry entry, string problem) =>
        new($"The archive is damaged: entry '{entry.FullName}' {problem}.");

    static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the entry's own error is what the caller needs to see
        }
    }
}
