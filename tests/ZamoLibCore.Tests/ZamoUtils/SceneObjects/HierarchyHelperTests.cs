/*
 * Tests the helpers that walk, search and change a tree of scene objects: paths, component lookup,
 * breadth-first walks, depth-first search, layers and deletion of children. The trees are built by
 * Make and Tree below a HeadlessHost, which is stepped only where destruction has to finish. The
 * order of visits is part of what is checked, because callers that stop at the first match depend
 * on it.
 */
using Engine;
using Engine.Hosting;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.SceneObjects;

public sealed class HierarchyHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static GameObject Make(string name, GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }

        return go;
    }

    private sealed class Marker : ScriptBehaviour
    {
    }

    [Fact]
    public void Paths_of_a_chain()
    {
        var a = Make("A");
        var b = Make("B", a);
        var c = Make("C", b);

        Assert.Equal("A/B/C", c.Transform.GetFullPath());
        Assert.Equal("A/B/C", c.Transform.GetPathToRoot());
        Assert.Equal("A", a.Transform.GetFullPath());
        Assert.Equal(string.Empty, ((Transform?)null).GetPathToRoot());
        // The path leaves out the starting object, so from A to C it is B/C and from an object to
        // itself it is empty. When the first is not above the second, as in the next cases, the
        // full path from the root is given.
        Assert.Equal("B/C", Extend.GetPath(a.Transform, c.Transform));
        Assert.Equal(string.Empty, Extend.GetPath(c.Transform, c.Transform));
        Assert.Equal("A", Extend.GetPath(b.Transform, a.Transform));
        Assert.Equal("A/B/C", Extend.GetPath(Make("elsewhere").Transform, c.Transform));
    }

    [Fact]
    public void Component_from_parent_searches_upwards_from_the_object_itself()
    {
        var a = Make("A");
        var b = Make("B", a);
        var c = Make("C", b);
        Assert.Null(c.GetComponentFromParent<Marker>());

        var onTop = a.AddComponent<Marker>();
        // The nearest match wins: C finds the marker on A two levels up, until it has one of its
        // own.
        Assert.Same(onTop, c.GetComponentFromParent<Marker>());

        var own = c.AddComponent<Marker>();
        Assert.Same(own, c.GetComponentFromParent<Marker>());
    }

    [Fact]
    public void Get_or_add_component_adds_only_once()
    {
        var go = Make("A");
        var first = Extend.GetOrAddComponent<Marker>(go);
        Assert.Same(first, Extend.GetOrAddComponent<Marker>(go));
        Assert.Single(go.GetComponents<Marker>());
    }

    /// <summary>
    /// A has the children B1 and B2, and C hangs below B1. Breadth first gives A, B1, B2, C, while
    /// depth first reaches C before B2, so the two orders can be told apart.
    /// </summary>
    private static (GameObject A, GameObject B1, GameObject B2, GameObject C) Tree()
    {
        var a = Make("A");
        var b1 = Make("B1", a);
        var b2 = Make("B2", a);
        var c = Make("C", b1);
        return (a, b1, b2, c);
    }

    [Fact]
    public void Walks_are_breadth_first_and_stop_at_the_first_true()
    {
        var (a, _, _, _) = Tree();

        Assert.Equal(["A", "B1", "B2", "C"], a.GetSceneObjectEnumerator().Select(o => o.Name));

        var visited = new List<string>();
        // Returning true ends the whole walk, not just the branch: B2 is not visited either.
        a.IterateSceneObject(o =>
        {
            visited.Add(o.Name);
            return o.Name == "B1";
        });
        Assert.Equal(["A", "B1"], visited);

        var paths = new List<string>();
        // The parameter types are spelled out to select the overload that also passes a path.
        // Paths are relative to the starting object, whose own path is empty.
        a.IterateSceneObject((GameObject _, string path) =>
        {
            paths.Add(path);
            return false;
        });
        Assert.Equal(["", "B1", "B2", "B1/C"], paths);

        // A null callback is accepted and does nothing; the cast is needed to choose between the
        // overloads.
        a.IterateSceneObject((Func<GameObject, string, bool>?)null);
    }

    [Fact]
    public void Walk_sequence_is_lazy_and_cannot_be_reset()
    {
        var (a, b1, _, c) = Tree();
        // The enumerator is driven by hand so that the tree can change between two steps.
        using var walk = a.GetSceneObjectEnumerator().GetEnumerator();
        Assert.True(walk.MoveNext());
        // a child added after the walk queued A's children is still found below B1
        Make("late", b1);
        var rest = new List<string>();
        while (walk.MoveNext())
        {
            rest.Add(walk.Current.Name);
        }

        Assert.Equal(["B1", "B2", "C", "late"], rest);
        Assert.Throws<NotSupportedException>(walk.Reset);
        _ = c;
    }

    [Fact]
    public void Set_all_layer_reaches_inactive_descendants()
    {
        var (a, b1, b2, c) = Tree();
        // B1 is switched off to show that the layer reaches it and also C below it, which is then
        // inactive in the hierarchy.
        b1.SetActive(false);

        a.SetAllLayer(5);

        Assert.All(new[] { a, b1, b2, c }, o => Assert.Equal(5, o.Layer));
    }

    [Fact]
    public void Find_recursive_is_depth_first_and_itself_first()
    {
        var (a, b1, b2, c) = Tree();
        // Two objects share the name X at different depths. Depth first finds C, below B1, before
        // the shallower B2.
        c.Name = "X";
        b2.Name = "X";
        a.Name = "root";

        Assert.Same(c.Transform, a.Transform.FindRecursive("X"));
        Assert.Same(b1.Transform, b1.Transform.FindRecursive("B1"));
        // Names are compared with case, so a small x finds nothing.
        Assert.Null(a.Transform.FindRecursive("x"));
        Assert.Equal([c.Transform, b2.Transform], a.Transform.GetChildren("X"));
        // GetChildren searches all levels but leaves out the starting object, unlike
        // FindRecursive. GetChildrenObj gives only the direct children.
        Assert.Empty(a.Transform.GetChildren("root"));
        Assert.Equal([b1, b2], a.Transform.GetChildrenObj());
    }

    [Fact]
    public void Delete_all_children_destroys_them_at_the_end_of_the_frame()
    {
        var (a, b1, b2, c) = Tree();
        Make("leaf").Transform.DeleteAllChildren();

        a.Transform.DeleteAllChildren();
        // The children are still attached until the frame ends, so code that runs straight after
        // the call must not expect an empty parent.
        Assert.Equal(2, a.Transform.ChildCount);
        _host.Step();

        Assert.Equal(0, a.Transform.ChildCount);
        Assert.False(b1.Exists());
        Assert.False(b2.Exists());
        // C was no direct child but goes with its parent B1.
        Assert.False(c.Exists());
        Assert.True(a.Exists());
    }
}
