/*
 * Starts the loader that matches MainLauncher.AssemTy, which must be set beforehand. Ilr works on
 * the "BridgeRoot" object, while Reflect and None work on "GameLauncher". An unlisted mode only
 * logs an error, so no logic starts.
 */
using Engine;

/// <summary>The dispatch by loading mode.</summary>
public class TMainLoad : Component
{
    public static void InitLoad()
    {
        switch (MainLauncher.AssemTy)
        {
            case AssemblyType.Ilr:
            {
                var bridge = MainLauncher.GetBridgeRootObj().GetOrAddComponent<ILRBridge>();
                bridge.Init();
                ILRLoad.Instance.Init(bridge);
                break;
            }
            case AssemblyType.Reflect:
                MainLauncher.GetGameLauncherObj().GetOrAddComponent<ReflectBridge>().Init();
                break;
            case AssemblyType.None:
                MainLauncher.GetGameLauncherObj().AddComponent<LoadDllHelper>().LoadDll(CheckLoginDllCallback);
                break;
            default:
                TDebug.LogError("未处理的类型");
                break;
        }
    }

    /// <summary>Mode None: the logic is part of the build, so the delivered bytes are not loaded.</summary>
    public static void CheckLoginDllCallback(byte[]? dllBytes, byte[]? pdbBytes, string? dllEnKey)
    {
        // Settles the pending offer before the entry runs, so the stored "LogicVersion" becomes
        // the built-in version, not that of the bytes ignored here.
        LogicHandOver.BuiltInStarted();
        MainLauncher.ReflectionGameLauncher();
    }
}
