using System.Collections;
using Engine;
using PlatformStandIns;

public partial class ILRBridge
{
    const string MetadataFolder = "/ZavovuRizIdi/";

    // Metadata images being read on other threads while the version check runs, by file name; taken by the registration.
    readonly Dictionary<string, Task<byte[]?>> readAhead = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading and unscrambling every metadata image on other threads (the first is some 15 MB), so that the
    /// registration after the version check finds them in memory. A file that is not a plain file here, or that
    /// cannot be read ahead, is read by the registration itself, which tells its problems as before.
    /// </summary>
    public void ReadMetadataAhead()
    {
        foreach (string name in AOTMetaAssemblyFiles)
        {
            string path = FileBaseUtils.StreamingAssetsPathReadPath(MetadataFolder, name);
            if (readAhead.ContainsKey(name) || path.Contains(JavaHelper.PackageAssetsMarker, StringComparison.Ordinal))
                continue;
            readAhead[name] = Task.Run(() =>
            {
                try
                {
                    return File.Exists(path) ? ParseBytesAOT(File.ReadAllBytes(path)) : null;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return null;
                }
            });
        }
    }

    byte[] ReadMetadata(string name)
    {
        if (readAhead.Remove(name, out Task<byte[]?>? pending) && pending.GetAwaiter().GetResult() is { } bytes)
            return bytes;
        return ReadBytesFromStreamingAssets(name);
    }

    /// <summary>The version-check callback of the hot-update mode.</summary>
    public void InitILRDll(byte[]? dll, byte[]? pdb, string dllEnKey)
    {
        EngineConsole.Log("InitILR");
        if (dll is null && pdb is null)
        {
            EngineConsole.Log("为空，直接使用项目中的代码");
            TDebug.Log("没有dll==null && pdb==null，直接使用项目中的代码");
            MainLauncher.ReflectionGameLauncher();
            return;
        }

        TDebug.Log("初始appdomain");
        dll = LogicCipher.Decipher(dll!, AssemblyType.Ilr);
        if (isEncrypt)
        {
            TDebug.LogFormat("木有pdb的初始化");
            StartupTimeline.Mark("logic deciphered");
        }

        byte[] logic = dll!;
        StartRoutine(LoadMetadataForAOTAssemblies(() =>
        {
            // Logic that does not load or lacks its entry goes back to the version check as a failed package.
            if (LogicEntry.LoadOrRefuse(() => HotUpdateRuntime.LoadAssembly(logic)) is not { } entry)
                return;
            StartupTimeline.Mark("logic loaded, entry found");
            LogicEntry.Run(entry, World.Create("AppLauncher"));
            TDebug.Log("appdomain初始完成");
        }));
    }

    /// <summary>Registers every metadata image, one per frame, with progress in the loading bar; then runs <paramref name="finishDel"/>.</summary>
    public IEnumerator LoadMetadataForAOTAssemblies(Action finishDel)
    {
        Window_PureLoadBar? window = Window_PureLoadBar.GetOrCreate();
        const MetadataMode mode = MetadataMode.SuperSet;
        int count = AOTMetaAssemblyFiles.Count;
        int index = 0;
        foreach (string name in AOTMetaAssemblyFiles)
        {
            MetadataResult code;
            try
            {
                byte[] bytes = ReadMetadata(name);
                code = HotUpdateRuntime.RegisterMetadata(bytes, mode);
            }
            catch
            {
                // The routine ends here with the error; the game does not start.
                window?.Fresh((float)index / count, string.Format("加载元数据错误{0}..", name));
                throw;
            }
            EngineConsole.Log(string.Format("LoadMetadataForAOTAssembly:{0}. mode:{1} ret:{2}", name, mode, code));
            StartupTimeline.Mark("metadata registered: " + name);
            window?.Fresh((float)index / count, "正在加载元数据..");
            index++;
            yield return null;
        }
        finishDel();
    }

    /// <summary>One metadata image from the streaming assets' metadata folder, unscrambled.</summary>
    /// <exception cref="FileNotFoundException">The file is missing.</exception>
    public static byte[] ReadBytesFromStreamingAssets(string dllName)
    {
        string path = FileBaseUtils.StreamingAssetsPathReadPath(MetadataFolder, dllName);
        byte[] bytes = FileBaseUtils.SyncReadStreamFile(path)
            ?? throw new FileNotFoundException($"The metadata file '{path}' is missing from this build.", path);
        return ParseBytesAOT(bytes);
    }

    /// <summary>The metadata files' position XOR, in place (see <see cref="MetadataImages.Scrambled"/>).</summary>
    public static byte[] ParseBytesAOT(byte[] originBytes) => MetadataImages.Scrambled(originBytes);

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
}
