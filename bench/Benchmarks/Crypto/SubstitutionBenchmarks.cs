using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using System.Runtime.CompilerServices;
using BuildRuntime.Crypto;
using BuildRuntime.Settings;

namespace Benchmarks.Crypto;

/// <summary>
/// In-place byte substitution over 1 MiB, against a plain copy, a plain per-byte table loop and
/// AES-128-ECB over the same buffer. Throughput is 1 MiB divided by the mean.
/// Run with --envVars DOTNET_EnableAVX512:0 for the figures of a processor with AVX2 only.
/// </summary>
[MemoryDiagnoser]
public class SubstitutionBenchmarks
{
    const int Size = 1 << 20;

    readonly byte[] buffer = new byte[Size];
    readonly byte[] copy = new byte[Size];
    readonly byte[] table = BuildSettings.Current.NetTable.ToArray();
    readonly Aes aes = Aes.Create();

    [GlobalSetup]
    public void Setup()
    {
        new Random(1).NextBytes(buffer);
        // A 16-byte key selects AES-128; Aes.Create would otherwise use a 256-bit key.
        aes.Key = new byte[16];
    }

    [GlobalCleanup]
    public void Cleanup() => aes.Dispose();

    [Benchmark(Baseline = true)]
    public void SpanCopyTo() => buffer.AsSpan().CopyTo(copy);

    [Benchmark]
    public void PlainTableLoop()
    {
        // Locals spare a field read per byte. The table is indexed by a byte value, so it needs
        // 256 entries.
        byte[] data = buffer, t = table;
        for (int i = 0; i < data.Length; i++)
            data[i] = t[data[i]];
    }

    /// <summary>
    /// Without padding the length must be a multiple of 16; 1 MiB is 65,536 whole blocks.
    /// </summary>
    [Benchmark]
    public int AesEcb() => aes.EncryptEcb(buffer, buffer, PaddingMode.None);

    /// <summary>Bytes of stack the caller takes before the kernel runs: its frame's alignment.</summary>
    [Params(0, 16)]
    public int StackShift { get; set; }

    // The AVX2 kernel on its own, from frames 32-byte aligned or not. Under DOTNET_EnableAVX512=0 the
    // dispatch picks it too, as on a processor without AVX-512.
    [Benchmark]
    public void Avx2Kernel()
    {
        if (StackShift == 0) CallAtShift0(buffer, table);
        else CallAtShift16(buffer, table);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void CallAtShift0(byte[] data, byte[] t) => ByteSubstitution.ApplyAvx2(data, t);

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void CallAtShift16(byte[] data, byte[] t)
    {
        Span<byte> pad = stackalloc byte[16];
        pad[0] = t[0];
        ByteSubstitution.ApplyAvx2(data, t);
        GC.KeepAlive(pad[0]);
    }

    [Benchmark]
    public byte[] NetUtilsDecryptBytes() => NetUtils.DecryptBytes(buffer);

    [Benchmark]
    public byte[] EnTUtilsDecryptBytesText() => EnTUtils.DecryptBytes(buffer, "a logic password");

    [Benchmark]
    public byte[] EnTUtilsDecryptBytesNumeric() => EnTUtils.DecryptBytes(buffer, 1_234_567_890_123_456_789L);

    [Benchmark]
    public byte[] TUtilityBaseEncryptBytesKeyed() => TUtilityBase.EncryptBytes(buffer, 0x5C);
}
