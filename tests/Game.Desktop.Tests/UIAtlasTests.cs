/*
 * Checks the UI atlas on the CPU, from finding room to reading pixels back. UIAtlasPacker hands
 * out a page and corner for a box two texels larger than the sprite each way, UIAtlas.Bordered
 * fills that block, and UvMapping turns the sprite's own coordinates into page coordinates. The
 * sampling test takes that whole path and compares the page with the lone texture. The remaining
 * tests cover packing limits and which vertices and shader programs may use the atlas at all.
 */
using System.Numerics;
using Engine;
using Engine.Raylib.UI;

namespace Game.Desktop.Tests;

/// <summary>
/// The UI atlas must give every sprite exactly its own pixels: bilinear sampling of the page copy inside the sprite's
/// UV square reads what clamped sampling of the sprite's texture alone reads, and copies never overlap.
/// </summary>
public sealed class UIAtlasTests
{
    private const int Page = UIAtlas.PageSize;

    /// <summary>
    /// The last set makes 200 boxes 10 to 46 wide and 6 to 28 high; i = 40 gives 10 + 3 by 6 + 17,
    /// so 13x23. The two remainders run out of step, so no size repeats within the set.
    /// </summary>
    public static TheoryData<string, (int, int)[]> Box_sets => new()
    {
        { "one pixel sprites", [(3, 3), (3, 3), (3, 3)] },
        { "hud mix", [(258, 258), (66, 34), (3, 90), (130, 130), (386, 386), (18, 18), (258, 12)] },
        { "rows of many", [.. Enumerable.Range(0, 200).Select(i => (10 + i % 37, 6 + i % 23))] },
    };

    [Theory]
    [MemberData(nameof(Box_sets))]
    public void Boxes_land_inside_their_page_clear_of_each_other_and_of_the_white_block(string name, (int, int)[] sizes)
    {
        var packer = new UIAtlasPacker(Page, UIAtlas.MaxPages);
        // The list starts with the white block, 4x4 in the corner of page 0, so a box placed over
        // it fails like any other overlap.
        var placed = new List<(int Page, int X, int Y, int W, int H)> { (0, 0, 0, 4, 4) };
        foreach (var (w, h) in sizes)
        {
            Assert.True(packer.TryAdd(w, h, out var page, out var x, out var y), $"{name}: {w}x{h} found no room");
            Assert.True(page is >= 0 and < UIAtlas.MaxPages && x >= 0 && y >= 0 && x + w <= Page && y + h <= Page,
                $"{name}: {w}x{h} at page {page} {x},{y}");
            foreach (var o in placed)
            {
                // Strict comparisons let boxes touch: one at x = 4 beside the white block gives 4
                // < 0 + 4, which is false, so there is no overlap.
                var overlap = o.Page == page && x < o.X + o.W && o.X < x + w && y < o.Y + o.H && o.Y < y + h;
                Assert.False(overlap, $"{name}: {w}x{h} at {page} {x},{y} overlaps {o}");
            }

            placed.Add((page, x, y, w, h));
        }
    }

    [Fact]
    public void A_full_atlas_refuses_a_box_yet_takes_one_that_still_fits_and_starts_over_when_cleared()
    {
        // The white block takes the top left 4x4 of this 64x64 page, so a 64x60 box fits only in
        // rows 4 to 63. That leaves a strip 60 wide and 4 high: too low for 10x10, exactly right
        // for 60x4 at (4, 0).
        var packer = new UIAtlasPacker(64, 1);
        Assert.True(packer.TryAdd(64, 60, out _, out _, out _));
        Assert.False(packer.TryAdd(10, 10, out _, out _, out _));
        Assert.True(packer.TryAdd(60, 4, out _, out var x, out var y));
        Assert.Equal((4, 0), (x, y));
        Assert.False(packer.TryAdd(65, 1, out _, out _, out _));

        packer.Clear();
        // This fits only if Clear forgot the earlier boxes, as it needs nearly the whole page.
        Assert.True(packer.TryAdd(64, 60, out _, out _, out _));
    }

