using Engine;

namespace Player.Tests.Desktop;

/// <summary>What the real-window tests share: a temporary folder for their screenshots, deleted at the end.</summary>
public abstract class WindowTestBase : IDisposable
{
    protected readonly string dir;

    protected WindowTestBase(string folderPrefix) => dir = Directory.CreateTempSubdirectory(folderPrefix).FullName;

    /// <summary>Undoes what the test changed besides its folder; runs before the folder is deleted.</summary>
    protected virtual void CleanUp()
    {
    }

    public void Dispose()
    {
        CleanUp();
        Directory.Delete(dir, recursive: true);
    }
}

/// <summary>A real-window test that also keeps the console's messages while it runs.</summary>
public abstract class RecordingWindowTestBase : WindowTestBase
{
    protected readonly List<(string Text, LogKind Kind)> messages = new();

    protected RecordingWindowTestBase(string folderPrefix)
        : base(folderPrefix) => EngineConsole.MessageLogged += Record;

    void Record(string text, string stack, LogKind kind) => messages.Add((text, kind));

    protected override void CleanUp() => EngineConsole.MessageLogged -= Record;
}
