/*
 * Times reading and constructing an Eint, with a plain field read as the baseline.
 */
using BenchmarkDotNet.Attributes;

namespace Benchmarks.Protected;

/// <summary>Protected 32-bit integer against a plain one.</summary>
[MemoryDiagnoser]
public class EintBenchmarks
{
    int plain = 123_456;
    Eint protectedValue = null!;
    int next = 1;

    [GlobalSetup]
    public void Setup() => protectedValue = new Eint(123_456);

    [Benchmark(Baseline = true)]
    public int ReadInt() => plain;

    [Benchmark]
    public int ReadEint() => protectedValue;

    /// <summary>
    /// The object return type boxes the int, giving a one-allocation yardstick for ConstructEint.
    /// </summary>
    [Benchmark]
    public object ConstructBoxedInt() => next++;

    [Benchmark]
    public Eint ConstructEint() => new(next++);
}
