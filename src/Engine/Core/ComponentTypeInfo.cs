/*
 * Works out by reflection which engine callbacks a component class overrides, so that Lifecycle
 * can put a component only on the lists it has a use for. Get fetches or builds the flags through
 * the type cache, and Overrides walks the class chain once for each hook name, stopping before
 * Component itself.
 */
using System.Reflection;

namespace Engine;

/// <summary>What the engine needs to know about a component type, worked out once per type.</summary>
internal sealed class ComponentTypeInfo
{
    static readonly TypeCache<ComponentTypeInfo> cache = new();

    public readonly bool HasFrame;
    public readonly bool HasLate;
    public readonly bool HasFixed;
    public readonly bool HasGui;
    public readonly bool HasAppEvents;

    ComponentTypeInfo(Type type)
    {
        HasFrame = Overrides(type, "OnFrame");
        HasLate = Overrides(type, "OnLateFrame");
        HasFixed = Overrides(type, "OnFixedStep");
        HasGui = Overrides(type, "OnGui");
        HasAppEvents = Overrides(type, "OnAppPause") || Overrides(type, "OnAppFocus") || Overrides(type, "OnAppQuit");
    }

    public static ComponentTypeInfo Get(Type type) => cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    static bool Overrides(Type type, string hook)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A method that only shares the hook's name, such as one declared with new, has a
                // different base definition and does not count.
                if (m.Name == hook && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component))
                    return true;
            }
        }

        return false;
    }
}
