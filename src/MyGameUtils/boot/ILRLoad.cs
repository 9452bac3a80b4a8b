/*
 * Picks one of three boots: the reflection launcher, the plain streaming-assets load, or metadata
 * read-ahead followed by the version check.
 */
using Engine;

/// <summary>Starts the hot-update path on the bridge.</summary>
public class ILRLoad
{
    static ILRLoad? s_instance;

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
