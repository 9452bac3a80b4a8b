using System.Collections;
using Engine;

public partial class ILRBridge
{
    /// <summary>The unenciphered path: the logic comes from the streaming-assets root.</summary>
    public IEnumerator LoadHotFixAssembly()
    {
        var dllRequest = WebRequest.Get(AppInfo.StreamingAssetsPath + "/GameLogic.bytes");
        dllRequest.Send();
        TDebug.Log("WWW加载Streaming目录的代码");
        while (!dllRequest.IsDone) yield return null;
        if (!string.IsNullOrEmpty(dllRequest.Error)) EngineConsole.Error(dllRequest.Error);
        var dll = dllRequest.Bytes ?? [];
        dllRequest.Dispose();
        EngineConsole.Log("打点标记5");

        var pdbRequest = WebRequest.Get(AppInfo.StreamingAssetsPath + "/GameLogic.pdb");
        pdbRequest.Send();
        while (!pdbRequest.IsDone) yield return null;
        if (!string.IsNullOrEmpty(pdbRequest.Error)) EngineConsole.Error(pdbRequest.Error);
        pdbRequest.Dispose();

        InitILRDll(dll, null, "");
    }

    // Deciphering, metadata registration and loading from bytes arrive with the hot-update run time.
    void LoadDownloadedLogic(byte[] dll)
    {
        TDebug.Log("初始appdomain");
        throw new NotSupportedException("Loading logic from bytes needs the hot-update run time, which this build does not have yet.");
    }
}
