namespace Engine.UI;

/// <summary>Calls a list of listeners so that one that throws is reported and the rest still run.</summary>
internal static class GuardedCalls
{
    /// <summary>Calls <paramref name="call"/> on a snapshot of <paramref name="items"/>, so listeners may change the list.</summary>
    public static void Each<TItem, TArg>(List<TItem> items, TArg arg, Action<TItem, TArg> call)
    {
        foreach (var item in items.ToArray())
        {
            try
            {
                call(item, arg);
            }
            catch (Exception e)
            {
                EngineConsole.Exception(e);
            }
        }
    }
}
