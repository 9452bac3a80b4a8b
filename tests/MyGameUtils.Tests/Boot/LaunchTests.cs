using Engine;

namespace MyGameUtils.Tests.Boot;

/// <summary>Start-up from a first scene like the player's; the server's logic is not newer, so the built-in logic is the entry.</summary>
public sealed class LaunchTests : BootEnvironment
{
    readonly List<(string Text, LogKind Kind)> _console = new();

    public LaunchTests()
    {
        Pack(LocalVersion);
        // The event is static, so the subscription outlives this object unless Dispose removes it;
        // a leftover handler would go on recording the messages of later tests.
        EngineConsole.MessageLogged += Record;
    }

    void Record(string text, string stack, LogKind kind) => _console.Add((text, kind));

    public override void Dispose()
    {
        EngineConsole.MessageLogged -= Record;
        base.Dispose();
    }

    /// <summary>
    /// Loading a scene does not reach the entry by itself; this steps frames until the first screen
    /// exists.
    /// </summary>
    static void WaitForEntry() => StepUntil(() => Screens().Length > 0, "the entry call");

    /// <summary>
    /// Dead objects are left out, so a destroyed root is not mistaken for a duplicate.
    /// </summary>
    static int Count(string name) => World.Roots.Count(o => o.Name == name && o.IsAlive);

    /// <summary>
    /// Android and iOS turn None and Reflect into Ilr, while the Standalone and Editor rows keep
    /// the mode set in the scene.
    /// </summary>
    [Theory]
    [InlineData(EnviormentType.Android, AssemblyType.None, AssemblyType.Ilr)]
    [InlineData(EnviormentType.iOS, AssemblyType.Reflect, AssemblyType.Ilr)]
    [InlineData(EnviormentType.Standalone, AssemblyType.Reflect, AssemblyType.Reflect)]
    [InlineData(EnviormentType.Editor, AssemblyType.None, AssemblyType.None)]
    [InlineData(EnviormentType.WeiXin, AssemblyType.Ilr, AssemblyType.Ilr)]
    public void The_environment_forces_the_hot_update_mode_on_mobile(EnviormentType env, AssemblyType editorMode, AssemblyType expected)
    {
        PlatformUtils.EnviormentTy = env;
        LoadScene(editorMode);

        // No frame has been stepped yet, so the mode is settled during the load itself, both in
        // the static value and on the scene's component.
        Assert.Equal(expected, MainLauncher.AssemTy);
        Assert.Equal(expected, World.Find("Launcher")!.GetComponent<MainLauncher>()!.AssemblyTy);
    }

    [Theory]
    [InlineData(EnviormentType.Android, AssemblyType.None, "BridgeRoot")]
    [InlineData(EnviormentType.Standalone, AssemblyType.None, "GameLauncher")]
    [InlineData(EnviormentType.Standalone, AssemblyType.Reflect, "GameLauncher")]
    public void Every_mode_ends_in_the_entry_of_the_built_in_logic(EnviormentType env, AssemblyType editorMode, string checkerObject)
    {
        PlatformUtils.EnviormentTy = env;
        LoadScene(editorMode);
        // The check is attached during the load, to an object that depends on the mode, and the
        // entry must not run before the check is over.
        Assert.NotNull(World.Find(checkerObject)!.GetComponent<LoadDllHelper>());
        Assert.Empty(Screens());

        WaitForEntry();

        var screen = Assert.Single(Screens());
        // without logic bytes the entry always gets "GameLauncher", except the desktop mode's fresh object
        Assert.Equal(editorMode == AssemblyType.Reflect ? "AppLauncher" : "GameLauncher", screen.Owner.Name);
        // The log line shows the path taken: the Reflect row reports that it has no logic bytes,
        // and the other rows log the second text.
        Assert.Contains((editorMode == AssemblyType.Reflect ? "dByte is null : True" : "RRRRRef_Lau", LogKind.Log), _console);
    }

    [Fact]
    public void Existing_launcher_objects_and_bridges_are_reused_but_the_check_is_always_added_anew()
    {
        // The extra objects stand in the scene beforehand: a BridgeRoot that already has its
        // bridge and a LoadDllHelper, and an empty GameLauncher.
        LoadScene(AssemblyType.None, """
            { "name": "BridgeRoot", "components": [ { "type": "ILRBridge" }, { "type": "LoadDllHelper" } ] },
            { "name": "GameLauncher" }
            """);

        Assert.Equal(1, Count("BridgeRoot"));
        var root = World.Find("BridgeRoot")!;
        Assert.Single(root.GetComponents<ILRBridge>());
        Assert.Same(root.GetComponent<ILRBridge>(), ILRBridge.Instance);
        // One helper comes from the scene and one from the launch. The bridge, in contrast, stays
        // single.
        Assert.Equal(2, root.GetComponents<LoadDllHelper>().Length);
        Assert.True(root.IsKeptAcrossLoads);

        WaitForEntry();
        Assert.Equal(1, Count("GameLauncher"));
        Assert.Same(World.Find("GameLauncher"), Assert.Single(Screens()).Owner);
    }

