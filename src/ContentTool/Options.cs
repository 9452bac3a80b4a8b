/*
 * Parses a command's arguments in one forward pass into a list that keeps their order and repeats.
 * The lookups scan that list: Get lets the last repeat win, while All yields them in the order
 * given.
 */
namespace ContentTool;

/// <summary>"--name value" options and "--flag" switches of one command.</summary>
internal sealed class Options
{
    static readonly HashSet<string> Switches = ["--build", "--help"];

    readonly List<(string Name, string? Value)> items = new();

    public static Options Parse(IEnumerable<string> args)
    {
        var result = new Options();
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            string name = e.Current;
            if (!name.StartsWith("--", StringComparison.Ordinal))
                throw new UsageException($"unexpected argument '{name}'");
            if (Switches.Contains(name))
            {
                result.items.Add((name, null));
                continue;
            }
            // The next argument is taken as the value whatever it looks like, so "--name --build"
            // stores "--build" as the value and sets no switch.
            if (!e.MoveNext())
                throw new UsageException($"{name} needs a value");
            result.items.Add((name, e.Current));
        }
        return result;
    }

    public bool Has(string name) => items.Any(i => i.Name == name);

    /// <summary>
    /// With no match the default tuple has a null Value, which Required turns into a
    /// UsageException.
    /// </summary>
    public string? Get(string name) => items.LastOrDefault(i => i.Name == name).Value;

    public IEnumerable<string> All(string name) => items.Where(i => i.Name == name).Select(i => i.Value!);

    public string Required(string name) => Get(name) ?? throw new UsageException($"{name} is required");
}
