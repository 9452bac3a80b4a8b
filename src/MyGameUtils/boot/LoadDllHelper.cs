using System.Collections;
using Engine;

/// <summary>The logic version check. Until the server check lands, it reports the built-in logic as current.</summary>
public partial class LoadDllHelper : Component
{
    public static string gameLogicName = "l";
    public static bool IsJumpVersion = false;
    public static Action<byte[]?, byte[]?, string>? LoadDllCallBack;

    public void LoadDll(Action<byte[]?, byte[]?, string> loadDllCallBack)
    {
        LoadDllCallBack = loadDllCallBack;
        StartRoutine(CheckLogicVersion());
        EngineConsole.Log("获取信息1");
    }

    public IEnumerator CheckLogicVersion()
    {
        EngineConsole.Log("获取信息2");
        yield return null;
        LoadDllCallBack?.Invoke(null, null, "");
    }
}
