/*
 * Checks the sprites UISpriteKit paints by reading single texture pixels back and comparing
 * brightness, so exact shades may change while the order of light and dark must hold. Pixel
 * fetches the colour and Brightness reduces it to one number.
 */
using Common.UI;
using Engine;
using Engine.UI;

namespace Game.Tests.Common.UI;

public sealed class UISpriteKitTests
{
    /// <summary>
    /// Pixels lie row by row, at y * Width + x. The tests treat row 0 as the bottom edge, so Height
    /// - 6 is near the top.
    /// </summary>
    private static Color32 Pixel(Sprite sprite, int x, int y) =>
        sprite.Texture!.GetPixels32()[y * sprite.Texture.Width + x];

    private static int Brightness(Color32 c) => c.R + c.G + c.B;

    [Fact]
    public void A_button_is_lit_from_the_top_and_rimmed_darker_than_its_fill()
    {
        var fill = new Color(0.2f, 0.6f, 0.3f);
        var button = UISpriteKit.Button(fill);
        var middle = button.Texture!.Width / 2;
        var top = Pixel(button, middle, button.Texture.Height - 6);
        var bottom = Pixel(button, middle, 5);
        var rim = Pixel(button, middle, 1);
        Assert.True(Brightness(top) > Brightness(bottom), $"top {top} should be lighter than bottom {bottom}");
        Assert.True(Brightness(rim) < Brightness(bottom), $"rim {rim} should be darker than the fill {bottom}");
        Assert.True(button.Border.X > 0 && button.Border.Y > 0, "a button must keep its corners when stretched");
    }

    [Fact]
    public void A_close_button_is_a_rimmed_disc_crossed_through_its_centre()
    {
        var fill = new Color(0.9f, 0.3f, 0.3f);
        var close = UISpriteKit.Close(fill, 22f, Color.Black, 3f, 15f, "close");
        Assert.Equal((48, 48, "close"), (close.Texture!.Width, close.Texture.Height, close.Texture.Name));
        Assert.Equal(new Color32(255, 255, 255, 255), Pixel(close, 24, 24));
        Assert.Equal(0, Pixel(close, 1, 1).A);
        // Straight below the centre at (24, 24): y = 8 is 16 pixels away, in the fill and clear of
        // the cross; y = 3 is 21 away, in the rim.
        var disc = Pixel(close, 24, 8);
        Assert.Equal(((Color32)fill).R, disc.R);
        var rim = Pixel(close, 24, 3);
        Assert.True(Brightness(rim) < Brightness(disc), $"rim {rim} should be darker than the disc {disc}");
    }
}
