using System.Runtime.CompilerServices;

namespace TestSupport;

/// <summary>
/// Gives the test process a persistent folder of its own (made when this library loads, which a test class that
/// uses any of its fixtures does before its tests run), removed when the process ends: the file helpers
/// read the persistent folder on first use, and without this they would make the per-user folder of the
/// test host in the user's data folder. Each test's app is its own, so a fixture names the folder in its
/// own flow (<see cref="ResetAppInfo"/>, or <see cref="Dir"/> in its settings).
/// </summary>
public static class PersistentFolderForTests
{
    static string dir = "";

    public static string Dir => dir;

    /// <summary><see cref="Engine.AppInfo.Reset"/>, then this process's folder as the configured one again.</summary>
    /// <remarks>The lowest precedence: a test that names its own folder (setting, variable) still gets it.</remarks>
    public static void ResetAppInfo()
    {
        Engine.AppInfo.Reset();
        Engine.AppInfo.Configure(new Engine.AppConfig { PersistentDataPath = dir });
    }

#pragma warning disable CA2255 // The test support's own start-up: it must run before any test touches the folders.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use()
    {
        // Only the folder: configuring an app here would hand that one app to every test's flow. A test's app
        // that names no folder falls back to the per-user data folder, which is moved under this one.
        dir = Directory.CreateTempSubdirectory("mygameutils-tests-persistent-").FullName;
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(dir, "user-data"));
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
