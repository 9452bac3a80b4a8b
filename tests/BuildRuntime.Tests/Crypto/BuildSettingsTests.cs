/*
 * Pins how the build settings are located, loaded and refused, down to the file and member an
 * error carries. Tests that need an altered document parse the development file afresh, change it
 * in memory, and hand the text to Parse or write it to a temporary file for Load. They therefore
 * depend on the development file being valid itself: otherwise a refusal could come from something
 * other than the change under test.
 */
using System.Text.Json.Nodes;
using BuildRuntime.Settings;

namespace BuildRuntime.Tests.Crypto;

public class BuildSettingsTests
{
    /// <summary>
    /// Built from the program's own directory, not the working directory, so the tests need the
    /// file copied to "config" in the build output.
    /// </summary>
    static readonly string DevelopmentPath = Path.Combine(AppContext.BaseDirectory, "config", BuildSettings.DevelopmentFileName);

    /// <summary>
    /// Parses anew on each call because a JsonObject is mutable and the callers edit it; a shared
    /// one would carry one case's change into the next.
    /// </summary>
    static JsonObject DevelopmentDocument() => JsonNode.Parse(File.ReadAllText(DevelopmentPath))!.AsObject();

    [Fact]
    public void The_development_file_ships_beside_the_program_and_says_what_it_is()
    {
        BuildSettings settings = BuildSettings.Load(DevelopmentPath);

        Assert.True(settings.IsDevelopment);
        Assert.StartsWith("DEVELOPMENT ONLY", (string)DevelopmentDocument()["comment"]!);
        Assert.Equal(60, settings.KeyAlphabet.Length);
        Assert.Equal(5, settings.PasswordCipher.HardModList.Count);
    }

    /// <summary>
    /// Null and blank both count as not configured and fall back to "config" under the base
    /// directory; a configured path comes back unchanged and the base directory plays no part.
    /// </summary>
    [Theory]
    [InlineData(null, "/opt/game", "/opt/game/config/build-settings.development.json")]
    [InlineData("  ", "/opt/game", "/opt/game/config/build-settings.development.json")]
    [InlineData("/etc/game/settings.json", "/opt/game", "/etc/game/settings.json")]
    public void The_environment_names_the_file_else_the_development_file_is_used(string? configured, string baseDir, string expected)
    {
        Assert.Equal(expected, BuildSettings.Locate(configured, baseDir));
    }

