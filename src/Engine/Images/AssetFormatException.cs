namespace Engine;

/// <summary>A resource file that could not be read as what it claims to be; the message names the file.</summary>
public sealed class AssetFormatException : Exception
{
    public AssetFormatException(string file, string problem, Exception? inner = null)
        : base($"{file}: {problem}", inner)
    {
        File = file;
    }

    /// <summary>The file (or other source) that was refused.</summary>
    public string File { get; }
}
