namespace Engine;

/// <summary>
/// Renders the current engine's world once per frame (render hook at <see cref="RenderOrder"/>, before the
/// UI): for every enabled camera in depth order, the renderers it sees sorted into drawing order, then its
/// post-effects' passes. Headless runs keep the result in <see cref="Views"/>; the backend draws it.
/// </summary>
public static class WorldSystem
{
    /// <summary>Render-hook order of the world pass: before the UI's.</summary>
    public const int RenderOrder = UI.UiSystem.RenderOrder - 100;

    static WorldSystemState S => EngineInstance.Current.Renderers;

    /// <summary>What each camera drew in the last pass, in rendering order.</summary>
    public static IReadOnlyList<CameraView> Views => S.Views;

    /// <summary>The last pass's view of a camera; null when it did not render.</summary>
    public static CameraView? ViewOf(Camera camera) => S.ViewOf(camera);

    internal static void Register(Renderer r) => S.Register(r);

    internal static void Unregister(Renderer r) => S.Unregister(r);

    internal static void EnsureHook() => S.EnsureHook();

    /// <summary>Builds every camera's view now (the frame does this after the late pass).</summary>
    public static void RunPass() => S.RunPass();
}
