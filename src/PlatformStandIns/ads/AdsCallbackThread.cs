using System.Collections.Concurrent;
using Engine;

namespace PlatformStandIns.Ads;

/// <summary>
/// The stand-in's own callback thread: every listener and event runs here, one at a time, in the order
/// queued, as a real SDK calls back from its own thread. Each callback runs in the execution context of the
/// call that queued it (as the thread pool's work does), so it reaches the engine that asked.
/// </summary>
internal sealed class AdsCallbackThread : IDisposable
{
    readonly BlockingCollection<(Action Callback, ExecutionContext? Context)> queue = new();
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
            queue.Add((callback, ExecutionContext.Capture()));
        }
        catch (InvalidOperationException)
        {
            Interlocked.Decrement(ref busy); // disposed: nobody listens any more
        }
    }

    void Run()
    {
        foreach (var (callback, context) in queue.GetConsumingEnumerable())
        {
            try
            {
                if (context is null)
                    callback();
                else
                    ExecutionContext.Run(context, static c => ((Action)c!)(), callback);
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
