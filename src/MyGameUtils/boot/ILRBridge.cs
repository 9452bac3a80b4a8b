using System.Collections;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Engine;

/// <summary>The hot-update loader; its object survives scene loads.</summary>
public partial class ILRBridge : Component
{
    static ILRBridge? instance;

    public static ILRBridge? Instance => instance;

    public static bool Inited = false;
    public static bool loadPdb = true;
    public static bool isEncrypt = true;

    // Roles in registration order: base class library, its system library, core extensions,
    // tweening, async tasks, the platform bridge, the engine core and the engine's UI drawing.
    static readonly List<string> s_aotMetaAssemblyFiles =
    [
        "System.Private.CoreLib.dll.bytes",
        "System.Runtime.dll.bytes",
        "System.Linq.dll.bytes",
        "MyGameUtils.dll.bytes",
        "System.Threading.Tasks.dll.bytes",
        "PlatformStandIns.dll.bytes",
        "Engine.dll.bytes",
        "Engine.Desktop.dll.bytes",
    ];

    public static IReadOnlyList<string> AOTMetaAssemblyFiles => s_aotMetaAssemblyFiles;

    public void Init()
    {
        instance = this;
        World.KeepAcrossLoads(Owner);
    }

    /// <summary>Loads and starts the logic without metadata registration (desktop mode).</summary>
    public static void InitByReflect(byte[]? dllBytes, byte[]? pdbBytes, string dllEnKey)
    {
        Assembly? logic = null;
        if (dllBytes is not null)
        {
            EngineConsole.Log("InitAs" + dllBytes.Length);
            try
            {
                using var aes = Aes.Create();
                aes.Key = Encoding.UTF8.GetBytes(dllEnKey);
                logic = Assembly.Load(aes.DecryptEcb(dllBytes, PaddingMode.None));
            }
            catch (Exception e)
            {
                EngineConsole.Log(e.Message);
            }
        }
        else
        {
            logic = Assembly.Load("HotUpdate");
        }
        // Without an assembly the entry call fails with the run time's own error.
        LogicEntry.Invoke(logic!, World.Create("AppLauncher"));
    }
}
