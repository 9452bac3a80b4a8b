namespace Content.Serving;

/// <summary>
/// Maps a request path onto a file below a root, following symbolic links the way the file system
/// does and refusing anything whose real location is not inside the root's real location.
/// </summary>
public static class ContentPath
{
    // The file system's own bound on links followed while resolving one path.
    const int MaxLinks = 40;

    /// <summary>
    /// The real path of the file that the already unescaped request path names below
    /// <paramref name="root"/>, or null when the path is malformed or lies outside the root.
    /// The file need not exist.
    /// </summary>
    public static string? Resolve(string root, string path)
    {
        if (!path.StartsWith('/'))
            return null;
        var segments = new List<string>();
        foreach (string segment in path.Split('/'))
        {
            if (segment.Length == 0)
                continue;
            if (!IsPlainSegment(segment))
                return null;
            segments.Add(segment);
        }

        string? realRoot = RealPath(Path.GetFullPath(root), []);
        if (realRoot is null)
            return null;
        string? real = RealPath(realRoot, segments);
        return real is not null && IsWithin(real, realRoot) ? real : null;
    }

    /// <summary>A name that can only mean an entry of its folder: no dots-only names, separators, drive or control characters.</summary>
    static bool IsPlainSegment(string segment)
    {
        if (segment is "." or ".." || Path.IsPathRooted(segment))
            return false;
        foreach (char c in segment)
        {
            if (c < 0x20 || c == 0x7F || c == '\\' || c == Path.DirectorySeparatorChar || c == Path.AltDirectorySeparatorChar)
                return false;
        }
        return true;
    }

    static bool IsWithin(string path, string root)
    {
        if (string.Equals(path, root, StringComparison.Ordinal))
            return true;
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, StringComparison.Ordinal);
    }

    /// <summary>
    /// <paramref name="start"/> (already real) followed by <paramref name="segments"/>, with every symbolic
    /// link on the way replaced by its target; null when links loop or cannot be read.
    /// </summary>
    static string? RealPath(string start, IReadOnlyList<string> segments)
    {
        string current = Path.GetPathRoot(start) ?? start;
        // Pending names, the next one last.
        var pending = new List<string>();
        Push(pending, segments);
        Push(pending, Split(start[current.Length..]));
        int links = 0;
        while (pending.Count > 0)
        {
            string segment = pending[^1];
            pending.RemoveAt(pending.Count - 1);
            if (segment is "" or ".")
                continue;
            if (segment == "..")
            {
                // current is real here, so its parent is the real parent.
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Join(current, segment);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
                return null;
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? current;
                target = target[current.Length..];
            }
            Push(pending, Split(target));
        }
        return current;
    }

    static string[] Split(string path) => path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]);

    static void Push(List<string> pending, IReadOnlyList<string> segments)
    {
        for (int i = segments.Count - 1; i >= 0; i--)
            pending.Add(segments[i]);
    }
}
