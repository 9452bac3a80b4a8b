using Player.Running;

namespace Player.Tests.Boot;

/// <summary>Taking the persistent folder clears what a killed player left half-written, and nothing else.</summary>
public sealed class StaleTemporaryFilesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("player-stale-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string Put(string relative, bool folder = false)
    {
        string path = Path.Combine(dir, relative);
        Directory.CreateDirectory(folder ? path : Path.GetDirectoryName(path)!);
        if (!folder)
            File.WriteAllBytes(path, []);
        return path;
    }

    [Fact]
    public void Holding_the_folder_removes_the_players_own_stale_temporary_files()
    {
        string[] stale =
        [
            Put("stored-settings.json.4242.tmp"),
            Put(".write-check-4242"),
            Put("content-server/Android/1.0.0/Self/AppInfo.html.4242.tmp"),
            Put("Android/Game/0dd0d658a96f6bd4/3.partial-4242", folder: true),
        ];
        string[] kept =
        [
            Put("stored-settings.json"),
            Put("notes.4242.tmp"), // not a name of the player's at the top
            Put("stored-settings.json.tmp"),
            Put("content-server/Android/1.0.0/Self/AppInfo.html"),
            Put("Android/Game/0dd0d658a96f6bd4/3/l"),
            Put("elsewhere/x.partial-4242", folder: true),
            Put($"stored-settings.json.{Environment.ProcessId}.tmp"), // this run's own
            // Near misses: no number, something around it, or more before the name.
            Put("stored-settings.json..tmp"),
            Put("old.stored-settings.json.4242.tmp"),
            Put(".write-check-"),
            Put(".write-check-42x"),
            Put("content-server/Android/1.0.0/Self/AppInfo.html.tmp"),
            Put("content-server/Android/1.0.0/Self/AppInfo.html.42x.tmp"),
            Put("Android/Game/0dd0d658a96f6bd4/3.partial-", folder: true),
            Put("Android/Game/0dd0d658a96f6bd4/3.partial-42.old", folder: true),
        ];

        using (PersistentFolderLock.Acquire(dir))
        {
            Assert.All(stale, p => Assert.False(File.Exists(p) || Directory.Exists(p), p));
            Assert.All(kept, p => Assert.True(File.Exists(p) || Directory.Exists(p), p));
        }
    }
}
