namespace Player.Running;

/// <summary>
/// Holds the persistent folder for one player at a time: two players on one folder would delete each
/// other's freshly installed logic. Taking it also checks that the folder can be written, so that a
/// folder problem is told at start, not after a download. Taking it also clears what a killed player left
/// half-written there (<see cref="StaleTemporaryFiles"/>).
/// </summary>
public sealed class PersistentFolderLock : IDisposable
{
    public const string FileName = ".player.lock";

    readonly FileStream stream;

    PersistentFolderLock(FileStream stream) => this.stream = stream;

    /// <exception cref="IOException">The folder cannot be made or written, or another player holds it; the message says which.</exception>
    public static PersistentFolderLock Acquire(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}");
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the persistent folder '{dir}' cannot be written ({e.Message}); fix its permissions or choose another with --persistent-dir DIR.", e);
        }

        FileStream stream;
        try
        {
            // FileShare.None is an exclusive advisory lock, held until this process closes the file or ends.
            stream = new FileStream(Path.Combine(dir, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e)
        {
            throw new IOException($"another player is running with the persistent folder '{dir}'; wait for it to end, or give this one its own folder with --persistent-dir DIR.", e);
        }

        stream.SetLength(0);
        var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
        stream.Write(pid);
        stream.Flush();
        // Held now: nothing else writes here, so what an earlier, killed run left half-written can go.
        StaleTemporaryFiles.Remove(dir);
        return new PersistentFolderLock(stream);
    }

    public void Dispose() => stream.Dispose();
}
