using BenchmarkDotNet.Attributes;

namespace Benchmarks.Protected;

/// <summary>Protected 32-bit integer against a plain one.</summary>
[MemoryDiagnoser]
public class EintBenchmarks
{
    // The reads sum a row of values: one read of a plain field alone measures as nothing beside the harness's
    // own call, and every ratio against a baseline of nothing is undefined.
    const int Row = 64;

    readonly int[] plain = new int[Row];
    readonly Eint[] protectedValues = new Eint[Row];
    int next = 1;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Row; i++)
        {
            plain[i] = 123_456 + i;
            protectedValues[i] = new Eint(123_456 + i);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Row)]
    public int ReadInt()
    {
        var sum = 0;
        foreach (var v in plain)
            sum += v;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Row)]
    public int ReadEint()
    {
        var sum = 0;
        // Read into an int first: "sum += v" would pick Eint's own + and make a new Eint every step.
        foreach (int v in protectedValues)
            sum += v;
        return sum;
    }

    /// <summary>
    /// The object return type boxes the int, giving a one-allocation yardstick for ConstructEint.
    /// </summary>
    [Benchmark]
    public object ConstructBoxedInt() => next++;

    [Benchmark]
    public Eint ConstructEint() => new(next++);
}
