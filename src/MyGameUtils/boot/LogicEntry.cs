using System.Reflection;
using Engine;

/// <summary>Finds and calls GameLauncher.AddGameLauncher of a logic assembly.</summary>
internal static class LogicEntry
{
    public static void Invoke(Assembly logic, SceneObject argument)
    {
        var type = logic.GetType("GameLauncher", throwOnError: true)!;
        var method = type.GetMethod("AddGameLauncher", BindingFlags.Public | BindingFlags.Static)
            ?? throw new MissingMethodException("GameLauncher", "AddGameLauncher");
        method.Invoke(null, [argument]);
    }
}
