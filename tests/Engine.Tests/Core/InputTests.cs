/*
 * Feeds simulated keys, mouse moves, touches and text into the host and checks what scripts read
 * in each frame. Sampler notes every edge and touch it sees in Update, so its list shows order and
 * duration: an edge that lasted two frames would appear twice. Tests queue input between steps,
 * and it becomes visible in the steps that follow.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.InputSystem;

namespace Engine.Tests.Core;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Sampler : ScriptBehaviour
    {
        public List<string> Seen = [];

        /// <summary>
        /// The order of these checks decides the order of entries within a frame: key before mouse,
        /// press before release.
        /// </summary>
        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape))
            {
                Seen.Add("esc down");
            }

            if (Input.GetKeyUp(KeyCode.Escape))
            {
                Seen.Add("esc up");
            }

            if (Input.GetMouseButtonDown(0))
            {
                Seen.Add("press " + Input.MousePosition);
            }

            if (Input.GetMouseButtonUp(0))
            {
                Seen.Add("release " + Input.MousePosition);
            }

            for (var i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                Seen.Add($"touch {t.FingerId} {t.Phase} {t.DeltaPosition}");
            }
        }
    }

    [Fact]
    public void Key_and_button_edges_last_exactly_one_frame()
    {
        var s = new GameObject("s").AddComponent<Sampler>();
        _host.Step();
        _host.Input.TapKey(KeyCode.Escape);
        _host.Input.Drag(new Vector2(10, 10), new Vector2(30, 10), 2);
        // More frames than the drag needs, so an edge that lingered would show up as a repeated
        // entry.
        _host.Step(6);
        Assert.Equal(["esc down", "press <10, 10>", "esc up", "release <30, 10>"], s.Seen);
        Assert.False(Input.GetKeyDown(KeyCode.Escape)); // edges are spent at the end of the frame
    }

    [Fact]
    public void Touch_phases_follow_fingers()
    {
        var s = new GameObject("s").AddComponent<Sampler>();
        _host.Step();
        _host.Input.TouchDown(0, new Vector2(5, 5));
        _host.Step();
        // Nothing is queued for this frame: a resting finger is still reported, as Stationary.
        _host.Step();
        // Moving from x = 5 to x = 8 gives the delta of 3.
        _host.Input.TouchMove(0, new Vector2(8, 5));
        _host.Step();
        _host.Input.TouchUp(0);
        _host.Step();
        // The ended finger is reported for one frame only, so this step adds nothing to the list.
        _host.Step();
        Assert.Equal(
            ["touch 0 Began <0, 0>", "touch 0 Stationary <0, 0>", "touch 0 Moved <3, 0>", "touch 0 Ended <0, 0>"],
            s.Seen);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Typed_text_and_scroll_last_one_frame()
    {
        _host.Input.Type("hi");
        _host.Input.Scroll(new Vector2(0, 2));
        _host.Step();
        Assert.Equal(("hi", new Vector2(0, 2)), (Input.InputString, Input.MouseScrollDelta));
        _host.Step();
        Assert.Equal(("", Vector2.Zero), (Input.InputString, Input.MouseScrollDelta));
    }
}
