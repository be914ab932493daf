/*
 * Checks how SdfCanvas turns distance shapes into pixels. Layers are added to a canvas, then
 * rendered to a texture or evaluated at a single point; each layer's distance becomes coverage,
 * and its colours are blended over what lies below. Pixel centres sit at half coordinates, so
 * pixel 10 is sampled at 10.5, and most expected values rest on that. The tests also cover
 * shadows, outlines, repeatable output and the size check of RenderInto.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content.Sdf;

public sealed class SdfCanvasTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    [Fact]
    public void Pixels_on_the_edge_are_half_covered_and_neighbours_full_or_empty()
    {
        // Left edge at x = 10.5 runs through the centres of column 10.
        var canvas = new SdfCanvas(20, 4).Add(SdfShape.RoundedBox(new(20.5f, 2), new(10, 10)), Color.White);

        var texture = canvas.Render();

        // The sample at 10.5 lies on the edge, so coverage is 0.5 and alpha 127.5 rounds to 128.
        // Columns 9 and 11 are one pixel outside and inside, beyond the ramp.
        Assert.Equal(128, ((Color32)texture.GetPixel(10, 1)).A);
        Assert.Equal(0, ((Color32)texture.GetPixel(9, 1)).A);
        Assert.Equal(255, ((Color32)texture.GetPixel(11, 1)).A);
        Assert.Equal(new Color32(255, 255, 255, 128), (Color32)texture.GetPixel(10, 1)); // straight alpha: colour kept
    }

    /// <summary>
    /// Coverage is 0.5 minus the distance, held to 0..1, so 0.25 outside the edge gives 0.25. NaN
    /// counts as uncovered and paints nothing.
    /// </summary>
    [Theory]
    [InlineData(-2f, 1f)]
    [InlineData(-0.5f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Coverage_ramps_over_one_pixel_around_the_edge(float distance, float expected)
    {
        Assert.Equal(expected, SdfCanvas.Coverage(distance), 5);
    }

    /// <summary>
    /// Half blue over half red has alpha 0.5 + 0.5 * 0.5 = 0.75, and colours are divided by it:
    /// blue 0.5 / 0.75 = 2/3, red 0.25 / 0.75 = 1/3. Clear over clear has zero alpha and must come
    /// out clear, not NaN.
    /// </summary>
    public static TheoryData<Color, Color, Color> OverCases => new()
    {
        { new Color(1, 1, 1, 0.5f), Color.Black, new Color(0.5f, 0.5f, 0.5f, 1f) },
        { new Color(1, 0, 0, 0.5f), Color.Clear, new Color(1, 0, 0, 0.5f) },
        { new Color(0, 0, 1, 0.5f), new Color(1, 0, 0, 0.5f), new Color(1 / 3f, 0, 2 / 3f, 0.75f) },
        { Color.Clear, new Color(0, 1, 0, 0.25f), new Color(0, 1, 0, 0.25f) },
        { Color.Clear, Color.Clear, Color.Clear },
    };

    [Theory]
    [MemberData(nameof(OverCases))]
    public void Over_blends_straight_alpha(Color src, Color dst, Color expected)
    {
        var got = SdfCanvas.Over(src, dst);

        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i], got[i], 4);
        }
    }

    [Fact]
    public void Later_layers_paint_over_earlier_ones()
    {
        var box = SdfShape.RoundedBox(new(8, 8), new(8, 8));
        var dot = SdfShape.Circle(new(8, 8), 3);

        var redThenBlue = new SdfCanvas(16, 16).Add(box, Red).Add(dot, Blue).Render();
        var blueThenRed = new SdfCanvas(16, 16).Add(dot, Blue).Add(box, Red).Render();

        Assert.Equal((Color32)Blue, (Color32)redThenBlue.GetPixel(8, 8));
        Assert.Equal((Color32)Red, (Color32)redThenBlue.GetPixel(1, 1));
        // The box is larger than the dot, so when it is added last it hides the dot completely.
        Assert.Equal((Color32)Red, (Color32)blueThenRed.GetPixel(8, 8));
    }

    [Fact]
    public void Shape_space_runs_up_like_texture_rows()
    {
        // The box is centred on y = 0 and covers -2 to 2, so it must fill row 0 and leave row 7
        // empty; a flipped y axis would swap the two.
        var texture = new SdfCanvas(8, 8).Add(SdfShape.RoundedBox(new(4, 0), new(4, 2)), Color.White).Render();

        Assert.Equal(255, ((Color32)texture.GetPixel(3, 0)).A);
        Assert.Equal(0, ((Color32)texture.GetPixel(3, 7)).A);
    }

    [Fact]
    public void The_outline_sits_inside_the_edge_over_the_fill()
    {
        // The box spans 0 to 20, the whole canvas, so an outline drawn outside the edge would not
        // be seen at all.
        var layer = new SdfLayer(SdfShape.RoundedBox(new(10, 10), new(10, 10)), Red)
        {
            OutlineColor = Blue,
            OutlineWidth = 3.5f,
        };
        var texture = new SdfCanvas(20, 20).Add(layer).Render();

        Assert.Equal((Color32)Blue, (Color32)texture.GetPixel(0, 10)); // the outer column is border, not half-covered
        Assert.Equal((Color32)Blue, (Color32)texture.GetPixel(1, 10));
        // Column 3 is sampled at 3.5, exactly the outline width, so outline and fill each give
        // half: 128 red and 128 blue at full alpha.
        Assert.Equal(new Color32(128, 0, 128, 255), (Color32)texture.GetPixel(3, 10)); // on the band's inner edge
        Assert.Equal((Color32)Red, (Color32)texture.GetPixel(5, 10));
    }

    [Fact]
    public void A_drop_shadow_shows_beside_the_shape_and_under_it()
    {
        // The box covers x 4..12 and y 8..16, and its shadow x 7..15 and y 5..13. Pixel (13, 6) is
        // in the shadow alone, (8, 12) in both and (2, 2) in neither.
        var layer = new SdfLayer(SdfShape.RoundedBox(new(8, 12), new(4, 4)), Red)
        {
            ShadowColor = Color.Black,
            ShadowOffset = new(3, -3),
        };
        var canvas = new SdfCanvas(20, 20).Add(layer);
        var texture = canvas.Render();

        Assert.Equal((Color32)Color.Black, (Color32)texture.GetPixel(13, 6)); // shifted area only
        Assert.Equal((Color32)Red, (Color32)texture.GetPixel(8, 12));      // shape covers its shadow
        Assert.Equal(0, ((Color32)texture.GetPixel(2, 2)).A);
    }

    [Fact]
    public void A_blurred_shadow_fades_across_its_blur_width()
    {
        // The fill is clear, so the alpha read below comes from the shadow alone.
        var sharp = new SdfLayer(SdfShape.Circle(new(10, 10), 4), Color.Clear) { ShadowColor = Color.Black };
        var soft = new SdfLayer(SdfShape.Circle(new(10, 10), 4), Color.Clear) { ShadowColor = Color.Black, ShadowBlur = 4 };
        var p = new Vector2(15, 10); // one pixel outside the edge

        Assert.Equal(0f, new SdfCanvas(20, 20).Add(sharp).Evaluate(p).A);
        // The blur widens the one-pixel ramp to 4 pixels: one pixel outside gives 0.5 - 1 / 4 =
        // 0.25, where the sharp shadow is already 0.
        Assert.Equal(0.25f, new SdfCanvas(20, 20).Add(soft).Evaluate(p).A, 4);
    }

    [Fact]
    public void The_same_recipe_gives_the_same_bytes()
    {
        static string Hash(Texture2D t) => Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(t.GetPixels32().AsSpan())));

        var first = Hash(SdfIcons.FourLayerIcon(new SdfCanvas(64, 64)).Render());
        var canvas = SdfIcons.FourLayerIcon(new SdfCanvas(64, 64));
        var texture = new Texture2D(64, 64);
        // Rendering twice must replace the pixels, not blend over them; otherwise the half-clear
        // edges would grow denser and the hash would differ.
        canvas.RenderInto(texture);
        canvas.RenderInto(texture);

        Assert.Equal(first, Hash(texture));
        Assert.Equal(first, Hash(SdfIcons.FourLayerIcon(new SdfCanvas(64, 64)).Render()));
        Assert.Contains(texture.GetPixels32(), c => c.A is > 0 and < 255); // edges are anti-aliased
    }

    [Fact]
    public void Rendering_into_a_texture_of_another_size_is_refused()
    {
        var canvas = new SdfCanvas(16, 16).Add(SdfShape.Circle(new(8, 8), 4), Red);
        var texture = new Texture2D(8, 8);
        var version = texture.Version;

        Assert.False(canvas.RenderInto(texture));
        // An unchanged version shows that the refused call left the texture alone.
        Assert.Equal(version, texture.Version);
        Assert.True(canvas.RenderInto(new Texture2D(16, 16)));
    }
}
