/*
 * Tests SceneObjectPool, which hands out instances of a template and takes them back, and
 * PoolManager, which finds such pools by name. An object is either in use or parked; a pool with a
 * limit reuses the object longest in use when nothing is parked, and a limit of -1 means it makes
 * new ones instead. PoolListener on the template counts the messages and enables each instance
 * receives. Destruction is finished by the host at the end of a frame, so tests step it before
 * asking whether an object still exists.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Pools;

public sealed class SceneObjectPoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogLines _logs = new();

    public void Dispose()
    {
        _logs.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The template is made inactive before the listener is added, so the first enable an instance
    /// counts comes from being spawned.
    /// </summary>
    private static GameObject Template()
    {
        var go = new GameObject("template");
        go.SetActive(false);
        go.AddComponent<PoolListener>();
        return go;
    }

    private static PoolListener L(GameObject go) => go.GetComponent<PoolListener>()!;

    [Fact]
    public void Spawn_instantiates_named_after_the_pool_active_and_told()
    {
        var pool = new SceneObjectPool("coin", Template(), -1);
        var a = pool.Spawn(new Vector3(1f, 2f, 3f));

        Assert.Equal("coin", a.Name);
        Assert.True(a.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), a.Transform.Position);
        Assert.Equal(1, L(a).Spawns);
        Assert.True(pool.HasSpawned(a));
        // Ownership goes by the object itself: another object with the pool's name does not count
        // as spawned.
        Assert.False(pool.HasSpawned(new GameObject("coin")));
    }

    [Fact]
    public void Full_limited_pool_recycles_the_object_handed_out_first()
    {
        var pool = new SceneObjectPool("coin", Template(), 2);
        var a = pool.Spawn(Vector3.Zero);
        var b = pool.Spawn(Vector3.Zero);
        var c = pool.Spawn(new Vector3(5f, 0f, 0f));

        // The limit of 2 is reached and nothing is parked, so the third spawn takes a, the first
        // one handed out.
        Assert.Same(a, c);
        Assert.NotSame(a, b);
        Assert.Equal(new Vector3(5f, 0f, 0f), a.Transform.Position);
        Assert.True(a.ActiveSelf);
        Assert.Equal(2, L(a).Spawns);
        // Two enables show that the object was switched off and on again while recycled, so its
        // OnEnable logic runs anew. The unspawn message is not sent on this way.
        Assert.Equal(2, L(a).Enables);
        Assert.Equal(0, L(a).UnSpawns);
        Assert.Equal(2, pool.UsingCount + pool.CachedCount);

        // the next recycle takes b, now the longest in use
        Assert.Same(b, pool.Spawn(Vector3.Zero));
    }

    [Fact]
    public void Parked_object_comes_back_at_the_new_position()
    {
        var pool = new SceneObjectPool("coin", Template(), 2);
        var a = pool.Spawn(Vector3.Zero);
        // A second object stays in use, so the pool is at its limit and the next spawn can only be
        // served by the parked one or by recycling.
        pool.Spawn(Vector3.Zero);
        pool.DeSpawn(a);

        var again = pool.Spawn(new Vector3(0f, 0f, 9f));

        Assert.Same(a, again);
        Assert.Equal(new Vector3(0f, 0f, 9f), a.Transform.Position);
        Assert.Equal(0, pool.CachedCount);
    }

    [Fact]
    public void Unlimited_pool_with_only_destroyed_parked_objects_makes_a_new_one()
    {
        var pool = new SceneObjectPool("coin", Template(), -1);
        var a = pool.Spawn(Vector3.Zero);
        pool.DeSpawn(a);
        // The object is destroyed behind the pool's back while parked. The pool must drop the dead
        // entry instead of handing it out, which leaves the cached count at 0.
        EngineObject.Destroy(a);
        _host.Step();

        var fresh = pool.Spawn(Vector3.One);

        Assert.NotSame(a, fresh);
        Assert.Equal("coin", fresh.Name);
        Assert.Equal(0, pool.CachedCount);
    }

    [Fact]
    public void Recycling_an_object_destroyed_while_in_use_makes_a_new_one()
    {
        var pool = new SceneObjectPool("coin", Template(), 1);
        var a = pool.Spawn(Vector3.Zero);
        // No frame is stepped here, so the pool has to pass over an object whose destruction is
        // still pending. The dead entry also gives up its place, or the limit of 1 would be
        // exceeded.
        EngineObject.Destroy(a);

        var fresh = pool.Spawn(Vector3.Zero);

        Assert.NotSame(a, fresh);
        Assert.Equal(1, pool.UsingCount);
    }

    [Fact]
    public void Despawn_parks_at_the_root_once_and_refuses_strangers()
    {
        var pool = new SceneObjectPool("coin", Template(), -1);
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var a = pool.Spawn(new Vector3(1f, 0f, 0f));
        // Keeping the world position under a parent at x = 10 makes the local x -9. Parking must
        // keep the world position of 1, not that local value.
        a.Transform.SetParent(parent.Transform, true);

        pool.DeSpawn(a);
        // The second return of the same object is ignored: one message and one cached entry, since
        // a double entry could hand one object to two users.
        pool.DeSpawn(a);

        Assert.False(a.ActiveSelf);
        Assert.Null(a.Transform.Parent);
        Assert.Equal(new Vector3(1f, 0f, 0f), a.Transform.Position);
        Assert.Equal(1, L(a).UnSpawns);
        Assert.Equal(1, pool.CachedCount);

        // The matching name does not help: the pool did not make this object, so it logs an error
        // and parks nothing.
        pool.DeSpawn(new GameObject("coin"));
        Assert.Single(_logs.Containing("DeSpawn() No found in pool!"));
        Assert.Equal(1, pool.CachedCount);
    }

    [Fact]
    public void Dispose_destroys_what_the_pool_made_and_the_pool_starts_afresh()
    {
        var pool = new SceneObjectPool("coin", Template(), -1);
        var a = pool.Spawn(Vector3.Zero);
        var b = pool.Spawn(Vector3.Zero);
        pool.DeSpawn(b);

        // Objects in use are destroyed along with the parked ones, so callers must not hold on to
        // them. The pool itself keeps its template and can spawn again.
        pool.Dispose();
        _host.Step();

        Assert.False(a.Exists());
        Assert.False(b.Exists());
        Assert.False(pool.HasSpawned(a));
        var c = pool.Spawn(Vector3.Zero);
        Assert.True(c.Exists());
        Assert.Equal(1, pool.UsingCount);
    }

    [Fact]
    public void Manager_finds_pools_by_exact_name_and_reports_unknown_ones()
    {
        var manager = PoolManager.Instance;
        var template = Template();
        manager.AddPool("coin", template);
        // A name already taken is only logged; the call does not throw.
        manager.AddPool("coin", Template(), 3);
        Assert.Single(_logs.Containing("AddPool error: Pool with same name!"));

        var a = manager.Spawn("coin");
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.True(manager.HasSpawned(a));
        Assert.Same(manager.GetPool("coin"), manager.GetPool("coin"));
        Assert.Equal("No pool found!", Assert.Throws<InvalidOperationException>(() => manager.GetPool("Coin")).Message);
        Assert.Equal("Spawn() You Must AddPool First!",
            Assert.Throws<InvalidOperationException>(() => manager.Spawn("gem", Vector3.One)).Message);

        // The manager finds the pool through the object's name, so renaming a spawned object cuts
        // it off from its pool, and returning it throws.
        a.Name = "renamed";
        Assert.False(manager.HasSpawned(a));
        Assert.Equal("No pool found!", Assert.Throws<InvalidOperationException>(() => manager.DeSpawn(a)).Message);

        // An unknown name is accepted without an error, and the call without a name leaves the
        // pool registered.
        manager.Dispose("nothing");
        manager.Dispose();
        Assert.True(manager.HasPool("coin"));
    }
}
