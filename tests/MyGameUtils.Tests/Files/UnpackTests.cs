using System.IO.Compression;
using BuildRuntime.Settings;

namespace MyGameUtils.Tests.Files;

public sealed class UnpackTests : IDisposable
{
    readonly TempFolder sandbox = new();

    // Two levels below the sandbox, so that anything escaping lands where the listing sees it.
    string Target => sandbox.Combine("out/target");

    public void Dispose() => sandbox.Dispose();

    void Unpack(byte[] zip, UnpackLimitSettings? limits = null) =>
        ArchiveUnpacker.Unpack(new MemoryStream(zip), Target, limits ?? new UnpackLimitSettings(1 << 20, 100));

    /// <summary>What lies below the target, and a check that nothing else in the sandbox was touched.</summary>
    List<string> Unpacked()
    {
        List<string> all = sandbox.Listing();
        Assert.All(all, p => Assert.True(p is "out" or "out/target" || p.StartsWith("out/target/", StringComparison.Ordinal), "written outside the target: " + p));
        // The list keeps the ordinal order of Listing, so tests can compare it directly. A missing
        // target and an empty one both give an empty list.
        return all.Where(p => p.StartsWith("out/target/", StringComparison.Ordinal)).Select(p => p["out/target/".Length..]).ToList();
    }

    string Read(string relative) => File.ReadAllText(Path.Combine(Target, relative));

    [Fact]
    public void A_package_with_only_the_logic_file_creates_the_missing_folder()
    {
        FileBaseUtils.UnGzipDirectoryFile(ZipBuilder.Build(("l", "logic")), Target);

        Assert.Equal(["l"], Unpacked());
        Assert.Equal("logic", Read("l"));
    }

    [Fact]
    public void Nested_folders_come_from_folder_entries_or_from_the_file_names_alone()
    {
        Unpack(ZipBuilder.Build(("sub/", null), ("sub/deeper/", null), ("sub/deeper/f.txt", "f"), ("other/g.txt", "g"), ("empty/", null)));

        Assert.Equal(["empty", "other", "other/g.txt", "sub", "sub/deeper", "sub/deeper/f.txt"], Unpacked());
        Assert.Equal("f", Read("sub/deeper/f.txt"));
    }

    [Fact]
    public void A_doubled_separator_makes_the_folder_inside_the_target()
    {
        // The empty segment has to be dropped: Path.Combine("x", "/y") returns "/y", a rooted path
        // that leaves the target.
        Unpack(ZipBuilder.Build(("x//y", "why")));

        Assert.Equal(["x", "x/y"], Unpacked());
        Assert.Equal("why", Read("x/y"));
    }

    [Fact]
    public void Unpacking_over_a_folder_replaces_same_names_and_keeps_the_rest()
    {
        Directory.CreateDirectory(Target);
        File.WriteAllText(Path.Combine(Target, "l"), "old logic");
        File.WriteAllText(Path.Combine(Target, "keep.txt"), "mine");

        Unpack(ZipBuilder.Build(("l", "new logic"), ("a.txt", "a")));

        Assert.Equal(["a.txt", "keep.txt", "l"], Unpacked());
        Assert.Equal("new logic", Read("l"));
        Assert.Equal("mine", Read("keep.txt"));
    }

    [Fact]
    public void Names_are_utf8_without_the_flag_and_the_code_page_is_set_again()
    {
        byte[] zip = ZipBuilder.Build(("数据/说明.txt", "文本"));
        // Without the flag the reader decodes names with its default encoding, so the result
        // depends on the code page that Unpack sets.
        ClearUtf8Flags(zip);
        // A different value beforehand shows that unpacking itself sets 65001, rather than finding
        // it already there.
        ZipNameEncoding.DefaultCodePage = 437;
        try
        {
            Unpack(zip);

            Assert.Equal(65001, ZipNameEncoding.DefaultCodePage);
            Assert.Equal(["数据", "数据/说明.txt"], Unpacked());
            Assert.Equal("文本", Read("数据/说明.txt"));
        }
        finally
        {
            // The code page is static, so it is put back even when an assertion fails, or later
            // tests would inherit 437.
            ZipNameEncoding.DefaultCodePage = 65001;
        }
    }

    /// <summary>
    /// The UTF-8 flag is bit 11 of a little-endian 16-bit field, so it sits in the field's second
    /// byte as 0x08, and the mask 0xF7 clears it alone. The second byte is at +7 in a local header
    /// and at +9 in a central one.
    /// </summary>
    static void ClearUtf8Flags(byte[] zip)
    {
        for (int i = 0; i + 4 <= zip.Length; i++)
        {
            if (zip[i] != 0x50 || zip[i + 1] != 0x4B)
                continue;
            if (zip[i + 2] == 3 && zip[i + 3] == 4)
                zip[i + 7] &= 0xF7; // local header: flags at +6
            else if (zip[i + 2] == 1 && zip[i + 3] == 2)
                zip[i + 9] &= 0xF7; // central header: flags at +8
        }
    }

    /// <summary>
    /// Parent segments, rooted paths, drive letters and backslash forms. "a/../../evil.txt" goes
    /// down one level and up two, so it ends one above the target.
    /// </summary>
    public static TheoryData<string> EscapingNames => new()
    {
        "../evil.txt",
        "a/../../evil.txt",
        "../made/evil.txt",
        "../",
        "/abs/evil.txt",
        "\\abs\\evil.txt",
        "C:/evil.txt",
        "c:evil.txt",
        "..\\evil.txt",
        "a\\..\\..\\evil.txt",
        "./../evil/",
    };

