using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Content.Packing;
using Content.Verifying;

namespace Benchmarks.Boot;

/// <summary>What the integrity checks cost on their own: the signed app info and the logic build's entry.</summary>
[MemoryDiagnoser]
public class AppInfoCheckBenchmarks
{
    ECDsa key = null!;
    string document = "";
    byte[] logic = [];

    [GlobalSetup]
    public void Setup()
    {
        key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        document = ContentPacker.AppInfoJson("1.0.0", 2f, 1_800_000_000, AssemblyType.Ilr, new string('a', 64), new string('b', 64), key,
            new Dictionary<string, string> { ["0.9.0"] = "1.0.0" });
        logic = File.ReadAllBytes(typeof(GameLauncher).Assembly.Location);
    }

    [GlobalCleanup]
    public void Cleanup() => key.Dispose();

    /// <summary>The canonical form alone.</summary>
    [Benchmark]
    public int Canonical() => ContentSignature.SignedBytes(document).Length;

    /// <summary>Parse, canonical form, ECDSA verification and the member checks.</summary>
    [Benchmark]
    public AppInfoDocument Read() => AppInfoDocument.Read(document, "1.0.0", key);

    /// <summary>The entry check pack and verify run on a logic build.</summary>
    [Benchmark]
    public string? LogicEntry() => LogicAssemblyInspector.Problem(logic);
}
