using Engine;

/// <summary>
/// Forwards the engine's per-frame and application callbacks to callbacks the game logic sets, since
/// the hot-update logic has no components of its own that the engine calls.
/// </summary>
/// <remarks>A null field is a silent no-op; reassigning a field takes effect from the next callback.</remarks>
public class ComponentMethodTrigger : Component
{
    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public ComponentMethodTrigger? Instance;
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    /// <summary>The last instance created (not cleared when it is destroyed).</summary>
    public static ComponentMethodTrigger? Instance
    {
        get => PerApp.Instance;
        set => PerApp.Instance = value;
    }

    public Action? UpdateDel;
    public Action? OnApplicationQuitDel;
    public Action<bool>? OnApplicationPauseDel;
    public Action<bool>? OnApplicationFocusDel;
    public Action? OnLateUpdate;
    public Action? OnFixedUpdate;
    public Action<string>? OnTriggerMethodBySDKDel;

    protected override void OnCreated() => Instance = this;

    protected override void OnFrame() => UpdateDel?.Invoke();

    protected override void OnLateFrame() => OnLateUpdate?.Invoke();

    protected override void OnFixedStep() => OnFixedUpdate?.Invoke();

    protected override void OnAppQuit() => OnApplicationQuitDel?.Invoke();

    protected override void OnAppPause(bool paused) => OnApplicationPauseDel?.Invoke(paused);

    protected override void OnAppFocus(bool focused) => OnApplicationFocusDel?.Invoke(focused);

    /// <summary>The entry native SDK code reaches by name with one string argument.</summary>
    public void TriggerMethodBySDK(string arg) => OnTriggerMethodBySDKDel?.Invoke(arg);
}
