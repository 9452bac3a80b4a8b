/*
 * Checks how AssetStore finds resources by path without extension, lists a folder, and lets an
 * override stand in for a file. The constructor points ResourcesPath at a TempDir and writes one
 * file of each kind there. Overrides are static and outlive a test, so Dispose removes the ones
 * used here by setting them to null.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Assets;

public sealed class AssetStoreTests : EngineTest
{
    readonly TempDir temp = new();

    public AssetStoreTests()
    {
        AppInfo.Configure(new AppConfig { ResourcesPath = temp.Path });
        // The file starts with a byte order mark, which must not show up in the asset's Text.
        temp.Write("Data/Android/AppSetting.txt", "\uFEFF{\"Version\":\"1.2.0\"}");
        temp.Write("Data/t.txt", "key");
        temp.Write("Data/b.bytes", "bin");
        temp.Write("Data/a.dat", "not a known kind");
        temp.Write("Data/InitRoot.template.json", "{\"objects\":[{\"name\":\"Root\"}]}");
        temp.Write("Data/.hidden.txt", "skip me");
        temp.Write("outside.txt", "outside");
    }

    public override void Dispose()
    {
        AssetStore.Override("Data/Android/AppSetting", null);
        AssetStore.Override("Data/Android/Extra", null);
        AppInfo.Reset();
        temp.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Text_resources_are_found_by_path_without_extension()
    {
        var text = AssetStore.LoadText("Data/Android/AppSetting");
        Assert.NotNull(text);
        Assert.Equal("AppSetting", text.Name);
        Assert.Equal("{\"Version\":\"1.2.0\"}", text.Text);
        // Both ways of loading return the same instance, so a loaded asset is shared between
        // callers.
        Assert.Same(text, AssetStore.Load<TextAsset>("Data/Android/AppSetting"));
        Assert.Equal("AppSetting (TextAsset)", text.ToString());
    }

    [Fact]
    public void An_override_is_found_in_place_of_the_file_by_every_look_up_and_the_file_stays_as_it_was()
    {
        string file = Path.Combine(temp.Path, "Data", "Android", "AppSetting.txt");
        byte[] before = File.ReadAllBytes(file);
        var put = new TextAsset("AppSetting", "{\"AppHost\":\"127.0.0.1:9\"}"u8.ToArray());
        var extra = new TextAsset("Extra", "x"u8.ToArray());

        // Slashes at either end are ignored: the look-up below finds this override without them.
        AssetStore.Override("/Data/Android/AppSetting/", put);
        AssetStore.Override("Data/Android/Extra", extra);
        // Clearing the cache must leave overrides in force, as they are not cached copies of
        // files.
        AssetStore.ClearCache();

        Assert.Same(put, AssetStore.LoadText("Data/Android/AppSetting"));
        // Extra has no file behind it but is still listed with the folder, and the overridden file
        // appears once.
        Assert.Equal([put, extra], AssetStore.LoadAll("Data/Android"));
        Assert.Equal(before, File.ReadAllBytes(file));

        AssetStore.Override("Data/Android/AppSetting", null);
        Assert.Equal("{\"Version\":\"1.2.0\"}", AssetStore.LoadText("Data/Android/AppSetting")?.Text);
        // Removing one override brings its file back and leaves the other override alone.
        Assert.Equal(["AppSetting", "Extra"], AssetStore.LoadAll("Data/Android").Select(a => a.Name));
    }

    [Fact]
    public void Load_all_lists_a_folder_in_ordinal_file_name_order_with_names()
    {
        var all = AssetStore.LoadAll("Data");
        Assert.Equal(["InitRoot", "a", "b", "t"], all.Select(a => a.Name));
        Assert.IsType<Template>(all[0]);
        // An extension the store does not know still gives an asset, of the general kind
        // DataAsset.
        Assert.IsType<DataAsset>(all[1]);
        Assert.IsType<TextAsset>(all[2]);
    }

    /// <summary>
    /// The first two paths name real assets of other kinds, which LoadText does not pass off as
    /// text.
    /// </summary>
    [Theory]
    [InlineData("Data/a")]
    [InlineData("Data/InitRoot")]
    [InlineData("Data/missing")]
    [InlineData("../outside")]
    [InlineData("Data/../../outside")]
    public void What_is_not_a_text_resource_in_the_folder_reads_as_null(string path) => Assert.Null(AssetStore.LoadText(path));

    [Fact]
    public void Templates_load_by_name_and_a_malformed_one_is_reported_and_missing()
    {
        Assert.NotNull(AssetStore.Load<Template>("Data/InitRoot"));
        temp.Write("Broken.template.json", "{\"objects\": [ {\"nmae\": \"x\"} ]}");
        // The misspelt property "nmae" makes the whole template unusable: the caller gets null,
        // and the log names both the property and its place, objects[0].
        Assert.Null(AssetStore.Load<Template>("Broken"));
        Assert.Contains(Texts(LogKind.Error), t => t.Contains("objects[0]") && t.Contains("nmae"));
    }
}
