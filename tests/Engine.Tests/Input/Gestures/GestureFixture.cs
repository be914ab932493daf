/*
 * Drives a gesture recogniser with scripted pointer input and collects what it reports, so derived
 * tests can assert on plain lists. The constructor subscribes the lists before enabling the
 * recogniser, then runs one frame ahead of any test input. Scripted input is followed by a
 * Host.Step so that a frame processes it.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.InputSystem;

namespace Engine.Tests.Gestures;

/// <summary>A headless host at 60 fps with one enabled recogniser whose events are recorded.</summary>
public abstract class GestureFixture : IDisposable
{
    protected GestureFixture()
    {
        Host = new HeadlessHost(400, 800);
        Recognizer = new GestureRecognizer();
        Recognizer.Tapped += Taps.Add;
        Recognizer.Dragged += Drags.Add;
        Recognizer.Swiped += Swipes.Add;
        Recognizer.Pinched += Pinches.Add;
        Recognizer.Enabled = true;
        Host.Step();
    }

    protected HeadlessHost Host { get; }

    protected ScriptedInput Pointer => Host.Input;

    protected GestureRecognizer Recognizer { get; }

    protected List<TapGesture> Taps { get; } = [];

    protected List<DragGesture> Drags { get; } = [];

    protected List<SwipeGesture> Swipes { get; } = [];

    protected List<PinchGesture> Pinches { get; } = [];

    protected IEnumerable<GesturePhase> DragPhases => Drags.Select(d => d.Phase);

    protected IEnumerable<GesturePhase> PinchPhases => Pinches.Select(p => p.Phase);

    public void Dispose() => Host.Dispose();

    /// <summary>Finger 0 down at from, moved by step each frame for the given frames, held still, then lifted.</summary>
    protected void FingerStroke(Vector2 from, Vector2 step, int frames, int holdFrames = 0)
    {
        Pointer.TouchDown(0, from);
        Host.Step();
        for (var k = 1; k <= frames; k++)
        {
            // Positions are computed from the start, not added up, so rounding does not build up:
            // step (4, 3) at k = 10 gives from + (40, 30).
            Pointer.TouchMove(0, from + step * k);
            Host.Step();
        }

        Host.Step(holdFrames);
        Pointer.TouchUp(0);
        Host.Step();
    }
}
