using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using BuildRuntime.Settings;

/// <summary>
/// The metadata images the boot registers before it loads the logic: their files, in registration order, and the
/// scramble they are stored under (the packer writes them, the boot reads them).
/// </summary>
public static class MetadataImages
{
    // Roles in registration order: base class library, its system library, core extensions,
    // tweening, async tasks, the platform bridge, the engine core and the engine's UI drawing.
    static readonly List<string> files =
    [
        "System.Private.CoreLib.dll.bytes",
        "System.Runtime.dll.bytes",
        "System.Linq.dll.bytes",
        "MyGameUtils.dll.bytes",
        "System.Threading.Tasks.dll.bytes",
        "Platform.dll.bytes",
        "Engine.dll.bytes",
        "Engine.Desktop.dll.bytes",
    ];

    public static IReadOnlyList<string> Files => files;

    /// <summary>The metadata files' position XOR, in place: byte i ^= (i mod period) + offset. Its own inverse.</summary>
    public static byte[] Scrambled(byte[] originBytes)
    {
        ArgumentNullException.ThrowIfNull(originBytes);
        MetadataScrambleSettings s = BuildSettings.Current.MetadataScramble;
        Scramble(originBytes, s.Period, s.Offset);
        return originBytes;
    }

    internal static void Scramble(Span<byte> data, int period, int offset)
    {
        // A key block whose length is a multiple of the period repeats exactly, so whole blocks go by vector XOR.
        int blockLength = period * Math.Max(1, 4096 / period);
        if (data.Length < blockLength * 2)
        {
            for (int i = 0, k = 0; i < data.Length; i++)
            {
                data[i] ^= (byte)(k + offset);
                if (++k == period) k = 0;
            }
            return;
        }

        Span<byte> key = stackalloc byte[blockLength];
        for (int i = 0; i < blockLength; i++)
            key[i] = (byte)(i % period + offset);

        int at = 0;
        for (; at + blockLength <= data.Length; at += blockLength)
            XorInto(data.Slice(at, blockLength), key);
        XorInto(data[at..], key[..(data.Length - at)]);
    }

    // 128-bit vectors, not Vector<T>: their code is compiled ahead of time, where Vector<T>'s (its width known only
    // at run time) starts at the JIT's first tier, slow over the boot's 15 MB image.
    static void XorInto(Span<byte> target, ReadOnlySpan<byte> key)
    {
        if (key.Length < target.Length)
            throw new ArgumentException("The key is shorter than the target.", nameof(key));
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            ref byte t = ref MemoryMarshal.GetReference(target);
            ref byte k = ref MemoryMarshal.GetReference(key);
            for (; i + Vector128<byte>.Count <= target.Length; i += Vector128<byte>.Count)
                (Vector128.LoadUnsafe(ref t, (nuint)i) ^ Vector128.LoadUnsafe(ref k, (nuint)i)).StoreUnsafe(ref t, (nuint)i);
        }
        for (; i < target.Length; i++)
            target[i] ^= key[i];
    }
}
