/*
 * Checks transform arithmetic: world values built from local ones, local values solved from world
 * ones, and the hierarchy edits that affect both. Most tests use Node and Pair to build short
 * chains whose results can be worked out by hand and compare them through Near, within a
 * tolerance. The last test instead makes thousands of random edits and compares the results with
 * Chain, which recomputes the placement from local values without relying on anything the
 * transforms may have stored. Version is treated as a mark that must change when the world
 * placement does.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Attaches without keeping the world placement, so a new node has untouched local values under
    /// its parent.
    /// </summary>
    private static Transform Node(string name, Transform? parent = null)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent, false);
        return t;
    }

    /// <summary>
    /// The parent moves, turns and scales at once, so a step that is left out or done in the wrong
    /// order shows in the child's world position.
    /// </summary>
    private static (Transform Parent, Transform Child) Pair()
    {
        var parent = Node("parent");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = QuaternionX.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = Node("child", parent);
        child.LocalPosition = new Vector3(0, 0, 1);
        return (parent, child);
    }

    [Fact]
    public void World_values_compose_scale_rotation_translation_of_the_chain()
    {
        var (parent, child) = Pair();
        // local +Z one unit, scaled by 2, turned to +X, moved by 10
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        var p = new Vector3(1, 2, 3);
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        // A direction is turned but not scaled, so its length stays 1. The vector on the next line
        // is scaled as well and gets length 2.
        Assert.Equal(1f, parent.TransformDirection(Vector3.UnitZ).Length(), 4);
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));
        // (0, 1, 1) is scaled to (0, 2, 2), turned to (2, 2, 0) and moved by 10 to (12, 2, 0).
        Near(new Vector3(12, 2, 0), parent.TransformPoint(new Vector3(0, 1, 1)));
    }

    [Fact]
    public void Setting_world_values_under_a_parent_sets_matching_local_values()
    {
        var (_, child) = Pair();
        child.Position = new Vector3(10, 4, 0);
        // Taking off the parent's position leaves (0, 4, 0). The turn about Y does not affect it,
        // and dividing by the scale of 2 gives (0, 2, 0).
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        Near(Vector3.UnitZ, child.Forward);
        // The local turn has to undo the parent's 90 degrees; the resulting -90 is reported as
        // 270.
        Near(new Vector3(0, 270, 0), child.LocalEulerAngles, 1e-2f);

        // both at once: the same local values as one after the other, and what hangs below follows
        var below = Node("below", child);
        below.LocalPosition = Vector3.UnitZ;
        // Read before the move, so a stale Version further down the chain would be noticed.
        var seen = below.Version;
        var turn = QuaternionX.Euler(0, 45, 0);
        child.SetPositionAndRotation(new Vector3(7, 1, 3), turn);
        var (_, separately) = Pair();
        separately.Position = new Vector3(7, 1, 3);
        separately.Rotation = turn;
        // Compared exactly, without a tolerance: the combined call must give the very same floats
        // as the two separate ones.
        Assert.Equal(separately.LocalPosition, child.LocalPosition);
        Assert.Equal(separately.LocalRotation, child.LocalRotation);
        Assert.NotEqual(seen, below.Version);
        // The node below sits one unit along the child's forward, and the parent's scale makes
        // that two units in the world.
        Near(new Vector3(7, 1, 3) + turn.Rotate(Vector3.UnitZ) * 2f, below.Position);
    }

    // a parent turned 90° about Y, then 90° about X: X -> Y, Y -> Z, Z -> X (about one axis either order agrees)
    private static readonly Quaternion TwoAxisTurn =
        QuaternionX.AngleAxis(90, Vector3.UnitX) * QuaternionX.AngleAxis(90, Vector3.UnitY);

    [Fact]
    public void A_child_under_a_parent_turned_about_two_axes_is_turned_by_its_own_turn_then_the_parents()
    {
        var parent = Node("parent");
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalRotation = TwoAxisTurn;
        var child = Node("child", parent);
        child.LocalPosition = Vector3.UnitZ;
        child.LocalRotation = QuaternionX.AngleAxis(90, Vector3.UnitZ); // X -> Y, Y -> -X
        var below = Node("below", child);
        below.LocalPosition = Vector3.UnitZ;

        // own turn first: forward stays Z, then the parent's takes it to X (the other order would give Y)
        Near(Vector3.UnitX, child.Forward);
        // The child's own turn takes Y to -X, and the parent's then takes -X to -Y.
        Near(-Vector3.UnitY, child.Up);
        Near(Vector3.UnitZ, child.Right);
        Near(Vector3.UnitX, child.TransformDirection(Vector3.UnitZ));
        // The child's local Z becomes X under the parent's turn, so (1, 2, 3) grows to (2, 2, 3).
        // The node below adds another X in the same way.
        Near(new Vector3(2, 2, 3), child.Position);
        Near(new Vector3(3, 2, 3), below.Position);
    }

    [Theory]
    [InlineData("Rotation")]
    [InlineData("SetPositionAndRotation")]
    [InlineData("SetParent")]
    public void A_world_turn_set_under_a_parent_turned_about_two_axes_keeps_the_parents_turn_out_of_the_local_one(
        string how)
    {
        var parent = Node("parent");
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalRotation = TwoAxisTurn;
        var world = QuaternionX.AngleAxis(90, Vector3.UnitZ);
        var place = new Vector3(1, 3, 3);
        // For SetParent the child starts at the top level, so its world placement is set first and
        // must then survive the attachment.
        var child = Node("child", how == "SetParent" ? null : parent);
        switch (how)
        {
            case "Rotation":
                child.Rotation = world;
                child.Position = place;
                break;
            case "SetPositionAndRotation":
                child.SetPositionAndRotation(place, world);
                break;
            default:
                child.SetPositionAndRotation(place, world);
                child.SetParent(parent, true);
                break;
        }

        // local = the parent's turn undone after the world one: Z -> Z -> Y, Y -> -X -> -Z
        Near(Vector3.UnitY, child.LocalRotation.Rotate(Vector3.UnitZ));
        Near(-Vector3.UnitZ, child.LocalRotation.Rotate(Vector3.UnitY));
        // The place lies one unit along Y from the parent. The parent's turn takes X to Y, so
        // undoing it gives local X.
        Near(Vector3.UnitX, child.LocalPosition);
        Near(Vector3.UnitZ, child.Forward);
        Near(-Vector3.UnitX, child.Up);
        Near(place, child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_placement_or_local_values(bool worldPositionStays)
    {
        var (parent, _) = Pair();
        var t = Node("t");
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalRotation = QuaternionX.Euler(0, 30, 0);
        t.SetParent(parent, worldPositionStays);
        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), t.Position);
            Near(QuaternionX.Euler(0, 30, 0).Rotate(Vector3.UnitZ), t.Forward);
            // The world scale stays 1 under a parent scaled by 2, so the local scale has to be
            // halved.
            Near(Vector3.One, t.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), t.LocalPosition);
            // The local scale stays 1, so the parent's 2 shows in the world.
            Near(new Vector3(2, 2, 2), t.LossyScale);
        }
    }

    [Fact]
    public void Version_changes_when_an_ancestor_moves()
    {
        var (parent, child) = Pair();
        // The child itself is not touched below, so the change has to come from the parent's move.
        var before = child.Version;
        parent.LocalPosition += Vector3.UnitY;
        Assert.NotEqual(before, child.Version);
        Near(new Vector3(12, 1, 0), child.Position);
    }

    [Fact]
    public void Hierarchy_order_find_and_cycles()
    {
        var root = Node("root");
        var a = Node("a", root);
        var b = Node("b", root);
        var deep = Node("deep", b);
        deep.GameObject.SetActive(false);

        Assert.Same(deep, root.Find("b/deep")); // inactive ones too
        Assert.Null(root.Find("a/deep"));
        // Each ".." climbs one level, from deep to b and then to root, before going down to a. The
        // starting node may be inactive.
        Assert.Same(a, deep.Find("../../a"));
        Assert.Equal(1, b.GetSiblingIndex());
        b.SetAsFirstSibling();
        // Enumerating a transform yields its direct children in sibling order, so b now comes
        // first.
        Assert.Equal([b, a], root.Cast<Transform>());
        Assert.Same(root, deep.Root);

        using var logs = new LogCapture();
        // Would put root below its own descendant. The call is refused with one logged error and
        // the hierarchy stays as it was.
        root.SetParent(deep);
        Assert.Null(root.Parent);
        Assert.Single(logs.Errors);
    }

    [Fact]
    public void LookAt_and_Rotate()
    {
        var t = Node("t");
        t.Position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.UnitX, t.Forward);
        // A quarter turn about Y takes Z to X and X to -Z, so a node facing X ends up facing -Z.
        t.Rotate(0, 90, 0);
        Near(-Vector3.UnitZ, t.Forward);
        // The opposite turn, about the world axis this time, brings the node back to facing X.
        t.Rotate(Vector3.UnitY, -90, Space.World);
        Near(Vector3.UnitX, t.Forward);
        // Straight up is an edge case: the direction is parallel to the world's up axis, which
        // then cannot settle the sideways direction.
        t.Forward = Vector3.UnitY;
        Near(Vector3.UnitY, t.Forward);
    }

    /// <summary>
    /// A body of bones moved, animated, re-parented and read in a random order: every read sees the placement its
    /// chain of local values makes, and a Version seen once changes as soon as that placement does, however many
    /// moves above it went unread in between.
    /// </summary>
    [Fact]
    public void World_values_and_versions_stay_fresh_through_unread_moves()
    {
        // A fixed seed repeats the same sequence of edits, so a failure can be reproduced.
        var random = new System.Random(11);
        var root = Node("root");
        var nodes = new List<Transform> { root };
        for (var i = 1; i < 24; i++)
        {
            // The parent is picked from nodes that already exist, which gives a tree of random
            // shape without cycles.
            nodes.Add(Node("bone " + i, nodes[random.Next(nodes.Count)]));
        }

        // Holds, for each node, the version and placement seen at its last check, which may be
        // many edits ago.
        var seen = new Dictionary<Transform, (int Version, Matrix4x4 World)>();
        for (var step = 0; step < 4000; step++)
        {
            var t = nodes[random.Next(nodes.Count)];
            var place = new Vector3(random.NextSingle() * 4 - 2, random.NextSingle(), random.NextSingle() * 4 - 2);
            var turn = QuaternionX.Euler(0, random.NextSingle() * 360, random.NextSingle() * 30);
            switch (random.Next(10))
            {
                case 0:
                    t.SetPositionAndRotation(place, turn);
                    break;
                case 1:
                    t.SetLocalPositionAndRotation(place, turn);
                    break;
                case 2:
                    // The same factor on all three axes, from 0.5 up to 1.5. Uneven scales under
                    // turned parents would shear, and a shear cannot be held in position, rotation
                    // and scale.
                    t.LocalScale = new Vector3(0.5f + random.NextSingle());
                    break;
                case 3:
                    var parent = nodes[random.Next(nodes.Count)];
                    // A parent from t's own subtree would make a cycle, so that step changes
                    // nothing.
                    if (!parent.IsChildOf(t))
                    {
                        t.SetParent(parent, random.Next(2) == 0);
                    }

                    break;
                case 4:
                case 5:
                    var version = t.Version;
                    var world = Chain(t);
                    // Checked in one direction only: a changed placement needs a new version, but
                    // a new version with an unchanged placement is allowed.
                    if (seen.TryGetValue(t, out var before) && !Same(before.World, world))
                    {
                        Assert.NotEqual(before.Version, version);
                    }

                    seen[t] = (version, world);
                    break;
                // Four steps in ten land here and only read. Two more check versions and the other
                // four edit, so several edits often pile up before a given node is read.
                default:
                    var expected = Chain(t);
                    // The tolerance is wider than the default because rounding errors add up along
                    // a deep chain.
                    Near(expected.Translation, t.Position, 1e-3f);
                    // TransformNormal applies the turn and scale without the translation, which is
                    // what TransformVector must give.
                    Near(Vector3.TransformNormal(Vector3.UnitZ, expected), t.TransformVector(Vector3.UnitZ), 1e-3f);
                    break;
            }
        }
    }

    // world placement from the local values up the chain, computed afresh
    private static Matrix4x4 Chain(Transform t)
    {
        // System.Numerics multiplies row vectors from the left, so the leftmost factor acts first:
        // scale, then rotation, then translation.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                    Matrix4x4.CreateTranslation(t.LocalPosition);
        // The parent's matrix goes on the right because it acts after the local one. The recursion
        // ends at a node without a parent.
        return t.Parent is null ? local : local * Chain(t.Parent);
    }

    /// <summary>
    /// Sums the absolute differences of twelve elements and accepts a total below 1e-4. The fourth
    /// column is left out because it is constant for matrices made of scale, rotation and
    /// translation.
    /// </summary>
    private static bool Same(Matrix4x4 a, Matrix4x4 b)
    {
        var d = a - b;
        return MathF.Abs(d.M11) + MathF.Abs(d.M12) + MathF.Abs(d.M13) + MathF.Abs(d.M21) + MathF.Abs(d.M22) +
            MathF.Abs(d.M23) + MathF.Abs(d.M31) + MathF.Abs(d.M32) + MathF.Abs(d.M33) + MathF.Abs(d.M41) +
            MathF.Abs(d.M42) + MathF.Abs(d.M43) < 1e-4f;
    }
}
