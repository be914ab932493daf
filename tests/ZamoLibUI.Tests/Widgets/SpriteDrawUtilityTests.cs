/*
 * Draws a bordered sprite preview through a recording GUI backend and checks the rectangles,
 * texture coordinates, tints and clipping it asks for. Recorder keeps the draws and clip
 * rectangles in order and counts the open clips; the test runs the preview inside
 * ImmediateGui.Draw and compares the record with numbers worked out by hand.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using ZamoUI.Layout;

namespace ZamoLibUI.Tests.Widgets;

public sealed class SpriteDrawUtilityTests
{
    [Fact]
    public void A_sprite_preview_draws_the_texture_fitted_in_its_colour_and_tiled_checker_guides_on_its_borders()
    {
        using var host = new Engine.Hosting.HeadlessHost(400, 400, new ContentRegistry());
        var texture = WidgetFixture.Texture(40, 20, (_, _) => Color.White);
        // Left border 10 and top border 5, the other two zero: a zero border gets no guide, so
        // texture and guides make three draws.
        var sprite = Sprite.Create(texture, new Vector4(10, 0, 0, 5));
        var tint = new Color(0.2f, 0.4f, 0.6f, 1f);
        var backend = new Recorder();
        SpriteDrawUtility.Preview? preview = null;

        // outside the GUI's drawing pass nothing is drawn
        SpriteDrawUtility.DrawSprite(sprite, new Rect(0, 0, 10, 10), tint);
        ImmediateGui.Draw(backend, () => preview = SpriteDrawUtility.DrawSprite(sprite, new Rect(100, 50, 200, 200), tint));

        // 40 × 20 fitted to the width: 200 × 100, centred in the 200 high area
        var fitted = new Rect(100, 100, 200, 100);
        Assert.Equal(fitted, preview!.Fitted);
        var draws = backend.Draws;
        Assert.Equal(3, draws.Count);
        Assert.Equal((fitted, (Texture2D)texture, new Rect(0, 0, 1, 1), tint), (draws[0].Rect, draws[0].Texture, draws[0].Uv, draws[0].Tint));

        // the left border at 10 of 40: x 49 in the group; the top border 5 of 20 down from the top: y 100 − (75 − 1)
        var contrast = SpriteDrawUtility.ContrastTexture;
        Assert.Equal(new Rect(149, 100, 1, 100), draws[1].Rect);
        Assert.Equal(new Rect(100, 126, 200, 1), draws[2].Rect);
        Assert.All(draws.Skip(1), d => Assert.Equal((contrast, Color.White, TextureWrapMode.Repeat), (d.Texture, d.Tint, d.Wrap)));
        // A checker tile spans 16 units, so a guide 1 wide and 100 high covers 1/16 by 100/16 of
        // the texture.
        Assert.Equal(new Rect(0, 0, 1 / 16f, 100 / 16f), draws[1].Uv);
        // The draws saw Repeat, so the shared texture's wrap mode is put back afterwards.
        Assert.Equal(TextureWrapMode.Clamp, contrast.WrapMode);
        Assert.Equal([fitted], backend.Clips);
        Assert.Equal(0, backend.Open);
    }

    private sealed class Recorder : IImmediateGuiBackend
    {
        public List<(Rect Rect, Texture2D Texture, Rect Uv, Color Tint, TextureWrapMode Wrap)> Draws { get; } = [];

        public List<Rect> Clips { get; } = [];

        public int Open { get; private set; }

        /// <summary>
        /// The wrap mode is noted during the call, because the texture itself can change again
        /// before the test looks.
        /// </summary>
        public void DrawTexture(Rect screenRect, Texture2D texture, Rect texCoords, Color tint, bool alphaBlend) =>
            Draws.Add((screenRect, texture, texCoords, tint, texture.WrapMode));

        public void BeginClip(Rect screenRect)
        {
            Clips.Add(screenRect);
            Open++;
        }

        public void EndClip() => Open--;
    }
}
