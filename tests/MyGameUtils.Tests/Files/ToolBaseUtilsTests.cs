using BuildRuntime.Settings;

namespace MyGameUtils.Tests.Files;

public sealed class ToolBaseUtilsTests
{
    // Marked length 2: markers 'a'+len%3, 'f'+len%5, then 'm'+len%7; other lengths 'w'+len%4; rotation offset 1.
    static readonly AssetNameScrambleSettings Small = new(
        [2], new MarkerLetterSettings(3, 'a'), new MarkerLetterSettings(5, 'f'),
        new MarkerLetterSettings(7, 'm'), new MarkerLetterSettings(4, 'w'), 1);

    [Theory]
    [InlineData("ab", "wpkjl")]    // "qicab", rotated by 6 + index
    [InlineData("Z1é", "eF1U")]    // "zZ1é": a non-ASCII letter comes out in A-Z
    [InlineData("", "y")]          // "w", rotated by 2
    [InlineData("a-b", "eg-j")]    // "za-b": other characters stay
    public void The_scrambler_prefixes_markers_and_rotates_letters(string input, string expected)
    {
        Assert.Equal(expected, ToolBaseUtils.SwapLetter_Encrypt(input, Small));
    }

    [Fact]
    public void A_path_is_scrambled_segment_by_segment()
    {
        string scrambled = ToolBaseUtils.ParseAssetBundlePath_Encrypt("ui/main//atlas.ab");

        string[] parts = scrambled.Split('/');
        Assert.Equal(new[] { "ui", "main", "", "atlas.ab" }.Select(ToolBaseUtils.SwapLetter_Encrypt), parts);
        Assert.Equal(ToolBaseUtils.SwapLetter_Encrypt("single"), ToolBaseUtils.ParseAssetBundlePath_Encrypt("single"));
        Assert.Equal(3 + 3, ToolBaseUtils.SwapLetter_Encrypt("abc").Length); // 3 is a marked length in the settings file
    }

    [Theory]
    [InlineData(new[] { "xyz", "main" }, "ui/main.ab", true)]
    [InlineData(new[] { "ui/main.ab.long" }, "ui/main.ab", false)]
    [InlineData(new[] { "MAIN" }, "ui/main.ab", false)]
    [InlineData(new[] { "" }, "ui", true)]
    [InlineData(new string[0], "ui", false)]
    public void A_string_contains_an_entry_only_when_the_entry_fits(string[] entries, string text, bool expected)
    {
        Assert.Equal(expected, ToolBaseUtils.IsContainsStrArray(entries, text));
    }
}
