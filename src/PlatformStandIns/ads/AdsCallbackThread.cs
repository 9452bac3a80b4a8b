using System.Collections.Concurrent;
using Engine;

namespace PlatformStandIns.Ads;

/// <summary>
/// The stand-in's own callback thread: every listener and event runs here, one at a time, in the order
/// queued, as a real SDK calls back from its own thread.
/// </summary>
internal sealed class AdsCallbackThread : IDisposable
{
    readonly BlockingCollection<Action> queue = new();
    readonly Thread thread;
    int busy;

    public AdsCallbackThread()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "Ads SDK callbacks" };
        thread.Start();
    }

    public int ManagedThreadId => thread.ManagedThreadId;

    /// <summary>False once disposed and the thread has finished.</summary>
    public bool IsRunning => thread.IsAlive;

    /// <summary>True while nothing is queued or running.</summary>
    public bool IsIdle => queue.Count == 0 && Volatile.Read(ref busy) == 0;

    public void Queue(Action callback)
    {
        Interlocked.Increment(ref busy);
        try
        {
            queue.Add(callback);
        }
        catch (InvalidOperationException)
        {
            Interlocked.Decrement(ref busy); // disposed: nobody listens any more
        }
    }

    void Run()
    {
        foreach (var callback in queue.GetConsumingEnumerable())
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                // A game handler that throws must not stop the SDK's thread.
                EngineConsole.Exception(e);
            }
            finally
            {
                Interlocked.Decrement(ref busy);
            }
        }
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        if (Environment.CurrentManagedThreadId != thread.ManagedThreadId)
            thread.Join(TimeSpan.FromSeconds(5));
    }
}
