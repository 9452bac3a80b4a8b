/*
 * Checks the conversion of settings into engine input axes and a login outcome, through Axes() and
 * ToOutcome(). Most tests pass JSON to the Load helper, which writes a temporary file and reads it
 * back; one reads the settings file in the test's output folder instead. AxisComparer lets axes be
 * compared by content, including their key lists. Invalid entries must fail during loading, before
 * either conversion is called.
 */
using Engine;
using PlatformStandIns.Login;

namespace Player.Tests.Settings;

/// <summary>The player settings' input axes and login outcome: read, checked, and told clearly when wrong.</summary>
public sealed class PlayerSettingsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("player-settings-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    PlayerSettings Load(string json)
    {
        var path = Path.Combine(dir, PlayerSettings.FileName);
        File.WriteAllText(path, json);
        return PlayerSettings.Load(path);
    }

    [Fact]
    public void The_shipped_file_gives_the_engines_default_axes_and_a_scripted_sign_in()
    {
        // Reads the copy beside the test binaries, so the test needs that file to be present in
        // the output folder.
        var shipped = PlayerSettings.Load(Path.Combine(AppContext.BaseDirectory, PlayerSettings.FileName));
        Assert.Equal(Input.DefaultAxes, shipped.Axes(), new AxisComparer());
        Assert.Equal(LoginOutcome.SignIn("Player"), shipped.Login.ToOutcome());
    }

    [Fact]
    public void Axes_and_the_login_outcome_are_read_with_their_sources_scales_and_keys()
    {
        var s = Load("""
            {
              "InputAxes": [
                { "Name": "Horizontal", "Positive": ["L"], "Negative": ["J"], "Scale": 2 },
                { "Name": "Mouse ScrollWheel", "Source": "MouseWheel", "Scale": -0.5 }
              ],
              "Login": { "Outcome": "Refuse", "Code": 12, "Message": "banned" }
            }
            """);

        // The first entry gives no "Source" and is read as a key axis; the second gives no keys
        // because it reads the wheel. The negative scale must survive with its sign.
        Assert.Equal(
            [InputAxis.FromKeys("Horizontal", [Key.L], [Key.J], 2f), new InputAxis("Mouse ScrollWheel", InputAxisSource.MouseWheel, -0.5f)],
            s.Axes(), new AxisComparer());
        // The document gives no login "Name", so "Player" here is the default carried into the
        // refusal.
        Assert.Equal(new LoginOutcome(LoginOutcomeKind.Refuse, "Player", 12, "banned"), s.Login.ToOutcome());
        Assert.Equal(Input.DefaultAxes, Load("{}").Axes());
    }

    /// <summary>
    /// Compares axes by name, source, scale and keys. Keys are compared in order, so the same keys
    /// listed differently count as unequal, and the scale must match exactly. Neither axis may be
    /// null.
    /// </summary>
    sealed class AxisComparer : IEqualityComparer<InputAxis>
    {
        public bool Equals(InputAxis? a, InputAxis? b) =>
            a!.Name == b!.Name && a.Source == b.Source && a.Scale == b.Scale && a.Positive.SequenceEqual(b.Positive) && a.Negative.SequenceEqual(b.Negative);

        /// <summary>
        /// Hashing the name alone agrees with Equals, since equal axes have equal names. Axes that
        /// share a name but differ elsewhere merely collide.
        /// </summary>
        public int GetHashCode(InputAxis a) => a.Name.GetHashCode(StringComparison.Ordinal);
    }

    /// <summary>
    /// Two kinds of error appear. A value that cannot be converted, such as the key "Tilde" or the
    /// outcome "Maybe", is located by its JSON path; an entry that converts but breaks a rule gets
    /// a sentence of its own. The first row fails because an axis without a "Source" reads keys and
    /// so needs at least one. A name of only spaces counts as empty.
    /// </summary>
    [Theory]
    [InlineData("""{ "InputAxes": [ { "Name": "Vertical" } ] }""", "the input axis \"Vertical\" reads keys but names none")]
    [InlineData("""{ "InputAxes": [ { "Source": "MouseX" } ] }""", "an entry of \"InputAxes\" has no \"Name\"")]
    [InlineData("""{ "InputAxes": [ { "Name": "X", "Source": "MouseX" }, { "Name": "X", "Source": "MouseY" } ] }""", "\"X\" is defined twice")]
    [InlineData("""{ "InputAxes": [ { "Name": "X", "Source": "MouseX", "Positive": ["A"] } ] }""", "reads MouseX and cannot also have keys")]
    [InlineData("""{ "InputAxes": [ { "Name": "X", "Positive": ["Tilde"] } ] }""", "$.InputAxes[0].Positive[0]")]
    [InlineData("""{ "Login": { "Outcome": "SignIn", "Name": " " } }""", "\"Login\" signs in but its \"Name\" is empty")]
    [InlineData("""{ "Login": { "Outcome": "Maybe" } }""", "$.Login.Outcome")]
    public void A_bad_entry_is_an_error_that_names_the_file_and_the_problem(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => Load(json));
        Assert.Contains(expected, e.Message);
        Assert.Contains(PlayerSettings.FileName, e.Message);
        Assert.Contains("Fix the file or delete it", e.Message);
    }
}
