using BenchmarkDotNet.Attributes;

namespace Benchmarks.Protected;

/// <summary>Grouped protected 32-bit integer against a plain one. Constructions grow the shared table.</summary>
[MemoryDiagnoser]
public class EDintBenchmarks
{
    int plain = 123_456;
    EDint protectedValue = null!;
    int next = 1;

    [GlobalSetup]
    public void Setup() => protectedValue = new EDint(123_456);

    [Benchmark(Baseline = true)]
    public int ReadInt() => plain;

    [Benchmark]
    public int ReadEDint() => protectedValue;

    [Benchmark]
    public void SetInt() => plain = next++;

    [Benchmark]
    public void SetDValue() => protectedValue.SetDValue(next++);

    [Benchmark]
    public EDint ConstructEDint() => new(next++);
}
