using System.Reflection;
using Engine;
using PlatformStandIns;

/// <summary>Finds and calls GameLauncher.AddGameLauncher of a logic assembly.</summary>
internal static class LogicEntry
{
    public static void Invoke(Assembly logic, SceneObject argument)
    {
        HotUpdateRuntime.InvokeStatic(HotUpdateRuntime.FindStaticMethod(logic, "GameLauncher", "AddGameLauncher"), argument);
        BootEvents.RaiseEntryRan(logic);
    }
}
