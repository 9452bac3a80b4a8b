/*
 * Runs randomised checks of the big-integer arithmetic: division undone by multiplication, RSA
 * encryption undone by decryption, and the square root tested against its square. Each public
 * method takes a round count; all but RSATest pass a new Random to an internal overload, so a
 * caller that supplies its own seeded Random can replay a run. Both RSA tests hand each round to
 * MessageRoundTrip, and a failed comparison shows only as console text and an early return, not as
 * an exception or a result.
 */
using Engine;

// Self-tests that exercise the class and print to the console; each stops at the first failure.
public partial class TBigInteger
{
    // Test key: 508-bit public exponent, 1019-bit private exponent, 1020-bit modulus.
    const string TestKeyE =
        "8ff96302dcddb48e0bfc784a6ada6bfca8aeaf9807149677bc6f7bf105eea183ad56060b34658765d94a31e20e75e9f9369220896393c68b922f923b6d385e1";
    const string TestKeyD =
        "51227925168737d6fb91a133ca937882b8dde66595fcba84c53e2e95d7b107f0ef24a51e76d548d27a1a91d7bb87c130c2e7ea8711c1b7f4157cc375c5bdaa8" +
        "0735722eb9daee3097a551a76ba7b48fa67e6e2502eacc511bf77cd172bae488272844e4a51150783e703b40e58f73b7bb7b804498efda0708023ac16c25ddfd";
    const string TestKeyN =
        "e47ce8ad2c7fd9a8105d9e1e2a4437dbc2aec80b2a3477d5d577ec25cf8d17c5358eee76e9bb94405b5d74852d4985e38339d740ebb90ef8a3c2e59e0cdd066" +
        "2bced350653c62a6dcdb49932345ea60f81a527e89249a4ea0c0f367ff018525dc23d5b7a818d652028e4c3f09b57f3f412258d18ad54a42104b468833068c4d";

    // Two 512-bit primes, big-endian.
    static readonly byte[] TestPrimeP = Convert.FromHexString(
        "e8d0098795e68eff052cf3adb7b99f5c89c419c8d39fc973fa97faf37813c7dd6215362fb75f52fc3a04ecdd2720f277e5642c255c54e8d5125b6a9131bc9edb");
    static readonly byte[] TestPrimeQ = Convert.FromHexString(
        "f49e8d4120fb58685be742111ac01ab2ef01ed15d9d40aea7e81244cff63a162aca0e0862e6b2abf4d06e16bd2a5713361c9c0631a5351c0b26518b92142952b");

    /// <summary>Checks (a / b)·b + a mod b = a for random values of 1–64 bytes.</summary>
    public static void MulDivTest(int rounds) => MulDivTest(rounds, new Random());

    internal static void MulDivTest(int rounds, Random rand)
    {
        for (int count = 0; count < rounds; count++)
        {
            TBigInteger a = RandomFromBytes(rand);
            TBigInteger b = RandomFromBytes(rand);
            // The divisor cannot be zero, because RandomFromBytes keeps its first byte non-zero.
            // When a is smaller than b, the quotient is 0 and the remainder alone must give a
            // back.
            TBigInteger quotient = a / b;
            TBigInteger remainder = a % b;
            TBigInteger back = quotient * b + remainder;
            EngineConsole.Log(count);
            if (back != a)
            {
                EngineConsole.Log("Error at " + count);
                EngineConsole.Log(a + "\n");
                EngineConsole.Log(b + "\n");
                EngineConsole.Log(quotient + "\n");
                EngineConsole.Log(remainder + "\n");
                EngineConsole.Log(back + "\n");
                return;
            }
        }
    }

    /// <summary>Encrypts and decrypts random messages with the built-in key; the messages repeat from run to run.</summary>
    public static void RSATest(int rounds)
    {
        // The fixed seed makes the message sequence the same on each run, so a failing round
        // number can be reproduced.
        var rand = new Random(1);
        var e = new TBigInteger(TestKeyE, 16);
        var d = new TBigInteger(TestKeyD, 16);
        var n = new TBigInteger(TestKeyN, 16);
        EngineConsole.Log("e =\n" + e.ToString(10));
        EngineConsole.Log("\nd =\n" + d.ToString(10));
        EngineConsole.Log("\nn =\n" + n.ToString(10) + "\n");

        for (int count = 0; count < rounds; count++)
        {
            if (!MessageRoundTrip(count, e, d, n, rand)) return;
        }
    }

