namespace Engine;

/// <summary>
/// Work handed to the main thread: any thread may post, and each item runs at the start of the next
/// frame, in the order posted.
/// </summary>
/// <remarks>
/// An item that throws is reported through <see cref="EngineConsole.Exception"/> and ends only itself.
/// Items posted while the queue is being run (from an item, or from another thread) wait for the next
/// frame, so a post never runs inside the frame that is already draining.
/// </remarks>
public static class MainThread
{
    /// <summary>True on the engine's main thread (and on every thread while no engine runs).</summary>
    public static bool IsCurrent => EngineConsole.IsMainThread;

    /// <summary>How many items wait for the next frame.</summary>
    public static int Pending => EngineInstance.Current.Posted.Pending;

    /// <summary>Queues <paramref name="action"/> to run on the main thread at the start of the next frame.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        EngineInstance.Current.Posted.Post(action);
    }
}
