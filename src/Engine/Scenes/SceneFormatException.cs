namespace Engine;

/// <summary>A scene or template file that does not follow the format.</summary>
public sealed class SceneFormatException : FormatException
{
    public SceneFormatException(string source, string location, string problem)
        : base($"{source}: {location}: {problem}")
    {
        Source = source;
        Location = location;
    }

    public new string Source { get; }

    public string Location { get; }
}