    /// <summary>Per round a fresh key pair over two built-in 512-bit primes, then one message round trip.</summary>
    public static void RSATest2(int rounds) => RSATest2(rounds, new Random());

    internal static void RSATest2(int rounds, Random rand)
    {
        var p = new TBigInteger(TestPrimeP);
        var q = new TBigInteger(TestPrimeQ);
        TBigInteger n = p * q;
        // With n = p·q for distinct primes, a pair with e·d ≡ 1 (mod phi) undoes itself modulo n.
        // Both n and phi stay the same for all rounds; only e and d change.
        TBigInteger phi = (p - 1) * (q - 1);

        for (int count = 0; count < rounds; count++)
        {
            // The exponent must share no factor with phi, otherwise it has no inverse and the next
            // line could not produce d.
            TBigInteger e = phi.genCoPrime(512, rand);
            TBigInteger d = e.modInverse(phi);
            EngineConsole.Log("\ne =\n" + e);
            EngineConsole.Log("\nd =\n" + d);
            EngineConsole.Log("\nn =\n" + n + "\n");
            if (!MessageRoundTrip(count, e, d, n, rand)) return;
        }
    }

    /// <summary>Checks (⌊√v⌋ + 1)² > v for random values of 1–1023 bits.</summary>
    public static void SqrtTest(int rounds) => SqrtTest(rounds, new Random());

    internal static void SqrtTest(int rounds, Random rand)
    {
        for (int count = 0; count < rounds; count++)
        {
            // The cast yields 0 to 1023, and 0 is drawn again so that at least one bit is
            // requested.
            int bits = 0;
            while (bits == 0) bits = (int)(rand.NextDouble() * 1024);
            var value = new TBigInteger();
            value.genRandomBits(bits, rand);
            // Catches a root that is too small. For 15 the root is 3, and 4 · 4 = 16 exceeds 15,
            // so it passes; a wrong root of 2 would give 3 · 3 = 9 and fail. The square needs
            // about 1024 bits at most, well inside the 2240-bit capacity.
            TBigInteger next = value.sqrt() + 1;
            if (next * next <= value)
            {
                EngineConsole.Log("Round = " + count + "\nError at round " + count);
                EngineConsole.Log(value + "\n");
                return;
            }
            EngineConsole.Log("Round = " + count + " <PASSED>.");
        }
    }

    /// <summary>
    /// Returns false on a mismatch so that the calling loop ends. The message must be smaller than
    /// n, since decryption yields it only modulo n: at most 512 bits here, against moduli of 1020
    /// and 1024 bits.
    /// </summary>
    static bool MessageRoundTrip(int count, TBigInteger e, TBigInteger d, TBigInteger n, Random rand)
    {
        TBigInteger message = RandomFromBytes(rand);
        TBigInteger encrypted = message.modPow(e, n);
        TBigInteger decrypted = encrypted.modPow(d, n);
        if (decrypted != message)
        {
            EngineConsole.Log("Round = " + count + "\nError at round " + count);
            EngineConsole.Log(message + "\n");
            return false;
        }
        EngineConsole.Log("Round = " + count + " <PASSED>.");
        return true;
    }

    /// <summary>A value from 1–64 random bytes whose first byte is non-zero.</summary>
    static TBigInteger RandomFromBytes(Random rand)
    {
        // NextDouble stays below 1, so the factor 65 gives lengths 0 to 64; 0 is redrawn because
        // bytes[0] must exist below.
        int length = 0;
        while (length == 0) length = (int)(rand.NextDouble() * 65);
        var bytes = new byte[length];
        // The first byte is then redrawn until it is non-zero, which keeps the value positive and
        // exactly as many bytes long as the length drawn.
        for (int i = 0; i < length; i++) bytes[i] = (byte)(rand.NextDouble() * 256);
        while (bytes[0] == 0) bytes[0] = (byte)(rand.NextDouble() * 256);
        // The constructor reads the bytes as an unsigned magnitude, so a set top bit does not make
        // the value negative: 64 bytes fill 16 of the 70 words, far from the sign bit.
        return new TBigInteger(bytes);
    }
}
