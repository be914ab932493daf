/*
 * Checks extension helpers for transforms, colours, textures and particle systems against a
 * headless engine host that lives for one test case. Transform tests compare a vector or rotation
 * before and after a call, including blend factors at and beyond the ends. Texture tests draw on
 * small blank textures and gather the painted pixels through Painted, while Version tells whether
 * pixels were uploaded. Particle tests write through the helpers and read the values back from the
 * main module or the renderer's materials.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Particles;
using Engine.Rendering;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.SceneObjects;

public sealed class TransformTextureParticleHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Pairs a vector type with the getter for the same vector, so one test body can check that the
    /// setter reached the right one.
    /// </summary>
    public static TheoryData<VectorType, Func<Transform, Vector3>> VectorCases => new()
    {
        { VectorType.LocalPosition, t => t.LocalPosition },
        { VectorType.Position, t => t.Position },
        { VectorType.LocalAngle, t => t.LocalEulerAngles },
        { VectorType.Angle, t => t.EulerAngles },
        { VectorType.LocalScale, t => t.LocalScale },
    };

    [Theory]
    [MemberData(nameof(VectorCases))]
    public void Set_x_y_z_change_one_component_of_the_chosen_vector(VectorType type, Func<Transform, Vector3> read)
    {
        // The parent is moved and turned so that local and world values differ; a setter that
        // wrote in the wrong space would be caught.
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var t = new GameObject("t").Transform;
        t.SetParent(parent.Transform, false);
        t.LocalPosition = new Vector3(4f, 5f, 6f);
        t.LocalEulerAngles = new Vector3(10f, 20f, 30f);
        t.LocalScale = new Vector3(1f, 2f, 3f);
        var before = read(t);

        t.SetX(40f, type);
        t.SetZ(35f, type);

        // Y was not set and must survive both calls. Two decimals leave room for rounding when
        // angles pass through a quaternion.
        var after = read(t);
        Assert.Equal(40f, after.X, 2);
        Assert.Equal(before.Y, after.Y, 2);
        Assert.Equal(35f, after.Z, 2);
    }

    [Fact]
    public void Set_x_with_an_unknown_type_fails_and_changes_nothing()
    {
        var t = new GameObject("t").Transform;
        t.LocalPosition = new Vector3(1f, 2f, 3f);

        // The cast value has no case in the setter, so it must throw before touching the transform
        // and report both the parameter name and the value.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => t.SetX(9f, (VectorType)5));

        Assert.Equal("type", e.ParamName);
        Assert.Equal((VectorType)5, e.ActualValue);
        Assert.Equal(new Vector3(1f, 2f, 3f), t.LocalPosition);
    }

    [Fact]
    public void Look_at_xz_turns_flat_and_lerp_blends_from_the_old_rotation()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(0f, 5f, 0f);
        // The target is 25 below the transform. With height ignored the direction is (10, 0, 10),
        // which is halfway between +X and +Z.
        var target = new Vector3(10f, -20f, 10f);

        t.LookAtXZ(target);
        Assert.Equal(0f, t.Forward.Y, 4);
        Assert.Equal(1f, Vector3.Dot(t.Forward, Vector3.Normalize(new Vector3(1f, 0f, 1f))), 4);
        var flat = t.Rotation;

        t.Rotation = Quaternion.Identity;
        t.LookAtXZLerp(target, 0f);
        // A factor of 0 must keep the old rotation and 1 must reach the flat one found above.
        Assert.Equal(Quaternion.Identity, t.Rotation);

        t.LookAtXZLerp(target, 1f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(flat, t.Rotation)), 4);

        t.Rotation = Quaternion.Identity;
        // This target is at the same height, straight behind. A factor of 2 must end there as 1
        // would, not turn on past it.
        t.LookAtLerp(new Vector3(0f, 5f, -10f), 2f);
        Assert.Equal(-1f, t.Forward.Z, 4);
    }

    [Fact]
    public void Alpha_replaces_only_alpha()
    {
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), new Color(0.1f, 0.2f, 0.3f, 1f).Alpha(0.5f));
    }

    /// <summary>
    /// Scans row by row from y = 0 and by x within a row, so the result has a fixed order that
    /// expected lists must share. A pixel counts as painted when its alpha is above zero, which
    /// relies on new textures starting transparent.
    /// </summary>
    private static List<(int X, int Y)> Painted(Texture2D t)
    {
        var result = new List<(int, int)>();
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                if (t.GetPixel(x, y).A > 0f)
                {
                    result.Add((x, y));
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Both ends are included and may come swapped: 5 to 2 paints 2, 3, 4 and 5. Equal ends paint
    /// one pixel, and a double line adds a second row or column at 1 + 1 = 2.
    /// </summary>
    [Theory]
    [InlineData(5, 2, false, new[] { 2, 3, 4, 5 }, 1)]
    [InlineData(2, 5, false, new[] { 2, 3, 4, 5 }, 1)]
    [InlineData(3, 3, false, new[] { 3 }, 1)]
    [InlineData(3, 3, true, new[] { 3 }, 2)]
    public void Lines_cover_both_ends_in_either_order(int from, int to, bool doubleLine, int[] along, int rows)
    {
        var h = new Texture2D(8, 8);
        h.DrawLineHorizontal(from, 1, to, Color.Red, doubleLine);
        var v = new Texture2D(8, 8);
        v.DrawLineVertical(1, from, to, Color.Red, doubleLine);

        // Sorted by y and then x to match the scan order of Painted.
        var expectedH = Enumerable.Range(1, rows).SelectMany(y => along.Select(x => (x, y))).OrderBy(p => p.y).ThenBy(p => p.x);
        Assert.Equal(expectedH, Painted(h));
        var expectedV = along.SelectMany(y => Enumerable.Range(1, rows).Select(x => (x, y))).OrderBy(p => p.y).ThenBy(p => p.x);
        Assert.Equal(expectedV, Painted(v));
    }

    [Fact]
    public void Rect_draws_the_outline_only_and_uploads_nothing()
    {
        var t = new Texture2D(6, 6);
        var version = t.Version;
        // The corners are given in reverse. The square from 1 to 4 has 16 pixels, and taking away
        // the 2 by 2 inside leaves the 12 checked below.
        t.DrawRect(4, 4, 1, 1, Color.Green);

        var painted = Painted(t);
        Assert.Equal(12, painted.Count);
        Assert.DoesNotContain((2, 2), painted);
        Assert.Contains((1, 4), painted);
        Assert.Contains((4, 1), painted);
        // An unchanged version shows that drawing leaves the upload to the caller.
        Assert.Equal(version, t.Version);
    }

    [Fact]
    public void Flipped_texture_mirrors_columns_and_is_uploaded()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(1, 1, Color.Green);
        var flipped = t.NewFlippedTexture();

        Assert.NotSame(t, flipped);
        // Column x moves to width - 1 - x: with width 3, column 0 goes to 2 and column 1 stays
        // where it is.
        Assert.Equal(Color.Red, flipped.GetPixel(2, 0));
        Assert.Equal(Color.Green, flipped.GetPixel(1, 1));
        Assert.Equal(Color.Clear, flipped.GetPixel(0, 0));
        Assert.True(flipped.Version > 0);

        // A single column has nothing to swap with, so the copy must equal its source.
        var narrow = new Texture2D(1, 3);
        narrow.SetPixel(0, 2, Color.Blue);
        Assert.Equal(narrow.GetPixels(), narrow.NewFlippedTexture().GetPixels());
    }

    [Fact]
    public void Particle_setters_write_the_main_module()
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.SetStartColor(Color.Red);
        ps.SetStartSize(1f, 2f);
        ps.SetDuration(3f);
        ps.SetLifeTime(0.5f, 0.75f);
        ps.SetLoop(false);
        ps.SetPrewarm(true);
        ps.SetDelay(0.1f, 0.2f);
        ps.SetStartSpeed(4f, 5f);

        // Read after the setters have run, so the values must have reached the system itself. The
        // two-number setters fill the minimum and maximum of a range.
        var main = ps.Main;
        Assert.Equal(Color.Red, main.StartColor.Color);
        Assert.Equal((ParticleSystemCurveMode.TwoConstants, 1f, 2f), (main.StartSize.Mode, main.StartSize.ConstantMin, main.StartSize.ConstantMax));
        Assert.Equal(3f, main.Duration);
        Assert.Equal((0.5f, 0.75f), (main.StartLifetime.ConstantMin, main.StartLifetime.ConstantMax));
        Assert.False(main.Loop);
        Assert.True(main.Prewarm);
        Assert.Equal((0.1f, 0.2f), (main.StartDelay.ConstantMin, main.StartDelay.ConstantMax));
        Assert.Equal((4f, 5f), (main.StartSpeed.ConstantMin, main.StartSpeed.ConstantMax));
    }

    [Fact]
    public void Material_colour_goes_to_the_renderers_own_copy()
    {
        var bare = new GameObject("bare").AddComponent<ParticleSystem>();
        // Without a renderer the call must do nothing and not throw; the same holds below for a
        // renderer that has no material yet.
        bare.SetMaterialColor(Color.Red, 0);

        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        var renderer = ps.GameObject.AddComponent<ParticleSystemRenderer>();
        ps.SetMaterialColor(Color.Red, 0);

        var shared = new Material(Shader.Find(Shader.ParticlesAlphaName)!);
        renderer.SharedMaterial = shared;
        ps.SetMaterialColor(Color.Red, 0);

        // The colour must land on the renderer's own material. The shared one stays white, or
        // others using it would change too.
        Assert.Equal(Color.Red, renderer.Materials[0]!.Color);
        Assert.Equal(Color.White, shared.Color);
        // Once a material exists, an index past the end is an error: one material means that 0 is
        // the last valid index.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => ps.SetMaterialColor(Color.Red, 1));
    }
}
