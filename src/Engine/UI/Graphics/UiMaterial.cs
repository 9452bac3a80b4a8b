namespace Engine.UI;

/// <summary>
/// A shader by name with named float parameters. Materials are shared: every graphic that holds the
/// same material sees the same parameter values.
/// </summary>
public sealed class UiMaterial : EngineObject
{
    public const string DefaultShaderName = "UI/Default";

    static UiMaterial? defaultMaterial;
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public UiMaterial(string shader)
    {
        ArgumentException.ThrowIfNullOrEmpty(shader);
        Shader = shader;
        Name = shader;
    }

    /// <summary>A new material with the source's shader and parameters.</summary>
    public UiMaterial(UiMaterial source) : this(source.Shader)
    {
        foreach (var kv in source.floats)
            floats[kv.Key] = kv.Value;
        Name = source.Name;
    }

    /// <summary>The material graphics use when none is set.</summary>
    public static UiMaterial Default => defaultMaterial ??= new UiMaterial(DefaultShaderName);

    public string Shader { get; }

    /// <summary>Bumped on every parameter change.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, float> Floats => floats;

    public bool HasFloat(string name) => floats.ContainsKey(name);

    /// <summary>The parameter's value; 0 when it was never set.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        floats[name] = value;
        Version++;
    }
}
