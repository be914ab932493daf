/*
 * Checks a single tween through its whole life: start, delay, loops, pausing, jumping, reversing,
 * a changed end value, completion and kill. Most tests animate _value through the Float helper and
 * set a linear ease, so the expected number is simply the elapsed share of the way. Time moves
 * only through Step from the base class, with large steps chosen to land on or beyond a boundary.
 * Callback counters show that completion and kill are reported the right number of times.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenerTests : TweenTestBase
{
    private float _value;

    /// <summary>
    /// Leaves the ease at its default, so tests that expect proportional values must set Linear
    /// themselves.
    /// </summary>
    private Tweener<float> Float(float end, float duration) => Tweens.To(() => _value, v => _value = v, end, duration);

    [Fact]
    public void Plays_to_the_end_then_completes_once_and_is_killed()
    {
        int completes = 0, kills = 0;
        var t = Float(10f, 0.5f).SetEase(Ease.Linear).SetOnComplete(() => completes++).SetOnKill(() => kills++);

        Step(1, 0.25f);
        Assert.Equal(5f, _value, 4);
        Assert.True(t.IsPlaying);

        // One of these steps reaches the end at 0.5 s; the two after it must not complete or kill
        // the tween again.
        Step(3, 0.25f);
        Assert.Equal(10f, _value);
        Assert.Equal((1, 1), (completes, kills));
        Assert.False(t.IsActive);
        Assert.Equal(0, TweenRunner.Count);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        var t = Float(1f, 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        Step(1, 0.5f);
        // OutQuad at half time is 1 - 0.5 * 0.5 = 0.75.
        Assert.Equal(0.75f, _value, 5);
    }

    /// <summary>
    /// 2.5 is where a linear run to 10 stands after 0.25 s of 1 s, so a plain kill must leave the
    /// value there.
    /// </summary>
    public static TheoryData<string, float, int> KillCases => new()
    {
        // action, value afterwards, OnComplete calls
        { "Kill", 2.5f, 0 },
        { "KillComplete", 10f, 1 },
        { "Complete", 10f, 1 },
        { "KillByTarget", 2.5f, 0 },
        { "KillByTargetComplete", 10f, 1 },
    };

    [Theory]
    [MemberData(nameof(KillCases))]
    public void Kill_never_completes_but_kill_with_complete_jumps_to_the_end(string action, float value, int completes)
    {
        var target = new object();
        int completed = 0, killed = 0;
        var t = Float(10f, 1f).SetEase(Ease.Linear).SetTarget(target)
            .SetOnComplete(() => completed++).SetOnKill(() => killed++);
        Step(1, 0.25f);

        switch (action)
        {
            case "Kill": t.Kill(); break;
            case "KillComplete": t.Kill(complete: true); break;
            case "Complete": t.Complete(); break;
            case "KillByTarget": Assert.Equal(1, Tweens.Kill(target)); break;
            case "KillByTargetComplete": Assert.Equal(1, Tweens.Kill(target, complete: true)); break;
        }

        // Two more seconds would carry a tween that is still alive to 10, and would expose a
        // second callback.
        Step(120);
        Assert.Equal(value, _value, 4);
        Assert.Equal(completes, completed);
        Assert.Equal(1, killed);
        Assert.False(t.IsActive);
        Assert.False(Tweens.IsTweening(target));
    }

    [Fact]
    public void Delay_holds_the_value_and_the_start_is_read_when_the_delay_ends()
    {
        int starts = 0;
        Float(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetOnStart(() => starts++);
        Step(1, 0.25f);
        _value = 4f; // moved by someone else while waiting
        // The delay ends exactly on this step, so the tween starts and reads 4 but has no time
        // left to move.
        Step(1, 0.25f);
        Assert.Equal(4f, _value);
        Assert.Equal(1, starts);

        Step(1, 0.5f);
        // Half-way from 4 to 10. A start read at creation would give 5.
        Assert.Equal(7f, _value, 4);
    }

    /// <summary>
    /// At an inner loop boundary Restart already shows the next loop's start, 0, while the last
    /// loop rests on its end. The seventh sample lies past the end and must not move.
    /// </summary>
    public static TheoryData<LoopType, int, float[]> LoopCases => new()
    {
        // sampled at 0.5 s steps over a 1 s tween from 0 to 10 with 3 loops
        { LoopType.Restart, 3, [5f, 0f, 5f, 0f, 5f, 10f, 10f] },
        { LoopType.Yoyo, 3, [5f, 10f, 5f, 0f, 5f, 10f, 10f] },
        { LoopType.Incremental, 3, [5f, 10f, 15f, 20f, 25f, 30f, 30f] },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_yoyo_and_increment(LoopType type, int loops, float[] samples)
    {
        int steps = 0, completes = 0;
        Float(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .SetOnStepComplete(() => steps++).SetOnComplete(() => completes++);
        var seen = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            Step(1, 0.5f);
            seen[i] = MathF.Round(_value, 3);
        }

        Assert.Equal(samples, seen);
        // The last loop counts as a step too, so three loops give three step callbacks and one
        // completion.
        Assert.Equal((loops, 1), (steps, completes));
    }

    [Fact]
    public void Endless_yoyo_keeps_going_back_and_forth()
    {
        var t = Float(10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Step(10, 0.5f); // 5 s: back at the start after an odd number of loops
        // Odd legs run from 0 to 10 and even legs run back, so the fifth ends at 10 and the next
        // half second leads down to 5.
        Assert.Equal(10f, _value, 4);
        Step(1, 0.5f);
        Assert.Equal(5f, _value, 4);
        Assert.True(t.IsPlaying);
        Assert.Equal(5, t.CompletedLoops);
    }

    [Fact]
    public void Unscaled_tweens_run_when_time_scale_is_zero_and_scaled_ones_wait()
    {
        float scaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f);
        Float(1f, 1f).SetUnscaledTime();

        Step(60, dt: 0f, unscaled: Frame);

        Assert.Equal(0f, scaled);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void Change_end_value_with_snap_restarts_from_the_current_value_over_the_remaining_time()
    {
        var t = Float(10f, 1f).SetEase(Ease.Linear);
        Step(1, 0.5f);
        Assert.Equal(5f, _value, 4);

        // The tween now runs from 5 to 25 in the 0.5 s that were left, so 0.25 s later it is at
        // 15.
        t.ChangeEndValue(25f, snapStart: true);
        Assert.Equal(0.5f, t.Duration, 4);
        Step(1, 0.25f);
        Assert.Equal(15f, _value, 4);
        Step(1, 0.25f);
        Assert.Equal(25f, _value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Change_end_value_without_snap_keeps_the_start_and_the_elapsed_time()
    {
        var t = Float(10f, 1f).SetEase(Ease.Linear);
        Step(1, 0.5f);
        // The 0.5 s already played still count, now against 2 s.
        t.ChangeEndValue(20f, newDuration: 2f);
        Step(1, 0.5f);
        Assert.Equal(10f, _value, 4); // 1 s of 2 s towards 20 from 0
        Step(2, 0.5f);
        Assert.Equal(20f, _value);
    }

    [Fact]
    public void From_applies_the_given_value_at_once_and_slides_back_to_the_current_one()
    {
        _value = 3f;
        // The current value, 3, becomes the end and -1 the start, written before any step.
        // Half-way between them is 1.
        Tweens.To(() => _value, v => _value = v, _value, 0.2f).From(-1f).SetEase(Ease.Linear);
        Assert.Equal(-1f, _value);
        Step(1, 0.1f);
        Assert.Equal(1f, _value, 4);
        Step(1, 0.1f);
        Assert.Equal(3f, _value);
    }

    [Fact]
    public void Play_backwards_returns_to_the_start_and_waits_there()
    {
        // Without this the tween could not be relied on to stay alive for the Restart below.
        var t = Float(10f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        Step(1, 0.75f);
        t.PlayBackwards();
        // Back from 0.75 s to 0.25 s. The next steps run past zero, where the value has to stop at
        // its start.
        Step(1, 0.5f);
        Assert.Equal(2.5f, _value, 4);
        Step(2, 0.5f);
        Assert.Equal(0f, _value);
        Assert.True(t.IsActive);
        Assert.False(t.IsPlaying);

        t.Restart();
        Step(1, 0.5f);
        Assert.Equal(5f, _value, 4);
    }

    [Fact]
    public void Pause_holds_and_goto_jumps()
    {
        var t = Float(10f, 1f).SetEase(Ease.Linear);
        Step(1, 0.25f);
        t.Pause();
        Step(10, 0.25f);
        Assert.Equal(2.5f, _value, 4);

        // A jump works on a paused tween and leaves it paused; Play then continues from 0.8 s, so
        // 0.25 s more passes the end.
        t.Goto(0.8f);
        Assert.Equal(8f, _value, 4);
        Assert.False(t.IsPlaying);
        t.Play();
        Step(1, 0.25f);
        Assert.Equal(10f, _value);
    }

    [Fact]
    public void Tweens_created_while_the_runner_steps_start_on_the_next_step()
    {
        float second = 0f;
        // The completion callback adds a tween while the runner is in the middle of its step. The
        // new tween gets none of that step's time and is half-way after the next 0.05 s.
        Float(1f, 0.1f).SetOnComplete(() => Tweens.To(() => second, v => second = v, 1f, 0.1f).SetEase(Ease.Linear));
        Step(1, 0.1f);
        Assert.Equal(1f, _value);
        Assert.Equal(0f, second);
        Step(1, 0.05f);
        Assert.Equal(0.5f, second, 4);
    }

    [Fact]
    public void A_throwing_setter_kills_only_its_own_tween()
    {
        float other = 0f;
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        Tweens.To(() => other, v => other = v, 1f, 1f);
        var oldConsole = Debug.ConsoleEnabled;
        // The thrown exception is expected, so console output is muted meanwhile. The switch is
        // static and has to be put back for other tests.
        Debug.ConsoleEnabled = false;
        try
        {
            Step(60);
        }
        finally
        {
            Debug.ConsoleEnabled = oldConsole;
        }

        Assert.False(bad.IsActive);
        Assert.Equal(1f, other);
    }

    [Fact]
    public void Vectors_and_quaternions_interpolate()
    {
        Vector3 pos = Vector3.Zero;
        Quaternion rot = Quaternion.Identity;
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Tweens.To(() => pos, v => pos = v, new Vector3(2, 4, -6), 1f).SetEase(Ease.Linear);
        Tweens.To(() => rot, v => rot = v, end, 1f).SetEase(Ease.Linear);
        Step(1, 0.5f);
        Assert.Equal(new Vector3(1, 2, -3), pos);
        var half = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped before comparing with the 45 degree turn.
        Assert.True(MathF.Abs(Quaternion.Dot(half, rot)) > 0.9999f);
    }

    /// <summary>
    /// A type of the test's own for which no interpolation is registered here.
    /// </summary>
    private readonly record struct Money(int Cents);

    [Fact]
    public void A_type_without_interpolation_jumps_to_the_end_on_completion()
    {
        var money = new Money(1);
        var old = Debug.ConsoleEnabled;
        Debug.ConsoleEnabled = false;
        try
        {
            // Only the creation is muted; the steps below run with the console setting restored.
            Tweens.To(() => money, v => money = v, new Money(500), 1f);
        }
        finally
        {
            Debug.ConsoleEnabled = old;
        }

        // At 0.9 s the old value must still stand, since there is nothing to blend; at 1.1 s the
        // end has passed and 500 is written whole.
        Step(1, 0.9f);
        Assert.Equal(1, money.Cents);
        Step(1, 0.2f);
        Assert.Equal(500, money.Cents);
    }
}
