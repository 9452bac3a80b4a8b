using BenchmarkDotNet.Attributes;

namespace Benchmarks.Protected;

/// <summary>Grouped protected 32-bit integer against a plain one.</summary>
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

    // Every construction adds a table entry for good; emptying the table every 2^17 constructions keeps
    // it at the size of a real game's set of long-lived values instead of hundreds of millions.
    [Benchmark]
    public EDint ConstructEDint()
    {
        if ((next & 0x1FFFF) == 0) MemeoyEnUtils.EDIntGroupDict.Clear();
        return new(next++);
    }
}
