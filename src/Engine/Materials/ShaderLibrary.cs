namespace Engine.UI;

/// <summary>
/// Where shaders are found by name: sources registered by code (libraries that ship their own
/// shaders), then fragment files in the resources folder under "Shaders/" + name + ".frag"
/// ("Shaders/Unlit/CircleRect.frag"). The engine only keeps the text; the backend compiles it.
/// </summary>
public static class ShaderLibrary
{
    static readonly object gate = new();
    static readonly Dictionary<string, ShaderSource> registered = new(StringComparer.Ordinal);

    /// <summary>Adds (or replaces) a shader's source under its name.</summary>
    public static void Register(ShaderSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentException.ThrowIfNullOrEmpty(source.Name);
        lock (gate)
            registered[source.Name] = source;
    }

    /// <summary>The shader of that name, or null when neither code nor the resources supply it.</summary>
    public static ShaderSource? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            if (registered.TryGetValue(name, out var known))
                return known;
        }

        if (AssetStore.Load<DataAsset>("Shaders/" + name) is { } file && file.FilePath.EndsWith(".frag", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                return new ShaderSource(name, File.ReadAllText(file.FilePath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineConsole.Error($"Shader '{name}' could not be read from {file.FilePath}: {e.Message}");
            }
        }

        return null;
    }

    /// <summary>Reads a shader shipped as an embedded resource of <paramref name="assembly"/> and registers it.</summary>
    public static void RegisterEmbedded(System.Reflection.Assembly assembly, string resourceName, string shaderName)
    {
        using var stream = assembly.GetManifestResourceStream(resourceName)
            ?? throw new InvalidOperationException($"{assembly.GetName().Name} has no embedded shader '{resourceName}'.");
        using var reader = new StreamReader(stream);
        Register(new ShaderSource(shaderName, reader.ReadToEnd()));
    }
}
