using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Finds types by full name across the loaded assemblies (including ones loaded at run time).</summary>
internal static class TypeResolver
{
    static readonly ConcurrentDictionary<string, Type> found = new(StringComparer.Ordinal);

    public static Type? Find(string fullName)
    {
        if (found.TryGetValue(fullName, out var known))
            return known;
        var type = Type.GetType(fullName, throwOnError: false);
        if (type is null)
        {
            // Assemblies that stay first, in load order; then collectible ones newest first: a logic reloaded at
            // run time defines the names the copy it replaced did, and its own types are the ones meant.
            var all = AppDomain.CurrentDomain.GetAssemblies();
            foreach (var asm in all.Where(a => !a.IsCollectible).Concat(all.Where(a => a.IsCollectible).Reverse()))
            {
                type = SafeGetType(asm, fullName);
                if (type is not null)
                    break;
            }
        }

        // Misses are not cached: the assembly may be loaded later. Nor are types of unloadable assemblies, which
        // the cache would keep alive and hand out after a newer copy replaced them.
        if (type is not null && !type.IsCollectible)
            found[fullName] = type;
        return type;
    }

    static Type? SafeGetType(Assembly asm, string name)
    {
        try
        {
            return asm.GetType(name, throwOnError: false);
        }
        catch (Exception e) when (e is FileLoadException or FileNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>The name a type is written under: its full name ("Outer+Inner" for nested types).</summary>
    public static string NameOf(Type t) => t.FullName ?? t.Name;
}
