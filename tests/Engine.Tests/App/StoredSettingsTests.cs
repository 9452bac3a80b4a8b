/*
 * Checks that StoredSettings keeps typed values across a save, and how it recovers from a file it
 * cannot use. The store is static and lives in the persistent folder, so each test points that
 * folder at a TempDir. Reset drops what is held in memory, which is how a test makes the next read
 * come from the file.
 */
using Engine.Tests.Support;

namespace Engine.Tests.App;

public sealed class StoredSettingsTests : EngineTest
{
    readonly TempDir temp = new();

    public StoredSettingsTests()
    {
        // The folder is set before the store is reset, so that whatever is loaded next comes from
        // the temporary folder.
        AppInfo.UsePersistentDir(temp.Path);
        StoredSettings.Reset();
    }

    public override void Dispose()
    {
        StoredSettings.Reset();
        AppInfo.Reset();
        temp.Dispose();
        base.Dispose();
    }

    string FilePath => Path.Combine(temp.Path, StoredSettings.FileName);

    [Fact]
    public void Values_survive_a_save_and_a_fresh_read()
    {
        StoredSettings.SetString("AppVersionForDll", "1.2.0");
        StoredSettings.SetFloat("LogicVersion", 1.5f);
        StoredSettings.SetInt("Runs", -3);
        StoredSettings.SetString("gone", "x");
        StoredSettings.DeleteKey("gone");
        StoredSettings.Save();
        // Without this the checks below would be answered from memory and prove nothing about the
        // file.
        StoredSettings.Reset();

        Assert.True(StoredSettings.HasKey("AppVersionForDll"));
        Assert.Equal("1.2.0", StoredSettings.GetString("AppVersionForDll"));
        Assert.Equal(1.5f, StoredSettings.GetFloat("LogicVersion"));
        Assert.Equal(-3, StoredSettings.GetInt("Runs"));
        Assert.False(StoredSettings.HasKey("gone"));
        // The settings file must be the only one left, so saving may leave no working files
        // behind.
        Assert.Equal([StoredSettings.FileName], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_value_of_another_kind_reads_as_the_default()
    {
        StoredSettings.SetFloat("LogicVersion", 2f);
        // The key exists but holds a float, so the caller's default comes back; nothing is
        // converted, not even 2 to an int.
        Assert.Equal("none", StoredSettings.GetString("LogicVersion", "none"));
        Assert.Equal(7, StoredSettings.GetInt("LogicVersion", 7));
    }

    [Fact]
    public void Quitting_saves()
    {
        StoredSettings.SetInt("k", 1);
        EngineRuntime.Quit();
        Assert.Contains("\"k\"", File.ReadAllText(FilePath));
    }

    /// <summary>
    /// In order: broken JSON, a root that is not an object, a value that does not match its kind,
    /// and a kind the store does not know.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"k\": {\"int\": \"seven\"}}")]
    [InlineData("{\"k\": {\"colour\": 1}}")]
    public void A_damaged_file_is_reported_once_kept_aside_and_replaced_by_an_empty_store(string damaged)
    {
        // Nothing has been loaded since the constructor's Reset, so the first look-up below is
        // what meets the damaged text.
        File.WriteAllText(FilePath, damaged);

        Assert.False(StoredSettings.HasKey("k"));
        Assert.Equal(0, StoredSettings.GetInt("k"));
        StoredSettings.SetInt("fresh", 1);
        StoredSettings.Save();

        // Two reads, a write and a save have happened by now, yet only one error may be logged.
        var error = Assert.Single(Texts(LogKind.Error));
        Assert.Contains("damaged", error);
        var aside = Assert.Single(Directory.GetFiles(temp.Path, StoredSettings.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        // Reading again from disk shows that the saved file is valid and has replaced the damaged
        // one.
        StoredSettings.Reset();
        Assert.Equal(1, StoredSettings.GetInt("fresh"));
    }
}
