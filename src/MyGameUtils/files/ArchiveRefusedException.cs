/// <summary>An archive that unpacking refused: an entry that would land outside the target folder, or one past the bounds.</summary>
public sealed class ArchiveRefusedException : IOException
{
    public ArchiveRefusedException(string targetFolder, string? entryName, string problem)
        : base(entryName is null
            ? $"Unpacking into '{targetFolder}' refused: {problem}"
            : $"Unpacking into '{targetFolder}' stopped at entry '{entryName}': {problem}")
    {
        TargetFolder = targetFolder;
        EntryName = entryName;
    }

    public string TargetFolder { get; }

    /// <summary>The refused entry's name as stored in the archive; null when the archive as a whole was refused.</summary>
    public string? EntryName { get; }
}
