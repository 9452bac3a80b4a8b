namespace BuildRuntime.Settings;

/// <summary>A build-settings file that cannot be read or holds a value that breaks the ciphers.</summary>
public sealed class BuildSettingsException : Exception
{
    public BuildSettingsException(string filePath, string? member, string problem, Exception? inner = null)
        : base(Describe(filePath, member, problem), inner)
    {
        FilePath = filePath;
        Member = member;
    }

    /// <summary>The settings file at fault.</summary>
    public string FilePath { get; }

    /// <summary>The dotted path of the member at fault (e.g. "passwordCipher.modulus1"), or null for the file as a whole.</summary>
    public string? Member { get; }

    static string Describe(string filePath, string? member, string problem) =>
        member is null
            ? $"Build settings file '{filePath}': {problem}"
            : $"Build settings file '{filePath}', member '{member}': {problem}";
}
