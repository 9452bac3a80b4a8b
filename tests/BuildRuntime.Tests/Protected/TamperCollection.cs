namespace BuildRuntime.Tests.Protected;

/// <summary>
/// Tests that install <see cref="MemoryModity.callback"/> (a process-wide static) run in this
/// collection, one at a time and apart from every other collection.
/// </summary>
[CollectionDefinition("tamper", DisableParallelization = true)]
public sealed class TamperCollection
{
}

/// <summary>Installs a counting tamper callback for the life of a test and restores the old one.</summary>
public sealed class TamperProbe : IDisposable
{
    readonly Action? previous;
    int count;

    public TamperProbe()
    {
        previous = MemoryModity.callback;
        MemoryModity.callback = () => Interlocked.Increment(ref count);
    }

    public int Count => Volatile.Read(ref count);

    public void Dispose() => MemoryModity.callback = previous;
}
