using Engine;

/// <summary>The start-up component of the first scene: fixes the mode and dispatches.</summary>
public class MainLauncher : Component
{
    public AssemblyType AssemblyTy = AssemblyType.None;

    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public AssemblyType AssemTy;
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    public static AssemblyType AssemTy
    {
        get => PerApp.AssemTy;
        set => PerApp.AssemTy = value;
    }

    protected override void OnCreated() => StartInit();

    public void StartInit()
    {
        StartupTimeline.Mark("first scene's launcher created");
        World.Find("SceneEnKey")!.GetComponent<SceneEnKey>()!.Init();
        World.Find("SceneEnKey")!.GetComponent<SceneEnKey2>()!.Init();

        AssemblyType mode;
        // Android and iOS end up with Ilr whatever value AssemblyTy held; other environments keep
        // the component's own value.
        if (PlatformUtils.EnviormentTy is EnviormentType.Android or EnviormentType.iOS)
        {
            mode = AssemblyType.Ilr;
            AssemblyTy = AssemblyType.Ilr;
        }
        else
        {
            mode = AssemblyTy;
        }
        AssemTy = mode;

        ZipNameEncoding.DefaultCodePage = 65001;
        TMainLoad.InitLoad();
    }

    public static SceneObject GetGameLauncherObj() => World.Find("GameLauncher") ?? World.Create("GameLauncher");

    public static SceneObject GetBridgeRootObj() => World.Find("BridgeRoot") ?? World.Create("BridgeRoot");

    /// <summary>Calls the entry of the already loaded logic assembly with the "GameLauncher" object.</summary>
    public static void ReflectionGameLauncher()
    {
        EngineConsole.Log("RRRRRef_Lau");
        // First throws InvalidOperationException when no assembly with exactly this name is loaded
        // yet.
        var assembly = AppDomain.CurrentDomain.GetAssemblies()
            .First(a => string.Equals(a.GetName().Name, "HotUpdate", StringComparison.Ordinal));
        LogicEntry.Invoke(assembly, GetGameLauncherObj());
    }
}
