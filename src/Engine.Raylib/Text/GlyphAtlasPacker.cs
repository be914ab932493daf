namespace Engine.Raylib.Text;

/// <summary>Lays glyph pictures out in rows on a square-ish atlas that grows until every picture fits.</summary>
public static class GlyphAtlasPacker
{
    private const int MaxWidth = 4096;

    /// <summary>
    /// Places each (width, height) box, keeping <paramref name="gap"/> pixels clear around it, and gives the atlas
    /// size: a power of two each way, never narrower than the widest box and its gaps.
    /// </summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int Width, int Height)> sizes, Span<(int X, int Y)> positions,
        int gap)
    {
        if (positions.Length < sizes.Length)
        {
            throw new ArgumentException("one position per size is needed", nameof(positions));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(gap);
        long area = 0;
        var widest = 0;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + gap) * (h + gap);
            widest = System.Math.Max(widest, w);
        }

        // a lone wide, flat glyph (a dash, CJK "one") has little area but still needs a row of its own width
        var width = 64;
        while (((long)width * width < area * 2 || width < widest + gap * 2) && width < MaxWidth)
        {
            width *= 2;
        }

        int x = gap, y = gap, row = 0;
        for (var i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            if (x + w + gap > width && x > gap)
            {
                x = gap;
                y += row + gap;
                row = 0;
            }

            positions[i] = (x, y);
            x += w + gap;
            row = System.Math.Max(row, h);
        }

        var height = 16;
        while (height < y + row + gap)
        {
            height *= 2;
        }

        return (width, height);
    }
}
