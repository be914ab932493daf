/*
 * Parses font files straight from their big-endian tables. Each public method opens the file, asks
 * FaceOffsets where the faces start, and lets ReadDirectory locate a face's tables before reading
 * only the ones it needs. The name table becomes a FontFace, cmap a CharacterMap or the raw
 * subtable in a FontMetrics, and a collection face is repacked into a file of its own. Helpers
 * report damage by throwing InvalidDataException, which the public methods turn into a warning and
 * an empty or null result. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine.Text;

/// <summary>
/// Reads what the game needs from TrueType/OpenType files (.ttf, .otf, .ttc) without a native font library: the face
/// names, the character map, and one face of a collection as a file of its own. Only the tables asked for are read,
/// so scanning large CJK collections stays cheap.
/// </summary>
internal static class FontFileReader
{
    /// <summary>
    /// Tags are compared as numbers read big-endian, so the first letter in the file is the highest
    /// byte.
    /// </summary>
    private const uint TagTtcf = 0x74746366; // "ttcf"
    private const uint TagName = 0x6E616D65; // "name"
    private const uint TagCmap = 0x636D6170; // "cmap"
    private const uint TagHhea = 0x68686561; // "hhea"
    private const uint TagHmtx = 0x686D7478; // "hmtx"
    private const int MaxTables = 512;
    private const int MaxFaces = 64;

    /// <summary>The faces of a font file; empty (with a warning) when the file is not a readable font.</summary>
    public static List<FontFace> ReadFaces(string path)
    {
        // Declared outside the try so that faces read before a later one throws are still
        // returned.
        var faces = new List<FontFace>();
        try
        {
            using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var offsets = FaceOffsets(file);
            for (var i = 0; i < offsets.Length; i++)
            {
                // A face without usable names is left out, but i still counts it, so FaceIndex
                // stays the position in the file that the other methods expect.
                if (ReadFace(file, path, i, offsets[i]) is { } face)
                {
                    faces.Add(face);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogWarning($"Font file '{path}' skipped: {e.Message}");
        }

        return faces;
    }

    /// <summary>The codepoints of one face; null (with a warning) when the file or its cmap cannot be read.</summary>
    public static CharacterMap? ReadCharacterMap(string path, int faceIndex)
    {
        try
        {
            using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var offsets = FaceOffsets(file);
            if (faceIndex < 0 || faceIndex >= offsets.Length)
            {
                // Thrown rather than returned so that a bad index ends in the same warning and
                // null as a damaged file.
                throw new InvalidDataException($"no face {faceIndex}");
            }

            var tables = ReadDirectory(file, offsets[faceIndex]);
            if (!tables.TryGetValue(TagCmap, out var cmap))
            {
                throw new InvalidDataException("no cmap table");
            }

            return ParseCmap(ReadBytes(file, cmap.Offset, cmap.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException
                                      or ArgumentOutOfRangeException)
        {
            Debug.LogWarning($"Font '{path}' #{faceIndex}: cannot read its character map: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The face as a standalone font file: the file itself for a single-face file, or the face's tables repacked
    /// for a collection (renderers that only load single faces need that). Null when unreadable.
    /// </summary>
    public static byte[]? ReadFaceFile(string path, int faceIndex)
    {
        try
        {
            using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var offsets = FaceOffsets(file);
            if (faceIndex < 0 || faceIndex >= offsets.Length)
            {
                throw new InvalidDataException($"no face {faceIndex}");
            }

            // FaceOffsets gives a lone 0 for a file that is not a collection, which can be handed
            // over unchanged. A collection holding one face has its header first, so its face
            // starts further in and goes through Repack.
            if (offsets.Length == 1 && offsets[0] == 0)
            {
                return File.ReadAllBytes(path);
            }

            return Repack(file, offsets[faceIndex]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException
                                      or ArgumentOutOfRangeException)
        {
            Debug.LogWarning($"Font '{path}' #{faceIndex}: cannot read the face: {e.Message}");
            return null;
        }
    }

    /// <summary>The face's advance widths and character-to-glyph table; null (with a warning) when unreadable.</summary>
    public static FontMetrics? ReadMetrics(string path, int faceIndex)
    {
        try
        {
            using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var offsets = FaceOffsets(file);
            if (faceIndex < 0 || faceIndex >= offsets.Length)
            {
                throw new InvalidDataException($"no face {faceIndex}");
            }

            var tables = ReadDirectory(file, offsets[faceIndex]);
            if (!tables.TryGetValue(TagCmap, out var cmapAt) || !tables.TryGetValue(TagHhea, out var hheaAt)
                || !tables.TryGetValue(TagHmtx, out var hmtxAt))
            {
                throw new InvalidDataException("no cmap, hhea or hmtx table");
            }

            var hhea = ReadBytes(file, hheaAt.Offset, hheaAt.Length);
            // Ascender minus descender, both signed 16-bit font units, hence the casts from U16's
            // unsigned result. The descender is normally negative, so it adds to the height: 1900
            // - (-500) = 2400.
            var height = (short)U16(hhea, 4) - (short)U16(hhea, 6);
            // The hhea table states how many 4-byte records hmtx holds; taking the smaller of that
            // and what the table has room for keeps the reads below inside it.
            var metrics = Math.Min(U16(hhea, 34), hmtxAt.Length / 4);
            if (height <= 0 || metrics == 0)
            {
                throw new InvalidDataException("no line height or no horizontal metrics");
            }

            var hmtx = ReadBytes(file, hmtxAt.Offset, metrics * 4);
            var advances = new ushort[metrics];
            for (var i = 0; i < metrics; i++)
            {
                // Each record is an advance width followed by a side bearing; only the advance is
                // kept.
                advances[i] = (ushort)U16(hmtx, i * 4);
            }

            var cmap = ReadBytes(file, cmapAt.Offset, cmapAt.Length);
            var best = BestSubtable(cmap);
            // The copy runs from the subtable's start to the end of the whole cmap, not to the
            // subtable's own length. Offsets inside a subtable count from its start, so they hold
            // in the copy.
            return new FontMetrics(advances, height, cmap.AsSpan(best).ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException
                                      or ArgumentOutOfRangeException)
        {
            Debug.LogWarning($"Font '{path}' #{faceIndex}: cannot read its advance widths: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Turns a whole cmap table into a CharacterMap. BestSubtable yields only format 4 or 12, so
    /// anything but 12 here is format 4. Damage surfaces as InvalidDataException for the caller to
    /// handle.
    /// </summary>
    internal static CharacterMap ParseCmap(ReadOnlySpan<byte> cmap)
    {
        var best = BestSubtable(cmap);
        var ranges = new List<(int, int)>();
        if (U16(cmap, best) == 12)
        {
            ParseFormat12(cmap[best..], ranges);
        }
        else
        {
            ParseFormat4(cmap[best..], ranges);
        }

        return CharacterMap.FromRanges(ranges);
    }

    /// <summary>Where the preferred Unicode subtable (format 4 or 12) starts.</summary>
    private static int BestSubtable(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4)
        {
            throw new InvalidDataException("cmap too short");
        }

        var count = U16(cmap, 2);
        var best = -1;
        var bestRank = int.MaxValue;
        for (var i = 0; i < count; i++)
        {
            // Records of 8 bytes follow the 4-byte header: platform, encoding, then the subtable's
            // offset from the start of cmap. If count claims more records than there are, U16
            // throws and the whole table is refused.
            var rec = 4 + i * 8;
            var platform = U16(cmap, rec);
            var encoding = U16(cmap, rec + 2);
            var offset = U32(cmap, rec + 4);
            // Two bytes must remain for the format field. Comparing unsigned, before the cast,
            // keeps a huge offset from turning negative, and the length check above keeps the
            // subtraction from wrapping. A bad offset costs only its own record.
            if (offset > (uint)cmap.Length - 2)
            {
                continue;
            }

            var format = U16(cmap, (int)offset);
            var rank = Rank(platform, encoding, format);
            // The strict comparison keeps the first of equally ranked subtables, and never accepts
            // one ranked int.MaxValue.
            if (rank < bestRank)
            {
                bestRank = rank;
                best = (int)offset;
            }
        }

        if (best < 0 || bestRank == int.MaxValue)
        {
            throw new InvalidDataException("no Unicode cmap subtable of format 4 or 12");
        }

        return best;
    }

    // Full-repertoire tables first, then BMP tables; symbol and legacy encodings are not Unicode.
    private static int Rank(int platform, int encoding, int format)
    {
        // Platform 0 counts as Unicode whatever its encoding; platform 3 only with encoding 1 or
        // 10. Lower ranks win, so a format 12 table on platform 0 (1) beats a format 4 table on
        // platform 3 (2).
        var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
        if (!unicode)
        {
            return int.MaxValue;
        }

        return format switch
        {
            12 => platform == 3 ? 0 : 1,
            4 => platform == 3 ? 2 : 3,
            _ => int.MaxValue,
        };
    }

    /// <summary>
    /// Expands the segments of a format 4 subtable into runs of codepoints that have a real glyph.
    /// Segments are walked codepoint by codepoint because a segment may contain codepoints that map
    /// to glyph 0, the missing glyph.
    /// </summary>
    private static void ParseFormat4(ReadOnlySpan<byte> t, List<(int, int)> ranges)
    {
        // The header stores twice the segment count. Four parallel arrays of 16-bit values follow,
        // with 2 padding bytes after the first, hence the + 2. For 2 segments they start at 14,
        // 20, 24 and 28, and the table needs at least 32 bytes.
        var segCount = U16(t, 6) / 2;
        var ends = 14;
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        if (rangeOffsets + segCount * 2 > t.Length)
        {
            throw new InvalidDataException("cmap format 4 truncated");
        }

        for (var i = 0; i < segCount; i++)
        {
            var end = U16(t, ends + i * 2);
            var start = U16(t, starts + i * 2);
            var delta = U16(t, deltas + i * 2);
            var rangeOffset = U16(t, rangeOffsets + i * 2);
            if (start > end)
            {
                continue;
            }

            var runStart = -1;
            // c is an int, so a segment ending at 0xFFFF still terminates.
            for (var c = start; c <= end; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum is taken modulo 65536, so reading delta as unsigned makes no
                    // difference: codepoint 65 with delta 65507 gives 65572, which masks to glyph
                    // 36. Codepoint 0xFFFF with delta 1 gives 0 and so adds nothing.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // rangeOffset counts in bytes from its own slot in the array, not from the
                    // start of the table. With 2 segments, the second slot is at 30; a rangeOffset
                    // of 2 and the fourth codepoint of the segment lead to 30 + 2 + 6 = 38.
                    var at = rangeOffsets + i * 2 + rangeOffset + (c - start) * 2;
                    // An entry beyond the table counts as a missing glyph, where U16 alone would
                    // throw and lose the whole map.
                    glyph = at + 2 <= t.Length ? U16(t, at) : 0;
                    // A stored 0 means no glyph and must stay 0; adding delta would make it look
                    // like a real one.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                // A run opens at the first real glyph and closes before the next missing one: 65
                // to 70 with 67 missing gives (65, 66) and (68, 70).
                if (glyph != 0 && runStart < 0)
                {
                    runStart = c;
                }
                else if (glyph == 0 && runStart >= 0)
                {
                    ranges.Add((runStart, c - 1));
                    runStart = -1;
                }
            }

            // A run that reaches the segment's end was not closed inside the loop.
            if (runStart >= 0)
            {
                ranges.Add((runStart, end));
            }
        }
    }

    /// <summary>
    /// Reads groups of 12 bytes after a 16-byte header: first codepoint, last codepoint, and the
    /// glyph of the first. Glyphs rise by one along a group, so at most its first codepoint can map
    /// to glyph 0 and no walk through the group is needed.
    /// </summary>
    private static void ParseFormat12(ReadOnlySpan<byte> t, List<(int, int)> ranges)
    {
        if (t.Length < 16)
        {
            throw new InvalidDataException("cmap format 12 truncated");
        }

        var groups = U32(t, 12);
        // Dividing the room left, instead of multiplying groups by 12, cannot overflow, and it
        // bounds groups well enough for the int casts in the loop.
        if (groups > (uint)((t.Length - 16) / 12))
        {
            throw new InvalidDataException("cmap format 12 truncated");
        }

        for (var i = 0; i < (int)groups; i++)
        {
            var g = 16 + i * 12;
            // Limited to the last Unicode codepoint before the cast, so a large unsigned value
            // cannot become a negative int.
            var start = (int)System.Math.Min(U32(t, g), 0x10FFFF);
            var end = (int)System.Math.Min(U32(t, g + 4), 0x10FFFF);
            var glyph = U32(t, g + 8);
            if (start > end)
            {
                continue;
            }

            // glyph 0 is the missing-glyph box: a group starting there does not cover its first codepoint
            if (glyph == 0)
            {
                start++;
            }

            // A one-codepoint group starting at glyph 0 is now empty, say 33 to 32, and must not
            // reach CharacterMap, which counts on start not exceeding end.
            if (start <= end)
            {
                ranges.Add((start, end));
            }
        }
    }

    /// <summary>
    /// Gives each face's start, counted from the start of the file and indexed by face number. A
    /// file without the collection tag is taken as a single face at 0; whether it really is a font
    /// is checked later by ReadDirectory.
    /// </summary>
    private static long[] FaceOffsets(SafeFileHandle file)
    {
        Span<byte> head = stackalloc byte[12];
        ReadExactly(file, head, 0);
        if (BinaryPrimitives.ReadUInt32BigEndian(head) != TagTtcf)
        {
            return [0];
        }

        // The count is checked while still unsigned, so the cast and the multiplication below stay
        // small.
        var count = BinaryPrimitives.ReadUInt32BigEndian(head[8..]);
        if (count == 0 || count > MaxFaces)
        {
            throw new InvalidDataException($"collection with {count} faces");
        }

        var raw = ReadBytes(file, 12, (int)count * 4);
        var offsets = new long[count];
        for (var i = 0; i < offsets.Length; i++)
        {
            offsets[i] = BinaryPrimitives.ReadUInt32BigEndian(raw.AsSpan(i * 4));
        }

        return offsets;
    }

    /// <summary>
    /// Maps each table tag of one face to its place, reading only the directory and not the tables.
    /// Offsets count from the start of the file, even inside a collection. Callers may rely on each
    /// entry lying within the file and on its length fitting an int.
    /// </summary>
    private static Dictionary<uint, (long Offset, int Length)> ReadDirectory(SafeFileHandle file, long faceOffset)
    {
        Span<byte> head = stackalloc byte[12];
        ReadExactly(file, head, faceOffset);
        var version = BinaryPrimitives.ReadUInt32BigEndian(head);
        // TrueType outlines (0x00010000 or "true") or CFF outlines ("OTTO")
        if (version != 0x00010000 && version != 0x74727565 && version != 0x4F54544F)
        {
            throw new InvalidDataException("not a TrueType or OpenType face");
        }

        var numTables = BinaryPrimitives.ReadUInt16BigEndian(head[4..]);
        if (numTables > MaxTables)
        {
            throw new InvalidDataException($"{numTables} tables");
        }

        var dir = ReadBytes(file, faceOffset + 12, numTables * 16);
        var tables = new Dictionary<uint, (long, int)>(numTables);
        var fileLength = RandomAccess.GetLength(file);
        for (var i = 0; i < numTables; i++)
        {
            var rec = dir.AsSpan(i * 16);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            // Both values are 32-bit numbers held in longs, so their sum cannot overflow.
            if (offset + length > fileLength || length > int.MaxValue)
            {
                throw new InvalidDataException("table outside the file");
            }

            // If a tag occurs twice, the later record wins.
            tables[tag] = (offset, (int)length);
        }

        return tables;
    }

    /// <summary>
    /// Builds a FontFace from the name table, or gives null when there is no such table or no
    /// family name. A damaged directory throws instead, which ends the loop in ReadFaces.
    /// </summary>
    private static FontFace? ReadFace(SafeFileHandle file, string path, int index, long faceOffset)
    {
        var tables = ReadDirectory(file, faceOffset);
        if (!tables.TryGetValue(TagName, out var name))
        {
            Debug.LogWarning($"Font '{path}' #{index} has no name table");
            return null;
        }

        var names = ReadNames(ReadBytes(file, name.Offset, name.Length));
        // Name 16 is the typographic family and 1 the older one, which can have the style folded
        // in: a light face may give "Noto Sans" as 16 and "Noto Sans Light" as 1. Names 17 and 2
        // are the matching styles, 4 the full name.
        var family = Pick(names, 16) ?? Pick(names, 1);
        if (string.IsNullOrWhiteSpace(family))
        {
            return null;
        }

        var style = Pick(names, 17) ?? Pick(names, 2) ?? "Regular";
        var full = Pick(names, 4) ?? (family + " " + style);
        return new FontFace(path, index, family.Trim(), style.Trim(), full.Trim());
    }

    // nameId -> best string; Windows English first, then any Windows or Unicode-platform entry, then Mac Roman English.
    private static Dictionary<int, (int Rank, string Value)> ReadNames(ReadOnlySpan<byte> t)
    {
        var result = new Dictionary<int, (int, string)>();
        if (t.Length < 6)
        {
            return result;
        }

        var count = U16(t, 2);
        // Strings sit in a shared area starting here; each record's offset counts from it.
        var storage = U16(t, 4);
        for (var i = 0; i < count; i++)
        {
            var rec = 6 + i * 12;
            // A truncated list or a string outside the table is passed over rather than thrown on,
            // so the names that can be read still count.
            if (rec + 12 > t.Length)
            {
                break;
            }

            var platform = U16(t, rec);
            var encoding = U16(t, rec + 2);
            var language = U16(t, rec + 4);
            var nameId = U16(t, rec + 6);
            var length = U16(t, rec + 8);
            var offset = storage + U16(t, rec + 10);
            if (nameId is not (1 or 2 or 4 or 16 or 17) || offset + length > t.Length)
            {
                continue;
            }

            int rank;
            string value;
            var bytes = t.Slice(offset, length);
            if (platform == 3 && encoding is 0 or 1 or 10)
            {
                // 0x409 is the language id of US English.
                rank = language == 0x409 ? 0 : 1;
                value = Encoding.BigEndianUnicode.GetString(bytes);
            }
            else if (platform == 0)
            {
                rank = 2;
                value = Encoding.BigEndianUnicode.GetString(bytes);
            }
            else if (platform == 1 && encoding == 0 && language == 0)
            {
                rank = 3;
                value = Encoding.Latin1.GetString(bytes);
            }
            else
            {
                continue;
            }

            // The first entry of a given rank stays, as only a strictly lower rank replaces it.
            // Empty strings are never stored, so they cannot displace a usable name.
            if (value.Length > 0 && (!result.TryGetValue(nameId, out var have) || rank < have.Item1))
            {
                result[nameId] = (rank, value);
            }
        }

        return result;
    }

    /// <summary>
    /// Treats a blank name like an absent one, so the ?? chains in ReadFace move on to the next id.
    /// </summary>
    private static string? Pick(Dictionary<int, (int Rank, string Value)> names, int id) =>
        names.TryGetValue(id, out var v) && !string.IsNullOrWhiteSpace(v.Value) ? v.Value : null;

    /// <summary>
    /// Writes the face's header and directory, then its tables one after another in directory
    /// order, each padded to 4 bytes. Only the offsets in the records change; tags, checksums and
    /// lengths are copied as they are.
    /// </summary>
    private static byte[] Repack(SafeFileHandle file, long faceOffset)
    {
        Span<byte> head = stackalloc byte[12];
        ReadExactly(file, head, faceOffset);
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(head[4..]);
        var dir = ReadBytes(file, faceOffset + 12, numTables * 16);
        // Must come before the loops: it guarantees that each length fits an int and lies in the
        // file, which the rounding and the cast below depend on.
        _ = ReadDirectory(file, faceOffset); // validates the records
        var total = 12L + numTables * 16;
        for (var i = 0; i < numTables; i++)
        {
            // Rounds the length up to a multiple of 4, so 10 becomes 12. With tables of 10 and 7
            // bytes the directory ends at 44, the tables start at 44 and 56, and the file is 64
            // bytes long.
            total += (BinaryPrimitives.ReadUInt32BigEndian(dir.AsSpan(i * 16 + 12)) + 3) & ~3u;
        }

        var output = new byte[total];
        head.CopyTo(output);
        var at = 12 + numTables * 16;
        for (var i = 0; i < numTables; i++)
        {
            var rec = dir.AsSpan(i * 16, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            ReadExactly(file, output.AsSpan(at, length), offset);
            var outRec = output.AsSpan(12 + i * 16, 16);
            rec.CopyTo(outRec);
            BinaryPrimitives.WriteUInt32BigEndian(outRec[8..], (uint)at);
            // Has to round exactly as the sum above does, or the tables would not fit the buffer.
            // The skipped bytes stay zero from the allocation.
            at += (length + 3) & ~3;
        }

        return output;
    }

    /// <summary>
    /// Allocates before reading, so length should already be checked against the file or a limit; a
    /// file that ends early throws.
    /// </summary>
    private static byte[] ReadBytes(SafeFileHandle file, long offset, int length)
    {
        var bytes = new byte[length];
        ReadExactly(file, bytes, offset);
        return bytes;
    }

    /// <summary>
    /// Loops because one read may return fewer bytes than asked for; a read of none means the file
    /// ended. The offset is passed on each call, so the order in which tables are read does not
    /// matter.
    /// </summary>
    private static void ReadExactly(SafeFileHandle file, Span<byte> into, long offset)
    {
        var done = 0;
        while (done < into.Length)
        {
            var n = RandomAccess.Read(file, into[done..], offset + done);
            if (n <= 0)
            {
                throw new InvalidDataException("unexpected end of file");
            }

            done += n;
        }
    }

    /// <summary>
    /// Reads a big-endian value as 0 to 65535; callers needing a signed one cast to short. The
    /// check turns a bad offset into InvalidDataException, which the public methods handle, and
    /// subtracting from the length avoids overflow in at + 2.
    /// </summary>
    internal static int U16(ReadOnlySpan<byte> s, int at)
    {
        if (at < 0 || at > s.Length - 2)
        {
            throw new InvalidDataException("read past the table");
        }

        return BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
    }

    /// <summary>
    /// Bounds are checked as in U16, for 4 bytes. The result can exceed int.MaxValue, so callers
    /// limit it before casting.
    /// </summary>
    internal static uint U32(ReadOnlySpan<byte> s, int at)
    {
        if (at < 0 || at > s.Length - 4)
        {
            throw new InvalidDataException("read past the table");
        }

        return BinaryPrimitives.ReadUInt32BigEndian(s[at..]);
    }
}
