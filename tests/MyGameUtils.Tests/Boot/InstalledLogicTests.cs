using System.Text.Json;

namespace MyGameUtils.Tests.Boot;

/// <summary>The accepted app info kept beside an installed version: the same bytes the serializer writes, read back whole.</summary>
public sealed class InstalledLogicTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("installed-logic-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, string> Documents => new()
    {
        { "1.0.0", """{"AppVersion":"1.0.0","LogicVersion":2}""" },
        { "1.0.0", "" },
        // Quotes, back slashes, control characters, the characters HTML cares about and non-ASCII text are all escaped.
        { "1.0.0-beta+7", "{\"Note\":\"a \\\"quoted\\\" \\\\ path\\tand\\nlines <b>&amp;</b> 'single'\"}" },
        { "版本", "{\"说明\":\"热更新 ✓ 😀\",\"\u0001\":\"\u007f\"}" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void The_kept_file_is_what_the_serializer_writes_and_reads_back_whole(string requestedFor, string text)
    {
        InstalledLogic.KeepAccepted(folder, requestedFor, text);

        string kept = File.ReadAllText(Path.Combine(folder, InstalledLogic.AcceptedFileName));
        Assert.Equal(JsonSerializer.Serialize(new Dictionary<string, string> { ["RequestedFor"] = requestedFor, ["AppInfo"] = text }), kept);
        var members = JsonReader.ParseObject(kept);
        Assert.Equal(requestedFor, members["RequestedFor"]);
        Assert.Equal(text, members["AppInfo"]);
    }
}
