/*
 * Times reading and constructing an Estring against a plain string copy.
 */
using BenchmarkDotNet.Attributes;

namespace Benchmarks.Protected;

/// <summary>Protected 16-character string against copying a plain one.</summary>
[MemoryDiagnoser]
public class EstringBenchmarks
{
    const string Text = "P4ssw0rd-密码-0123";
    Estring protectedValue = null!;

    [GlobalSetup]
    public void Setup() => protectedValue = new Estring(Text);

    /// <summary>
    /// Going through a span forces a new string; returning Text would only hand back its reference.
    /// </summary>
    [Benchmark(Baseline = true)]
    public string CopyString() => new(Text.AsSpan());

    [Benchmark]
    public string ReadEstring() => protectedValue;

    [Benchmark]
    public Estring ConstructEstring() => new(Text);
}
