using System.Collections.Concurrent;
using System.Security.Cryptography;
using BuildRuntime.Settings;
using Content.Packing;
using Content.Serving;
using Content.Verifying;

namespace MyGameUtils.Tests.Boot;

public sealed class ContentToolTests : IDisposable
{
    /// <summary>
    /// One key pair serves the whole class, while xUnit makes an instance per test and so gives
    /// each its own folder.
    /// </summary>
    static readonly ECDsa Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    readonly string _root = Directory.CreateTempSubdirectory("content-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(333)]
    [InlineData(100_003)]
    public void The_metadata_scramble_is_the_position_xor_and_its_own_inverse(int length)
    {
        var original = new byte[length];
        // Seeded with the length, so a failing row fails on the same bytes when it is run again.
        new Random(length).NextBytes(original);
        var data = (byte[])original.Clone();

        // The array is changed in place and handed back, which is why the test works on a clone
        // and keeps the original for comparison.
        Assert.Same(data, ILRBridge.ParseBytesAOT(data));
        var s = BuildSettings.Current.MetadataScramble;
        // The mask depends on the position alone: it starts at Offset, rises by one per byte and
        // falls back to Offset when i reaches Period. The cast keeps the low eight bits. Applying
        // the same mask twice cancels out, as the next check shows.
        for (int i = 0; i < length; i++)
            Assert.Equal((byte)(original[i] ^ (i % s.Period + s.Offset)), data[i]);
        Assert.Equal(original, ILRBridge.ParseBytesAOT(data));
        Assert.Throws<ArgumentNullException>(() => ILRBridge.ParseBytesAOT(null!));
    }

    PackedContent Pack(string appVersion = "1.0.0") =>
        ContentPacker.Pack(new PackRequest(_root, "Android", appVersion, 2f, File.ReadAllBytes(typeof(GameLauncher).Assembly.Location), Key));

    [Fact]
    public void Verify_accepts_a_packed_tree_and_names_what_is_wrong_with_a_damaged_one()
    {
        var packed = Pack();
        Pack("1.1.0");
        Assert.Empty(ContentVerifier.Verify(_root, Key));

        // The 1.0.0 folder gets two faults, a longer package and a foreign app info, but just the
        // app info is reported below: the version mismatch ends the check of that folder before
        // its package is compared.
        File.AppendAllText(packed.PackagePath, "x");
        File.Copy(Path.Combine(_root, "Android", "1.1.0", "Self", "AppInfo.html"), packed.AppInfoPath, overwrite: true);
        File.Delete(Path.Combine(_root, "Android", "1.1.0", "Self", "l.bytes"));
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);

        Assert.Equal(
        [
            $"{packed.Folder}: app info is for app version 1.1.0, not 1.0.0",
            $"{Path.Combine(_root, "Android", "1.1.0", "Self")}: l.bytes is missing",
        ], ContentVerifier.Verify(_root, Key));
        // With the wrong key the app info itself is rejected, so the absent package of 1.1.0 is no
        // longer what gets reported.
        Assert.All(ContentVerifier.Verify(_root, other), p => Assert.Contains("app info", p));
    }

    [Theory]
    [InlineData("/Android/1.0.0/Self/l.bytes?123", 200)]
    [InlineData("/Android/1.0.0/Self/missing", 404)]
    [InlineData("/%2e%2e/secret.txt", 404)]
    [InlineData("/Android/..%2f..%2fsecret.txt", 404)]
    public async Task The_server_serves_files_of_the_tree_and_nothing_outside_it(string target, int status)
    {
        Pack();
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_root)!, "secret.txt"), "outside");
        await using var server = new StaticContentServer(_root).Start();
        var logged = new List<string>();
        server.RequestLogged += logged.Add;

        using var client = new HttpClient();
        using var response = await client.GetAsync(new Uri($"http://{server.HostAndPort}{target}"));
        Assert.Equal(status, (int)response.StatusCode);
        Assert.Contains(logged, l => l.Contains($"-> {status}"));
    }

    [Fact]
    public async Task A_rate_limited_body_arrives_whole()
    {
        var packed = Pack();
        await using var server = new StaticContentServer(_root).Start();
        var asked = new ConcurrentQueue<string>();
        // Pieces of 997 bytes: the last one is short.
        server.RateLimit = path =>
        {
            asked.Enqueue(path);
            // This is 20 times 997, the piece size given above.
            return 19_940;
        };

        using var client = new HttpClient();
        Assert.Equal(await File.ReadAllBytesAsync(packed.PackagePath), await client.GetByteArrayAsync($"http://{server.HostAndPort}/Android/1.0.0/Self/l.bytes?123"));
        // The callback is asked once for the request and gets the path without its query.
        Assert.Equal(["/Android/1.0.0/Self/l.bytes"], asked);
    }
}
