/*
 * Checks how World.LoadScene replaces the current scene: ordinary objects are destroyed with their
 * hooks, kept ones survive, and the new objects are created. Starter's record counts creations and
 * endings, while Holder lists its hooks in order. Other tests cover a load asked for in mid-frame
 * and a load by file path.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Scenes;

public sealed class SceneLoadTests : EngineTest
{
    const string First = """
    { "objects": [
        { "name": "SceneEnKey", "components": [{ "type": "Engine.Tests.Scenes.Starter" }] },
        { "name": "Launcher", "components": [{ "type": "Engine.Tests.Scenes.Starter" }] }
    ] }
    """;

    public SceneLoadTests()
    {
        // The record belongs to the engine setup and can outlast one test, so counts start from
        // zero here.
        Starter.Seen.Made = 0;
        Starter.Seen.Ended.Clear();
    }

    [Fact]
    public void Loading_destroys_ordinary_objects_with_their_hooks_keeps_kept_ones_and_builds_the_scene()
    {
        var scene = Template.Parse(First, "first");
        World.LoadScene(scene);
        Assert.Equal(2, Starter.Seen.Made);

        var bridge = World.Create("BridgeRoot");
        var kept = bridge.AddComponent<Holder>();
        World.KeepAcrossLoads(bridge);
        var plain = World.Create("plain").AddComponent<Holder>();

        // The second load makes two more starters, 2 + 2 = 4, and ends the first two.
        World.LoadScene(scene);

        Assert.Equal(4, Starter.Seen.Made);
        Assert.Equal(["SceneEnKey", "Launcher"], Starter.Seen.Ended);
        // No "started" appears, as no frame is stepped between creation and the load.
        Assert.Equal(["created count=0", "enabled", "disabled", "destroyed"], plain.Hooks);
        Assert.True(kept.IsAlive);
        Assert.Equal(["created count=0", "enabled"], kept.Hooks);
        Assert.Equal(["BridgeRoot", "SceneEnKey", "Launcher"], World.Roots.Select(r => r.Name));
        Assert.True(bridge.IsKeptAcrossLoads);
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end()
    {
        var scene = Template.Parse(First, "first");
        var o = World.Create("old");
        o.AddComponent<Probe>().OnFrameAction = p =>
        {
            // The load must wait: the object running this action is itself due to be destroyed.
            World.LoadScene(scene);
            Probe.Log.Add("still here: " + (World.Find("old") is not null));
        };

        Step();

        Assert.Contains("still here: True", Probe.Log);
        Assert.Null(World.Find("old"));
        Assert.NotNull(World.Find("Launcher"));
    }

    [Fact]
    public void A_scene_file_path_loads_too()
    {
        using var temp = new TempDir();
        var path = temp.Write("Main.scene.json", First);
        World.LoadScene(path);
        Assert.NotNull(World.Find("SceneEnKey"));
        Assert.Throws<FileNotFoundException>(() => World.LoadScene(Path.Combine(temp.Path, "none.scene.json")));
    }
}
