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
        var r = BetterImage.ApplyAspect(mode, new Rect(x, y, w, h), new Vector2(sw, sh), new Vector2(px, py),
            new Vector2(design), new LayoutRect(offset, offset, offset, offset));
        Assert.Equal(new Rect(ex, ey, ew, eh), r);
    }

    [Theory]
    [InlineData(10, 0, 0, 0, -110, 210, -100, 200)]
    [InlineData(0, 10, 0, 0, -100, 210, -100, 200)]
    [InlineData(0, 0, 10, 0, -100, 200, -100, 210)]
    [InlineData(0, 0, 0, 10, -100, 200, -110, 210)]
    public void A_custom_scope_widens_each_side_by_its_own_offset(float start, float end, float top, float bottom,
        float ex, float ew, float ey, float eh)
    {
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
        float[] amounts = method is BetterImage.FillMethod.Radial90 or BetterImage.FillMethod.Radial180
            ? [0.0005f, 0.5f, 1f]
            : [0.0005f, 0.125f, 0.25f, 0.5f, 0.75f, 1f];
        image.ImageType = BetterImage.Type.Filled;
        image.FillingMethod = method;
        image.FillOrigin = origin;
        foreach (var clockwise in new[] { true, false })
        {
            image.FillClockwise = clockwise;
            foreach (var amount in amounts)
            {
                image.FillAmount = amount;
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
        image.Sprite = Sprite.Create(atlas, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        image.PreserveAspect = Aspect.CenterInside;
        image.AlphaHitTestMinimumThreshold = 0.5f;
        _f.Step();
        var origin = RectTransformUtility.WorldToScreenPoint(null, image.Transform.Position);
        // the sprite is drawn 50 × 50 from the left: x 20 is on its opaque half, x 35 on its clear half
        Assert.True(image.IsRaycastLocationValid(origin + new Vector2(20, 25), null));
        Assert.False(image.IsRaycastLocationValid(origin + new Vector2(35, 25), null));
    }

    [Fact]
    public void An_unreadable_texture_counts_as_a_hit_with_an_error()
    {
        var texture = WidgetFixture.Texture(8, 8, (_, _) => new Color(1, 1, 1, 0));
        var image = _f.Add<BetterImage>(new Vector2(50, 50));
        image.Sprite = Sprite.Create(texture);
        image.AlphaHitTestMinimumThreshold = 0.5f;
        texture.IsReadable = false;
        _f.Step();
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
        image.GameObject.SetActive(false);
        var view = image.GameObject.AddComponent<View>();
        view.LayoutDirection = LayoutDirectionMode.ForceRightToLeft;
        var own = new Engine.Rendering.Material(Engine.Rendering.Shader.Register("UI/TestOwn", 3000, Engine.Rendering.ShaderBlend.Alpha));
        image.Material = own;
        image.AutoMirrorWhenRTL = true;
        Engine.Rendering.Shader.Register(UIShader.FlipShader, 3000, Engine.Rendering.ShaderBlend.Alpha);
        image.GameObject.SetActive(true);
        Assert.Equal(UIShader.FlipShader, image.Material?.Shader.Name);

        view.LayoutDirection = LayoutDirectionMode.ForceLeftToRight;
        Assert.Same(own, image.Material);
    }
}