    [Fact]
    public void The_bridge_survives_a_reload_of_the_first_scene_which_starts_up_again()
    {
        LoadScene(AssemblyType.None);
        WaitForEntry();
        var bridge = World.Find("BridgeRoot")!;

        LoadScene(AssemblyType.None);
        WaitForEntry();

        // BridgeRoot is kept across loads, so the second start finds the same object; the message
        // logged twice proves that the start-up really ran again.
        Assert.Same(bridge, World.Find("BridgeRoot"));
        Assert.Equal(2, _console.Count(c => c.Text == "开始进入ILRbridge初始"));
        Assert.Single(Screens()); // the old "GameLauncher" went with the scene
    }

    [Fact]
    public void Scene_keys_are_kept_protected_and_a_second_init_refreshes_only_the_four_numbers()
    {
        LoadScene(AssemblyType.None);
        var holder = World.Find("SceneEnKey")!;
        var keys = holder.GetComponent<SceneEnKey>()!;
        var keys2 = holder.GetComponent<SceneEnKey2>()!;

        Assert.Equal([11, 12, 13, 14], new int[] { SceneEnKey.StaticSceneKey1, SceneEnKey.StaticSceneKey2, SceneEnKey.StaticSceneKey3, SceneEnKey.StaticSceneKey4 });
        Assert.Equal([21, 22, 23, 24], new int[] { SceneEnKey2.StaticSceneKey1, SceneEnKey2.StaticSceneKey2, SceneEnKey2.StaticSceneKey3, SceneEnKey2.StaticSceneKey4 });
        Assert.Equal([1, 2, 3], keys.StaticSceneKeyList.Select(k => (int)k));
        Assert.Equal([4], keys2.StaticSceneKeyList.Select(k => (int)k));
        Assert.Equal(15, (int)EnTUtils.CreateOtherNum);
        Assert.Equal(9, (int)EnTUtils.CreateOtherNum_Hard);

        // Init carries the new 99 into the static key. The second holder's 21 stays, and the list
        // remains 1, 2, 3 although the field now holds 7, 7.
        keys.SceneKey1 = 99;
        keys.SceneKeyList = [7, 7];
        keys.Init();

        Assert.Equal(99, (int)SceneEnKey.StaticSceneKey1);
        Assert.Equal(21, (int)SceneEnKey2.StaticSceneKey1);
        Assert.Equal([1, 2, 3], keys.StaticSceneKeyList.Select(k => (int)k));
    }

    [Fact]
    public void An_unknown_mode_is_logged_and_nothing_starts()
    {
        // No scene is loaded; the mode is set by hand and the load called directly, so the
        // launcher cannot replace the value first.
        MainLauncher.AssemTy = (AssemblyType)7;
        TMainLoad.InitLoad();
        // One frame gives anything deferred the chance to appear before its absence is asserted.
        EngineRuntime.Step();

        Assert.Contains(("未处理的类型", LogKind.Error), _console);
        Assert.Null(World.Find("BridgeRoot"));
        Assert.Null(World.Find("GameLauncher"));
    }

    [Fact]
    public void A_first_scene_without_its_key_object_stops_at_the_first_step()
    {
        LoadScene(AssemblyType.None, withKeys: false);
        EngineRuntime.Step();

        // The failure surfaces as a logged exception rather than one thrown at the caller, so the
        // console is where to look for it.
        Assert.Contains(_console, c => c.Kind == LogKind.Exception);
        Assert.Null(World.Find("BridgeRoot"));
        Assert.Empty(Screens());
    }

    [Fact]
    public void With_the_logic_already_initialised_the_entry_is_called_at_once()
    {
        // Must be set before the load. The start-up then adds no check and calls the entry while
        // the scene loads, which is why nothing waits for it here.
        ILRBridge.Inited = true;
        LoadScene(AssemblyType.None);

        Assert.Null(World.Find("BridgeRoot")!.GetComponent<LoadDllHelper>());
        Assert.Equal("GameLauncher", Assert.Single(Screens()).Owner.Name);
    }

    [Fact]
    public void Unenciphered_logic_is_requested_from_the_streaming_root_without_a_version_check()
    {
        ILRBridge.isEncrypt = false;
        LoadScene(AssemblyType.None);

        Assert.Null(World.Find("BridgeRoot")!.GetComponent<LoadDllHelper>());
        // The logged error naming the file is the evidence that the request was made; the missing
        // LoadDllHelper shows that no version check was started.
        Assert.Contains(_console, c => c.Kind == LogKind.Error && c.Text.Contains("GameLogic.bytes"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("huawei")]
    public void The_channel_segment_is_always_Self(string? group)
    {
        // Both overloads must give the segment that also stands in the server paths, as in
        // "/Android/1.0.0/Self/AppInfo.html".
        Assert.Equal("Self", PlatformUtils.GetAppInfoChannel(group));
        Assert.Equal("Self", PlatformUtils.GetAppInfoChannel(3));
    }
}
