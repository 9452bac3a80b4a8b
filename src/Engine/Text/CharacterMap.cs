/*
 * Maps Unicode code points to glyph ids from the bytes of a font's cmap table. Read picks a
 * subtable and passes it to ReadFormat12 or ReadFormat4, which unpack it into parallel arrays with
 * one entry per range. Lookup searches those arrays for the range that holds a code point,
 * Mappings walks them in order, and both leave the glyph arithmetic to Glyph. A null rangeOffsets
 * marks a format 12 map and decides which arithmetic applies.
 */
using System.Buffers.Binary;

namespace Engine.Text;

/// <summary>
/// A face's Unicode character map (cmap format 12 for the whole range, else format 4 for the basic
/// plane), read into sorted ranges so a lookup is one binary search.
/// </summary>
internal sealed class CharacterMap
{
    /// <summary>
    /// Format 4 glyph lists are read from here at lookup time. The array is not copied, so it must
    /// stay unchanged while the map is in use.
    /// </summary>
    readonly byte[] data;
    /// <summary>
    /// First and last code point of each range, both inclusive. Lookup needs the ends in rising
    /// order; they are kept in the order of the file, not sorted here.
    /// </summary>
    readonly int[] starts;
    readonly int[] ends;
    // Format 12: the first glyph of each range. Format 4: the id delta.
    readonly int[] values;
    // Format 4 only: where the range's glyph ids are listed, or 0 when the delta alone gives them.
    readonly int[]? rangeOffsets;

    CharacterMap(byte[] data, int[] starts, int[] ends, int[] values, int[]? rangeOffsets)
    {
        this.data = data;
        this.starts = starts;
        this.ends = ends;
        this.values = values;
        this.rangeOffsets = rangeOffsets;
    }

    /// <exception cref="InvalidDataException">The table has no Unicode map this reader understands.</exception>
    public static CharacterMap Read(byte[] data, int table, int length)
    {
        int count = U16(data, table + 2);
        int full = -1, basic = -1;
        for (var i = 0; i < count; i++)
        {
            var record = table + 4 + 8 * i;
            if (record + 8 > table + length)
                break;
            int platform = U16(data, record), encoding = U16(data, record + 2);
            var at = table + (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4)), int.MaxValue - table);
            if (at + 4 > data.Length)
                continue;
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the whole range.
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
                continue;
            var format = U16(data, at);
            // The first subtable of each format is kept, and format 12 is preferred below wherever
            // it stands in the list.
            if (format == 12 && full < 0)
                full = at;
            else if (format == 4 && basic < 0)
                basic = at;
        }

        if (full >= 0)
            return ReadFormat12(data, full);
        if (basic >= 0)
            return ReadFormat4(data, basic);
        throw new InvalidDataException("The face has no Unicode character map (cmap format 4 or 12).");
    }

    static CharacterMap ReadFormat12(byte[] data, int at)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 12));
        // Computed as long so that a huge group count cannot wrap around and pass. Once it passes,
        // the count also fits an int.
        if ((long)at + 16 + 12L * groups > data.Length)
            throw new InvalidDataException("The face's character map is cut short.");
        var n = (int)groups;
        int[] starts = new int[n], ends = new int[n], firsts = new int[n];
        for (var i = 0; i < n; i++)
        {
            var g = at + 16 + 12 * i;
            starts[i] = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(g)), 0x10FFFF);
            // Capping at the last Unicode code point also keeps the loop in Mappings finite, as
            // its counter can then pass the end without overflowing.
            ends[i] = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(g + 4)), 0x10FFFF);
            firsts[i] = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(g + 8)), 0xFFFF);
        }

        return new CharacterMap(data, starts, ends, firsts, null);
    }

    static CharacterMap ReadFormat4(byte[] data, int at)
    {
        var segments = U16(data, at + 6) / 2;
        var endsAt = at + 14;
        // Two padding bytes separate the ends from the starts. With at = 100 and 3 segments, the
        // ends begin at 114, starts at 122, deltas at 128 and range offsets at 134, and the data
        // must reach 140.
        var startsAt = endsAt + 2 * segments + 2;
        var deltasAt = startsAt + 2 * segments;
        var rangesAt = deltasAt + 2 * segments;
        if (rangesAt + 2 * segments > data.Length)
            throw new InvalidDataException("The face's character map is cut short.");
        int[] starts = new int[segments], ends = new int[segments], deltas = new int[segments], ranges = new int[segments];
        for (var i = 0; i < segments; i++)
        {
            ends[i] = U16(data, endsAt + 2 * i);
            starts[i] = U16(data, startsAt + 2 * i);
            deltas[i] = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltasAt + 2 * i));
            var offset = U16(data, rangesAt + 2 * i);
            // The file counts an offset from the position of the offset itself; here it becomes a
            // position in data. With rangesAt = 134, offset 4 in segment 1 gives 134 + 2 + 4 =
            // 140.
            ranges[i] = offset == 0 ? 0 : rangesAt + 2 * i + offset;
        }

        return new CharacterMap(data, starts, ends, deltas, ranges);
    }

    /// <summary>The glyph for a code point; 0 (the missing glyph) when the map has none.</summary>
    public int Lookup(int codepoint)
    {
        int lo = 0, hi = ends.Length - 1;
        // Ends with lo at the first range whose end is not below the code point. For ends 0x7E,
        // 0xFF, 0xFFFF and code point 0xA0 that is range 1; its start then tells whether 0xA0
        // falls in a gap.
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (ends[mid] < codepoint)
                lo = mid + 1;
            else
                hi = mid - 1;
        }

        if (lo >= ends.Length || starts[lo] > codepoint)
            return 0;
        return Glyph(lo, codepoint);
    }

    /// <summary>Every mapped code point in rising order (glyph 0 included where the map says so).</summary>
    public IEnumerable<(int Codepoint, int Glyph)> Mappings()
    {
        for (var i = 0; i < starts.Length; i++)
        {
            for (var cp = starts[i]; cp <= ends[i]; cp++)
            {
                // Format 4 closes its list with a segment for 0xFFFF, which is a marker and not a
                // character.
                if (cp != 0xFFFF || rangeOffsets is null)
                    yield return (cp, Glyph(i, cp));
            }
        }
    }

    int Glyph(int range, int codepoint)
    {
        if (rangeOffsets is null)
            return values[range] + (codepoint - starts[range]);
        var list = rangeOffsets[range];
        // The sum is taken modulo 65536, as the delta may be negative: 0x41 with delta -29 gives
        // glyph 36.
        if (list == 0)
            return (codepoint + values[range]) & 0xFFFF;
        var at = list + 2 * (codepoint - starts[range]);
        if (at + 2 > data.Length)
            return 0;
        var g = U16(data, at);
        // A listed 0 means no glyph, so the delta must not be added to it.
        return g == 0 ? 0 : (g + values[range]) & 0xFFFF;
    }

    static int U16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
}
