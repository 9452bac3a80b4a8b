using BenchmarkDotNet.Attributes;
using BuildRuntime.Crypto;
using BuildRuntime.Settings;

namespace Benchmarks.Crypto;

/// <summary>
/// Short inputs, where the AVX2 kernel's set-up (the telescoped rows it builds for every call)
/// weighs against the scalar loop: where the two cross is where the dispatch starts the kernel.
/// </summary>
public class ShortSubstitutionBenchmarks
{
    readonly byte[] table = BuildSettings.Current.NetTable.ToArray();
    byte[] buffer = [];

    [Params(32, 48, 64, 96, 128)]
    public int Length { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        buffer = new byte[Length];
        new Random(1).NextBytes(buffer);
    }

    [Benchmark(Baseline = true)]
    public void Scalar() => ByteSubstitution.ApplyScalar(buffer, table);

    [Benchmark]
    public void Avx2Kernel() => ByteSubstitution.ApplyAvx2(buffer, table);

    [Benchmark]
    public void Dispatch() => ByteSubstitution.Apply(buffer, table);
}
