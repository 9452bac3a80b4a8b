using Engine;

/// <summary>The gallery's templates, embedded in the logic assembly as template JSON.</summary>
public static class GalleryTemplates
{
    static readonly Dictionary<string, Template> loaded = new(StringComparer.Ordinal);

    /// <summary>The template "Gallery/Templates/<paramref name="name"/>.template.json", parsed once.</summary>
    public static Template Get(string name)
    {
        if (loaded.TryGetValue(name, out var known))
            return known;
        var resource = "Gallery." + name + ".template.json";
        using var stream = typeof(GalleryTemplates).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The gallery template {name} is not in the logic assembly (resource {resource}).");
        using var reader = new StreamReader(stream);
        var template = Template.Parse(reader.ReadToEnd(), resource);
        loaded[name] = template;
        return template;
    }

    /// <summary>An inactive copy of the template under <paramref name="parent"/>, for lists to clone rows from.</summary>
    public static SceneObject Prototype(string name, Spatial parent)
    {
        var o = Get(name).Instantiate(parent);
        o.SetActive(false);
        return o;
    }
}
