/*
 * Checks how long lines passed to Debug.DrawLine stay in the shared DebugLines.Lines list. Each
 * test draws, advances the headless host by whole frames, then looks at what the list still holds.
 * Drawer covers drawing from inside a frame, recording the list's count in LateUpdate, after its
 * own Update has run.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Diagnostics;

public sealed class DebugLinesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Drawer : ScriptBehaviour
    {
        public int Frames;
        public List<int> SeenLate = [];

        protected override void Update()
        {
            // The post-decrement compares the old value, so Frames = 1 draws in the first Update
            // and not in the second.
            if (Frames-- > 0)
            {
                Debug.DrawLine(Vector3.Zero, Vector3.UnitY, Color.Green);
            }
        }

        protected override void LateUpdate() => SeenLate.Add(DebugLines.Lines.Count);
    }

    [Fact]
    public void Frame_only_line_is_kept_until_the_frame_that_draws_it_ends()
    {
        Debug.DrawLine(Vector3.Zero, Vector3.One, Color.Red, 0f, depthTest: false);
        var line = Assert.Single(DebugLines.Lines);
        Assert.Equal((Vector3.Zero, Vector3.One, Color.Red, false), (line.Start, line.End, line.Color, line.DepthTest));

        _host.Step();
        Assert.Empty(DebugLines.Lines);
    }

    [Fact]
    public void Line_drawn_from_an_update_survives_its_own_frame_only()
    {
        var drawer = new GameObject("drawer").AddComponent<Drawer>();
        drawer.Frames = 1;

        _host.Step(2);

        Assert.Equal([1, 0], drawer.SeenLate);
        Assert.Empty(DebugLines.Lines);
    }

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1f, 3)]
    [InlineData(-1f, 0)]
    public void Line_with_a_duration_lasts_that_much_game_time(float duration, int framesKept)
    {
        Debug.DrawLine(Vector3.Zero, Vector3.UnitX, Color.White, duration);

        var frames = 0;
        // With 0.25 s frames, a 0.5 s line is still listed after the first step and gone after the
        // second, so frames is 2. The cap of 100 stops the loop if a line never expires.
        while (DebugLines.Lines.Count > 0 && frames < 100)
        {
            _host.Step(1, 0.25);
            frames++;
        }

        // the frame that reaches the end time still draws it
        Assert.Equal(framesKept + 1, frames);
    }
}
