namespace BuildRuntime.Tests.Crypto;

/// <summary>Reproducible input for the cipher tests.</summary>
public static class TestBytes
{
    public static byte[] Random(int length, int seed)
    {
        var data = new byte[length];
        new Random(seed).NextBytes(data);
        return data;
    }
}
