using BuildRuntime.Settings;
using Engine;
using TestSupport;

namespace MyGameUtils.Tests.Boot;

/// <summary>The client key, the DLL key and the placeholder keys, over a resource folder of the test's own.</summary>
public sealed class ClientKeyTests : IDisposable
{
    readonly string _resources = Directory.CreateTempSubdirectory("client-key-").FullName;
    readonly List<(string Text, LogKind Kind)> _console = new();

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance per test; each one therefore starts
    /// with an empty resource folder, an empty cache and scene keys of zero.
    /// </summary>
    public ClientKeyTests()
    {
        AppInfo.Configure(new AppConfig { ResourcesPath = _resources });
        AssetStore.ClearCache();
        SetSceneKeys(0, 0, 0, 0);
        EngineConsole.MessageLogged += Record;
    }

    void Record(string text, string stack, LogKind kind) => _console.Add((text, kind));

    public void Dispose()
    {
        // The event is static: without this, later messages would still reach the list of a
        // finished test.
        EngineConsole.MessageLogged -= Record;
        SetSceneKeys(0, 0, 0, 0);
        AssetStore.ClearCache();
        PersistentFolderForTests.ResetAppInfo();
        Directory.Delete(_resources, true);
    }

    static string Alphabet => BuildSettings.Current.KeyAlphabet;

    /// <summary>
    /// Clears the cache after writing, so that a text loaded earlier is not returned in place of
    /// the new one. The code under test names the resource Data/t, without the extension.
    /// </summary>
    void WriteMaterial(string text)
    {
        Directory.CreateDirectory(Path.Combine(_resources, "Data"));
        File.WriteAllText(Path.Combine(_resources, "Data", "t.txt"), text);
        AssetStore.ClearCache();
    }

    static void SetSceneKeys(int k1, int k2, int k3, int k4)
    {
        SceneEnKey2.StaticSceneKey1 = new Eint(k1);
        SceneEnKey2.StaticSceneKey2 = new Eint(k2);
        SceneEnKey2.StaticSceneKey3 = new Eint(k3);
        SceneEnKey2.StaticSceneKey4 = new Eint(k4);
    }

    /// <summary>
    /// Length is counted in characters, not bytes: the Chinese row has 12 characters but 36 bytes
    /// in UTF-8, and its key must have 12. The empty row must give an empty key.
    /// </summary>
    public static TheoryData<string> Materials => new()
    {
        "",
        "k",
        "0123456789abcdefghijklmnopqrstuvwxyz",
        "密钥材料，不只是拉丁字母",
        new string('m', 500),
    };

    [Theory]
    [MemberData(nameof(Materials))]
    public void The_client_key_has_one_alphabet_character_per_character_of_the_material(string material)
    {
        WriteMaterial(material);
        // Negative keys must still lead to characters inside the alphabet. int.MinValue is the
        // hardest case, since negating it in an int leaves it negative.
        SetSceneKeys(11, -22, 33, int.MinValue);

        string key = SceneEnKeyHelper.GetClientEnKey();

        Assert.Equal(material.Length, key.Length);
        Assert.All(key, c => Assert.Contains(c, Alphabet));
        Assert.Equal(key, SceneEnKeyHelper.GetClientEnKey());
    }

    [Fact]
    public void The_client_key_follows_the_scene_keys_of_the_second_holder()
    {
        WriteMaterial("abcdefghijklmnopqrstuvwxyz");
        string unset = SceneEnKeyHelper.GetClientEnKey();

        SetSceneKeys(21, 22, 23, 24);
        string set = SceneEnKeyHelper.GetClientEnKey();
        // Changes the other holder, SceneEnKey; the key must stay the same, which shows that it
        // follows SceneEnKey2 alone.
        SceneEnKey.StaticSceneKey1 = new Eint(999);

        Assert.NotEqual(unset, set);
        Assert.Equal(set, SceneEnKeyHelper.GetClientEnKey());
    }

    [Fact]
    public void A_missing_key_resource_is_reported_by_name()
    {
        // No material has been written, so the lookup finds nothing and the exception has to name
        // the resource.
        var e = Assert.Throws<InvalidOperationException>(SceneEnKeyHelper.GetClientEnKey);
        Assert.Contains("Data/t", e.Message);
    }

    [Fact]
    public void The_dll_key_is_a_prefix_of_alphabet_characters_no_longer_than_the_client_key()
    {
        WriteMaterial("the key material of this build, long enough");
        SetSceneKeys(5, 6, 7, 8);
        // The material has 43 characters, so the client key has 43 too: a DLL key of 16 or 43 can
        // be cut, 0 gives an empty string and 44 throws.
        int full = SceneEnKeyHelper.GetClientEnKey().Length;

        string key16 = LoadDllHelper.GetDllEnKey(16);
        string whole = LoadDllHelper.GetDllEnKey(full);

        Assert.Equal(16, key16.Length);
        Assert.All(key16, c => Assert.Contains(c, Alphabet));
        Assert.StartsWith(key16, whole);
        Assert.Equal("", LoadDllHelper.GetDllEnKey(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => LoadDllHelper.GetDllEnKey(full + 1));
    }

    [Fact]
    public void The_placeholder_keys_report_an_error_and_return_the_placeholder_text()
    {
        string first = SceneEnKey.GetClientEnKey();
        string second = SceneEnKey2.GetClientEnKey();

        Assert.Equal(BuildSettings.Current.PlaceholderKey, first);
        Assert.Equal(BuildSettings.Current.PlaceholderKey, second);
        Assert.Equal(3, first.Length);
        // Each call logs one error and still returns its text instead of throwing, so two calls
        // leave exactly two entries.
        Assert.Equal(2, _console.Count(m => m == ("错误码", LogKind.Error)));
    }
}
