using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static Transform Node(string name, Transform? parent = null)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent, false);
        return t;
    }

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
        Assert.Equal(1f, parent.TransformDirection(Vector3.UnitZ).Length(), 4);
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));
        Near(new Vector3(12, 2, 0), parent.TransformPoint(new Vector3(0, 1, 1)));
    }

    [Fact]
    public void Setting_world_values_under_a_parent_sets_matching_local_values()
    {
        var (_, child) = Pair();
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        Near(Vector3.UnitZ, child.Forward);
        Near(new Vector3(0, 270, 0), child.LocalEulerAngles, 1e-2f);

        // both at once: the same local values as one after the other, and what hangs below follows
        var below = Node("below", child);
        below.LocalPosition = Vector3.UnitZ;
        var seen = below.Version;
        var turn = QuaternionX.Euler(0, 45, 0);
        child.SetPositionAndRotation(new Vector3(7, 1, 3), turn);
        var (_, separately) = Pair();
        separately.Position = new Vector3(7, 1, 3);
        separately.Rotation = turn;
        Assert.Equal(separately.LocalPosition, child.LocalPosition);
        Assert.Equal(separately.LocalRotation, child.LocalRotation);
        Assert.NotEqual(seen, below.Version);
        Near(new Vector3(7, 1, 3) + turn.Rotate(Vector3.UnitZ) * 2f, below.Position);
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
            Near(Vector3.One, t.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), t.LocalPosition);
            Near(new Vector3(2, 2, 2), t.LossyScale);
        }
    }

    [Fact]
    public void Version_changes_when_an_ancestor_moves()
    {
        var (parent, child) = Pair();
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
        Assert.Same(a, deep.Find("../../a"));
        Assert.Equal(1, b.GetSiblingIndex());
        b.SetAsFirstSibling();
        Assert.Equal([b, a], root.Cast<Transform>());
        Assert.Same(root, deep.Root);

        using var logs = new LogCapture();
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
        t.Rotate(0, 90, 0);
        Near(-Vector3.UnitZ, t.Forward);
        t.Rotate(Vector3.UnitY, -90, Space.World);
        Near(Vector3.UnitX, t.Forward);
        t.Forward = Vector3.UnitY;
        Near(Vector3.UnitY, t.Forward);
    }
}
