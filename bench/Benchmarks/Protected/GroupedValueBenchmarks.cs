using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Benchmarks.Protected;

/// <summary>Construction, write and read of every grouped protected type, grouped by operation.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class GroupedValueBenchmarks
{
    EDint edint = null!;
    EDlong edlong = null!;
    EDdouble eddouble = null!;
    EDbool edbool = null!;
    EDHdouble edhdouble = null!;
    int next = 1;

    [GlobalSetup]
    public void Setup()
    {
        edint = new EDint(123_456);
        edlong = new EDlong(1L << 40);
        eddouble = new EDdouble(0.25);
        edbool = new EDbool(true);
        edhdouble = new EDHdouble(-3.5);
    }

    [BenchmarkCategory("Read"), Benchmark] public int ReadEDint() => edint;
    [BenchmarkCategory("Read"), Benchmark] public long ReadEDlong() => edlong;
    [BenchmarkCategory("Read"), Benchmark] public double ReadEDdouble() => eddouble;
    [BenchmarkCategory("Read"), Benchmark] public bool ReadEDbool() => edbool;
    [BenchmarkCategory("Read"), Benchmark] public double ReadEDHdouble() => edhdouble;

    [BenchmarkCategory("SetDValue"), Benchmark] public void SetEDint() => edint.SetDValue(next++);
    [BenchmarkCategory("SetDValue"), Benchmark] public void SetEDlong() => edlong.SetDValue(next++);
    [BenchmarkCategory("SetDValue"), Benchmark] public void SetEDdouble() => eddouble.SetDValue(next++);
    [BenchmarkCategory("SetDValue"), Benchmark] public void SetEDbool() => edbool.SetDValue((next++ & 1) != 0);
    [BenchmarkCategory("SetDValue"), Benchmark] public void SetEDHdouble() => edhdouble.SetDValue(next++);

    // Every construction adds a table entry for good; emptying the tables after each batch keeps them
    // at the size of a real game's set of long-lived values instead of hundreds of millions.
    [BenchmarkCategory("Construct"), Benchmark, InvocationCount(100_000)] public EDint NewEDint() => new(next++);
    [BenchmarkCategory("Construct"), Benchmark, InvocationCount(100_000)] public EDlong NewEDlong() => new(next++);
    [BenchmarkCategory("Construct"), Benchmark, InvocationCount(100_000)] public EDdouble NewEDdouble() => new(next++);
    [BenchmarkCategory("Construct"), Benchmark, InvocationCount(100_000)] public EDbool NewEDbool() => new((next++ & 1) != 0);
    [BenchmarkCategory("Construct"), Benchmark, InvocationCount(100_000)] public EDHdouble NewEDHdouble() => new(next++);

    [IterationCleanup(Targets = [nameof(NewEDint), nameof(NewEDlong), nameof(NewEDdouble), nameof(NewEDbool), nameof(NewEDHdouble)])]
    public void EmptyTables()
    {
        MemeoyEnUtils.EDIntGroupDict.Clear();
        MemeoyEnUtils.EDLongGroupDict.Clear();
        MemeoyEnUtils.EDdoubleGroupDict.Clear();
        MemeoyEnUtils.EDboolGroupDict.Clear();
        MemeoyEnUtils.EDHdoubleGroupDict.Clear();
        MemeoyEnUtils.EDHdoubleGroupDict2.Clear();
        MemeoyEnUtils.EDHdoubleGroupDict3.Clear();
    }
}
