/*
 * Times reading and constructing an Edouble, with a plain field read as the baseline.
 */
using BenchmarkDotNet.Attributes;

namespace Benchmarks.Protected;

/// <summary>Protected 64-bit real against a plain one.</summary>
[MemoryDiagnoser]
public class EdoubleBenchmarks
{
    double plain = 0.1;
    Edouble protectedValue = null!;
    double next = 1;

    [GlobalSetup]
    public void Setup() => protectedValue = new Edouble(0.1);

    [Benchmark(Baseline = true)]
    public double ReadDouble() => plain;

    [Benchmark]
    public double ReadEdouble() => protectedValue;

    /// <summary>
    /// The object return type boxes the double, giving a one-allocation yardstick for
    /// ConstructEdouble.
    /// </summary>
    [Benchmark]
    public object ConstructBoxedDouble() => next++;

    [Benchmark]
    public Edouble ConstructEdouble() => new(next++);
}
