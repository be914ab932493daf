/*
 * Tests the named sub-pools that UIObjectPool and TDObjectPool give out. A sub-pool parks objects,
 * inactive, under its own holder object and returns them oldest first; unlike SceneObjectPool it
 * creates nothing, so Get gives null when it is empty. The two differ in their limits: UI
 * sub-pools take any number, 3D ones refuse once full. The UI pool is also a canvas, whose scaling
 * is checked after a frame has run.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Pools;

public sealed class SubPoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives a root object a position, so tests can see whether parking or a refusal moved it.
    /// </summary>
    private static GameObject At(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go;
    }

    [Fact]
    public void Ui_sub_pool_is_found_again_by_name_and_never_refuses()
    {
        var pool = UIObjectPool.Instance;
        var sub = pool.GetSubPool("RecyclerView://1");

        // The name is the key: asking twice gives the same sub-pool, and its holder carries that
        // name below the pool's own object.
        Assert.Same(sub, pool.GetSubPool("RecyclerView://1"));
        Assert.Equal(int.MaxValue, sub.MaxSize);
        Assert.Equal("RecyclerView://1", sub.AdhereObject.Name);
        Assert.Same(pool.Transform, sub.AdhereObject.Transform.Parent);
        for (var i = 0; i < 50; i++)
        {
            Assert.True(sub.Put(new GameObject("item" + i)));
        }
    }

    [Fact]
    public void Ui_pool_is_an_overlay_canvas_scaled_to_cover_the_reference_screen()
    {
        var pool = UIObjectPool.Instance;
        // A sub-pool is asked for first, and the components are then counted to show that each is
        // there exactly once.
        pool.GetSubPool("RecyclerView://3");

        var canvas = Assert.Single(pool.GetComponents<Canvas>());
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.RenderMode);
        Assert.Single(pool.GetComponents<GraphicRaycaster>());
        var scaler = Assert.Single(pool.GetComponents<CanvasScaler>());
        Assert.Equal(CanvasScaler.ScaleMode.ScaleWithScreenSize, scaler.UiScaleMode);
        Assert.Equal(new Vector2(392f, 825f), scaler.ReferenceResolution);
        Assert.Equal(CanvasScaler.ScreenMatchMode.Expand, scaler.MatchMode);

        // 450 x 950: the width is the tighter side, so it sets the scale
        _host.Step();
        // The two ratios are close, 450 / 392 = 1.148 and 950 / 825 = 1.152, so four decimals are
        // needed to tell them apart. Expand takes the smaller, which keeps the whole reference
        // area visible.
        Assert.Equal(450f / 392f, canvas.ScaleFactor, 4);
        Assert.Same(pool.Transform, pool.GetSubPool("RecyclerView://3").AdhereObject.Transform.Parent);
    }

    [Fact]
    public void Full_3d_sub_pool_refuses_and_leaves_the_object_alone()
    {
        var pool = TDObjectPool.Instance;
        var sub = pool.GetSubPool("rocks", 2);
        // The size counts only when the sub-pool is first made; a later call with 10 gets the
        // existing one with its limit of 2.
        Assert.Same(sub, pool.GetSubPool("rocks", 10));
        Assert.Equal(2, sub.MaxSize);
        var parent = new GameObject("parent");
        var third = At("third", new Vector3(7f, 0f, 0f));
        third.Transform.SetParent(parent.Transform, true);

        Assert.True(sub.Put(new GameObject("one")));
        Assert.True(sub.Put(new GameObject("two")));
        // A false result leaves the object with the caller: still active, under its parent and in
        // place. The caller must deal with it, as the pool keeps no reference.
        Assert.False(sub.Put(third));

        Assert.True(third.ActiveSelf);
        Assert.Same(parent.Transform, third.Transform.Parent);
        Assert.Equal(new Vector3(7f, 0f, 0f), third.Transform.Position);
    }

    [Fact]
    public void Put_parks_under_the_holder_and_get_hands_out_the_oldest_at_the_root()
    {
        var sub = UIObjectPool.Instance.GetSubPool("AdaptiveView://2");
        Assert.Null(sub.Get());
        var x = At("x", new Vector3(1f, 2f, 3f));
        var y = At("y", Vector3.Zero);

        sub.Put(x);
        sub.Put(y);
        Assert.False(x.ActiveSelf);
        Assert.Same(sub.AdhereObject.Transform, x.Transform.Parent);
        // The local position under the holder has the same numbers the object had at the root.
        Assert.Equal(new Vector3(1f, 2f, 3f), x.Transform.LocalPosition);

        var first = sub.Get();
        // The order is first in, first out: x was put before y, so it comes back first, active and
        // without a parent.
        Assert.Same(x, first);
        Assert.True(x.ActiveSelf);
        Assert.Null(x.Transform.Parent);
        Assert.Same(y, sub.Get());
        Assert.Null(sub.Get());
    }

    [Fact]
    public void Remove_activates_and_detaches_even_an_object_never_parked()
    {
        var sub = TDObjectPool.Instance.GetSubPool("trees", 5);
        var parent = new GameObject("parent");
        var stray = new GameObject("stray");
        stray.Transform.SetParent(parent.Transform, false);
        stray.SetActive(false);

        // Remove does its work on the object whether or not it was parked here, and accepts null.
        // The count stays at 0 and does not go negative.
        sub.Remove(stray);
        sub.Remove(null);

        Assert.True(stray.ActiveSelf);
        Assert.Null(stray.Transform.Parent);
        Assert.Equal(0, sub.Count);
    }

    [Fact]
    public void Destroying_a_sub_pool_destroys_its_parked_objects_and_holder()
    {
        var pool = TDObjectPool.Instance;
        var sub = pool.GetSubPool("bushes", 5);
        var parked = new GameObject("parked");
        sub.Put(parked);

        pool.DestroySubPool(sub);
        // Parked objects and the holder are gone only once the frame has ended.
        _host.Step();

        Assert.False(parked.Exists());
        Assert.False(sub.AdhereObject.Exists());
        // The name is free again, so the same request builds a new sub-pool instead of returning
        // the destroyed one.
        Assert.NotSame(sub, pool.GetSubPool("bushes", 5));
    }

    [Fact]
    public void An_object_destroyed_while_parked_is_not_handed_out()
    {
        var sub = UIObjectPool.Instance.GetSubPool("list");
        var gone = new GameObject("gone");
        var kept = new GameObject("kept");
        sub.Put(gone);
        sub.Put(kept);
        // The oldest entry is destroyed with no frame stepped in between, so Get must skip it
        // while its destruction is pending and go on to the next.
        EngineObject.Destroy(gone);

        Assert.Same(kept, sub.Get());
    }
}
