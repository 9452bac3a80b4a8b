namespace Engine;

/// <summary>
/// A scene-object tree stored as a file (see docs/SCENE-FORMAT.md). A template has one root object;
/// a scene uses the same format with any number of roots.
/// </summary>
public sealed class Template : EngineObject
{
    internal Template(string name, TemplateDocument document)
    {
        Name = name;
        Document = document;
    }

    internal TemplateDocument Document { get; }

    /// <summary>Number of root objects in the file.</summary>
    public int RootCount => Document.Roots.Count;

    /// <summary>Parses template or scene JSON; a malformed file raises <see cref="SceneFormatException"/>.</summary>
    public static Template Parse(string json, string name) => new(name, TemplateDocument.Parse(json, name));

    public static Template FromFile(string path) =>
        new(AssetStore.AssetNameOf(Path.GetFileName(path)), TemplateDocument.Parse(File.ReadAllText(path), path));

    public SceneObject Instantiate(Spatial? parent = null) => World.Instantiate(this, parent);
}
