/*
 * Packs several sets of glyph sizes and checks the result geometrically: both atlas sides are
 * powers of two, each picture lies inside, and no two overlap. Pack returns the atlas size and
 * fills the caller's positions array, where index i belongs to sizes[i].
 */
using Engine.Raylib.Text;

namespace Game.Desktop.Tests;

/// <summary>Glyph pictures must land wholly inside the atlas, clear of each other.</summary>
public sealed class GlyphAtlasPackerTests
{
    private const int Gap = 4;

    public static TheoryData<string, (int, int)[]> Glyph_sets => new()
    {
        // a lone wide, flat glyph: little area, yet wider than the smallest atlas
        { "dash alone", [(92, 6)] },
        { "CJK one and a dot", [(86, 9), (12, 12)] },
        { "many small latin", [.. Enumerable.Range(0, 95).Select(i => (20 + i % 30, 40 + i % 25))] },
        { "mixed tall and wide", [(96, 96), (90, 4), (3, 90), (60, 60), (96, 8)] },
        { "empty pictures", [(0, 0), (0, 0), (40, 90)] },
    };

    [Theory]
    [MemberData(nameof(Glyph_sets))]
    public void Every_glyph_fits_inside_the_atlas_without_overlap(string name, (int, int)[] sizes)
    {
        var positions = new (int X, int Y)[sizes.Length];
        var (width, height) = GlyphAtlasPacker.Pack(sizes, positions, Gap);

        Assert.True(int.IsPow2(width) && int.IsPow2(height), $"{name}: {width}x{height}");
        for (var i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            var (x, y) = positions[i];
            Assert.True(x >= 0 && y >= 0 && x + w <= width && y + h <= height,
                $"{name}: glyph {i} {w}x{h} at {x},{y} outside {width}x{height}");
            // Looking only at earlier glyphs compares each pair once.
            for (var j = 0; j < i; j++)
            {
                var (ow, oh) = sizes[j];
                var (ox, oy) = positions[j];
                // Strict comparisons let edges touch: a 12 wide picture at x 0 and another at x 12
                // do not overlap. Empty pictures cover nothing, but their positions must still be
                // inside the atlas.
                var overlap = w > 0 && h > 0 && ow > 0 && oh > 0 &&
                              x < ox + ow && ox < x + w && y < oy + oh && oy < y + h;
                Assert.False(overlap, $"{name}: glyphs {j} and {i} overlap");
            }
        }
    }
}
