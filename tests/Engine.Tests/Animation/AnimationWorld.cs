/*
 * Gives the animation tests a running host, a three-level hierarchy, clip builders and tolerance
 * checks. xUnit creates a new instance of the test class for each test case, so the constructor
 * builds a fresh rig and Dispose tears it down around every one. Tests advance time through Step,
 * which passes the fixed frame length to the host.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

/// <summary>A headless host stepping tenth-of-a-second frames, and a small rig: Unit / Body / Arm.</summary>
public abstract class AnimationWorld : IDisposable
{
    protected const double Frame = 0.1;

    protected AnimationWorld()
    {
        Host = new HeadlessHost();
        Unit = new GameObject("Unit");
        Body = new GameObject("Body").Transform;
        Body.SetParent(Unit.Transform, false);
        Arm = new GameObject("Arm").Transform;
        Arm.SetParent(Body, false);
    }

    protected HeadlessHost Host { get; }

    protected GameObject Unit { get; }

    protected Transform Body { get; }

    protected Transform Arm { get; }

    protected void Step(int frames = 1) => Host.Step(frames, Frame);

    /// <summary>A clip with one straight-line curve from (0, from) to (length, to).</summary>
    protected static AnimationClip Line(string name, string path, AnimatedProperty property, float from, float to,
        float length = 1f, WrapMode wrap = WrapMode.Once)
    {
        var clip = new AnimationClip(name) { WrapMode = wrap };
        clip.SetCurve(path, property, AnimationCurve.Linear(0f, from, length, to));
        return clip;
    }

    /// <summary>
    /// Equal end values make the line flat, and looping keeps it from running out, so the pose
    /// lasts as long as the clip plays. The length still matters wherever normalised time is used.
    /// </summary>
    protected static AnimationClip Hold(string name, string path, AnimatedProperty property, float value,
        float length = 1f) =>
        Line(name, path, property, value, value, length, WrapMode.Loop);

    protected static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.InRange(actual, expected - tolerance, expected + tolerance);

    /// <summary>
    /// The tolerance applies to the distance between the points, not to each axis on its own.
    /// </summary>
    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public void Dispose()
    {
        // The time scale is static, so a test that stops time would otherwise leave the tests
        // after it paused.
        Time.TimeScale = 1f;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
