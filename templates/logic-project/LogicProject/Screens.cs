using Engine;

namespace LogicProject;

/// <summary>The screen templates embedded in the logic assembly (Screens/NAME.template.json).</summary>
public static class Screens
{
    static readonly Dictionary<string, Template> loaded = new(StringComparer.Ordinal);

    /// <summary>The template NAME, parsed on first use.</summary>
    public static Template Load(string name)
    {
        if (loaded.TryGetValue(name, out var known))
            return known;
        var resource = "Screens." + name + ".template.json";
        using var stream = typeof(Screens).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The screen template {name} is not in the logic assembly (resource {resource}).");
        using var reader = new StreamReader(stream);
        return loaded[name] = Template.Parse(reader.ReadToEnd(), resource);
    }
}
