using System.Runtime.CompilerServices;

namespace MyGameUtils.Tests;

/// <summary>
/// Gives the test process a persistent folder of its own, removed when the process ends: the file helpers
/// read the persistent folder on first use, and without this they would make the per-user folder of the
/// test host in the user's data folder.
/// </summary>
internal static class PersistentFolderForTests
{
    static string dir = "";

    /// <summary><see cref="Engine.AppInfo.Reset"/>, then this process's folder as the configured one again.</summary>
    /// <remarks>The lowest precedence: a test that names its own folder (setting, variable) still gets it.</remarks>
    public static void ResetAppInfo()
    {
        Engine.AppInfo.Reset();
        Engine.AppInfo.Configure(new Engine.AppConfig { PersistentDataPath = dir });
    }

#pragma warning disable CA2255 // A test assembly's own start-up: it must run before any test touches the folders.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use()
    {
        dir = Directory.CreateTempSubdirectory("mygameutils-tests-persistent-").FullName;
        ResetAppInfo();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        };
    }
}
