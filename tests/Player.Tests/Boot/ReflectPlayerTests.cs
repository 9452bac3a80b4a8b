using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Player.Tests.Boot;

/// <summary>
/// A player build whose first scene asks for the desktop loading mode: the embedded server packs the logic for
/// that mode, and the player downloads, deciphers and starts it.
/// </summary>
[Collection(SerialCollection.Name)]
public sealed class ReflectPlayerTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("player-reflect-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A copy of the player build beside the tests, set to a desktop environment and the Reflect mode.</summary>
    string DesktopPlayer()
    {
        string player = PlayerProcess.Copy(_dir);
        string settings = Path.Combine(player, PlayerSettings.FileName);
        var document = JsonNode.Parse(File.ReadAllText(settings))!.AsObject();
        document["Environment"] = "Standalone";
        File.WriteAllText(settings, document.ToJsonString());

        string scene = Path.Combine(player, "Resources", "Scenes", "Launch.scene.json");
        var sceneDocument = JsonNode.Parse(File.ReadAllText(scene))!.AsObject();
        foreach (var component in sceneDocument["objects"]!.AsArray().SelectMany(o => o!["components"]!.AsArray()))
        {
            if ((string?)component!["type"] == "MainLauncher")
                component["fields"]!["AssemblyTy"] = "Reflect";
        }
        File.WriteAllText(scene, sceneDocument.ToJsonString());
        return player;
    }

    [Fact]
    public void The_desktop_mode_downloads_deciphers_and_starts_the_logic_from_the_embedded_server()
    {
        string player = DesktopPlayer();
        string persistent = Path.Combine(_dir, "data");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = player,
        };
        foreach (string a in new[] { Path.Combine(player, "Player.dll"), "--headless", "--verbose", "--persistent-dir", persistent })
            info.ArgumentList.Add(a);
        info.Environment["CONTENT_SIGNING_KEY"] = Path.Combine(_dir, "signing-key.pem");

        string stored = Path.Combine(persistent, "stored-settings.json");
        var output = new System.Text.StringBuilder();
        bool Failed()
        {
            lock (output)
                return output.ToString().Contains("获取游戏信息失败", StringComparison.Ordinal);
        }

        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // The entry has been found once the logic's version is stored; a failure box logs its text.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < deadline && !process.HasExited && !Failed() && !(File.Exists(stored) && File.ReadAllText(stored).Contains("LogicVersion", StringComparison.Ordinal)))
                Thread.Sleep(100);
        }
        finally
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        string log;
        lock (output) log = output.ToString();
        Assert.True(File.Exists(stored), log);
        Assert.True(2f == (float)JsonNode.Parse(File.ReadAllText(stored))!["LogicVersion"]!["float"]!, log);
        Assert.Contains("for mode Reflect", log);
        Assert.Contains("dByte is null : False", log);
        Assert.DoesNotContain("LoadMetadataForAOTAssembly:", log);
        Assert.True(File.Exists(Path.Combine(persistent, "Android", "Game", "0dd0d658a96f6bd4", "2", "l")));
    }
}