    [Fact]
    public void A_deployment_file_loads_and_is_not_marked_development()
    {
        // The GUID keeps parallel runs from writing the same file.
        string path = Path.Combine(Path.GetTempPath(), $"build-settings-{Guid.NewGuid():N}.json");
        JsonObject doc = DevelopmentDocument();
        doc.Remove("comment");
        doc["logicPassword"] = "Zz0123456789abcd";
        File.WriteAllText(path, doc.ToJsonString());
        try
        {
            BuildSettings settings = BuildSettings.Load(path);

            Assert.False(settings.IsDevelopment);
            Assert.Equal("Zz0123456789abcd", settings.LogicPassword);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_file_is_named_with_the_environment_variable_to_set()
    {
        // The directory is missing too, so Load has to turn that case into a
        // BuildSettingsException as well; Assert.Throws accepts only that exact type.
        string path = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N"), "settings.json");

        var e = Assert.Throws<BuildSettingsException>(() => BuildSettings.Load(path));

        Assert.Equal(path, e.FilePath);
        // The file as a whole is the problem, so no member is named.
        Assert.Null(e.Member);
        Assert.Contains(path, e.Message);
        Assert.Contains(BuildSettings.EnvironmentVariable, e.Message);
    }

    [Fact]
    public void Text_that_is_not_json_is_refused_with_its_file_name()
    {
        var e = Assert.Throws<BuildSettingsException>(() => BuildSettings.Parse("{ \"net\": [1, 2,", "deploy.json"));

        Assert.Contains("deploy.json", e.Message);
        Assert.Contains("not valid JSON", e.Message);
    }

    /// <summary>
    /// The second column is JSON text, so string values carry their own quotes. The third can go
    /// deeper than the first when one element or child is at fault: in the table of 1 to 256, index
    /// 255 holds 256, the first value too large for a byte. Some rows keep the length valid to
    /// reach a later check: "abcdefgh-ijklmno" has 16 characters, like the password accepted above.
    /// </summary>
    public static TheoryData<string, string, string> BrokenMembers => new()
    {
        // member to change, its new JSON value, expected member in the error
        { "substitutionTables.net", "[1, 2, 3]", "substitutionTables.net" },
        { "substitutionTables.csharpToCSharp", Repeat256(5), "substitutionTables.csharpToCSharp" },
        { "substitutionTables.net", "[" + string.Join(",", Enumerable.Range(1, 256)) + "]", "substitutionTables.net[255]" },
        { "substitutionTables", "7", "substitutionTables" },
        { "passwordCipher.modulus1", "0", "passwordCipher.modulus1" },
        { "passwordCipher.modulus2", "\"12\"", "passwordCipher.modulus2" },
        { "passwordCipher.hardModList", "[1, 2, 3, 4]", "passwordCipher.hardModList" },
        { "passwordCipher.hardModList", "[1, 2, -3, 4, 5]", "passwordCipher.hardModList[2]" },
        { "passwordCipher.numericDecoyBase", "9999999999999999", "passwordCipher.numericDecoyBase" },
        { "passwordCipher.numericDecoyBase", "9223372036854775807", "passwordCipher.numericDecoyBase" },
        { "passwordCipher.textDecoyBase", "12", "passwordCipher.textDecoyBase" },
        { "passwordCipher.textDecoyPrefix", "\"ab1\"", "passwordCipher.textDecoyPrefix" },
        { "passwordCipher.decoyRandomMax", "1000", "passwordCipher.decoyRandomMax" },
        { "encryptDll.step", "0", "encryptDll.step" },
        { "encryptDll.firstRemainderB", "250", "encryptDll.firstRemainderB" },
        { "encryptDll.xorModulus", "257", "encryptDll.xorModulus" },
        { "toEncString.numMods", "[1, 2, 3]", "toEncString.numMods" },
        { "toEncString.formulaModulus", "1", "toEncString.formulaModulus" },
        { "keyAlphabet", "\"abc\"", "keyAlphabet" },
        { "keyAlphabet", "\"" + new string('a', 60) + "\"", "keyAlphabet" },
        { "clientKey.remainders", "[0, 5]", "clientKey.remainders[0]" },
        { "placeholderKey", "\"ab\"", "placeholderKey" },
        { "logicPassword", "\"short\"", "logicPassword" },
        { "logicPassword", "\"abcdefgh-ijklmno\"", "logicPassword" },
        { "reflectLogicKey", "\"0123456789abcde\"", "reflectLogicKey" },
        { "metadataScramble.offset", "250", "metadataScramble.offset" },
        { "assetNameScramble.markedLengths", "[3, 5, 3]", "assetNameScramble.markedLengths" },
        { "assetNameScramble.markedLengths", "[1, -2]", "assetNameScramble.markedLengths[1]" },
        { "assetNameScramble.first.base", "\"C\"", "assetNameScramble.first.base" },
        { "assetNameScramble.plainLast.base", "\"ab\"", "assetNameScramble.plainLast.base" },
        { "assetNameScramble.second.modulus", "0", "assetNameScramble.second.modulus" },
        { "assetNameScramble.markedLast", "{ \"modulus\": 5, \"base\": \"w\" }", "assetNameScramble.markedLast.modulus" },
        { "assetNameScramble.rotationOffset", "26", "assetNameScramble.rotationOffset" },
        { "unpack.maxTotalBytes", "0", "unpack.maxTotalBytes" },
        { "unpack.maxEntries", "\"many\"", "unpack.maxEntries" },
    };

    /// <summary>
    /// Gives a table of the right length whose values repeat, so the refusal names the whole table
    /// and not an index.
    /// </summary>
    static string Repeat256(int value) => "[" + string.Join(",", Enumerable.Repeat(value, 256)) + "]";

    [Theory]
    [MemberData(nameof(BrokenMembers))]
    public void A_wrong_member_is_refused_naming_the_file_and_the_member(string member, string json, string reported)
    {
        JsonObject doc = DevelopmentDocument();
        string[] parts = member.Split('.');
        // Walks to the object holding the last name. "assetNameScramble.first.base" stops at
        // "first"; "keyAlphabet" has no earlier parts, so the parent is the document itself. Each
        // name on the way must exist.
        JsonObject parent = parts[..^1].Aggregate(doc, (node, name) => node[name]!.AsObject());
        parent[parts[^1]] = JsonNode.Parse(json);

        // The second argument is a label for the error, which returns it as FilePath.
        var e = Assert.Throws<BuildSettingsException>(() => BuildSettings.Parse(doc.ToJsonString(), "deploy.json"));

        Assert.Equal("deploy.json", e.FilePath);
        Assert.Equal(reported, e.Member);
        Assert.Contains($"'{reported}'", e.Message);
    }

    [Fact]
    public void A_missing_member_is_refused_by_name()
    {
        JsonObject doc = DevelopmentDocument();
        // Takes out one nested member and leaves its siblings, so the error must give the full
        // dotted path, not just the section.
        doc["encryptDll"]!.AsObject().Remove("orMask");

        var e = Assert.Throws<BuildSettingsException>(() => BuildSettings.Parse(doc.ToJsonString(), "deploy.json"));

        Assert.Equal("encryptDll.orMask", e.Member);
        Assert.Contains("missing", e.Message);
    }
}
