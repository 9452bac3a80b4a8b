/*
 * Checks how ContentSource remembers that a content tree on disk has already been checked. A test
 * writes two small files as the tree, takes a stamp of them through Stamp, and has Remember store
 * that stamp with a release number in a record file. CheckedBefore then gives the number back for
 * a matching stamp and null for another stamp or an unusable record. xUnit makes a new instance
 * for each test case, so the folder, its files and the record are never shared between cases.
 */
using Player.Content;

namespace Player.Tests.Boot;

/// <summary>
/// The embedded tree's check is remembered with what identifies its files, its key, app version and mode: any of
/// them changed makes the next start check the tree again.
/// </summary>
public sealed class EmbeddedTreeCheckTests : IDisposable
{
    const string Key = "MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAE";

    readonly string dir = Directory.CreateTempSubdirectory("player-tree-check-").FullName;
    readonly string appInfo, package, checkedFile;

    public EmbeddedTreeCheckTests()
    {
        appInfo = Path.Combine(dir, "AppInfo.html");
        package = Path.Combine(dir, "l.bytes");
        checkedFile = Path.Combine(dir, "content-server.checked");
        File.WriteAllBytes(appInfo, [1, 2, 3]);
        File.WriteAllBytes(package, [4, 5, 6, 7]);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Takes the stamp from the files as they are at the moment of the call, so a test that changes
    /// a file must call it again. The defaults are the values the record is made with, and a case
    /// overrides just the one it is about.
    /// </summary>
    string? Stamp(string appVersion = "1.0.0", AssemblyType mode = AssemblyType.Ilr, string key = Key) =>
        ContentSource.TreeStamp(appVersion, mode, key, appInfo, package);

    [Fact]
    public void An_unchanged_tree_gives_back_the_release_it_was_checked_with()
    {
        ContentSource.Remember(checkedFile, Stamp()!, 1798767996);

        Assert.Equal(1798767996, ContentSource.CheckedBefore(checkedFile, Stamp()!));
    }

    [Theory]
    [InlineData("app info rewritten")]
    [InlineData("package longer")]
    [InlineData("package touched")]
    [InlineData("other app version")]
    [InlineData("other mode")]
    [InlineData("other key")]
    [InlineData("no package")]
    public void A_change_of_the_tree_or_of_what_it_was_checked_for_asks_for_the_check_again(string change)
    {
        ContentSource.Remember(checkedFile, Stamp()!, 7);
        var written = File.GetLastWriteTimeUtc(appInfo);

        // Starts as the stamp that was remembered. Every case has to replace it, for the unchanged
        // one would give back 7 and fail the assertion.
        string? stamp = Stamp();
        switch (change)
        {
            case "app info rewritten":
                File.WriteAllBytes(appInfo, [9, 9, 9]);
                // The new content is three bytes long like the old, and two quick writes may get
                // the same time, so the time is moved on by a second to make the change visible.
                File.SetLastWriteTimeUtc(appInfo, written.AddSeconds(1));
                stamp = Stamp();
                break;
            case "package longer":
                var time = File.GetLastWriteTimeUtc(package);
                File.WriteAllBytes(package, [4, 5, 6, 7, 8]);
                // Puts the old time back, so that the length, now 5 bytes instead of 4, is the
                // only sign of the change.
                File.SetLastWriteTimeUtc(package, time);
                stamp = Stamp();
                break;
            case "package touched":
                // One tick is 100 ns, the smallest step a DateTime can hold; length and content
                // stay the same.
                File.SetLastWriteTimeUtc(package, File.GetLastWriteTimeUtc(package).AddTicks(1));
                stamp = Stamp();
                break;
            case "other app version":
                stamp = Stamp(appVersion: "1.0.1");
                break;
            case "other mode":
                stamp = Stamp(mode: AssemblyType.Reflect);
                break;
            case "other key":
                stamp = Stamp(key: Key + "A");
                break;
            case "no package":
                File.Delete(package);
                stamp = Stamp();
                break;
        }

        // With a file missing there may be no stamp at all. That counts as asking for the check
        // too, and is tested first because CheckedBefore is given a stamp that is not null.
        Assert.True(stamp is null || ContentSource.CheckedBefore(checkedFile, stamp) is null, change);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("1\n1.0.0")]
    [InlineData("garbage\n-5")]
    public void A_missing_or_unreadable_record_asks_for_the_check(string? record)
    {
        // The null case leaves the record file out altogether, while the empty string makes a file
        // with nothing in it.
        if (record is not null)
            File.WriteAllText(checkedFile, record);

        Assert.Null(ContentSource.CheckedBefore(checkedFile, Stamp()!));
    }
}
