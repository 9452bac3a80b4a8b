using System.Collections.Concurrent;

namespace Engine;

/// <summary>One engine's work posted for its main thread (see <see cref="MainThread"/>).</summary>
internal sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> queue = new();

    internal int Pending => queue.Count;

    internal void Post(Action action) => queue.Enqueue(action);

    /// <summary>Runs the items that were queued before this call, oldest first.</summary>
    internal void RunQueued()
    {
        // Only what was there at the start: items posted meanwhile belong to the next frame.
        for (var n = queue.Count; n > 0 && queue.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                EngineConsole.Exception(e);
            }
        }
    }

    internal void Drop() => queue.Clear();
}
