using Engine;

/// <summary>The desktop loading mode: version check, then AES deciphering and the entry call.</summary>
public class ReflectBridge : Component
{
    public void Init() => Owner.AddComponent<LoadDllHelper>().LoadDll(InitAssembly);

    public void InitAssembly(byte[]? dllBytes, byte[]? pdbBytes, string dllEnKey)
    {
        EngineConsole.Log(string.Format("dByte is null : {0}", dllBytes is null));
        if (dllBytes is not null) EngineConsole.Log("InitA" + dllBytes.Length);
        // The version check passes no key: the cipher takes the build's Reflect logic key then.
        ILRBridge.InitByReflect(dllBytes, pdbBytes, dllEnKey);
    }
}
