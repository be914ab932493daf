/*
 * Assembles font files byte by byte, all numbers big-endian. Write and Build take Face records,
 * turn each into a cmap and a name table, and lay these out behind table directories, with a
 * collection header in front when there are several faces. Cmap12 and Cmap4 can also be called
 * alone to test a cmap parser without a file around it; both finish in WrapCmap. Fields not
 * written stay zero, including checksums and search hints, so only a reader that ignores those can
 * use the result.
 */
using System.Buffers.Binary;
using System.Text;

namespace TestSupport;

/// <summary>
/// Writes tiny font files holding just a name table and a character map, so font discovery and fallback can be
/// tested against exact coverage without installed fonts.
/// </summary>
public static class FontFixture
{
    /// <summary>
    /// Range ends are inclusive. A null FullName becomes family, space, style when the file is
    /// built.
    /// </summary>
    public sealed record Face(string Family, string Style, (int Start, int End)[] Ranges, string? FullName = null);

    /// <summary>One face as a .ttf, several as a .ttc collection.</summary>
    public static void Write(string path, params Face[] faces) => File.WriteAllBytes(path, Build(faces));

    /// <summary>
    /// One single-character range per rune. Going by runes keeps a character beyond the basic plane
    /// as one codepoint instead of two surrogate halves.
    /// </summary>
    public static Face Covering(string family, string style, string text, string? fullName = null)
    {
        var ranges = new List<(int, int)>();
        foreach (var rune in text.EnumerateRunes())
        {
            ranges.Add((rune.Value, rune.Value));
        }

        return new Face(family, style, [.. ranges], fullName);
    }

