using Engine;

/// <summary>Forwards every immediate-mode GUI event the engine delivers (several per frame) to the game logic.</summary>
public class OnGUIMethodTrigger : Component
{
    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public OnGUIMethodTrigger? Instance;
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    /// <summary>The last instance created (not cleared when it is destroyed).</summary>
    public static OnGUIMethodTrigger? Instance
    {
        get => PerApp.Instance;
        set => PerApp.Instance = value;
    }

    public Action? OnGUIDel;

    protected override void OnCreated() => Instance = this;

    protected override void OnGui() => OnGUIDel?.Invoke();
}
