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

    // Every construction adds a table entry for good; emptying the tables every 2^17 constructions keeps
    // them at the size of a real game's set of long-lived values instead of hundreds of millions. (Emptying
    // them in an iteration clean-up instead would force one invocation per call, which adds some 30 ns of
    // the harness's own to every figure.)
    int made;

    void Made()
    {
        if ((++made & 0x1FFFF) == 0) EmptyTables();
    }

    [BenchmarkCategory("Construct"), Benchmark] public EDint NewEDint() { Made(); return new(next++); }
    [BenchmarkCategory("Construct"), Benchmark] public EDlong NewEDlong() { Made(); return new(next++); }
    [BenchmarkCategory("Construct"), Benchmark] public EDdouble NewEDdouble() { Made(); return new(next++); }
    [BenchmarkCategory("Construct"), Benchmark] public EDbool NewEDbool() { Made(); return new((next++ & 1) != 0); }
    [BenchmarkCategory("Construct"), Benchmark] public EDHdouble NewEDHdouble() { Made(); return new(next++); }

    static void EmptyTables()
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
