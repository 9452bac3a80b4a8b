/*
 * Exercises the content tool end to end on a temporary tree: packing a signed release, verifying
 * the tree, and serving it over HTTP. Most tests pack through the Pack helper, then damage or
 * replace files under platform/version/Self and compare the verifier's exact messages. WriteSigned
 * overwrites a packed release with one whose digests and signature hold but whose logic is wrong.
 * The signing key is shared by all tests, while xUnit builds a new instance, and so a new folder,
 * for each case.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using BuildRuntime.Crypto;
using BuildRuntime.Settings;
using Content.Packing;
using Content.Serving;
using Content.Verifying;
using TestSupport;

namespace Content.Tests.Packing;

public sealed class ContentToolTests : IDisposable
{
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
        // Seeding with the length gives the same bytes on every run. The clone is needed because
        // the scramble works in place and returns the array it was given.
        var original = new byte[length];
        new Random(length).NextBytes(original);
        var data = (byte[])original.Clone();

        Assert.Same(data, ILRBridge.ParseBytesAOT(data));
        var s = BuildSettings.Current.MetadataScramble;
        // The key byte depends on the position only: i % Period + Offset, cut to eight bits. With
        // a period of 4 and an offset of 1, for instance, position 5 would be xored with 2.
        for (int i = 0; i < length; i++)
            Assert.Equal((byte)(original[i] ^ (i % s.Period + s.Offset)), data[i]);
        // Xoring twice with the same position bytes cancels out, so one method both scrambles and
        // restores.
        Assert.Equal(original, ILRBridge.ParseBytesAOT(data));
        Assert.Throws<ArgumentNullException>(() => ILRBridge.ParseBytesAOT(null!));
    }

    /// <summary>
    /// Packs the assembly that holds GameLauncher as the logic, for Android at logic version 2.
    /// Calling it again with the same app version replaces that release.
    /// </summary>
    PackedContent Pack(string appVersion = "1.0.0") =>
        ContentPacker.Pack(new PackRequest(_root, "Android", appVersion, 2f, File.ReadAllBytes(typeof(GameLauncher).Assembly.Location), Key));

    [Theory]
    [InlineData("invalid UTF-8")]
    [InlineData("lone surrogate")]
    [InlineData("over the bound")]
    public void A_current_app_info_that_is_not_text_or_too_large_is_refused_by_verify_and_replaced_by_pack(string how)
    {
        var packed = Pack();
        string json = System.Text.Encoding.UTF8.GetString(NetUtils.DecryptBytesCSharpToCSharp(File.ReadAllBytes(packed.AppInfoPath)));
        // Each variant keeps the braces of the packed JSON and spoils one thing. The lone
        // surrogate is written as a JSON escape, so its bytes are still valid UTF-8 and only the
        // decoded string is bad; the 0xFF byte breaks UTF-8 itself.
        byte[] text = how switch
        {
            "lone surrogate" => System.Text.Encoding.UTF8.GetBytes("{ \"Note\": \"\\udc00\", " + json[1..]),
            "invalid UTF-8" => [.. System.Text.Encoding.UTF8.GetBytes(json[..^1]), (byte)' ', 0xFF, (byte)'}'],
            // Sound otherwise: only its size is wrong.
            _ => System.Text.Encoding.UTF8.GetBytes(json[..^1] + new string(' ', AppInfoDocument.MaxBytes) + "}"),
        };
        // Enciphered like a real app info, so the refusal comes from the text or its size and not
        // from a failed decipherment.
        byte[] file = ContentCiphers.EncipherAppInfo(text);
        File.WriteAllBytes(packed.AppInfoPath, file);
        // The size in the message is that of the enciphered file, not of the JSON text.
        string problem = how == "over the bound" ? $"app info has {file.Length} bytes, more than the bound of 65536" : AppInfoDocument.NotText;

        Assert.Equal([$"{packed.Folder}: {problem}"], ContentVerifier.Verify(_root, Key));
        var lines = new List<string>();
        // Same request as the Pack helper's, with a log sink added to catch the note about the
        // refused release.
        var again = ContentPacker.Pack(new PackRequest(_root, "Android", "1.0.0", 2f, File.ReadAllBytes(typeof(GameLauncher).Assembly.Location), Key), lines.Add);
        Assert.Contains($"the current {packed.AppInfoPath} is refused ({problem}); the new release replaces it", lines);
        // Only a number that does not fall is asked for here, whereas a pack over a readable
        // release must give exactly one more.
        Assert.True(again.Sequence >= packed.Sequence);
        Assert.Empty(ContentVerifier.Verify(_root, Key));
    }

    [Fact]
    public void Verify_names_a_package_larger_than_a_player_takes_without_reading_it()
    {
        var packed = Pack();
        // Sparse: its size is all there is of it.
        using (var file = new FileStream(packed.PackagePath, FileMode.Open, FileAccess.Write))
            file.SetLength(LoadDllHelper.PackageBound() + 1);

        // The grown file no longer matches its signed digest either, yet the size is the only
        // problem named: the bound is checked first and ends the check of that package.
        Assert.Equal([$"{packed.Folder}: l.bytes has {LoadDllHelper.PackageBound() + 1} bytes, more than the players' bound of {LoadDllHelper.PackageBound()}"],
            ContentVerifier.Verify(_root, Key));
    }

    [Fact]
    public void Verify_accepts_a_packed_tree_and_names_what_is_wrong_with_a_damaged_one()
    {
        var packed = Pack();
        Pack("1.1.0");
        Assert.Empty(ContentVerifier.Verify(_root, Key));

        // Two faults go into 1.0.0, a changed package and the app info of 1.1.0. Only the app info
        // is reported below, because a release whose app info is refused has its package left
        // unjudged.
        File.AppendAllText(packed.PackagePath, "x");
        File.Copy(Path.Combine(_root, "Android", "1.1.0", "Self", "AppInfo.html"), packed.AppInfoPath, overwrite: true);
        File.Delete(Path.Combine(_root, "Android", "1.1.0", "Self", "l.bytes"));
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);

        Assert.Equal(
        [
            $"{packed.Folder}: app info is for app version 1.1.0, not 1.0.0",
            $"{Path.Combine(_root, "Android", "1.1.0", "Self")}: l.bytes is missing",
        ], ContentVerifier.Verify(_root, Key));
        // With a foreign key the refusal of the app info comes first here too, so the missing
        // l.bytes of 1.1.0 must not be named.
        Assert.All(ContentVerifier.Verify(_root, other), p => Assert.Contains("app info", p));
    }

    [Theory]
    [MemberData(nameof(LogicFixtures.UnstartableNames), MemberType = typeof(LogicFixtures))]
    public void Pack_refuses_logic_the_player_cannot_start_and_writes_nothing(string what)
    {
        var (logic, problem, _) = LogicFixtures.UnstartableCase(what);
        var e = Assert.Throws<InvalidOperationException>(() =>
            ContentPacker.Pack(new PackRequest(_root, "Android", "1.0.0", 2f, logic, Key)));
        Assert.StartsWith("the logic file is not a logic build the player can start: " + problem, e.Message);
        // Not even the platform folder may exist, so the logic has to be judged before anything is
        // created.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_root));
        // The counterpart: the unspoilt fixture assembly passes the same inspection.
        Assert.Null(LogicAssemblyInspector.Problem(LogicFixtures.Assembly()));
        Assert.NotNull(what);
    }

    /// <summary>
    /// App version, platform, jump target (null for no jump) and the start of the expected message,
    /// which names the offending value.
    /// </summary>
    public static TheoryData<string, string, string?, string> UnsafeSegments => new()
    {
        { "../../evil", "Android", null, "app version '../../evil'" },
        { "1.0.0/../../evil", "Android", null, "app version '1.0.0/../../evil'" },
        { "..", "Android", null, "app version '..'" },
        { "1.0.0", "../x", null, "platform '../x'" },
        { "1.0.0", "", null, "platform ''" },
        { "1.0.0", "Android", "../../x", "jump target version '../../x'" },
    };

    [Theory]
    [MemberData(nameof(UnsafeSegments))]
    public void Pack_refuses_any_value_that_would_not_be_one_plain_folder_name(string appVersion, string platform, string? jumpTarget, string named)
    {
        // Packing two levels down keeps an escape inside the searched folder: from a/b/Android,
        // the version ../../evil would land in a/evil, which the search of the whole root below
        // would find.
        string inner = Path.Combine(_root, "a", "b");
        Directory.CreateDirectory(inner);
        var request = new PackRequest(inner, platform, appVersion, 2f, File.ReadAllBytes(typeof(GameLauncher).Assembly.Location), Key)
        {
            VerJump = jumpTarget is null ? null : new Dictionary<string, string> { ["1.0.0"] = jumpTarget },
        };

        var e = Assert.Throws<InvalidOperationException>(() => ContentPacker.Pack(request));
        Assert.StartsWith(named + " is not a safe folder name", e.Message);
        // Counts files only, since the folders a and b were made by the test itself.
        Assert.Empty(Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Every_pack_signs_a_higher_release_and_a_lower_logic_version_is_a_rollback()
    {
        var first = Pack();
        var second = Pack();
        var rollback = ContentPacker.Pack(new PackRequest(_root, "Android", "1.0.0", 1.5f, File.ReadAllBytes(typeof(GameLauncher).Assembly.Location), Key));

        // The first release number is taken from the Unix time in seconds, with a minute of slack
        // for the run; each later pack of the same version then adds exactly one.
        Assert.True(first.Sequence >= DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60);
        Assert.Equal(first.Sequence + 1, second.Sequence);
        Assert.Equal(second.Sequence + 1, rollback.Sequence);
        Assert.Null(first.PreviousLogicVersion);
        // The lower logic version is accepted and reported as following 2, while the release
        // number still rises. Release order therefore rests on the sequence and not on the logic
        // version.
        Assert.Equal(2f, rollback.PreviousLogicVersion);
        Assert.Empty(ContentVerifier.Verify(_root, Key));
    }

    [Fact]
    public void Verify_deciphers_the_logic_with_the_settings_in_force_and_checks_its_entry()
    {
        var packed = Pack();
        Pack("1.1.0");
        // Packed by a tool with another logic password, and a signed text file: both verify their digests.
        WriteSigned("1.0.0", EnTUtils.EncryptBytes(File.ReadAllBytes(typeof(GameLauncher).Assembly.Location), "Zz0123456789abcd"), AssemblyType.Ilr);
        // This one is enciphered correctly for its mode, so it deciphers to the text that went in
        // and fails only as an assembly.
        WriteSigned("1.1.0", ContentCiphers.EncipherReflectLogic("localhost\n"u8), AssemblyType.Reflect);

        var problems = ContentVerifier.Verify(_root, Key);
        // One problem per release, in version order; the digests and signatures raise none.
        Assert.Equal(2, problems.Count);
        Assert.StartsWith($"{packed.Folder}: \"l\" deciphered for mode Ilr with the build settings {BuildSettings.Current.FilePath} is not a .NET assembly", problems[0]);
        Assert.StartsWith($"{Path.Combine(_root, "Android", "1.1.0", "Self")}: \"l\" deciphered for mode Reflect with the build settings {BuildSettings.Current.FilePath} is not a .NET assembly", problems[1]);
    }

    /// <summary>
    /// Overwrites the package and app info of a release that must already be packed, because the
    /// folder is not created here. The app info carries the digests of both the package and the
    /// logic file inside it, signed with the tests' key, and the highest possible release number.
    /// </summary>
    void WriteSigned(string appVersion, byte[] logicFile, AssemblyType mode)
    {
        byte[] package = ContentPacker.Package(logicFile);
        string folder = ContentPacker.ContentFolder(_root, "Android", appVersion);
        File.WriteAllBytes(Path.Combine(folder, ContentPacker.PackageFile), package);
        File.WriteAllBytes(Path.Combine(folder, ContentPacker.AppInfoFile), ContentPacker.EncipherAppInfo(
            ContentPacker.AppInfoJson(appVersion, 2f, long.MaxValue, mode, ContentSignature.Sha256Hex(package), ContentSignature.Sha256Hex(logicFile), Key)));
    }

    [Theory]
    [InlineData("/Android/1.0.0/Self/l.bytes?123", 200)]
    [InlineData("/Android/1.0.0/Self/missing", 404)]
    [InlineData("/%2e%2e/secret.txt", 404)]
    [InlineData("/Android/..%2f..%2fsecret.txt", 404)]
    public async Task The_server_serves_files_of_the_tree_and_nothing_outside_it(string target, int status)
    {
        Pack();
        // Lies in the parent of the served tree, where a target that climbed out would find it and
        // be answered 200.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_root)!, "secret.txt"), "outside");
        await using var server = new StaticContentServer(_root).Start();
        var logged = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Lines are raised by the server's own tasks while the test reads them, hence the
        // concurrent queue.
        server.RequestLogged += logged.Enqueue;

        using var client = new HttpClient();
        using var response = await client.GetAsync(new Uri($"http://{server.HostAndPort}{target}"));
        Assert.Equal(status, (int)response.StatusCode);
        // The server logs a request once its answer is sent, which may be after the client has read it.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!logged.Any(l => l.Contains($"-> {status}")) && DateTime.UtcNow < deadline)
            await Task.Delay(10);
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
            return 19_940;
        };

        using var client = new HttpClient();
        Assert.Equal(await File.ReadAllBytesAsync(packed.PackagePath), await client.GetByteArrayAsync($"http://{server.HostAndPort}/Android/1.0.0/Self/l.bytes?123"));
        // The rate is asked for once per request, not once per piece.
        Assert.Equal(["/Android/1.0.0/Self/l.bytes"], asked);
    }
}
