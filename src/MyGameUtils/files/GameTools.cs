using Engine;

/// <summary>Scene helpers for the game logic.</summary>
public static class GameTools
{
    /// <summary>
    /// A new instance of <paramref name="template"/>; with a live parent it becomes the parent's child,
    /// keeping its local placement, and takes the layer of the parent's object.
    /// </summary>
    public static SceneObject AddChild(Spatial? parent, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneObject instance = World.Clone(template);
        if (EngineObject.Exists(instance) && EngineObject.Exists(parent))
        {
            instance.Spatial.SetParent(parent, keepWorld: false);
            instance.Layer = parent.Owner.Layer;
        }
        return instance;
    }
}
