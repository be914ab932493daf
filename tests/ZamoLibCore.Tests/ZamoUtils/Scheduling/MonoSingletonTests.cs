/*
 * Checks when the singleton base class creates, keeps, refuses or replaces its instance. Probe is
 * a minimal subclass that counts its updates, which shows whether the engine is really driving it.
 * Since the instance is reached through a static property, tests disable it, destroy it or swap
 * the host and then ask again.
 */
using Engine;
using Engine.Hosting;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Scheduling;

public sealed class MonoSingletonTests : IDisposable
{
    private HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Probe : MonoSingleton<Probe>
    {
        public int Updates { get; private set; }

        protected override void Update() => Updates++;
    }

    [Fact]
    public void Instance_makes_one_object_of_its_own_kept_across_scene_loads()
    {
        // A component placed by hand must not be adopted; Instance has to build its own.
        var placed = new GameObject("placed").AddComponent<Probe>();

        var first = Probe.Instance;

        Assert.NotSame(placed, first);
        Assert.Same(first, Probe.Instance);
        Assert.Equal("Probe", first.GameObject.Name);
        Assert.Equal(SceneManager.PersistentSceneName, first.GameObject.Scene.Name);
    }

    [Fact]
    public void Instance_after_disable_throws()
    {
        Probe.Instance.Enabled = false;

        var e = Assert.Throws<InvalidOperationException>(() => Probe.Instance);
        Assert.Equal("Using after disabled!", e.Message);
    }

    [Fact]
    public void Instance_after_the_object_was_destroyed_makes_a_fresh_one()
    {
        var first = Probe.Instance;
        // Destruction takes effect within the call, so the next access must build a new object,
        // not throw as it does after disabling.
        EngineObject.DestroyImmediate(first.GameObject);

        var second = Probe.Instance;

        Assert.NotSame(first, second);
        Assert.True(second.IsActiveAndEnabled);
    }

    [Fact]
    public void An_instance_taken_between_two_engine_runs_is_replaced_by_a_live_one_in_the_next()
    {
        _host.Dispose();
        // No host is running here, so this instance belongs to neither run and must not be handed
        // out in the next.
        var between = Probe.Instance;
        _host = new HeadlessHost();

        var live = Probe.Instance;
        _host.Step(2);

        Assert.NotSame(between, live);
        Assert.True(live.Updates > 0);
    }
}
