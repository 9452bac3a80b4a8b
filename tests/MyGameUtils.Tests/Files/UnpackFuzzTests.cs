using System.IO.Compression;
using System.Text;
using BuildRuntime.Settings;

namespace MyGameUtils.Tests.Files;

/// <summary>Random mutations of a valid package: each unpacking succeeds or throws, and never writes outside its target.</summary>
public sealed class UnpackFuzzTests : IDisposable
{
    const int Iterations = 1200;
    /// <summary>
    /// One Random serves the whole run, so repeating a failing iteration means running the ones
    /// before it too.
    /// </summary>
    const int Seed = 20240611;

    static readonly string[] HostileTokens = ["../", "..\\", "/..", "C:/", "//", "/", "\\", ".."];

    readonly TempFolder sandbox = new();

    public void Dispose() => sandbox.Dispose();

    static byte[] Seedling()
    {
        string text = string.Concat(Enumerable.Range(0, 60).Select(i => "row " + i + ";"));
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Add(string name, string? content, CompressionLevel level)
            {
                ZipArchiveEntry e = zip.CreateEntry(name, level);
                if (content is null)
                    return;
                using Stream s = e.Open();
                s.Write(Encoding.UTF8.GetBytes(content));
            }
            Add("aa/", null, CompressionLevel.NoCompression);
            Add("aa/bb/cc.txt", text, CompressionLevel.Optimal);
            // This name climbs but stays inside the target, while the dots in the next one are
            // part of a folder name and no parent segment.
            Add("aa/../dd.txt", "dd", CompressionLevel.NoCompression);
            Add("ee..ff/gg", text, CompressionLevel.NoCompression);
            Add("l", text + text, CompressionLevel.Fastest);
        }
        // The archive has to be disposed by now, because ZipArchive writes its central directory
        // on disposal.
        return ms.ToArray();
    }

    static byte[] Mutate(byte[] valid, Random rng)
    {
        byte[] m = (byte[])valid.Clone();
        switch (rng.Next(4))
        {
            case 0: // a few flipped bits
                // The count, 1 to 4, is drawn once; the same bit may be drawn twice and cancel
                // out.
                for (int i = rng.Next(1, 5); i > 0; i--)
                    m[rng.Next(m.Length)] ^= (byte)(1 << rng.Next(8));
                return m;
            case 1: // bytes that matter to paths and headers
                byte[] picks = [(byte)'.', (byte)'/', (byte)'\\', (byte)':', 0, 0xFF, 0x7F];
                for (int i = rng.Next(1, 4); i > 0; i--)
                    m[rng.Next(m.Length)] = picks[rng.Next(picks.Length)];
                return m;
            case 2: // a cut
                return m[..rng.Next(m.Length)];
            default: // a hostile token over a name, in the local and the central header alike
                string name = new[] { "aa/bb/cc.txt", "aa/../dd.txt", "ee..ff/gg", "aa/" }[rng.Next(4)];
                byte[] token = Encoding.ASCII.GetBytes(HostileTokens[rng.Next(HostileTokens.Length)]);
                // Keeps the token inside the name: three characters over the twelve of
                // "aa/bb/cc.txt" may start at 0 to 9, over "aa/" only at 0.
                int at = rng.Next(Math.Max(1, name.Length - token.Length + 1));
                // Overwriting at equal length keeps the header fields valid. The bytes of "aa/"
                // also begin the longer names, so those change along with it.
                foreach (int offset in ZipBuilder.NameOffsets(m, name))
                    token.AsSpan(0, Math.Min(token.Length, name.Length - at)).CopyTo(m.AsSpan(offset + at));
                return m;
        }
    }

    [Fact]
    public async Task Mutated_packages_unpack_or_fail_and_stay_inside_the_target()
    {
        byte[] valid = Seedling();
        var rng = new Random(Seed);
        var limits = new UnpackLimitSettings(1 << 20, 64);
        int succeeded = 0, refused = 0, failed = 0;

        var run = Task.Run(() =>
        {
            for (int i = 0; i < Iterations; i++)
            {
                byte[] zip = Mutate(valid, rng);
                string target = sandbox.Combine("out/t" + i);
                try
                {
                    ArchiveUnpacker.Unpack(new MemoryStream(zip), target, limits);
                    succeeded++;
                }
                catch (ArchiveRefusedException)
                {
                    refused++;
                }
                catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    failed++;
                }

                foreach (string p in sandbox.Listing())
                {
                    if (p != "out" && p != "out/t" + i && !p.StartsWith("out/t" + i + "/", StringComparison.Ordinal))
                        throw new Xunit.Sdk.XunitException($"iteration {i} wrote outside its target: {p}");
                }
                // The target must exist even after a failed unpacking, otherwise Delete throws and
                // the run fails.
                Directory.Delete(target, recursive: true);
            }
        });

        // Awaiting also brings out an exception from the loop, including types the filter above
        // does not list.
        await run.WaitAsync(TimeSpan.FromMinutes(2)); // a hang ends in a time-out error
        // Each outcome must occur at least once, or the mutations no longer reach both the
        // accepting and the rejecting paths.
        Assert.True(succeeded > 0 && refused > 0 && failed > 0, $"mutations too weak: {succeeded} ok, {refused} refused, {failed} failed");
    }
}
