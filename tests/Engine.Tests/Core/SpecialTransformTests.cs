/*
 * Checks that adding a Transform subclass to an object replaces its plain transform and keeps its
 * place in the hierarchy. The test links three objects, swaps the transform of the middle one,
 * then clones the whole tree.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class SpecialTransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public sealed class BoxTransform : Transform
    {
        public Vector2 Size;
    }

    [Fact]
    public void A_specialised_transform_takes_the_plain_one_s_place_and_survives_cloning()
    {
        var parent = new GameObject("parent");
        var go = new GameObject("box");
        go.Transform.SetParent(parent.Transform);
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);

        // Comes after both links are made, so the parent's child list and the child's Parent must
        // be pointed at the new instance.
        var box = go.AddComponent<BoxTransform>();
        box.Size = new Vector2(4, 5);

        Assert.Same(box, go.Transform);
        Assert.Same(box, go.GetComponent<Transform>());
        Assert.Equal(new Vector3(1, 2, 3), box.LocalPosition);
        Assert.Same(box, parent.Transform.GetChild(0));
        Assert.Same(box, child.Transform.Parent);

        var clone = EngineObject.Instantiate(parent);
        var cloneBox = Assert.IsType<BoxTransform>(clone.Transform.GetChild(0));
        // The clone keeps the subclass together with its own field, not just the base placement.
        Assert.Equal(new Vector2(4, 5), cloneBox.Size);
        Assert.Equal("child", cloneBox.GetChild(0).Name);
    }
}
