/*
 * Tests the mesh that SpiralRootTentacle builds: the spacing of its rings, the vertex and triangle
 * counts, when cached data is rewritten, and how the path bends, lags and avoids a body. Create
 * adds the component, applies a test's settings and rebuilds at once; later edits to fields or
 * nodes take effect on a host step. The expected numbers rest on the component's defaults, which
 * give five strands of five sides and, at full growth without the handle wrap, 19 rings. Changing
 * a default therefore means working out many of these numbers again.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Art;

public sealed class SpiralRootTentacleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A strand has 5 vertices a ring and one more for each of its two caps. With 19 rings that is
    /// 19 × 5 + 2 = 97, times 5 strands = 485. Its triangles are 18 × 5 × 2 for the sides and 2 × 5
    /// for the caps, 190 a strand and 950 in all. The row with rootlets adds ten of them: 220
    /// vertices and 400 triangles.
    /// </summary>
    public static TheoryData<float, bool, int, int, int, int> WorkedSettings => new()
    {
        // growth, handle wrap, rootlets per strand → rings, vertices, triangles
        { 1f, false, 0, 19, 485, 950 },
        { 0.5f, false, 0, 10, 260, 500 },
        { 0.01f, false, 0, 5, 135, 250 },
        { 1f, true, 0, 48, 1210, 2400 },
        // each rootlet: 5 rings of 4 sides and two caps = 22 vertices, 4 × 4 × 2 + 2 × 4 = 40 triangles
        { 1f, false, 2, 19, 705, 1350 },
    };

    [Theory]
    [MemberData(nameof(WorkedSettings))]
    public void Worked_settings_emit_the_expected_rings_vertices_triangles_and_a_tight_box(float growth, bool wrap,
        int rootlets, int rings, int vertices, int triangles)
    {
        var tentacle = Create(t =>
        {
            t.growProgress = growth;
            t.enableWeaponHandleWrap = wrap;
            t.rootletsPerStrand = rootlets;
        });
        _host.Step(2);

        var mesh = tentacle.GeneratedMesh!;
        Assert.Equal(rings, tentacle.RingLocalTs.Length);
        Assert.Equal(vertices, mesh.VertexCount);
        // The component's own forecast must agree with the mesh it really built.
        Assert.Equal(vertices, tentacle.GetExpectedVertexCount(rings));
        Assert.Equal(triangles, mesh.GetIndexCount(0) / 3);
        Assert.Equal(vertices, mesh.Uv.Length);
        Assert.Equal(vertices, mesh.Colors32.Length);
        Assert.True(mesh.IsDynamic);

        var points = mesh.Vertices;
        // The box is worked out again from the vertices, so bounds that are out of date or padded
        // fail.
        var min = points.Aggregate(Vector3.Min);
        var max = points.Aggregate(Vector3.Max);
        AssertNear(min, mesh.Bounds.Min, 1e-5f);
        AssertNear(max, mesh.Bounds.Max, 1e-5f);
        Assert.True(mesh.Bounds.Size.Length() > 0.05f, "the box spans the tentacle");
    }

    [Fact]
    public void Ring_parameters_step_evenly_and_with_the_wrap_split_into_body_and_tail()
    {
        var plain = Create();
        var uniform = plain.RingLocalTs.ToArray();
        for (var i = 0; i < uniform.Length; i++)
        {
            // 19 rings leave 18 equal gaps between 0 and 1.
            Assert.Equal(i / 18f, uniform[i], 1e-6f);
        }

        // The wrap replaces the even spacing: rings 0 to 15 cover the body up to 0.82, and 32 more
        // cover the tail, 48 in all.
        var wrapped = Create(t => t.enableWeaponHandleWrap = true);
        var ts = wrapped.RingLocalTs.ToArray();
        for (var i = 0; i <= 15; i++)
        {
            Assert.Equal(0.82f * i / 15f, ts[i], 1e-6f);
        }

        // Starts at 1 because ring 15 already lies at 0.82; starting at 0 would expect that ring
        // twice. Ring 16 is at 0.82 + 0.18 / 32 = 0.825625.
        for (var j = 1; j <= 32; j++)
        {
            Assert.Equal(0.82f + 0.18f * j / 32f, ts[15 + j], 1e-6f);
        }
    }

    [Fact]
    public void A_collapsed_tentacle_is_an_empty_mesh_and_its_next_visible_rebuild_writes_all_static_data()
    {
        var tentacle = Create();
        var mesh = tentacle.GeneratedMesh!;
        // Growth this small draws nothing, while 0.01 still gives five rings.
        tentacle.SetGrowProgress(0.001f);
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(0, mesh.GetIndexCount(0));
        // int.MinValue marks that no static data is held. If the old key were kept, growing back
        // to 19 rings would match it, and the emptied mesh would not get its triangles again.
        Assert.Equal(int.MinValue, tentacle.CachedStaticMeshKey);

        // Taken after the collapse, so that emptying the mesh does not count as the rewrite
        // expected below.
        var triangles = mesh.GetChannelVersion(MeshChannel.Triangles);
        tentacle.SetGrowProgress(1f);
        Assert.Equal(485, mesh.VertexCount);
        Assert.Equal(950 * 3, mesh.GetIndexCount(0));
        Assert.NotEqual(triangles, mesh.GetChannelVersion(MeshChannel.Triangles));
        Assert.Equal(tentacle.GetStaticMeshKey(19), tentacle.CachedStaticMeshKey);
    }

    [Theory]
    [InlineData(1.6f, 1f, 485)]
    [InlineData(-0.5f, 0f, 0)]
    public void Growth_past_either_end_is_held_at_that_end(float asked, float held, int vertices)
    {
        var tentacle = Create();
        tentacle.SetGrowProgress(asked);

        // The limit is written back to the field itself, not just applied while building.
        Assert.Equal(held, tentacle.growProgress);
        Assert.Equal(vertices, tentacle.GeneratedMesh!.VertexCount);
    }

    /// <summary>
    /// Each entry changes one setting from the defaults, where the wrap is off. The wrap's own
    /// settings must change the key even then. Halving the growth counts as a static change because
    /// it cuts the rings from 19 to 10, and with them the triangles.
    /// </summary>
    public static TheoryData<string, Action<SpiralRootTentacle>> StaticDataChanges => new()
    {
        { "strand sides", t => t.strandSides = 6 },
        { "strand count", t => t.strandCount = 4 },
        { "rootlets", t => t.rootletsPerStrand = 1 },
        { "ring count", t => t.growProgress = 0.5f },
        { "wrap switch", t => t.enableWeaponHandleWrap = true },
        { "tail segments", t => t.weaponHandleTailSegments = 20 },
        { "wrap start", t => t.weaponHandleWrapStart = 0.7f },
        { "lead-in length", t => t.weaponHandleLeadInLength = 0.3f },
        { "wrap colour", t => t.weaponHandleWrapColor = new Color(0.2f, 0.4f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(StaticDataChanges))]
    public void Changing_a_static_setting_rewrites_uvs_colours_and_triangles(string change, Action<SpiralRootTentacle> edit)
    {
        var tentacle = Create();
        var mesh = tentacle.GeneratedMesh!;
        var key = tentacle.CachedStaticMeshKey;
        var before = StaticVersions(mesh);

        // Only the field is set, without a call to Rebuild: the next step has to notice the change
        // by itself.
        edit(tentacle);
        _host.Step(1);

        Assert.NotEqual(key, tentacle.CachedStaticMeshKey);
        var after = StaticVersions(mesh);
        Assert.True(before.Uv != after.Uv && before.Colors != after.Colors && before.Triangles != after.Triangles,
            change + " must rewrite the static data");
    }

    [Fact]
    public void Moving_the_nodes_uploads_only_positions_and_normals()
    {
        var end = new GameObject("End");
        var tentacle = Create(t => t.endTarget = end.Transform);
        // Lets the tentacle build with its target before the versions are noted, so first-time
        // writes are not counted.
        _host.Step(2);
        var mesh = tentacle.GeneratedMesh!;
        var before = StaticVersions(mesh);
        var positions = mesh.GetChannelVersion(MeshChannel.Vertices);
        var first = mesh.Vertices[^1];

        for (var i = 0; i < 10; i++)
        {
            // Both the end and the tentacle's own node move, so neither may trigger an upload of
            // static data.
            end.Transform.Position = new Vector3(0.3f * i, 1f, 3f);
            tentacle.Transform.Position = new Vector3(0f, 0.1f * i, 0f);
            _host.Step(1);
        }

        // Ten frames of movement must leave uvs, colours and triangles at the same versions, while
        // the checks below show that the positions did change.
        Assert.Equal(before, StaticVersions(mesh));
        Assert.NotEqual(positions, mesh.GetChannelVersion(MeshChannel.Vertices));
        Assert.NotEqual(first, mesh.Vertices[^1]);
    }

    [Fact]
    public void A_mesh_the_holder_already_shows_under_the_generated_name_is_taken_over()
    {
        // The name alone marks a mesh as reusable; the component did not create this one.
        var reused = new Mesh(SpiralRootTentacle.GeneratedMeshName);
        var holder = new GameObject("Tentacle");
        holder.AddComponent<MeshFilter>().SharedMesh = reused;
        Assert.Same(reused, holder.AddComponent<SpiralRootTentacle>().GeneratedMesh);

        var other = new GameObject("Other");
        var foreign = new Mesh("Something else");
        other.AddComponent<MeshFilter>().SharedMesh = foreign;
        // A mesh of any other name is left alone: the component makes its own and puts that into
        // the holder instead.
        var generated = other.AddComponent<SpiralRootTentacle>().GeneratedMesh!;
        Assert.NotSame(foreign, generated);
        Assert.Equal(SpiralRootTentacle.GeneratedMeshName, generated.Name);
        Assert.Same(generated, other.GetComponent<MeshFilter>()!.SharedMesh);

        // Without a MeshFilter there is nowhere to put a mesh, so a step must pass without an
        // exception and leave it null.
        var bare = new GameObject("No holder").AddComponent<SpiralRootTentacle>();
        _host.Step(1);
        Assert.Null(bare.GeneratedMesh);
    }

    /// <summary>
    /// Settings enter the key as whole ten-thousandths, so 0.82 and 0.82001 both give 8200 and
    /// count as the same setting. Infinities and NaN have no such number and share int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, int.MinValue)]
    [InlineData(float.NegativeInfinity, int.MinValue)]
    [InlineData(float.NaN, int.MinValue)]
    [InlineData(0.82f, 8200)]
    [InlineData(-0.035f, -350)]
    public void Settings_key_in_ten_thousandths(float value, int key) =>
        Assert.Equal(key, SpiralRootTentacle.Quantize(value));

    [Fact]
    public void Vertex_colours_run_from_pale_to_white_across_strands_and_blend_into_the_wrap_colour()
    {
        var tentacle = Create();
        var colors = tentacle.GeneratedMesh!.Colors32;
        var uvs = tentacle.GeneratedMesh.Uv;
        // 97 vertices: 19 rings of 5 and the two cap centres, which come last in each strand.
        const int perStrand = 19 * 5 + 2;
        Assert.Equal((Color32)new Color(0.74f, 0.82f, 0.78f, 1f), colors[0]);
        // Index 388 is the first vertex of the fifth and last strand, where the run from pale to
        // white ends.
        Assert.Equal((Color32)Color.White, colors[4 * perStrand]);
        Assert.Equal((Color32)Color.White, colors[perStrand - 1]); // the end cap
        // Ring 3, side 2: u is 2 / 5 around the strand and v is 3 / 18 along it.
        Assert.Equal(new Vector2(0.4f, 3f / 18f), uvs[(3 * 5) + 2]);
        Assert.Equal(new Vector2(0.5f, 1f), uvs[perStrand - 1]);

        var wrapped = Create(t => t.enableWeaponHandleWrap = true);
        var wrapColors = wrapped.GeneratedMesh!.Colors32;
        // Ring 47 is the last of the 48 wrapped rings, so it carries the full wrap colour.
        Assert.Equal((Color32)new Color(1f, 0.08f, 0.035f, 1f), wrapColors[(47 * 5) + 1]);
        // Ring 10 lies at 0.82 × 10 / 15, about 0.55, before the wrap starts, so it keeps the
        // strand's own colour.
        Assert.Equal((Color32)new Color(0.74f, 0.82f, 0.78f, 1f), wrapColors[(10 * 5) + 1]);
    }

    [Fact]
    public void Wrapped_rings_run_on_a_helix_around_the_handle()
    {
        var handle = new GameObject("Handle");
        // The handle is moved and turned on all three axes, so a helix built on the world's axes
        // would fail.
        handle.Transform.Position = new Vector3(0.5f, 1.2f, 3.8f);
        handle.Transform.Rotation = QuaternionX.Euler(30f, 20f, 10f);
        var tentacle = Create(t =>
        {
            t.enableWeaponHandleWrap = true;
            t.weaponHandleTarget = handle.Transform;
        });
        _host.Step(3);

        var axis = handle.Transform.Up;
        var centres = tentacle.LastStrandCenters.ToArray();
        var ts = tentacle.RingLocalTs.ToArray();
        var onHandle = 0;
        for (var i = 0; i < ts.Length; i++)
        {
            if (ts[i] < 0.82f)
            {
                continue;
            }

            onHandle++;
            // The climb is eased, not even: halfway through the wrap, at 0.91, the value is 0.5
            // and the ring sits 0.225 up the handle.
            var wrapT = SpiralRootTentacle.SmoothStep(0.82f, 1f, ts[i]);
            var offset = centres[i] - handle.Transform.Position;
            var along = Vector3.Dot(offset, axis);
            Assert.Equal(0.45f * wrapT, along, 1e-4f);
            // Taking away the part along the axis leaves the distance from it, which must be the
            // same for each wrapped ring.
            Assert.Equal(0.08f + 0.012f, (offset - (along * axis)).Length(), 1e-4f);
        }

        // Ring 15, exactly at 0.82, and the 32 tail rings. The count also proves that the loop
        // above did check something.
        Assert.Equal(33, onHandle);
    }

    /// <summary>
    /// The number is the weight of the bend: 0 keeps the start direction, and 1 would turn the
    /// handle fully onto the surface normal.
    /// </summary>
    public static TheoryData<Vector3, float> HandleAvoidance => new()
    {
        // end point 4 out along the surface normal: the authored start direction stands
        { new Vector3(0f, 0f, -4f), 0f },
        // the same distance behind the body
        { new Vector3(0f, 0f, 4f), 0.5525f },
        // nearer than the exit distance
        { new Vector3(0f, 0.5f, 0f), 0.85f },
    };

    [Theory]
    [MemberData(nameof(HandleAvoidance))]
    public void The_first_handle_bends_towards_the_surface_normal_when_the_end_is_near_or_behind(Vector3 end,
        float weight)
    {
        // the root is the tentacle's own node at the origin: start direction up, surface normal −z
        var tentacle = Create(t => t.SetEndPosition(end));
        tentacle.GetBezierHandles(out var p0, out var p1, out _, out _);

        var d = end.Length();
        var handle = p1 - p0;
        // An end 4 behind gives 0.5525 × max(0.9, 1.8) = 0.9945. An end only 0.5 away gives 0.85 ×
        // max(0.9, 0.225) = 0.765, so the lower limit keeps a short tentacle from having almost no
        // handle. Without a bend the length is simply 0.45 × 4 = 1.8.
        var reach = weight > 0f ? weight * MathF.Max(0.9f, 0.45f * d) : 0.45f * d;
        Assert.Equal(reach, handle.Length(), 1e-4f);
        // Rounding can push the dot product just past 1, where Acos returns NaN, so it is clamped
        // first.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(handle), Vector3.UnitY), -1f, 1f));
        // The angle grows in proportion to the weight: 0.5525 of a quarter turn is about 49.7
        // degrees.
        Assert.Equal(weight * MathF.PI / 2f, turned, 1e-3f);
    }

    [Fact]
    public void The_tip_lags_a_jumping_end_node_by_at_most_the_lag_limit_and_then_catches_up()
    {
        var end = new GameObject("End");
        end.Transform.Position = new Vector3(0f, 1f, 3f);
        var tentacle = Create(t => t.endTarget = end.Transform);
        // The tip must be at rest on the end node first, or the lag measured later would include
        // what was left of the start.
        _host.Step(90);
        Assert.Equal(0f, Vector3.Distance(end.Transform.Position, tentacle.SharedPathDynamicTips[^1]), 1e-4f);

        end.Transform.Position += new Vector3(3f, 0f, 0f);
        _host.Step(1);
        var lag = Vector3.Distance(end.Transform.Position, tentacle.SharedPathDynamicTips[^1]);
        // The jump of 3 is far beyond the limit of 1.25 × 0.85 = 1.0625, so the tip has to be
        // pulled along at once. The lower bound shows that it does trail and does not snap to the
        // node.
        Assert.InRange(lag, 0.5f, 1.25f * 0.85f + 1e-4f);

        _host.Step(120);
        Assert.Equal(0f, Vector3.Distance(end.Transform.Position, tentacle.SharedPathDynamicTips[^1]), 1e-3f);
    }

    // paths that graze the body: their tested rings lie at most a little inside it
    public static TheoryData<Vector3> EndsAroundTheBody => new()
    {
        new Vector3(0f, 0.4f, 1.6f),   // in front, across the body from the root
        new Vector3(1.5f, 0.6f, 0.2f), // beside
        new Vector3(0f, 1.2f, -2.4f),  // behind, away from the body
    };

    /// <summary>
    /// Builds a torso of radius 0.5 at the origin with a smaller head above it, and a tentacle
    /// rooted on the torso's back. The colliders are returned so that a test can measure against
    /// them.
    /// </summary>
    private (SpiralRootTentacle Tentacle, Collider[] Colliders) BodyWithTentacle(Vector3 endPosition, bool pushOut)
    {
        var body = new GameObject("Body");
        var torso = body.AddComponent<SphereCollider>();
        torso.Radius = 0.5f;
        var head = new GameObject("Head");
        head.Transform.SetParent(body.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 0.75f, 0.1f);
        head.AddComponent<SphereCollider>().Radius = 0.3f;

        // the root sits on the back of the torso, its −z pointing out of the body
        var outward = Vector3.Normalize(new Vector3(0.3f, 0.35f, -1f));
        var root = new GameObject("Root");
        root.Transform.Position = outward * 0.5f;
        root.Transform.Rotation = QuaternionX.LookRotation(-outward, Vector3.UnitY);
        var end = new GameObject("End");
        end.Transform.Position = endPosition;

        Collider[] colliders = [torso, head.GetComponent<SphereCollider>()!];
        var tentacle = Create(t =>
        {
            t.startPoint = root.Transform;
            t.endTarget = end.Transform;
            // In the root's own space this points up and away from the body, so the path leaves
            // the torso before it turns towards the end.
            t.startDirectionLocal = new Vector3(0f, 0.6f, -1f);
            // Only the push strength is set to zero; the colliders stay assigned, so whatever else
            // depends on them is the same with and without the push.
            t.bodyColliderPushStrength = pushOut ? t.bodyColliderPushStrength : 0f;
            t.bodyAvoidanceColliders = [.. colliders];
        });
        return (tentacle, colliders);
    }

    /// <summary>
    /// Names the rings that are tested against the body. Of 19 rings these are the even ones and
    /// also 1 and 17; the odd rings from 3 to 15 are left out. Below five rings all are tested.
    /// </summary>
    private static bool IsResolvedRing(int i, int ringCount) => i % 2 == 0 || i < 2 || i >= ringCount - 2 || ringCount < 5;

    [Theory]
    [MemberData(nameof(EndsAroundTheBody))]
    public void The_tested_rings_of_a_path_grazing_the_body_end_outside_it(Vector3 endPosition)
    {
        var (tentacle, colliders) = BodyWithTentacle(endPosition, pushOut: true);
        _host.Step(40);

        var centres = tentacle.SharedPathCenters.ToArray();
        var ts = tentacle.RingLocalTs.ToArray();
        foreach (var collider in colliders)
        {
            for (var i = 0; i < centres.Length; i++)
            {
                // The root region ends at 0.2, so with 19 evenly spaced rings the first one
                // checked is ring 4, at 4 / 18 = 0.22.
                if (ts[i] < 0.08f + 0.12f || !IsResolvedRing(i, centres.Length))
                {
                    continue; // the root region sinks into the body on purpose; rings between are left to smoothing
                }

                // Measured from the centre of the path, not from the surface of the strands around
                // it.
                var gap = Vector3.Distance(collider.ClosestPoint(centres[i]), centres[i]);
                Assert.True(gap > 0.01f, $"ring {i} (t {ts[i]:0.00}) is {gap:0.000} from {collider.GameObject.Name}");
            }
        }
    }

    // a torso of radius 0.5 at the origin, default clearance 0.08 and influence width 0.35, no padding:
    // 0.2 lies 0.3 deep, where the push aims at 0.58 (the surface plus the clearance); 0.55 lies 0.05 outside, in
    // the clearance and the soft offset's reach
    [Theory]
    [InlineData(0.2f, 0.65f, 1f, 0.31445f)] // push 84 % of the way to 0.58, blended at 0.3575: still inside
    [InlineData(0.2f, 1f, 1f, 0.409f)] // the whole push to 0.58, blended at 0.55: still inside
    [InlineData(0.2f, 0.65f, 0.14f, 0.25723f)] // halfway up the root fade: half of that
    [InlineData(0.55f, 0.65f, 1f, 0.69228f)] // outside: between the soft offset (0.765) and the push (0.562)
    public void A_ring_moves_by_the_blend_of_soft_offset_and_push_and_a_deep_one_stays_in_the_body(float depthZ,
        float pushStrength, float localT, float expectedZ)
    {
        var body = new GameObject("Body");
        var torso = body.AddComponent<SphereCollider>();
        torso.Radius = 0.5f;
        var tentacle = Create(t =>
        {
            t.bodyColliderPushStrength = pushStrength;
            t.bodyAvoidanceColliders = [torso];
        });

        // The point lies on the z axis through the torso's centre, so it should move along z only.
        // In the first case the push covers 0.84 × 0.38 = 0.32, and the blend is 0.55 of the
        // strength, 0.3575, which gives 0.2 + 0.3575 × 0.32 = 0.3144. In the third, 0.14 is midway
        // between 0.08 and 0.2, so half of that movement remains.
        var moved = tentacle.ResolveBodyColliderIntersection(new Vector3(0f, 0f, depthZ), Vector3.UnitY, localT, 0f);

        AssertNear(new Vector3(0f, 0f, expectedZ), moved, 1e-4f);
    }

    [Fact]
    public void Only_every_second_ring_and_the_two_at_each_end_are_pushed_out_of_the_body()
    {
        // the end across the body from the root: the path runs into the torso; the handles bend the same in both
        var end = new Vector3(0f, 0.4f, 1.6f);
        // Both tentacles stand in the same place and run side by side, each with its own body, so
        // a difference between them comes from the push alone.
        var (free, _) = BodyWithTentacle(end, pushOut: false);
        var (avoiding, _) = BodyWithTentacle(end, pushOut: true);
        _host.Step(40);

        var plain = free.SharedPathCenters.ToArray();
        var pushed = avoiding.SharedPathCenters.ToArray();
        Assert.Equal(19, pushed.Length);
        // Ring i of one path is compared with ring i of the other, which works because both have
        // the same ring count and spacing.
        var moved = Enumerable.Range(0, pushed.Length).Where(i => Vector3.Distance(plain[i], pushed[i]) > 1e-4f).ToList();
        // Needed because the check below would pass on an empty list.
        Assert.NotEmpty(moved);
        // This holds in one direction only: a tested ring that is clear of the body need not move.
        Assert.All(moved, i => Assert.True(IsResolvedRing(i, pushed.Length), $"ring {i} was pushed"));
    }

    /// <summary>
    /// The MeshFilter goes on before the tentacle, which needs it as the holder of its mesh. The
    /// settings are applied after the component is added, so Rebuild is called to have them in the
    /// mesh before the first host step.
    /// </summary>
    private SpiralRootTentacle Create(Action<SpiralRootTentacle>? configure = null)
    {
        var go = new GameObject("Tentacle");
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var tentacle = go.AddComponent<SpiralRootTentacle>();
        configure?.Invoke(tentacle);
        tentacle.Rebuild();
        return tentacle;
    }

    /// <summary>
    /// The versions are returned as a tuple so that a test can compare all three at once or each by
    /// itself.
    /// </summary>
    private static (int Uv, int Colors, int Triangles) StaticVersions(Mesh mesh) =>
        (mesh.GetChannelVersion(MeshChannel.Uv), mesh.GetChannelVersion(MeshChannel.Colors),
            mesh.GetChannelVersion(MeshChannel.Triangles));

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
