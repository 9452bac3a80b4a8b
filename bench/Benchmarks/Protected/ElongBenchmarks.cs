/*
 * Times reading and constructing an Elong, with a plain field read as the baseline.
 */
using BenchmarkDotNet.Attributes;

namespace Benchmarks.Protected;

/// <summary>Protected 64-bit integer against a plain one.</summary>
[MemoryDiagnoser]
public class ElongBenchmarks
{
    long plain = 1L << 40;
    Elong protectedValue = null!;
    long next = 1;

    [GlobalSetup]
    public void Setup() => protectedValue = new Elong(1L << 40);

    [Benchmark(Baseline = true)]
    public long ReadLong() => plain;

    [Benchmark]
    public long ReadElong() => protectedValue;

    /// <summary>
    /// The object return type boxes the long, giving a one-allocation yardstick for ConstructElong.
    /// </summary>
    [Benchmark]
    public object ConstructBoxedLong() => next++;

    [Benchmark]
    public Elong ConstructElong() => new(next++);
}