    /// <summary>
    /// The order in the file is collection header, all directories, then all table data. For two
    /// faces that is 12 + 2 × 4 = 20 bytes, then 2 × 44 = 88, so data starts at 108. The cmap goes
    /// first because directory entries are sorted by tag, and a test that truncates a file counts
    /// on that.
    /// </summary>
    public static byte[] Build(IReadOnlyList<Face> faces)
    {
        var tablesPerFace = faces.Select(f => new (uint Tag, byte[] Data)[]
        {
            (0x636D6170, Cmap12(f.Ranges)),
            (0x6E616D65, Name(f.Family, f.Style, f.FullName ?? f.Family + " " + f.Style)),
        }).ToList();

        var collection = faces.Count > 1;
        var header = collection ? 12 + 4 * faces.Count : 0;
        var dirs = tablesPerFace.Sum(t => 12 + 16 * t.Length);
        // Rounds each table up to a multiple of 4: 41 becomes 44, and 44 stays. The write loop
        // must round the same way or the offsets drift from the space reserved here.
        var data = tablesPerFace.Sum(t => t.Sum(x => (x.Data.Length + 3) & ~3));
        var bytes = new byte[header + dirs + data];
        if (collection)
        {
            BinaryPrimitives.WriteUInt32BigEndian(bytes, 0x74746366);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), 0x00010000);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), (uint)faces.Count);
        }

        // Two cursors move separately: one through the directories, one through the data area
        // behind them all.
        var dirAt = header;
        var dataAt = header + dirs;
        for (var f = 0; f < faces.Count; f++)
        {
            if (collection)
            {
                // The collection header lists where each face's directory begins.
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + f * 4), (uint)dirAt);
            }

            var tables = tablesPerFace[f];
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(dirAt), 0x00010000);
            BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(dirAt + 4), (ushort)tables.Length);
            for (var t = 0; t < tables.Length; t++)
            {
                var rec = bytes.AsSpan(dirAt + 12 + t * 16);
                BinaryPrimitives.WriteUInt32BigEndian(rec, tables[t].Tag);
                // Offsets count from the start of the whole file, even for a face inside a
                // collection.
                BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)dataAt);
                // The true length goes in the directory; only the data cursor moves by the padded
                // one.
                BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)tables[t].Data.Length);
                tables[t].Data.CopyTo(bytes, dataAt);
                dataAt += (tables[t].Data.Length + 3) & ~3;
            }

            dirAt += 12 + 16 * tables.Length;
        }

        return bytes;
    }

    /// <summary>A cmap with one Windows full-repertoire format 12 subtable; glyph ids count up from 1.</summary>
    public static byte[] Cmap12(IReadOnlyList<(int Start, int End)> ranges, bool startAtGlyphZero = false)
    {
        // A 16-byte header, then 12 bytes per group: first character, last character, glyph id of
        // the first.
        var sub = new byte[16 + 12 * ranges.Count];
        BinaryPrimitives.WriteUInt16BigEndian(sub, 12);
        BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(4), (uint)sub.Length);
        BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(12), (uint)ranges.Count);
        // Glyph 0 means a missing glyph, so starting there makes the very first character
        // uncovered.
        var glyph = startAtGlyphZero ? 0u : 1u;
        for (var i = 0; i < ranges.Count; i++)
        {
            var g = sub.AsSpan(16 + i * 12);
            BinaryPrimitives.WriteUInt32BigEndian(g, (uint)ranges[i].Start);
            BinaryPrimitives.WriteUInt32BigEndian(g[4..], (uint)ranges[i].End);
            BinaryPrimitives.WriteUInt32BigEndian(g[8..], glyph);
            // Ends are inclusive, hence the + 1. Ranges 0x20–0x21 and 0x20000–0x20002 get glyphs
            // 1–2 and 3–5.
            glyph += (uint)(ranges[i].End - ranges[i].Start + 1);
        }

        return WrapCmap(3, 10, sub);
    }

    /// <summary>
    /// A cmap with one Windows BMP format 4 subtable. A segment with glyph ids uses the glyph array (0 leaves a
    /// hole); one without maps by delta to ids from 1.
    /// </summary>
    public static byte[] Cmap4(params (int Start, int End, int[]? Glyphs)[] segments)
    {
        // Format 4 requires a closing segment at 0xFFFF. Appending it here also counts it in n, on
        // which the offsets below depend.
        var segs = segments.Append((0xFFFF, 0xFFFF, null)).ToArray();
        var n = segs.Length;
        var glyphArray = new List<int>();
        var offsets = new int[n];
        var deltas = new int[n];
        var next = 1;
        for (var i = 0; i < n; i++)
        {
            var (start, end, glyphs) = segs[i];
            if (start == 0xFFFF)
            {
                deltas[i] = 1; // maps 0xFFFF to glyph 0
            }
            else if (glyphs is null)
            {
                // The reader adds the delta modulo 65536. For 'A' (65) and next 1 this is -64,
                // stored as 0xFFC0, and 65 + 0xFFC0 wraps round to 1.
                deltas[i] = (next - start) & 0xFFFF;
                next += end - start + 1;
            }
            else
            {
                // The format measures this offset from the position of the offset entry itself:
                // the entries left in the array, then the glyph ids already placed. For segment 1
                // of 3 with none placed that is 2 × 2 = 4 bytes. The delta stays 0, so listed ids
                // are used unchanged, and the list needs one id per character of the segment.
                offsets[i] = (n - i) * 2 + glyphArray.Count * 2;
                glyphArray.AddRange(glyphs);
            }
        }

        // 14 header bytes, four arrays of n 16-bit entries, 2 bytes of padding after the first
        // array, then the glyph ids.
        var sub = new byte[16 + n * 8 + glyphArray.Count * 2];
        BinaryPrimitives.WriteUInt16BigEndian(sub, 4);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(2), (ushort)sub.Length);
        // The format stores twice the segment count, not the count.
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(6), (ushort)(n * 2));
        for (var i = 0; i < n; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(14 + i * 2), (ushort)segs[i].End);
            // Starts at 16 and not 14 because of the padding behind the end codes.
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(16 + n * 2 + i * 2), (ushort)segs[i].Start);
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(16 + n * 4 + i * 2), (ushort)deltas[i]);
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(16 + n * 6 + i * 2), (ushort)offsets[i]);
        }

        for (var i = 0; i < glyphArray.Count; i++)
        {
            // Must follow directly after the offsets array, or the offsets worked out above point
            // at the wrong ids.
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(16 + n * 8 + i * 2), (ushort)glyphArray[i]);
        }

        return WrapCmap(3, 1, sub);
    }

    /// <summary>
    /// A 4-byte header and one 8-byte record, so the subtable always begins at 12.
    /// CharacterMapTests takes the result apart by these positions.
    /// </summary>
    private static byte[] WrapCmap(int platform, int encoding, byte[] sub)
    {
        var cmap = new byte[12 + sub.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), (ushort)platform);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), (ushort)encoding);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        sub.CopyTo(cmap, 12);
        return cmap;
    }

    private static byte[] Name(string family, string style, string full)
    {
        // Name ids 1, 2 and 4 are family, style and full name, in the rising order the table asks
        // for.
        var strings = new[] { (1, family), (2, style), (4, full) }
            .Select(s => (Id: s.Item1, Bytes: Encoding.BigEndianUnicode.GetBytes(s.Item2))).ToArray();
        var storage = 6 + 12 * strings.Length;
        var table = new byte[storage + strings.Sum(s => s.Bytes.Length)];
        BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(2), (ushort)strings.Length);
        BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(4), (ushort)storage);
        // String offsets count from the start of the string storage, not of the table.
        var at = 0;
        for (var i = 0; i < strings.Length; i++)
        {
            var rec = table.AsSpan(6 + i * 12);
            // Platform 3 with encoding 1 means Windows Unicode, which is why the text is stored as
            // big-endian UTF-16; 0x409 is US English.
            BinaryPrimitives.WriteUInt16BigEndian(rec, 3);
            BinaryPrimitives.WriteUInt16BigEndian(rec[2..], 1);
            BinaryPrimitives.WriteUInt16BigEndian(rec[4..], 0x409);
            BinaryPrimitives.WriteUInt16BigEndian(rec[6..], (ushort)strings[i].Id);
            // Length in bytes, so "Beta" gives 8.
            BinaryPrimitives.WriteUInt16BigEndian(rec[8..], (ushort)strings[i].Bytes.Length);
            BinaryPrimitives.WriteUInt16BigEndian(rec[10..], (ushort)at);
            strings[i].Bytes.CopyTo(table, storage + at);
            at += strings[i].Bytes.Length;
        }

        return table;
    }
}
