using Engine;

namespace Player.Running;

/// <summary>
/// What a killed player leaves in its persistent folder: the half-written files that its atomic writes name
/// after the writing process ("stored-settings.json.&lt;pid&gt;.tmp", ".write-check-&lt;pid&gt;", the embedded
/// server's "*.&lt;pid&gt;.tmp") and the logic's unfinished unpacking ("&lt;version&gt;.partial-&lt;pid&gt;").
/// Removed at start, once the folder is held, so no other player is writing them.
/// </summary>
public static class StaleTemporaryFiles
{
    // Matched by hand: the regular-expression library's first use cost the start-up milliseconds.
    static bool TopLevelFile(string name) =>
        Numbered(name, "stored-settings.json.", ".tmp", whole: true) || Numbered(name, ".write-check-", "", whole: true);

    static bool ServerFile(string path) => Numbered(path, ".", ".tmp", whole: false);

    static bool PartialFolder(string path) => Numbered(path, ".partial-", "", whole: false);

    // text is (whole) or ends with: prefix, one or more digits, suffix.
    static bool Numbered(string text, string prefix, string suffix, bool whole)
    {
        if (!text.EndsWith(suffix, StringComparison.Ordinal))
            return false;
        int end = text.Length - suffix.Length, start = end;
        while (start > 0 && char.IsAsciiDigit(text[start - 1]))
            start--;
        if (start == end || start < prefix.Length || string.CompareOrdinal(text, start - prefix.Length, prefix, 0, prefix.Length) != 0)
            return false;
        return !whole || start == prefix.Length;
    }

    /// <summary>Removes them from <paramref name="dir"/> (only the player's own names, only in its own places); the paths removed.</summary>
    public static IReadOnlyList<string> Remove(string dir)
    {
        var removed = new List<string>();
        string own = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        void Delete(string path, bool folder)
        {
            // This run's own names are never stale.
            string name = Path.GetFileName(path);
            if (name.Contains($".{own}.", StringComparison.Ordinal) || name.EndsWith("-" + own, StringComparison.Ordinal))
                return;
            try
            {
                if (folder)
                    Directory.Delete(path, recursive: true);
                else
                    File.Delete(path);
                removed.Add(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineConsole.Warning($"player: a stale temporary file {path} could not be removed: {e.Message}");
            }
        }

        try
        {
            RemoveFrom(dir, Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Warning($"player: the persistent folder {dir} could not be searched for stale temporary files: {e.Message}");
        }

        if (removed.Count > 0)
            EngineConsole.Log($"player: removed {removed.Count} temporary file(s) that an earlier run left unfinished in {dir}");
        return removed;
    }

    static void RemoveFrom(string dir, Action<string, bool> delete)
    {
        foreach (string file in Directory.EnumerateFiles(dir).Where(f => TopLevelFile(Path.GetFileName(f))))
            delete(file, false);

        string server = Path.Combine(dir, Content.ContentSource.ContentFolderName);
        if (Directory.Exists(server))
        {
            foreach (string file in Directory.EnumerateFiles(server, "*.tmp", SearchOption.AllDirectories).Where(ServerFile))
                delete(file, false);
        }

        // The logic folder of each platform folder: "<platform>/Game/…".
        foreach (string platform in Directory.EnumerateDirectories(dir))
        {
            string logic = platform + FileBaseUtils.GameLogicPath;
            if (!Directory.Exists(logic))
                continue;
            foreach (string partial in Directory.EnumerateDirectories(logic).Where(PartialFolder))
                delete(partial, true);
        }
    }
}
