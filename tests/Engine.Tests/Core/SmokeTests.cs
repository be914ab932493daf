/*
 * Follows one behaviour through its first frame. Awake and OnEnable run inside AddComponent, while
 * Start and the updates wait for the host's next Step, which also renders once.
 */
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class SmokeTests
{
    [Fact]
    public void Added_behaviour_wakes_at_once_starts_and_updates_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        Recorder.Log.Clear();
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal("a:Awake, a:OnEnable", Recorder.Log.ToString());
        host.Step();
        Assert.StartsWith("a:Awake, a:OnEnable, a:Start, a:Update, a:LateUpdate", Recorder.Log.ToString());
        Assert.Equal(1, host.Renderer.RenderCount);
    }
}