    [Theory]
    [MemberData(nameof(EscapingNames))]
    public void An_escaping_entry_is_refused_by_name_before_anything_of_it_is_written(string name)
    {
        // Names ending in "/" get no data and so become folder entries. The neighbours on both
        // sides show where unpacking stopped.
        byte[] zip = ZipBuilder.Build(("first.txt", "1"), (name, name.EndsWith('/') ? null : "evil"), ("after.txt", "2"));

        var e = Assert.Throws<ArchiveRefusedException>(() => Unpack(zip));

        Assert.Equal(name, e.EntryName);
        Assert.Contains(name, e.Message);
        Assert.Equal(["first.txt"], Unpacked()); // entries before it stay, nothing after it is written
    }

    [Fact]
    public void Dot_dot_segments_that_stay_inside_are_allowed()
    {
        Unpack(ZipBuilder.Build(("a/../b.txt", "b"), ("c/./d/../e.txt", "e")));

        // Paths are resolved before folders are made, so neither "a" nor "c/d" appears.
        Assert.Equal(["b.txt", "c", "c/e.txt"], Unpacked());
    }

    [Fact]
    public void Too_many_entries_or_too_many_bytes_are_refused_before_anything_is_written()
    {
        byte[] three = ZipBuilder.Build(("a", "12345"), ("b", "12345"), ("c", "12345"));

        // Three entries of 5 bytes make 15 bytes: a bound of 2 entries trips the count, and a
        // bound of 14 bytes trips the size.
        var count = Assert.Throws<ArchiveRefusedException>(() => Unpack(three, new UnpackLimitSettings(1000, 2)));
        var size = Assert.Throws<ArchiveRefusedException>(() => Unpack(three, new UnpackLimitSettings(14, 10)));

        // The refusal concerns the archive as a whole, so it names no entry.
        Assert.Null(count.EntryName);
        Assert.Contains("3 entries", count.Message);
        Assert.Contains("14 bytes", size.Message);
        Assert.Empty(Unpacked());
        Unpack(three, new UnpackLimitSettings(15, 3)); // exactly at the bounds
        Assert.Equal(["a", "b", "c"], Unpacked());
    }

    [Fact]
    public void An_entry_longer_than_its_declared_size_stops_without_leaving_a_file()
    {
        byte[] zip = ZipBuilder.Build(CompressionLevel.NoCompression, ("big", new string('x', 5000)));
        int central = ZipBuilder.CentralDirectory(zip);
        // The int fills the four-byte size field. The 5000 stored bytes stay, so the entry passes
        // the size bound as 10 bytes and overruns only while being copied.
        BitConverter.TryWriteBytes(zip.AsSpan(central + 24), 10); // declared uncompressed size

        var e = Assert.Throws<InvalidDataException>(() => Unpack(zip));

        Assert.Contains("'big'", e.Message);
        Assert.Empty(Unpacked());
    }

    [Fact]
    public void A_truncated_archive_is_an_error_and_writes_nothing_outside()
    {
        byte[] zip = ZipBuilder.Build(("l", new string('q', 4000)), ("m", "m"));

        // The end record closes a ZIP, so half the file has none and the archive fails before any
        // entry is reached.
        Assert.ThrowsAny<InvalidDataException>(() => Unpack(zip[..(zip.Length / 2)]));

        Assert.Empty(Unpacked());
    }

    [Theory]
    [InlineData(CompressionLevel.NoCompression)]
    [InlineData(CompressionLevel.Optimal)]
    public void A_bit_flipped_entry_is_an_error_and_leaves_no_damaged_file(CompressionLevel level)
    {
        Directory.CreateDirectory(Target);
        // An older file under the same name shows that a failed replacement leaves neither the
        // damaged nor the old content behind.
        File.WriteAllText(Path.Combine(Target, "l"), "older logic");
        string text = string.Concat(Enumerable.Range(0, 400).Select(i => "line " + i + "\n"));
        byte[] zip = ZipBuilder.Build(level, ("first.txt", "1"), ("l", text));
        int central = ZipBuilder.CentralDirectory(zip);
        // Searching from 4 skips the signature of the first entry at 0; adding 4 turns the result
        // back into an offset in the whole array.
        int second = zip.AsSpan(4).IndexOf("PK\u0003\u0004"u8) + 4;
        // A local header has 30 fixed bytes, then the name and the extra field, whose lengths are
        // stored at +26 and +28.
        int data = second + 30 + BitConverter.ToUInt16(zip, second + 26) + BitConverter.ToUInt16(zip, second + 28);
        // "l" is the last entry, so the midpoint between its data and the central directory lies
        // in its content.
        zip[data + (central - data) / 2] ^= 0x04;

        var e = Assert.ThrowsAny<InvalidDataException>(() => Unpack(zip));

        Assert.Equal(["first.txt"], Unpacked());
        // A flipped bit in deflated data may already break decompression, so the checksum message
        // is certain only for stored data.
        if (level == CompressionLevel.NoCompression)
            Assert.Contains("'l' fails its checksum", e.Message);
    }

    [Fact]
    public void The_stream_is_released_after_unpacking()
    {
        var stream = new MemoryStream(ZipBuilder.Build(("l", "x")));

        ArchiveUnpacker.Unpack(stream, Target, new UnpackLimitSettings(100, 10));

        Assert.False(stream.CanRead);
    }
}
