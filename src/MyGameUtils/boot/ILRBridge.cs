using System.Collections;
using System.Reflection;
using System.Security.Cryptography;
using Engine;
using PlatformStandIns;

/// <summary>The hot-update loader; its object survives scene loads.</summary>
public partial class ILRBridge : Component
{
    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public ILRBridge? instance;
        public bool Inited = false;
        public bool loadPdb = true;
        public bool isEncrypt = true;
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    static ILRBridge? instance
    {
        get => PerApp.instance;
        set => PerApp.instance = value;
    }

    public static ILRBridge? Instance => instance;

    public static bool Inited
    {
        get => PerApp.Inited;
        set => PerApp.Inited = value;
    }

    public static bool loadPdb
    {
        get => PerApp.loadPdb;
        set => PerApp.loadPdb = value;
    }

    public static bool isEncrypt
    {
        get => PerApp.isEncrypt;
        set => PerApp.isEncrypt = value;
    }

    public static IReadOnlyList<string> AOTMetaAssemblyFiles => MetadataImages.Files;

    public void Init()
    {
        instance = this;
        World.KeepAcrossLoads(Owner);
    }

    /// <summary>Loads and starts the logic without metadata registration (desktop mode).</summary>
    /// <remarks>A logic that cannot be deciphered, loaded or entered is refused like a failed package when a version check delivered it.</remarks>
    public static void InitByReflect(byte[]? dllBytes, byte[]? pdbBytes, string dllEnKey)
    {
        MethodInfo? entry;
        if (dllBytes is not null)
        {
            EngineConsole.Log("InitAs" + dllBytes.Length);
            byte[] logic;
            try
            {
                logic = LogicCipher.Decipher(dllBytes, AssemblyType.Reflect, dllEnKey);
            }
            catch (CryptographicException e)
            {
                EngineConsole.Log(e.Message);
                if (LogicHandOver.Refuse("logic cannot be deciphered: " + e.Message))
                    return;
                throw;
            }
            entry = LogicEntry.LoadOrRefuse(() => HotUpdateRuntime.LoadAssembly(logic));
        }
        else
        {
            entry = LogicEntry.LoadOrRefuse(() => HotUpdateRuntime.LoadAssembly("HotUpdate"));
        }
        if (entry is not null)
            LogicEntry.Run(entry, World.Create("AppLauncher"));
    }
}
