using System.Numerics;
using Engine;
using Engine.Raylib.Rendering;
using Engine.Rendering;

namespace Game.Desktop.Tests;

/// <summary>The part of the shadow map a camera reads: what gets cleared and drawn, and which casters are kept.</summary>
public sealed class ShadowRegionTests
{
    private const int Size = 2048;

    // straight down from 8 units up, like a top-down battle view; the sun comes in at 45 degrees from +z
    private static readonly Matrix4x4 Viewer =
        Matrix4x4.CreateLookAt(new Vector3(0f, 8f, 0f), Vector3.Zero, Vector3.UnitZ) * Camera.PerspectiveMatrix(60f, 0.5f, 0.3f, 1000f);

    private static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0f, -1f, -1f));

    private static readonly Matrix4x4 Light =
        Matrix4x4.CreateLookAt(new Vector3(0f, -17f, 0f) - SunDirection * 100f, new Vector3(0f, -17f, 0f), Vector3.UnitY)
        * Camera.OrthographicMatrix(25f, 1f, 0.1f, 200f);

    private static readonly Bounds Ground = Bounds.FromMinMax(new Vector3(-200f, -0.8f, -200f), new Vector3(200f, 2f, 200f));

    [Fact]
    public void Every_point_the_camera_sees_on_the_receivers_lies_in_the_region_and_the_region_is_no_larger()
    {
        Assert.True(ShadowRegion.TryLightRect(Viewer, Ground, Light, out var rect));

        var seen = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        var random = new System.Random(7);
        for (var i = 0; i < 200_000; i++)
        {
            // points of the receivers' box near the view, kept where the camera sees them
            var p = new Vector3(random.NextSingle() * 20f - 10f, -0.8f + random.NextSingle() * 2.8f, random.NextSingle() * 20f - 10f);
            var clip = Vector4.Transform(new Vector4(p, 1f), Viewer);
            if (MathF.Abs(clip.X) > clip.W || MathF.Abs(clip.Y) > clip.W || MathF.Abs(clip.Z) > clip.W)
            {
                continue;
            }

            var light = Vector4.Transform(new Vector4(p, 1f), Light);
            Assert.InRange(light.X, rect.X - 1e-4f, rect.Z + 1e-4f);
            Assert.InRange(light.Y, rect.Y - 1e-4f, rect.W + 1e-4f);
            seen = new Vector4(MathF.Min(seen.X, light.X), MathF.Min(seen.Y, light.Y), MathF.Max(seen.Z, light.X), MathF.Max(seen.W, light.Y));
        }

        // sampled points reach close to every side, so the region is tight; it is a small part of the map
        Assert.True(seen.X - rect.X < 0.02f && rect.Z - seen.Z < 0.02f && seen.Y - rect.Y < 0.02f && rect.W - seen.W < 0.02f,
            $"region {rect}, seen {seen}");
        var (_, _, width, height) = ShadowRegion.Texels(rect, Size, 2);
        Assert.True(width * height < Size * Size / 4, $"region {width}x{height}");
    }

    [Fact]
    public void Receivers_the_camera_cannot_see_leave_nothing_to_draw()
    {
        var aboveTheCamera = Bounds.FromMinMax(new Vector3(-5f, 9f, -5f), new Vector3(5f, 10f, 5f));
        Assert.False(ShadowRegion.TryLightRect(Viewer, aboveTheCamera, Light, out _));
    }

    [Fact]
    public void Casters_outside_the_view_are_kept_while_their_shadow_reaches_the_region()
    {
        Assert.True(ShadowRegion.TryLightRect(Viewer, Ground, Light, out var rect));
        var texels = ShadowRegion.Texels(rect, Size, 2);
        var kept = new FrustumPlanes(Light * ShadowRegion.Crop(texels, Size));

        // the view reaches about 4.6 units up the ground (5.1 at the receivers' floor); a 6-unit pillar 7 units off
        // throws its shadow to z = 0.5, one 14 units off only to z = 6.7 at the floor; the sun comes along z, so a
        // pillar beside the view's side edge shadows only ground beside it
        Assert.True(kept.Intersects(Pillar(new Vector3(0f, 3f, 7f))));
        Assert.False(kept.Intersects(Pillar(new Vector3(0f, 3f, 14f))));
        Assert.True(kept.Intersects(Pillar(new Vector3(2.8f, 3f, 0f))));
        Assert.False(kept.Intersects(Pillar(new Vector3(6f, 3f, 0f))));
    }

    [Theory]
    // behind the view's top edge, tall enough that its shadow falls back into it
    [InlineData(0f, 3f, 7f, 6f, true)]
    // as far behind, but too short for its shadow to reach the view
    [InlineData(0f, 0.5f, 7f, 1f, false)]
    // beside the view: the sun throws the shadow along z, past the view's side
    [InlineData(6f, 3f, 0f, 6f, false)]
    // in front of the view's bottom edge: the shadow falls away from it
    [InlineData(0f, 3f, -7f, 6f, false)]
    // in the view
    [InlineData(0f, 0.5f, 0f, 1f, true)]
    public void A_caster_is_kept_only_while_its_shadow_can_reach_the_view(float x, float y, float z, float height, bool kept)
    {
        var view = new FrustumPlanes(Viewer);
        var caster = new Bounds(new Vector3(x, y, z), new Vector3(1f, height, 1f));

        // shadows fall as far as the lowest receiver seen, the ground's top here
        var reach = ShadowRegion.Reach(caster, SunDirection, 0f, 0.05f);

        Assert.Equal(kept, view.Intersects(reach));
    }

    private static Bounds Pillar(Vector3 centre) => new(centre, new Vector3(1f, 6f, 1f));
}
