/*
 * Checks resource lookup against a small registry with one template, one plain object and one
 * engine object. The constructor boots a headless host with that registry, and the static
 * Resources calls read from it until Dispose ends the host.
 */
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class ResourcesTests : IDisposable
{
    private readonly HeadlessHost _host;

    public ResourcesTests()
    {
        var content = new ContentRegistry()
            .Template("UI/UIRoot", go => go.AddComponent<Marker>())
            .Asset("Config/Tuning", () => new Tuning { Value = 3 })
            .Asset("Sounds/click", () => new Clip());
        _host = new HeadlessHost(content: content);
    }

    public void Dispose() => _host.Dispose();

    public sealed class Marker : ScriptBehaviour
    {
    }

    public sealed class Tuning
    {
        public int Value;
    }

    public sealed class Clip : EngineObject
    {
    }

    [Fact]
    public void Loads_by_path_and_type_with_null_for_misses()
    {
        Assert.Equal(3, Resources.Load<Tuning>("Config/Tuning")!.Value);
        // The leading slash and the extension are ignored, and both loads give the same instance
        // although the factory makes a new object at each call.
        Assert.Same(Resources.Load<Tuning>("Config/Tuning"), Resources.Load<Tuning>("/Config/Tuning.json"));
        Assert.Equal("click", Resources.Load<Clip>("Sounds/click")!.Name);
        Assert.NotNull(Resources.Load<Marker>("UI/UIRoot"));
        // The path exists, but the template carries no Tuning, so a type mismatch counts as a
        // miss.
        Assert.Null(Resources.Load<Tuning>("UI/UIRoot"));
        Assert.Null(Resources.Load<GameObject>("UI/Nothing"));
        Assert.Null(Resources.Load<Clip>("Config/Tuning"));
        Assert.Single(Resources.LoadAll<Clip>("Sounds"));
    }

    [Fact]
    public void Async_loads_finish_in_the_next_update_pass()
    {
        var hit = Resources.LoadAsync<GameObject>("UI/UIRoot");
        var miss = Resources.LoadAsync<GameObject>("UI/Nothing");
        Assert.False(hit.IsDone);
        _host.Step();
        Assert.True(hit.IsDone);
        Assert.Equal(1f, hit.Progress);
        Assert.IsType<GameObject>(hit.Asset);
        // A miss completes as well, with a null Asset, so waiting code is not left hanging.
        Assert.True(miss.IsDone);
        Assert.Null(miss.Asset);
    }
}
