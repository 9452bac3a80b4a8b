namespace Engine;

/// <summary>A resource of a kind the engine has no loader for (an image, a font, ...): its name and file.</summary>
public sealed class DataAsset : EngineObject
{
    public DataAsset(string name, string filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    public string FilePath { get; }

    public byte[] ReadBytes() => File.ReadAllBytes(FilePath);
}
