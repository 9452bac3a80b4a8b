/// <summary>Holder of the process-wide tamper notification raised by every protected value.</summary>
public static class MemoryModity
{
    /// <summary>Called once per failed read, on the reading thread. Set by the game logic; null means nobody listens.</summary>
    public static Action? callback;

    internal static void Raise() => callback?.Invoke();
}
