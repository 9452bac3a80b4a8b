using Engine;

/// <summary>Starts the hot-update path on the bridge.</summary>
public class ILRLoad
{
    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public ILRLoad? s_instance;
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    static ILRLoad? s_instance
    {
        get => PerApp.s_instance;
        set => PerApp.s_instance = value;
    }

    public static ILRLoad Instance => s_instance ??= new ILRLoad();

    public void Init(ILRBridge iLRBridge)
    {
        EngineConsole.Log("开始进入ILRbridge初始");
        if (ILRBridge.Inited)
        {
            MainLauncher.ReflectionGameLauncher();
            return;
        }
        if (!ILRBridge.isEncrypt)
        {
            iLRBridge.StartRoutine(iLRBridge.LoadHotFixAssembly());
            return;
        }
        // Instance is null until ILRBridge.Init has run, so that call must come first.
        var bridge = ILRBridge.Instance!;
        bridge.ReadMetadataAhead();
        iLRBridge.Owner.AddComponent<LoadDllHelper>().LoadDll(bridge.InitILRDll);
    }
}
