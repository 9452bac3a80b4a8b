namespace Engine;

public static partial class World
{
    /// <summary>
    /// Deep-copies an object tree. References inside the tree point to the copy, outside ones stay;
    /// only editor-set fields are copied. Create and enable run on the copy before this returns.
    /// Without a parent the copy is a root at the source's world placement; with one it keeps the local values.
    /// </summary>
    public static SceneObject Clone(SceneObject source, Spatial? parent = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        return SceneBuilder.Clone(source, parent, out _);
    }

    /// <summary>Clones the component's object and returns the copy's matching component.</summary>
    public static T Clone<T>(T component, Spatial? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        SceneBuilder.Clone(component.Owner, parent, out var map);
        return map.TryGetValue(component, out var copy)
            ? (T)copy
            : throw new InvalidOperationException($"{typeof(T).Name} could not be cloned.");
    }

    /// <summary>Builds the template's object tree; create and enable run before this returns.</summary>
    public static SceneObject Instantiate(Template template, Spatial? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.RootCount != 1)
            throw new InvalidOperationException($"Template '{template.Name}' holds {template.RootCount} root objects; a template needs exactly one.");
        return SceneBuilder.Build(template.Document, parent)[0];
    }

    /// <summary>
    /// Loads a scene: every root not kept across loads is destroyed (its disable and destruction hooks run),
    /// then the scene's objects are built. Called during a frame, the load happens at the end of that frame.
    /// </summary>
    public static void LoadScene(Template scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (EngineRuntime.InFrame)
        {
            EngineInstance.Current.World.DeferredScene = scene;
            return;
        }

        EngineInstance.Current.World.LoadSceneNow(scene);
    }

    /// <summary>Loads a scene from a file path, or else from a resource path.</summary>
    public static void LoadScene(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var scene = File.Exists(path) ? Template.FromFile(path) : AssetStore.Load<Template>(path);
        LoadScene(scene ?? throw new FileNotFoundException($"There is no scene at '{path}'.", path));
    }
}
