using System.Reflection;
using System.Security.Cryptography;
using Engine;
using PlatformStandIns;

/// <summary>Finds and calls GameLauncher.AddGameLauncher of a logic assembly.</summary>
internal static class LogicEntry
{
    public static void Invoke(Assembly logic, SceneObject argument) => Run(Find(logic), argument);

    /// <summary>Calls the entry, then tells the boot's watchers that the logic runs.</summary>
    public static void Run(MethodInfo entry, SceneObject argument)
    {
        HotUpdateRuntime.InvokeStatic(entry, argument);
        StartupTimeline.Mark("entry ran");
        BootEvents.RaiseEntryRan(entry.DeclaringType!.Assembly);
    }

    /// <summary>The entry: public, static, one parameter that takes a scene object.</summary>
    /// <exception cref="TypeLoadException">No type "GameLauncher".</exception>
    /// <exception cref="MissingMethodException">No such method, or it does not take one scene object.</exception>
    public static MethodInfo Find(Assembly logic)
    {
        MethodInfo entry = HotUpdateRuntime.FindStaticMethod(logic, LogicAssemblyInspector.EntryType, LogicAssemblyInspector.EntryMethod);
        ParameterInfo[] parameters = entry.GetParameters();
        if (parameters.Length != 1 || !parameters[0].ParameterType.IsAssignableFrom(typeof(SceneObject)))
            throw new MissingMethodException($"{LogicAssemblyInspector.EntryType}.{LogicAssemblyInspector.EntryMethod} does not take one scene object.");
        return entry;
    }

    /// <summary>Loads <paramref name="load"/>'s assembly and finds its entry; a logic that cannot be started is refused like a failed package.</summary>
    /// <returns>The entry, or null when the logic was refused (the message box is up).</returns>
    public static MethodInfo? LoadOrRefuse(Func<Assembly> load)
    {
        Assembly? logic = null;
        try
        {
            logic = load();
            MethodInfo entry = Find(logic);
            LogicHandOver.EntryFound();
            return entry;
        }
        catch (Exception e) when (e is BadImageFormatException or FileLoadException or FileNotFoundException or TypeLoadException
            or MissingMemberException or ArgumentException or CryptographicException or NullReferenceException)
        {
            // A logic that cannot start is not kept in memory (the built-in one, loaded by name, stays).
            if (logic is not null)
                HotUpdateRuntime.Unload(logic);
            string problem = "logic cannot be started: " + e.GetType().Name + ": " + e.Message;
            if (LogicHandOver.Refuse(problem))
                return null;
            throw;
        }
    }
}
