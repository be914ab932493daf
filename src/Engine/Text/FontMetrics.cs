using System.Collections.Concurrent;

namespace Engine.Text;

/// <summary>
/// A face's horizontal advances, scaled as the window's font loader scales them (to the pixel height, ascender
/// minus descender), so texts measured without a window get the widths the window draws.
/// </summary>
internal sealed class FontMetrics
{
    private static readonly ConcurrentDictionary<(string Path, int Face), FontMetrics?> Cache = new();

    private readonly ushort[] _advances;
    private readonly float _height;
    private readonly byte[] _subtable;

    internal FontMetrics(ushort[] advances, int height, byte[] subtable)
    {
        _advances = advances;
        _height = height;
        _subtable = subtable;
    }

    /// <summary>The metrics of a face, read once per process; null when the file cannot be read.</summary>
    public static FontMetrics? For(string path, int faceIndex) =>
        Cache.GetOrAdd((path, faceIndex), key => FontFileReader.ReadMetrics(key.Path, key.Face));

    /// <summary>The advance of a codepoint in font sizes; false when the face has no glyph for it.</summary>
    public bool TryAdvance(int codepoint, out float advance)
    {
        var glyph = GlyphOf(codepoint);
        if (glyph <= 0)
        {
            advance = 0f;
            return false;
        }

        // glyphs past the last full metric share its advance
        advance = _advances[Math.Min(glyph, _advances.Length - 1)] / _height;
        return true;
    }

    private int GlyphOf(int codepoint)
    {
        try
        {
            return FontFileReader.U16(_subtable, 0) == 12 ? Format12(codepoint) : Format4(codepoint);
        }
        catch (InvalidDataException)
        {
            return 0; // a truncated table maps nothing past its end
        }
    }

    private int Format4(int c)
    {
        if (c > 0xFFFF)
        {
            return 0;
        }

        var t = _subtable;
        var segCount = FontFileReader.U16(t, 6) / 2;
        var ends = 14;
        var starts = ends + (segCount * 2) + 2;
        var deltas = starts + (segCount * 2);
        var rangeOffsets = deltas + (segCount * 2);
        int lo = 0, hi = segCount - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (FontFileReader.U16(t, ends + (mid * 2)) < c)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        var start = FontFileReader.U16(t, starts + (lo * 2));
        if (segCount == 0 || c < start || c > FontFileReader.U16(t, ends + (lo * 2)))
        {
            return 0;
        }

        var delta = FontFileReader.U16(t, deltas + (lo * 2));
        var rangeOffset = FontFileReader.U16(t, rangeOffsets + (lo * 2));
        if (rangeOffset == 0)
        {
            return (c + delta) & 0xFFFF;
        }

        var glyph = FontFileReader.U16(t, rangeOffsets + (lo * 2) + rangeOffset + ((c - start) * 2));
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int Format12(int c)
    {
        var t = _subtable;
        var groups = (int)Math.Min(FontFileReader.U32(t, 12), (uint)((t.Length - 16) / 12));
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var g = 16 + (mid * 12);
            if (c < FontFileReader.U32(t, g))
            {
                hi = mid - 1;
            }
            else if (c > FontFileReader.U32(t, g + 4))
            {
                lo = mid + 1;
            }
            else
            {
                return (int)(FontFileReader.U32(t, g + 8) + (uint)(c - (int)FontFileReader.U32(t, g)));
            }
        }

        return 0;
    }
}
