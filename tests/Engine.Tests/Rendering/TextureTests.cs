/*
 * Covers Texture2D pixel access: reads outside the image, block writes, the version counter and
 * cloning. Pixels are written and read back through the texture's own methods.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TextureTests
{
    /// <summary>
    /// Mirror repeats the edge column before turning back: columns 4, 5, 6, 7 read 3, 2, 1, 0, and
    /// -1 reads 0. Repeat wraps negatives from the far end, so -1 reads 3.
    /// </summary>
    public static TheoryData<TextureWrapMode, int, int> Wraps => new()
    {
        // a 4-wide row holding 0, 1, 2, 3 in red; reading x gives the red of column `expected`
        { TextureWrapMode.Clamp, -3, 0 },
        { TextureWrapMode.Clamp, 9, 3 },
        { TextureWrapMode.Repeat, -1, 3 },
        { TextureWrapMode.Repeat, 5, 1 },
        { TextureWrapMode.Mirror, 4, 3 },
        { TextureWrapMode.Mirror, -1, 0 },
        { TextureWrapMode.Mirror, 6, 1 },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Out_of_range_reads_follow_the_wrap_mode(TextureWrapMode mode, int x, int expectedColumn)
    {
        var t = new Texture2D(4, 1) { WrapMode = mode };
        for (var i = 0; i < 4; i++)
        {
            t.SetPixel(i, 0, new Color32((byte)(i * 10), 0, 0, 255));
        }

        Assert.Equal(expectedColumn * 10, ((Color32)t.GetPixel(x, 0)).R);
    }

    [Fact]
    public void Block_writes_land_bottom_row_first_and_apply_bumps_the_version()
    {
        var t = new Texture2D(3, 3);
        var version = t.Version;

        // X runs fastest: red and green fill row 1 from column 1, then blue and white fill row 2.
        t.SetPixels(1, 1, 2, 2, [Color.Red, Color.Green, Color.Blue, Color.White]);

        // Written pixels can be read back at once, but the version waits for Apply.
        Assert.Equal(version, t.Version);
        Assert.Equal(Color.Red, t.GetPixel(1, 1));
        Assert.Equal(Color.Green, t.GetPixel(2, 1));
        Assert.Equal(Color.Blue, t.GetPixel(1, 2));
        Assert.Equal(Color.Clear, t.GetPixel(0, 0));
        Assert.Equal([Color.Red, Color.Green, Color.Blue, Color.White], t.GetPixels(1, 1, 2, 2));
        t.Apply();
        Assert.NotEqual(version, t.Version);
        // A 2 by 2 block at (2, 2) would reach column and row 3 of a 3 by 3 texture. The array has
        // the right length, so the position alone is at fault.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixels(2, 2, 2, 2, new Color[4]));
    }

    [Fact]
    public void Instantiated_texture_has_its_own_pixels()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var t = new Texture2D(2, 2) { WrapMode = TextureWrapMode.Repeat };
        t.SetPixel(0, 0, Color.Red);

        var copy = EngineObject.Instantiate(t);
        copy.SetPixel(0, 0, Color.Blue);

        Assert.Equal(Color.Red, t.GetPixel(0, 0));
        Assert.Equal(TextureWrapMode.Repeat, copy.WrapMode);
    }
}
