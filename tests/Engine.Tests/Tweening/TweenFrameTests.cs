/*
 * Runs tweens through the frame loop of a headless engine, to check what the hand-stepped tests
 * cannot: transforms and materials as targets, destroyed objects, and the engine's time scale. The
 * host is created for each test and advanced with Step, where 60 frames make one second of tween
 * time. Tests destroy an object part-way, step on, and verify that its value stays where it was
 * and that the tween is gone.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>Tweens played by the frame loop of a headless engine.</summary>
public sealed class TweenFrameTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_tween_on_a_destroyed_object_is_killed_silently_at_its_next_update()
    {
        var go = new GameObject("mover");
        int completes = 0, kills = 0, errors = 0;
        // The event is static and would outlive the test, so the handler is removed in the finally
        // block even when an assertion fails.
        Application.LogMessageReceived += OnLog;
        try
        {
            var t = go.Transform.DOMove(new Vector3(10, 0, 0), 1f)
                .SetOnComplete(() => completes++).SetOnKill(() => kills++);
            _host.Step(10);
            Vector3 before = go.Transform.Position;
            EngineObject.Destroy(go);
            _host.Step(2);

            Assert.False(t.IsActive);
            // The kill callback runs once, completion does not, and nothing is logged as an error
            // or exception.
            Assert.Equal((0, 1, 0), (completes, kills, errors));
            Assert.Equal(before, go.Transform.Position);
            Assert.False(Tweens.IsTweening(go.Transform));
        }
        finally
        {
            Application.LogMessageReceived -= OnLog;
        }

        void OnLog(string message, string stack, LogType type) => errors += type is LogType.Error or LogType.Exception ? 1 : 0;
    }

    [Fact]
    public void A_sequence_drops_children_whose_object_is_destroyed_and_plays_the_rest()
    {
        var doomed = new GameObject("doomed");
        var kept = new GameObject("kept");
        int completes = 0;
        Tweens.Sequence()
            .Append(doomed.Transform.DOMoveX(1f, 0.5f))
            .Join(kept.Transform.DOMoveX(1f, 0.5f))
            .SetOnComplete(() => completes++);
        _host.Step(5);
        EngineObject.Destroy(doomed);
        // Read before the next step, so a later write by the sequence would show up as a
        // difference.
        float left = doomed.Transform.Position.X;
        // 65 frames in all, well past the 0.5 s timeline; losing one child must not keep the
        // sequence from completing.
        _host.Step(60);

        Assert.Equal(left, doomed.Transform.Position.X);
        Assert.Equal(1f, kept.Transform.Position.X);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Unscaled_tweens_run_in_frames_at_time_scale_zero()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.DOMoveX(1f, 0.5f).SetEase(Ease.Linear).SetUnscaledTime();
        b.DOMoveX(1f, 0.5f).SetEase(Ease.Linear);
        Time.TimeScale = 0f;

        // 0.5 s is 30 frames, and one more leaves room for rounding in the summed frame times.
        _host.Step(31);

        Assert.Equal(1f, a.Position.X);
        Assert.Equal(0f, b.Position.X);
    }

    [Fact]
    public void Transform_shortcuts_reach_their_end_values()
    {
        var t = new GameObject("t").Transform;
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(0, 5, 0);
        var child = new GameObject("child").Transform;
        // The child keeps its local position of zero, so it stands at the parent's height of 5.
        child.SetParent(parent, worldPositionStays: false);

        t.DOScale(2f, 0.2f);
        t.DOLocalRotate(new Vector3(0, 90, 0), 0.2f);
        child.DOLocalMoveY(1f, 0.2f);
        // Shake and move both write this child's position. The expected height is 5 from the
        // parent plus 1 from the move, so the shake may leave no offset in Y.
        child.DOShakePosition(0.1f, 0.5f);
        _host.Step(20);

        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.True(QuaternionX.Angle(QuaternionX.Euler(0, 90, 0), t.LocalRotation) < 0.01f);
        Assert.Equal(6f, child.Position.Y, 4);
    }

    [Fact]
    public void Path_tween_walks_the_waypoints_from_the_current_position()
    {
        var t = new GameObject("walker").Transform;
        t.Position = new Vector3(0, 0, 0);
        t.DOPath([new Vector3(2, 0, 0), new Vector3(2, 0, 2)], 1f).SetEase(Ease.Linear);
        // The path is 4 long, so 30 frames, half of it, end at the corner. The position is rounded
        // because summed frame times may miss the corner by a little.
        _host.Step(30);
        Assert.Equal(new Vector3(2, 0, 0), Round(t.Position));
        _host.Step(31);
        Assert.Equal(new Vector3(2, 0, 2), t.Position);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    [Fact]
    public void Material_colour_and_float_tweens_stop_with_their_material()
    {
        var material = new Material(Shader.Find(Shader.LitName)!);
        material.Color = new Color(0f, 0f, 0f, 1f);
        material.DOColor(new Color(1f, 0.5f, 0f, 1f), 0.5f).SetEase(Ease.Linear);
        material.DOFloat(1f, "_FlashWhite", 0.5f).SetEase(Ease.Linear);
        // 15 frames are 0.25 s, half of each tween, so the values stand half-way to their ends.
        _host.Step(15);
        Assert.Equal(0.5f, material.Color.R, 2);
        Assert.Equal(0.25f, material.Color.G, 2);
        Assert.Equal(0.5f, material.GetFloat("_FlashWhite"), 2);

        EngineObject.Destroy(material);
        _host.Step(30);
        // 30 more frames would have brought the value to 1 if the tween had survived its material.
        Assert.Equal(0.5f, material.GetFloat("_FlashWhite"), 2);
        Assert.False(Tweens.IsTweening(material));
    }
}
