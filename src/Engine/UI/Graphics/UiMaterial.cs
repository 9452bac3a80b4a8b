using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A shader by name with named float, colour, vector and texture parameters. Materials are shared:
/// every graphic that holds the same material sees the same values; <see cref="UiMaterial(UiMaterial)"/>
/// makes an instance that starts as a copy and then goes its own way.
/// </summary>
/// <remarks>
/// The default material is read-only, so no graphic can change how every other one draws; a graphic
/// that needs its own values writes through <see cref="UiGraphic.MaterialForWrite"/>.
/// </remarks>
public sealed class UiMaterial : EngineObject
{
    public const string DefaultShaderName = "UI/Default";

    /// <summary>The shader that draws a picture in shades of grey (disabled buttons, locked icons).</summary>
    public const string GreyShaderName = "UI/Grey";

    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, ColorF> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, UiTexture> textures = new(StringComparer.Ordinal);

    public UiMaterial(string shader)
    {
        ArgumentException.ThrowIfNullOrEmpty(shader);
        Shader = shader;
        Name = shader;
    }

    /// <summary>A new material with the source's shader and every parameter copied.</summary>
    public UiMaterial(UiMaterial source) : this(source.Shader)
    {
        foreach (var kv in source.floats)
            floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors)
            colors[kv.Key] = kv.Value;
        foreach (var kv in source.vectors)
            vectors[kv.Key] = kv.Value;
        foreach (var kv in source.textures)
            textures[kv.Key] = kv.Value;
        Name = source.Name;
        Source = source.Source ?? source;
    }

    /// <summary>The material graphics use when none is set (read-only).</summary>
    public static UiMaterial Default { get; } = new UiMaterial(DefaultShaderName) { IsReadOnly = true };

    public string Shader { get; }

    /// <summary>The shared material this one was copied from (through any chain of copies); null for an original.</summary>
    public UiMaterial? Source { get; }

    /// <summary>True for materials no one may change (the default).</summary>
    public bool IsReadOnly { get; private init; }

    /// <summary>Bumped on every parameter change.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, ColorF> Colors => colors;

    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;

    public IReadOnlyDictionary<string, UiTexture> Textures => textures;

    public bool HasFloat(string name) => floats.ContainsKey(name);

    /// <summary>The parameter's value; 0 when it was never set.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value) => Set(floats, name, value);

    /// <summary>The colour parameter; opaque white when it was never set.</summary>
    public ColorF GetColor(string name) => colors.TryGetValue(name, out var v) ? v : ColorF.White;

    public void SetColor(string name, ColorF value) => Set(colors, name, value);

    /// <summary>The vector parameter; zero when it was never set.</summary>
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetVector(string name, Vector4 value) => Set(vectors, name, value);

    /// <summary>The texture parameter; null when it was never set.</summary>
    public UiTexture? GetTexture(string name) => textures.GetValueOrDefault(name);

    public void SetTexture(string name, UiTexture? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfReadOnly(name);
        if (value is null)
            textures.Remove(name);
        else
            textures[name] = value;
        Version++;
    }

    void Set<T>(Dictionary<string, T> map, string name, T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfReadOnly(name);
        map[name] = value;
        Version++;
    }

    void ThrowIfReadOnly(string name)
    {
        if (IsReadOnly)
            throw new InvalidOperationException($"The material '{Name}' is shared by every graphic that has none of its own and cannot change (parameter '{name}'); write through the graphic's MaterialForWrite, or give it a material of its own.");
    }
}
