/*
 * Checks BetterImage from the outside: the rectangle it draws into, the area of its mesh, its
 * alpha hit test, its mirrored material, and what it marks dirty or tracks while a sprite's atlas
 * is missing. Tests build images through a shared WidgetFixture, set properties, and call Step
 * where the result depends on a finished layout or draw pass. Geometry is mostly judged by the
 * total mesh area or by a few probe points, so expected values can be worked out by hand.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using ZamoUI;
using ZamoUI.BetterLayout;
using Aspect = ZamoUI.BetterImage.PreserveAspectType;

namespace ZamoLibUI.Tests.Widgets;

public sealed class ImageTests : IDisposable
{
    private readonly WidgetFixture _f = new();

    public void Dispose() => _f.Dispose();

    // mode, rect x y w h, sprite w h, pivot x y, design size, offsets, expected x y w h
    [Theory]
    [InlineData(Aspect.None, -50, -50, 100, 100, 200, 100, 0.5f, 0.5f, 0, 0, -50, -50, 100, 100)]
    [InlineData(Aspect.CenterInside, -50, -50, 100, 100, 200, 100, 0.5f, 0.5f, 0, 0, -50, -25, 100, 50)]
    [InlineData(Aspect.CenterCrop, -50, -50, 100, 100, 200, 100, 0.5f, 0.5f, 0, 0, -100, -50, 200, 100)]
    [InlineData(Aspect.CenterInside, 0, 0, 100, 100, 200, 100, 0f, 0f, 0, 0, 0, 0, 100, 50)]
    [InlineData(Aspect.CenterCrop, 0, 0, 100, 100, 200, 100, 0f, 0f, 0, 0, 0, 0, 200, 100)]
    [InlineData(Aspect.CenterInside, -50, -50, 100, 100, 100, 200, 0.5f, 0.5f, 0, 0, -25, -50, 50, 100)]
    [InlineData(Aspect.CustomScope, -100, -100, 200, 200, 1, 1, 0.5f, 0.5f, 100, 10, -120, -120, 240, 240)]
    [InlineData(Aspect.CustomScope, -100, -100, 200, 200, 1, 1, 0.5f, 0.5f, 0, 10, -110, -110, 220, 220)]
    public void The_aspect_step_fits_covers_or_reaches_out(Aspect mode, float x, float y, float w, float h, float sw, float sh,
        float px, float py, float design, float offset, float ex, float ey, float ew, float eh)
    {
        // A 200 × 100 sprite in a 100 × 100 box fits at scale 0.5, giving 100 × 50, and covers at
        // scale 1, giving 200 × 100. The pivot shares out the difference: y is -50 + (100 - 50) ×
        // 0.5 = -25. For a custom scope the offset grows with the rect over the design size, so 10
        // at 200 / 100 becomes 20 per side; a design size of 0 leaves it at 10.
        var r = BetterImage.ApplyAspect(mode, new Rect(x, y, w, h), new Vector2(sw, sh), new Vector2(px, py),
            new Vector2(design), new LayoutRect(offset, offset, offset, offset));
        Assert.Equal(new Rect(ex, ey, ew, eh), r);
    }

    /// <summary>
    /// Start and bottom move the rect's origin as well as its size, while end and top change only
    /// the size, because y grows upwards: a top offset of 10 keeps y at -100 and makes the height
    /// 210.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0, 0, -110, 210, -100, 200)]
    [InlineData(0, 10, 0, 0, -100, 210, -100, 200)]
    [InlineData(0, 0, 10, 0, -100, 200, -100, 210)]
    [InlineData(0, 0, 0, 10, -100, 200, -110, 210)]
    public void A_custom_scope_widens_each_side_by_its_own_offset(float start, float end, float top, float bottom,
        float ex, float ew, float ey, float eh)
    {
        // The zero design size switches scaling off, so each offset shows up in the result
        // unchanged.
        var r = BetterImage.ApplyAspect(Aspect.CustomScope, new Rect(-100, -100, 200, 200), Vector2.One, new Vector2(0.5f),
            Vector2.Zero, new LayoutRect(start, end, top, bottom));
        Assert.Equal(new Rect(ex, ey, ew, eh), r);
    }

    [Theory]
    [InlineData(BetterImage.FillMethod.Horizontal, 0)]
    [InlineData(BetterImage.FillMethod.Vertical, 1)]
    [InlineData(BetterImage.FillMethod.Radial90, 2)]
    [InlineData(BetterImage.FillMethod.Radial180, 3)]
    [InlineData(BetterImage.FillMethod.Radial360, 0)]
    [InlineData(BetterImage.FillMethod.Radial360, 3)]
    public void A_fill_covers_its_share_of_the_quad_and_nothing_below_a_thousandth(BetterImage.FillMethod method, int origin)
    {
        // a square: there the swept area is the fill's share at these amounts
        var image = _f.Add<BetterImage>(new Vector2(100, 100));
        image.Sprite = WidgetFixture.White();
        // Around a corner or the middle of a side, angle and area agree only at the half and the
        // full turn. A quarter of Radial90 is 22.5 degrees, which sweeps about 0.207 of the
        // square, not 0.25. Around the centre each eighth of a turn is exactly an eighth of the
        // area.
        float[] amounts = method is BetterImage.FillMethod.Radial90 or BetterImage.FillMethod.Radial180
            ? [0.0005f, 0.5f, 1f]
            : [0.0005f, 0.125f, 0.25f, 0.5f, 0.75f, 1f];
        image.ImageType = BetterImage.Type.Filled;
        image.FillingMethod = method;
        // Has to come after the method, since setting the method puts the origin back to 0.
        image.FillOrigin = origin;
        foreach (var clockwise in new[] { true, false })
        {
            image.FillClockwise = clockwise;
            foreach (var amount in amounts)
            {
                image.FillAmount = amount;
                // The full quad is 100 × 100 = 10000. An amount of 0.0005 would cover 5 units,
                // well outside the tolerance of 1, so the cut-off to nothing is really tested.
                var expected = amount < 0.001f ? 0f : amount * 10000f;
                Assert.True(MathF.Abs(WidgetFixture.Area(image) - expected) < 1f,
                    $"{method} origin {origin} clockwise {clockwise} at {amount}: area {WidgetFixture.Area(image)}");
            }
        }
    }

    [Fact]
    public void Setting_the_fill_method_resets_the_origin_and_the_multiplier_keeps_a_floor()
    {
        var image = _f.Add<BetterImage>(new Vector2(10, 10));
        // A value other than 0, so that the reset by the next line can be seen.
        image.FillOrigin = 3;
        image.FillingMethod = BetterImage.FillMethod.Radial90;
        Assert.Equal(0, image.FillOrigin);
        image.PixelsPerUnitMultiplier = 0f;
        Assert.Equal(0.01f, image.PixelsPerUnitMultiplier);
    }

    [Fact]
    public void Sliced_without_a_border_draws_like_simple_and_ignores_the_aspect_mode()
    {
        var image = _f.Add<BetterImage>(new Vector2(100, 100));
        // Twice as wide as high in a square box, so keeping the aspect halves the drawn area from
        // 10000 to 100 × 50 = 5000.
        image.Sprite = WidgetFixture.White(200, 100);
        image.PreserveAspect = Aspect.CenterInside;
        image.ImageType = BetterImage.Type.Sliced;
        Assert.Equal(10000f, WidgetFixture.Area(image), 1);
        image.ImageType = BetterImage.Type.Simple;
        Assert.Equal(5000f, WidgetFixture.Area(image), 1);
    }

    [Fact]
    public void The_alpha_hit_test_maps_through_the_sprite_rect_of_an_atlas_sprite()
    {
        // a 64 × 32 atlas; the sprite is its left half, opaque on its own left half only
        var atlas = WidgetFixture.Texture(64, 32, (x, _) => x < 16 ? Color.White : new Color(1, 1, 1, 0));
        var image = _f.Add<BetterImage>(new Vector2(100, 50), pivot: Vector2.Zero);
        // The hit test has to scale into this rect and not into the whole atlas. A point at x 20
        // of the 50 drawn units is pixel 12.8 of 32, which is opaque; over all 64 pixels it would
        // be 25.6, which is clear. In the same way x 35 maps to 22.4, on the clear half.
        image.Sprite = Sprite.Create(atlas, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        // Without this the square sprite would be stretched over all 100 units and the probe
        // points would fall on other pixels.
        image.PreserveAspect = Aspect.CenterInside;
        image.AlphaHitTestMinimumThreshold = 0.5f;
        _f.Step();
        // With a zero pivot the position is the lower left corner, so the offsets below count from
        // there.
        var origin = RectTransformUtility.WorldToScreenPoint(null, image.Transform.Position);
        // the sprite is drawn 50 × 50 from the left: x 20 is on its opaque half, x 35 on its clear half
        Assert.True(image.IsRaycastLocationValid(origin + new Vector2(20, 25), null));
        Assert.False(image.IsRaycastLocationValid(origin + new Vector2(35, 25), null));
    }

    [Fact]
    public void An_unreadable_texture_counts_as_a_hit_with_an_error()
    {
        // Fully transparent on purpose: if the pixels could be read, the test would be a miss, so
        // a hit can only come from the failed read.
        var texture = WidgetFixture.Texture(8, 8, (_, _) => new Color(1, 1, 1, 0));
        var image = _f.Add<BetterImage>(new Vector2(50, 50));
        image.Sprite = Sprite.Create(texture);
        image.AlphaHitTestMinimumThreshold = 0.5f;
        // Follows the threshold because the setter throws once the texture is unreadable, as the
        // last assertion shows.
        texture.IsReadable = false;
        _f.Step();
        // Starts after the step, so it records only what the hit test itself logs.
        using var log = new LogCapture();
        var centre = RectTransformUtility.WorldToScreenPoint(null, image.Transform.Position);
        Assert.True(image.IsRaycastLocationValid(centre, null));
        Assert.Contains(log.Errors, e => e.StartsWith("Using alphaHitTestMinimumThreshold greater than 0", StringComparison.Ordinal));
        Assert.Throws<InvalidOperationException>(() => image.AlphaHitTestMinimumThreshold = 0.2f);
    }

    [Fact]
    public void Mirroring_follows_the_view_from_enable_and_gives_back_the_material_it_had()
    {
        var image = _f.Add<BetterImage>(new Vector2(50, 50));
        // Off while the view, the material and the mirror flag are put in place, so that enabling
        // finds them all at once.
        image.GameObject.SetActive(false);
        var view = image.GameObject.AddComponent<View>();
        view.LayoutDirection = LayoutDirectionMode.ForceRightToLeft;
        // A material of its own shows that mirroring hands back the same instance and not merely
        // some default.
        var own = new Engine.Rendering.Material(Engine.Rendering.Shader.Register("UI/TestOwn", 3000, Engine.Rendering.ShaderBlend.Alpha));
        image.Material = own;
        image.AutoMirrorWhenRTL = true;
        // Registered before the image is enabled, which is when the flip material is first
        // expected.
        Engine.Rendering.Shader.Register(UIShader.FlipShader, 3000, Engine.Rendering.ShaderBlend.Alpha);
        image.GameObject.SetActive(true);
        Assert.Equal(UIShader.FlipShader, image.Material?.Shader.Name);

        // No step follows: an enabled image reacts to the view's change at once.
        view.LayoutDirection = LayoutDirectionMode.ForceLeftToRight;
        Assert.Same(own, image.Material);

        // the view turns while the image is off, either way: enabling takes the direction it finds
        view.LayoutDirection = LayoutDirectionMode.ForceRightToLeft;
        Assert.Equal(UIShader.FlipShader, image.Material?.Shader.Name);
        image.GameObject.SetActive(false);
        view.LayoutDirection = LayoutDirectionMode.ForceLeftToRight;
        image.GameObject.SetActive(true);
        Assert.Same(own, image.Material);
        // The same again from left-to-right, so a stale direction would show up both ways.
        image.GameObject.SetActive(false);
        view.LayoutDirection = LayoutDirectionMode.ForceRightToLeft;
        image.GameObject.SetActive(true);
        Assert.Equal(UIShader.FlipShader, image.Material?.Shader.Name);
    }

    /// <summary>
    /// The tile repeats every 20 units, so x modulo 20 decides: 85 gives 5, on the opaque half, and
    /// 95 gives 15, on the clear one.
    /// </summary>
    [Theory]
    // a 20 × 20 sprite, opaque on its left half, tiled five times over 100 units without a border
    [InlineData(5f, true)]
    [InlineData(15f, false)]
    [InlineData(25f, true)]
    [InlineData(35f, false)]
    [InlineData(85f, true)]
    [InlineData(95f, false)]
    public void The_alpha_hit_test_of_a_tiled_image_repeats_per_tile(float x, bool hit)
    {
        var texture = WidgetFixture.Texture(20, 20, (px, _) => px < 10 ? Color.White : new Color(1, 1, 1, 0));
        texture.WrapMode = Engine.Rendering.TextureWrapMode.Repeat;
        var image = _f.Add<BetterImage>(new Vector2(100, 20), pivot: Vector2.Zero);
        image.Sprite = Sprite.Create(texture, new Rect(0, 0, 20, 20), new Vector2(0.5f, 0.5f), 100f);
        image.ImageType = BetterImage.Type.Tiled;
        image.AlphaHitTestMinimumThreshold = 0.5f;
        _f.Step();
        var origin = RectTransformUtility.WorldToScreenPoint(null, image.Transform.Position);
        Assert.Equal(hit, image.IsRaycastLocationValid(origin + new Vector2(x, 10), null));
    }

    [Fact]
    public void An_image_waits_for_its_sprites_atlas_and_draws_once_the_atlas_is_registered()
    {
        var image = _f.Add<BetterImage>(new Vector2(40, 20));
        var other = _f.Add<BetterImage>(new Vector2(40, 20));
        // Shares the icons atlas but is disabled before that atlas arrives, to show that disabling
        // also ends the wait.
        var gone = _f.Add<BetterImage>(new Vector2(40, 20));
        image.Sprite = Sprite.CreatePacked("icons", new Rect(0, 0, 8, 4), new Vector2(0.5f, 0.5f));
        other.Sprite = Sprite.CreatePacked("badges", new Rect(0, 0, 8, 4), new Vector2(0.5f, 0.5f));
        gone.Sprite = Sprite.CreatePacked("icons", new Rect(8, 0, 8, 4), new Vector2(0.5f, 0.5f));
        _f.Step();
        Assert.Equal((true, true, true), (image.Tracked, other.Tracked, gone.Tracked));
        // A packed sprite whose atlas is not registered yet does not count as active, so there is
        // nothing to draw from.
        Assert.Null(image.ActiveSprite);

        gone.Enabled = false;
        Assert.False(gone.Tracked);
        var atlas = new SpriteAtlas("icons", WidgetFixture.Texture(16, 4, (_, _) => Color.White));
        SpriteAtlasManager.Register(atlas);
        // Registering releases only the images that wait for this atlas name; the one waiting for
        // badges stays tracked.
        Assert.Equal((false, true), (image.Tracked, other.Tracked));
        Assert.True(image.VerticesDirty);
        _f.Step();
        Assert.Same(atlas.Texture, image.MainTexture);
        // The sprite takes 8 of the atlas's 16 pixels across and its full height of 4, hence u
        // from 0 to 0.5 and v from 0 to 1.
        Assert.Equal(new Vector4(0f, 0f, 0.5f, 1f), image.ActiveSprite!.OuterUv);
    }

    [Fact]
    public void A_sprite_of_the_same_texture_leaves_the_material_alone_and_a_new_texture_does_not()
    {
        var texture = WidgetFixture.Texture(8, 8, (_, _) => Color.White);
        var image = _f.Add<BetterImage>(new Vector2(40, 40));
        image.Sprite = Sprite.Create(texture);
        _f.Step();
        // The step has cleared the flags, so whatever is dirty later comes from the sprite changes
        // below.
        Assert.False(image.MaterialDirty);

        // Only the part of the texture changes. New vertices carry the new coordinates, and the
        // material can stay.
        image.Sprite = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        Assert.False(image.MaterialDirty);
        Assert.True(image.VerticesDirty);
        image.Sprite = WidgetFixture.White();
        Assert.True(image.MaterialDirty);
    }

    [Fact]
    public void Slice_borders_follow_the_rectangle_onto_whole_pixels_on_a_pixel_perfect_canvas()
    {
        _f.Canvas.PixelPerfect = true;
        // Neither the width of 100.3 nor the position of 0.1 falls on whole pixels, so the canvas
        // has to adjust the rect.
        var image = _f.Add<BetterImage>(new Vector2(100.3f, 60f), pivot: Vector2.Zero);
        image.RectTransform.AnchoredPosition = new Vector2(0.1f, 0f);
        // The vector holds the borders left, bottom, right and top: 20 units on the left and
        // right, none above or below.
        image.Sprite = Sprite.Create(WidgetFixture.Texture(40, 40, (_, _) => Color.White), new Vector4(20, 0, 20, 0));
        image.ImageType = BetterImage.Type.Sliced;
        _f.Step();
        var adjusted = image.GetPixelAdjustedRect();
        Assert.Equal(100f, adjusted.Width, 3);

        var verts = new List<UIVertex>();
        image.GetMesh().GetUIVertexStream(verts);
        // The distinct x values in order are the slice lines: index 0 is the outer left edge and
        // index 1 the inner edge of the left border. That border comes to about 19.94, so an
        // unscaled 20 would fail at three decimals.
        var xs = verts.Select(v => v.Position.X).Distinct().Order().ToList();
        // the 20-unit border shrinks with the width it is drawn over: 20 × 100 / 100.3
        Assert.Equal(adjusted.XMin + 20f * 100f / 100.3f, xs[1], 3);
    }
}
