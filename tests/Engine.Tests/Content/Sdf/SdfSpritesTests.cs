using System.Numerics;
using Engine.Content;

namespace Engine.Tests.Content.Sdf;

public sealed class SdfSpritesTests
{
    [Theory]
    [InlineData(64, 32, 10f, 2f, 10f, 10f)]
    [InlineData(64, 32, 9.5f, 2f, 10f, 10f)]  // partial pixels of the curve stay in the corner
    [InlineData(64, 32, 0f, 3f, 3f, 3f)]      // square corners: the border alone sets the slice
    [InlineData(64, 32, 50f, 2f, 16f, 15f)]   // radius capped by the short side; a middle row remains
    [InlineData(8, 8, float.NaN, 1f, 1f, 1f)]
    public void A_button_is_sliced_around_its_corners(int w, int h, float radius, float borderWidth, float sliceX, float sliceY)
    {
        var sprite = SdfSprites.NineSliceButton(w, h, radius, Color.Red, Color.White, borderWidth);

        Assert.Equal(new Vector4(sliceX, sliceY, sliceX, sliceY), sprite.Border);
        Assert.Equal(w, sprite.Texture!.Width);
        Assert.Equal(h, sprite.Texture.Height);
    }

    [Fact]
    public void A_button_has_a_clear_corner_a_border_edge_and_a_filled_middle()
    {
        var sprite = SdfSprites.NineSliceButton(64, 32, 10f, Color.Red, Color.White, 2f);
        var t = sprite.Texture!;

        Assert.Equal(0, ((Color32)t.GetPixel(0, 0)).A);
        Assert.Equal((Color32)Color.White, (Color32)t.GetPixel(32, 0));
        Assert.Equal((Color32)Color.White, (Color32)t.GetPixel(63, 16));
        Assert.Equal((Color32)Color.Red, (Color32)t.GetPixel(32, 16));
    }
}
