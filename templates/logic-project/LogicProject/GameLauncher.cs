using Engine;
using LogicProject;

/// <summary>The logic's entry: the boot calls <see cref="AddGameLauncher"/> once the logic is loaded.</summary>
public static class GameLauncher
{
    /// <summary>The scene object the boot hands over; the logic's components hang below it.</summary>
    public static void AddGameLauncher(SceneObject root)
    {
        root.AddComponent<TitleScreen>();
    }
}
