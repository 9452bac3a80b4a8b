using System.Buffers;

namespace Engine.UI;

/// <summary>Calls a list of listeners so that one that throws is reported and the rest still run.</summary>
internal static class GuardedCalls
{
    /// <summary>Calls <paramref name="call"/> on a snapshot of <paramref name="items"/>, so listeners may change the list.</summary>
    public static void Each<TItem, TArg>(List<TItem> items, TArg arg, Action<TItem, TArg> call)
    {
        var n = items.Count;
        if (n == 0)
            return;
        // A pooled snapshot: events raised every frame (a scroll position) allocate nothing.
        var snapshot = ArrayPool<TItem>.Shared.Rent(n);
        items.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < n; i++)
            {
                try
                {
                    call(snapshot[i], arg);
                }
                catch (Exception e)
                {
                    EngineConsole.Exception(e);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            ArrayPool<TItem>.Shared.Return(snapshot);
        }
    }
}