    [Fact]
    public void Sampling_the_page_copy_reads_what_the_clamped_texture_reads()
    {
        // uneven sizes and distinct texels, so a shifted, flipped or rim-less copy shows
        (int W, int H)[] sprites = [(5, 3), (1, 1), (7, 9), (2, 6)];
        var pagePixels = new Color32[Page * Page];
        var packer = new UIAtlasPacker(Page, 1);
        var copies = new List<(Engine.Rendering.Texture2D Texture, Vector2 Offset, Vector2 Scale)>();
        var seed = 1;
        foreach (var (w, h) in sprites)
        {
            var pixels = new Color32[w * h];
            for (var i = 0; i < pixels.Length; i++)
            {
                // Relies on int overflow wrapping, the C# default. The first step turns 1 into
                // 1103527590, whose shifted bytes give the texel 126, 198, 65, 234.
                seed = seed * 1103515245 + 12345;
                pixels[i] = new Color32((byte)(seed >> 8), (byte)(seed >> 16), (byte)(seed >> 24), (byte)(seed >> 4));
            }

            var texture = new Engine.Rendering.Texture2D(w, h);
            texture.SetPixels32(pixels);
            Assert.True(UIAtlas.Suits(texture));
            // One extra texel on each side: the 5x3 sprite asks for a 7x5 block.
            Assert.True(packer.TryAdd(w + 2, h + 2, out _, out var x, out var y));
            var block = new Color32[(w + 2) * (h + 2)];
            UIAtlas.Bordered(texture.GetPixels32(), w, h, block);
            for (var by = 0; by < h + 2; by++)
            {
                // Block rows are w + 2 long and page rows Page long, so each row is copied on its
                // own to its place in the page.
                block.AsSpan(by * (w + 2), w + 2).CopyTo(pagePixels.AsSpan((y + by) * Page + x));
            }

            // The added 1 skips the rim, so coordinates 0 to 1 cover just the sprite's own texels;
            // a block at (4, 0) has its sprite at (5, 1).
            var (offset, scale) = UIAtlas.UvMapping(x + 1, y + 1, w, h);
            copies.Add((texture, offset, scale));
        }

        // The page is built once all the sprites are in it, so colour leaking in from a neighbour
        // would show in the samples.
        var page = new Engine.Rendering.Texture2D(Page, Page);
        page.SetPixels32(pagePixels);
        foreach (var (texture, offset, scale) in copies)
        {
            var (w, h) = (texture.Width, texture.Height);
            // the UV square's edges, half a texel past them (the slack pieces may use), and points between
            float[] us = [-0.5f / w, 0f, 0.1f, 0.5f / w, 0.37f, 0.5f, 0.83f, 1f - 0.5f / w, 1f, 1f + 0.5f / w];
            float[] vs = [-0.5f / h, 0f, 0.2f, 0.5f / h, 0.5f, 0.71f, 1f - 0.5f / h, 1f, 1f + 0.5f / h];
            foreach (var u in us)
            {
                foreach (var v in vs)
                {
                    var expected = texture.GetPixelBilinear(u, v);
                    var atlasUv = offset + new Vector2(u, v) * scale;
                    var actual = page.GetPixelBilinear(atlasUv.X, atlasUv.Y);
                    // The worst of the four channels decides, so a fault in one cannot be averaged
                    // away.
                    var error = System.Math.Max(System.Math.Max(MathF.Abs(expected.R - actual.R), MathF.Abs(expected.G - actual.G)),
                        System.Math.Max(MathF.Abs(expected.B - actual.B), MathF.Abs(expected.A - actual.A)));
                    Assert.True(error < 0.01f, $"{w}x{h} at uv {u},{v}: {expected} vs {actual}");
                }
            }
        }
    }

    [Fact]
    public void Only_UV_squares_within_half_a_texel_are_taken()
    {
        Assert.True(UIAtlas.UvsInside(Quad(0f, 1f), 8, 8));
        // At size 8 half a texel is 0.0625, so -0.0625 and 1.0625 still pass while -0.1 does not.
        Assert.True(UIAtlas.UvsInside(Quad(-0.5f / 8, 1f + 0.5f / 8), 8, 8));
        Assert.False(UIAtlas.UvsInside(Quad(-0.1f, 1f), 8, 8));
        Assert.False(UIAtlas.UvsInside(Quad(0f, 2f), 8, 8));
        // Comparisons with NaN are false, so a check that only looked for values outside the range
        // would let this one through.
        Assert.False(UIAtlas.UvsInside(Quad(0f, float.NaN), 8, 8));

        static Engine.UI.UIVertex[] Quad(float min, float max) =>
        [
            new(Vector3.Zero, new Color32(255, 255, 255, 255), new Vector2(min, min)),
            new(Vector3.Zero, new Color32(255, 255, 255, 255), new Vector2(max, max)),
        ];
    }

    [Fact]
    public void Programs_that_use_the_coordinate_for_more_than_sampling_keep_their_own_texture()
    {
        Assert.True(UIProgram.OnlySamplesAtTexCoord(Common.UI.View.RoundedRectMaskRawImage.FragmentProgram));
        Assert.False(UIProgram.OnlySamplesAtTexCoord(ZamoUI.UIShader.FlipFragmentProgram));
        // On a page textureSize reports the page's size, not the sprite's, so this program would
        // draw differently although its lookup is plain.
        Assert.False(UIProgram.OnlySamplesAtTexCoord(
            "in vec2 fragTexCoord; uniform sampler2D texture0; out vec4 c; void main() { c = texture(texture0, fragTexCoord) * float(textureSize(texture0, 0).x); }"));
    }
}
