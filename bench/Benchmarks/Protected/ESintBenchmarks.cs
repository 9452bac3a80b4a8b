/*
 * Times reading and constructing an ESint beside reading and assigning an int field; Setup fills
 * the protected field first, and next supplies a different value to successive constructions.
 */
using BenchmarkDotNet.Attributes;

namespace Benchmarks.Protected;

/// <summary>Inline protected 32-bit integer against a plain one.</summary>
[MemoryDiagnoser]
public class ESintBenchmarks
{
    int plain = 123_456;
    ESint protectedValue;
    int next = 1;

    [GlobalSetup]
    public void Setup() => protectedValue = new ESint(123_456);

    [Benchmark(Baseline = true)]
    public int ReadInt() => plain;

    [Benchmark]
    public int ReadESint() => protectedValue;

    [Benchmark]
    public int ConstructInt() => plain = next++;

    [Benchmark]
    public ESint ConstructESint() => new(next++);
}
