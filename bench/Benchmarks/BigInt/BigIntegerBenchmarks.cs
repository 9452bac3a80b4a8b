/*
 * Measures the same arithmetic on equal operands in two integer types, pairing the methods by
 * category. Setup draws the operands once from fixed seeds as System.Numerics values and converts
 * them through unsigned big-endian bytes, so each t field holds the number of the n field with the
 * same suffix. The prime alone goes the other way, from TBigInteger to System.Numerics. Setup
 * throws before anything is timed if the two modPow results differ or the reference test rejects
 * the prime.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Benchmarks.BigInt;

/// <summary>TBigInteger against System.Numerics.BigInteger (the baseline of each category).</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BigIntegerBenchmarks
{
    TBigInteger tBase = null!, tExp = null!, tMod = null!, tA = null!, tB = null!, tProduct = null!, tText = null!, tPrime = null!, tHalf = null!;
    BigInteger nBase, nExp, nMod, nA, nB, nProduct, nText, nPrime, nHalf;

    [GlobalSetup]
    public void Setup()
    {
        var rand = new Random(2024);
        // Setting the lowest bit makes the modulus odd, and RandomBits has already set the
        // highest.
        nMod = RandomBits(rand, 1024) | 1;
        nExp = RandomBits(rand, 1024);
        // 1023 / 8 rounds down to 127 bytes, so the base has 1016 bits and stays below the
        // 1024-bit modulus.
        nBase = RandomBits(rand, 1023);
        nA = RandomBits(rand, 1024);
        nB = RandomBits(rand, 1024);
        // The added term is below 2^1000 and nB is at least 2^1023, so dividing by nB gives
        // exactly nA, with that term as the remainder.
        nProduct = nA * nB + RandomBits(rand, 1000);
        nText = RandomBits(rand, 2048);
        nHalf = RandomBits(rand, 512);
        tPrime = TBigInteger.genPseudoPrime(512, 10, new Random(7));
        nPrime = ToBig(tPrime);

        tBase = ToT(nBase); tExp = ToT(nExp); tMod = ToT(nMod);
        tA = ToT(nA); tB = ToT(nB); tProduct = ToT(nProduct); tText = ToT(nText); tHalf = ToT(nHalf);

        if (ToBig(tBase.modPow(tExp, tMod)) != BigInteger.ModPow(nBase, nExp, nMod)) throw new InvalidOperationException("modPow differs");
        if (!ReferencePrimality.IsProbablePrime(nPrime)) throw new InvalidOperationException("reference test rejects the prime");
    }

    static BigInteger RandomBits(Random rand, int bits)
    {
        var bytes = new byte[bits / 8];
        rand.NextBytes(bytes);
        // In big-endian order the first byte is the most significant, so its top bit fixes the
        // length and keeps divisors from being zero.
        bytes[0] |= 0x80;
        return new BigInteger(bytes, isUnsigned: true, isBigEndian: true);
    }

    static TBigInteger ToT(BigInteger v) => new(v.ToByteArray(isUnsigned: true, isBigEndian: true));

    static BigInteger ToBig(TBigInteger v) => new(v.getBytes(), isUnsigned: true, isBigEndian: true);

    [BenchmarkCategory("ModPow1024"), Benchmark(Baseline = true)]
    public BigInteger ModPowNumerics() => BigInteger.ModPow(nBase, nExp, nMod);

    [BenchmarkCategory("ModPow1024"), Benchmark]
    public TBigInteger ModPowT() => tBase.modPow(tExp, tMod);

    [BenchmarkCategory("Multiply1024"), Benchmark(Baseline = true)]
    public BigInteger MultiplyNumerics() => nA * nB;

    [BenchmarkCategory("Multiply1024"), Benchmark]
    public TBigInteger MultiplyT() => tA * tB;

    [BenchmarkCategory("Divide2048By1024"), Benchmark(Baseline = true)]
    public BigInteger DivideNumerics() => nProduct / nB;

    [BenchmarkCategory("Divide2048By1024"), Benchmark]
    public TBigInteger DivideT() => tProduct / tB;

    [BenchmarkCategory("Divide1024By512"), Benchmark(Baseline = true)]
    public BigInteger DivideHalfNumerics() => nA / nHalf;

    [BenchmarkCategory("Divide1024By512"), Benchmark]
    public TBigInteger DivideHalfT() => tA / tHalf;

    [BenchmarkCategory("ToString2048"), Benchmark(Baseline = true)]
    public string ToStringNumerics() => nText.ToString();

    [BenchmarkCategory("ToString2048"), Benchmark]
    public string ToStringT() => tText.ToString();

    /// <summary>
    /// A prime gets past every early exit, so this times the whole test and not a quick rejection.
    /// </summary>
    [BenchmarkCategory("IsProbablePrime512"), Benchmark(Baseline = true)]
    public bool IsProbablePrimeNumerics() => ReferencePrimality.IsProbablePrime(nPrime);

    [BenchmarkCategory("IsProbablePrime512"), Benchmark]
    public bool IsProbablePrimeT() => tPrime.isProbablePrime();
}
