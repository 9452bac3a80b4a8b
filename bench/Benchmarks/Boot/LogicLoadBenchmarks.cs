using BenchmarkDotNet.Attributes;
using PlatformStandIns;

namespace Benchmarks.Boot;

/// <summary>
/// Loading the logic assembly from its bytes, in a collectible load context of its own, then unloading it.
/// </summary>
/// <remarks>
/// Every load context holds executable memory of its own; contexts that were never released once made the
/// process fail ("Releasing the double mapped memory failed") after the time per load had risen tenfold. Here
/// each is unloaded at once and the unloaded ones are collected after every iteration of a fixed number of loads.
/// </remarks>
[MemoryDiagnoser]
[InvocationCount(1024)]
public class LogicLoadBenchmarks
{
    byte[] logic = [];

    [GlobalSetup]
    public void Setup() => logic = File.ReadAllBytes(typeof(GameLauncher).Assembly.Location);

    [Benchmark]
    public string? Load() => LoadAndUnload(logic);

    [IterationCleanup]
    public void CollectUnloaded()
    {
        for (int i = 0; i < 2; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    internal static string? LoadAndUnload(byte[] image)
    {
        var loaded = HotUpdateRuntime.LoadAssembly(image, collectible: true);
        string? name = loaded.GetName().Name;
        HotUpdateRuntime.Unload(loaded);
        return name;
    }
}
