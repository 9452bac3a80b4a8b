using Engine;

/// <summary>Forwards every immediate-mode GUI event the engine delivers (several per frame) to the game logic.</summary>
public class OnGUIMethodTrigger : Component
{
    /// <summary>The last instance created (not cleared when it is destroyed).</summary>
    public static OnGUIMethodTrigger? Instance { get; set; }

    public Action? OnGUIDel;

    protected override void OnCreated() => Instance = this;

    protected override void OnGui() => OnGUIDel?.Invoke();
}
