/*
 * Checks how a sequence lays tweens, gaps and callbacks on one timeline and plays them forwards,
 * backwards, in loops or in a single large step. The helpers A and B build linear child tweens
 * that write _a and _b and log their start and completion to _log, so a test can compare both the
 * values and the order of events. Time moves only through Step from the base class, which also
 * resets the runner around each test.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class SequenceTests : TweenTestBase
{
    private readonly List<string> _log = [];
    private float _a;
    private float _b;

    private Tweener<float> A(float end, float d) =>
        Tweens.To(() => _a, v => _a = v, end, d).SetEase(Ease.Linear)
            .SetOnStart(() => _log.Add("A start")).SetOnComplete(() => _log.Add("A done"));

    private Tweener<float> B(float end, float d) =>
        Tweens.To(() => _b, v => _b = v, end, d).SetEase(Ease.Linear)
            .SetOnStart(() => _log.Add("B start")).SetOnComplete(() => _log.Add("B done"));

    [Fact]
    public void A_custom_ease_that_answers_nan_plays_linearly_instead_of_hanging_the_frame()
    {
        // With NaN replaced by linear progress, 30 steps of 0.02 s make 0.6 s, and _a must show
        // just that.
        var s = Tweens.Sequence().Append(A(1f, 1f)).SetEase(_ => float.NaN);

        Step(30, 0.02f);

        Assert.Equal(0.6f, _a, 4);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Append_interval_and_callbacks_run_in_timeline_order_even_in_one_big_step()
    {
        var s = Tweens.Sequence()
            .AppendCallback(() => _log.Add("cb 0"))
            .Append(A(1f, 1f))
            .AppendInterval(0.5f)
            .AppendCallback(() => _log.Add("cb 1.5"))
            .Append(B(1f, 1f))
            .SetOnComplete(() => _log.Add("seq done"));

        // 1 s for A, 0.5 s of gap and 1 s for B; callbacks take no time.
        Assert.Equal(2.5f, s.Duration, 5);
        Step(1, 10f);

        Assert.Equal(["cb 0", "A start", "A done", "cb 1.5", "B start", "B done", "seq done"], _log);
        Assert.Equal((1f, 1f), (_a, _b));
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Join_and_insert_place_tweens_by_time()
    {
        float c = 0f;
        var s = Tweens.Sequence()
            .Append(A(1f, 1f))
            .Join(B(2f, 2f))
            .Insert(0.5f, Tweens.To(() => c, v => c = v, 1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.75f, () => _log.Add("cb 0.75"));
        // A runs from 0 to 1, B joins at A's start and runs from 0 to 2, and c runs from 0.5 to 1.
        // The longest child sets the duration.
        Assert.Equal(2f, s.Duration, 5);

        Step(1, 0.5f);
        // At 0.5 s c has only just been reached, so it still holds its start value.
        Assert.Equal((0.5f, 0.5f, 0f), (_a, _b, c));
        Step(1, 0.5f);
        Assert.Equal((1f, 1f, 1f), (_a, _b, c));
        Assert.Equal(["A start", "B start", "cb 0.75", "A done"], _log);
        Step(1, 1f);
        Assert.Equal(2f, _b);
    }

    [Fact]
    public void Children_read_their_start_when_the_timeline_reaches_them()
    {
        // two moves of the same value: the second starts where the first ended
        Tweens.Sequence().Append(A(1f, 1f)).Append(Tweens.To(() => _a, v => _a = v, 3f, 1f).SetEase(Ease.Linear));
        // 1.5 s is half-way through the second move, from 1 to 3, which gives 2. Had its start
        // been read at creation, when _a was 0, the result would be 1.5.
        Step(3, 0.5f);
        Assert.Equal(2f, _a, 4);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_children_and_skips_completion()
    {
        var s = Tweens.Sequence().Append(A(1f, 1f)).AppendCallback(() => _log.Add("cb")).SetOnComplete(() => _log.Add("seq done"));
        Step(1, 0.5f);
        s.Kill();
        Step(10, 0.5f);
        Assert.Equal(0.5f, _a, 4);
        Assert.Equal(["A start"], _log);
    }

    [Fact]
    public void Kill_with_complete_runs_the_rest_of_the_timeline()
    {
        var s = Tweens.Sequence().Append(A(1f, 1f)).AppendCallback(() => _log.Add("cb")).Append(B(1f, 1f))
            .SetOnComplete(() => _log.Add("seq done"));
        Step(1, 0.5f);
        s.Kill(complete: true);
        // B had not begun at the kill, yet it still has to start and finish, and the callback
        // between runs in its place.
        Assert.Equal(["A start", "A done", "cb", "B start", "B done", "seq done"], _log);
        Assert.Equal((1f, 1f), (_a, _b));
    }

    [Fact]
    public void Restart_loops_replay_callbacks_and_put_children_back()
    {
        int calls = 0;
        Tweens.Sequence().Append(A(1f, 1f)).AppendCallback(() => calls++).SetLoops(3);
        // One whole loop and a quarter of the next: the callback has run once, and _a went back to
        // 0 before climbing to 0.25.
        Step(1, 1.25f);
        Assert.Equal(0.25f, _a, 4);
        Assert.Equal(1, calls);
        // 3.25 s in total overruns the three loops, so the callback count stops at 3 and _a rests
        // at its end.
        Step(1, 2f);
        Assert.Equal(3, calls);
        Assert.Equal(1f, _a);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_through_its_children()
    {
        var s = Tweens.Sequence().Append(A(1f, 1f)).Append(B(1f, 1f)).SetLoops(2, LoopType.Yoyo);
        Step(1, 2.5f); // half-way back through B, A still at its end
        Assert.Equal((1f, 0.5f), (_a, _b));
        // At 3.5 s the way back has left B at 0 and is half-way through A.
        Step(1, 1f);
        Assert.Equal((0.5f, 0f), (_a, _b));
        Step(1, 1f);
        Assert.Equal((0f, 0f), (_a, _b));
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Nested_tweens_are_played_only_by_their_sequence()
    {
        var target = new object();
        var child = A(1f, 1f).SetTarget(target);
        Tweens.Sequence().AppendInterval(1f).Append(child);
        Step(1, 0.5f);
        Assert.Equal(0f, _a); // the runner does not play it on its own
        // The sequence owns the child, so looking up or killing by target does not reach it.
        Assert.False(Tweens.IsTweening(target));
        Assert.Equal(0, Tweens.Kill(target));
        Step(2, 0.5f);
        Assert.Equal(0.5f, _a, 4);
    }

    [Fact]
    public void Unscaled_sequence_runs_under_time_scale_zero()
    {
        Tweens.Sequence().Append(A(1f, 1f)).SetUnscaledTime();
        // Only the sequence is marked unscaled, and its clock drives the child: 30 frames of 1/60
        // s make 0.5 s.
        Step(30, dt: 0f, unscaled: Frame);
        Assert.Equal(0.5f, _a, 3);
    }

    [Fact]
    public void Goto_jumps_without_callbacks_and_backwards_play_fires_them_in_reverse()
    {
        var s = Tweens.Sequence()
            .Append(A(1f, 1f))
            .Append(B(1f, 1f))
            .InsertCallback(1f, () => _log.Add("cb 1"))
            .InsertCallback(0.5f, () => _log.Add("cb 0.5"))
            .SetAutoKill(false);

        // The jump passes both callback times and the start and end of A, and none of them may
        // log.
        s.Goto(1.5f);
        Assert.Equal((1f, 0.5f), (_a, _b));
        Assert.Empty(_log);

        s.PlayBackwards();
        // From 1.5 s back to 0.25 s the play crosses 1 first and 0.5 second.
        Step(1, 1.25f);
        Assert.Equal((0.25f, 0f), (_a, _b));
        Assert.Equal(["cb 1", "cb 0.5"], _log);
    }
}
