/*
 * Compares AnimationCurve with numbers worked out by hand. One group evaluates curves between, on
 * and beyond their keys, including flat, sloped and infinite tangents and curves with one key or
 * none. Another edits keys and checks that they stay sorted by time with one key per time, which
 * is why indices may shift after an edit. The last test clones a component that holds a curve and
 * needs a running host for it.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-5f, 2f)]   // before the first key: held
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 2f + 4f * 0.15625f)] // flat tangents: 3s^2 - 2s^3 of the rise
    [InlineData(0.5f, 4f)]
    [InlineData(1f, 6f)]
    [InlineData(1.5f, 6f - 6f * 0.15625f)]
    [InlineData(2f, 3f)]
    [InlineData(3f, 0f)]
    [InlineData(99f, 0f)]   // after the last key: held
    public void Flat_keys_join_smoothly_and_hold_at_the_ends(float t, float expected)
    {
        // The second span runs from (1, 6) to (3, 0) and lasts 2 s, so t = 1.5 is s = 0.25. Then
        // 3s^2 - 2s^3 = 0.1875 - 0.03125 = 0.15625, and the result is 6 - 6 * 0.15625 = 5.0625.
        var curve = new AnimationCurve(new Keyframe(0f, 2f), new Keyframe(1f, 6f), new Keyframe(3f, 0f));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Tangents_follow_the_hermite_form()
    {
        // p(s) = h00 v0 + h10 m0 + h01 v1 + h11 m1 over a 2-second span
        var curve = new AnimationCurve(new Keyframe(1f, 1f, 0f, 3f), new Keyframe(3f, 2f, -1f, 0f));
        float s = 0.3f, span = 2f;
        // Tangents are slopes per second, so each is multiplied by the span before it is weighted
        // over s in 0..1. The first key contributes its outgoing slope 3 and the second its
        // incoming slope -1; the slopes facing away from the span play no part.
        var expected = (2 * s * s * s - 3 * s * s + 1) * 1f + (s * s * s - 2 * s * s + s) * span * 3f +
                       (-2 * s * s * s + 3 * s * s) * 2f + (s * s * s - s * s) * span * -1f;
        Assert.Equal(expected, curve.Evaluate(1f + s * span), 5);
    }

    [Fact]
    public void Factories_make_lines_eases_and_constants()
    {
        var line = AnimationCurve.Linear(0f, 0f, 2f, 10f);
        Assert.Equal(2.5f, line.Evaluate(0.5f), 4);
        Assert.Equal(7.5f, line.Evaluate(1.5f), 4);
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        // The midpoint alone cannot tell an ease from a line, since both give 0.5. At 0.1 the ease
        // gives 0.03 - 0.002 = 0.028, well below the line's 0.1.
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
        Assert.Equal(4f, AnimationCurve.Constant(0f, 1f, 4f).Evaluate(0.7f));
        Assert.Equal(3f, AnimationCurve.Linear(1f, 3f, 1f, 9f).Evaluate(5f)); // zero span: one key
    }

    [Fact]
    public void Infinite_tangent_steps()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        // The value must hold at exactly 1 right up to the next key. Feeding the infinite slope
        // into the cubic would give an infinite or NaN result instead.
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void Empty_and_single_key_curves_answer_without_fault()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        var one = new AnimationCurve(new Keyframe(2f, 7f));
        Assert.Equal(7f, one.Evaluate(-1f));
        // NaN fails every ordered comparison, so the answer for a lone key must not depend on
        // finding the time between keys.
        Assert.Equal(7f, one.Evaluate(float.NaN));
    }

    [Fact]
    public void Keys_stay_sorted_and_unique_through_edits()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 2f), new Keyframe(0f, 0f), new Keyframe(2f, 9f));
        Assert.Equal([0f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(2f, curve[1].Value); // the first key at a time wins

        // AddKey returns the index where the key landed, or -1 when that time is already taken, in
        // which case the curve is left as it was.
        Assert.Equal(1, curve.AddKey(1f, 1f));
        Assert.Equal(-1, curve.AddKey(1f, 5f));
        Assert.Equal(3, curve.Length);

        // Moving the key at time 0 to time 3 re-sorts the list, so it goes from index 0 to 2. The
        // returned index is the one to use from then on.
        Assert.Equal(2, curve.MoveKey(0, new Keyframe(3f, 3f)));
        Assert.Equal([1f, 2f, 3f], curve.Keys.Select(k => k.Time));
        Assert.Equal(0, curve.MoveKey(0, new Keyframe(2f, 8f))); // time taken: keeps its own
        Assert.Equal(8f, curve[0].Value);

        curve.RemoveKey(0);
        Assert.Equal([2f, 3f], curve.Keys.Select(k => k.Time));

        var copy = curve.Keys;
        // This writes into the returned array. If Keys handed out the curve's own storage,
        // curve[0] would read 100 below.
        copy[0].Value = 100f;
        Assert.Equal(2f, curve[0].Value);
    }

    /// <summary>
    /// Holds a curve by reference, so a clone that copied only the field's reference would share
    /// its keys with the original.
    /// </summary>
    private sealed class CurveHolder : ScriptBehaviour
    {
        public AnimationCurve Curve = new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
    }

    [Fact]
    public void A_clone_gets_its_own_copy_of_a_curve_field()
    {
        // This class does not inherit AnimationWorld, so the test opens its own host for the game
        // objects and closes it at the end.
        using var host = new Engine.Hosting.HeadlessHost();
        var original = new GameObject("settings").AddComponent<CurveHolder>();
        original.Curve.AddKey(0.5f, 3f);
        var clone = EngineObject.Instantiate(original);
        Assert.NotSame(original.Curve, clone.Curve);
        Assert.Equal(3f, clone.Curve.Evaluate(0.5f));
        // After the added key the times are 0, 0.5 and 1, so index 2 is the last key. Changing it
        // on the clone must leave the original's value at 1.
        clone.Curve.MoveKey(2, new Keyframe(1f, 10f));
        Assert.Equal(1f, original.Curve.Evaluate(1f));
        Assert.Equal(10f, clone.Curve.Evaluate(1f));
    }
}
