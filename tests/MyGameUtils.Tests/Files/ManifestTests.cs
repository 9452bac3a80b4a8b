/*
 * Pins the manifest format, one "path,digest,size" entry per line with the size optional, and the
 * round trip of an update. Two manifests are parsed and compared into rows in the order of the new
 * one, fetched rows are marked with IsUpdateOver, and the rows are written back as a manifest that
 * parses again. The integer and file-length helpers are checked at the end.
 */
namespace MyGameUtils.Tests.Files;

public sealed class ManifestTests
{
    /// <summary>
    /// Lines end at "\n" alone, so a "\r" stays in the digest and would make it differ from the
    /// same digest without one. A line with no comma is skipped, ",x" gives an empty path, and
    /// fields after the digest are ignored.
    /// </summary>
    public static TheoryData<string?, string[]> Parses => new()
    {
        // manifest text, expected "path=digest" pairs in order
        { null, [] },
        { "", [] },
        { "a.ab,d1,10\nb.ab,d2\n", ["a.ab=d1", "b.ab=d2"] },
        { "a.ab,d1\nlast.ab,d9", ["a.ab=d1", "last.ab=d9"] },
        { "empty.ab,\n", ["empty.ab="] },
        { "cr.ab,d1\r\n", ["cr.ab=d1\r"] },
        { "alone\n\n,x\nextra.ab,d,3,more\n", ["=x", "extra.ab=d"] },
    };

    [Theory]
    [MemberData(nameof(Parses))]
    public void A_manifest_parses_to_path_and_digest_without_trimming(string? text, string[] expected)
    {
        Assert.Equal(expected, MD5Compare.ParseVersionFile(text).Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void Sizes_come_from_the_third_field_and_a_bad_one_is_zero()
    {
        // Path c has no third field and gets no entry at all, while "zz" and the overflowing
        // 99999999999 get 0. A trailing "\r" does not spoil the 12.
        var sizes = MD5Compare.ParseVersionSize("a,d,12\nb,d,zz\nc,d\nd,d,12\r\ne,d,99999999999\n");

        Assert.Equal(["a=12", "b=0", "d=12", "e=0"], sizes.Select(p => p.Key + "=" + p.Value));
    }

    /// <summary>
    /// The second case shows that the repeats need not be neighbours; a duplicate fails rather than
    /// letting the last digest win.
    /// </summary>
    [Theory]
    [InlineData("a,1\na,2\n")]
    [InlineData("a,1,5\nb,2\na,3,6\n")]
    public void A_repeated_path_fails_the_parse(string text)
    {
        Assert.Throws<ArgumentException>(() => { MD5Compare.ParseVersionFile(text); MD5Compare.ParseVersionSize(text); });
    }

    [Fact]
    public void Changed_and_new_paths_are_reported_in_new_manifest_order()
    {
        // "abc" against "ABC" counts as a change because digests are compared with case. The path
        // that only the old manifest has is not reported.
        const string old = "same,d1\nchanged,d2\ncase,abc\ngone,d4\n";
        const string fresh = "fresh,n1\ncase,ABC\nsame,d1\nchanged,dX\n";

        Assert.Equal(["fresh", "case", "changed"], MD5Compare.CompareVersion(old, fresh, thisIsOld: false));
        Assert.Equal(["fresh", "case", "changed"], MD5Compare.CompareVersion(MD5Compare.ParseVersionFile(old), MD5Compare.ParseVersionFile(fresh)));
        Assert.Equal(["a", "b"], MD5Compare.CompareVersion("", "a,1\nb,2\n", true));
    }

    [Fact]
    public void Rows_cover_every_new_path_with_old_digest_and_size()
    {
        List<CompareItem> rows = MD5Compare.CompareVersion("same,d1,5\nchanged,d2,6\n", "fresh,n1,30\nsame,d1,5\nchanged,dX\n");

        // The size comes from the new manifest only: "changed" has none there and shows 0, not its
        // old 6. A new path has an empty old digest.
        Assert.Equal(
            ["fresh||n1|30|True", "same|d1|d1|5|False", "changed|d2|dX|0|True"],
            rows.Select(r => $"{r.ItemName}|{r.OldValue}|{r.NewValue}|{r.FileSize}|{r.NeedUpdate}"));
        Assert.All(rows, r => Assert.False(r.IsUpdateOver));
    }

    [Fact]
    public void The_written_manifest_records_new_digests_only_for_fetched_rows_and_reads_back()
    {
        List<CompareItem> rows = MD5Compare.CompareVersion("same,d1,5\nchanged,d2,6\n", "fresh,n1,30\nsame,d1,5\nchanged,dX,7\n");
        // Row 2 is "changed", the only one marked as fetched.
        rows[2].IsUpdateOver = true;

        string written = MD5Compare.GetNewMd5Str(rows);

        // "fresh" was not fetched, so it is written with its old, empty digest, and a later
        // comparison with the new manifest finds it again. That lets an interrupted update go on
        // where it stopped.
        Assert.Equal("fresh,,30\nsame,d1,5\nchanged,dX,7\n", written);
        Assert.Equal(["fresh=", "same=d1", "changed=dX"], MD5Compare.ParseVersionFile(written).Select(p => p.Key + "=" + p.Value));
        Assert.Equal("", MD5Compare.GetNewMd5Str([]));
    }

    /// <summary>
    /// Spaces around the number are accepted. 2147483648 is one above the largest int and gives 0
    /// instead of an overflow error.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData("-7", -7)]
    [InlineData(" 8 ", 8)]
    [InlineData("1.5", 0)]
    [InlineData("2147483648", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void ToInt_reads_a_decimal_integer_or_gives_zero(string? text, int expected)
    {
        Assert.Equal(expected, MD5Compare.ToInt(text));
    }

    [Fact]
    public void A_file_length_is_zero_when_there_is_no_file()
    {
        using var temp = new TempFolder();
        string file = temp.Write("f.bin", "12345");

        Assert.Equal(5, MD5Utils.GetFileLength(file));
        Assert.Equal(0, MD5Utils.GetFileLength(temp.Combine("none.bin")));
        // A folder's path counts as no file.
        Assert.Equal(0, MD5Utils.GetFileLength(temp.Path));
        Assert.Equal("", MD5Utils.MD5File(file));
    }
}
