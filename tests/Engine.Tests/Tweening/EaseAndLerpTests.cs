/*
 * Checks the easing curves and two parts of TweenLerp, the typewriter for strings and the
 * registered providers, by calling them directly without an engine or a runner. General rules are
 * tried on all values of the Ease enum, and hand-worked points then pin single formulas. AllEases
 * reads the enum itself, so a newly added ease is covered at once.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class EaseAndLerpTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_is_continuous(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Exact ends could hide a jump right beside them, so points 1e-4 inside are checked too.
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.02f, 0.02f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.98f, 1.02f);
        float prev = 0f;
        for (int i = 1; i <= 200; i++)
        {
            float v = Easing.Evaluate(ease, i / 200f);
            Assert.InRange(v - prev, -0.2f, 0.2f); // no jumps, in-out halves meet
            prev = v;
        }
    }

    /// <summary>
    /// Worked by hand: InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, and InExpo at 0.5 is 2 to the
    /// power -5 = 0.03125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    public void Known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Overshooting_eases_pass_the_end(Ease ease)
    {
        float max = 0f;
        for (int i = 0; i < 100; i++)
        {
            max = MathF.Max(max, Easing.Evaluate(ease, i / 100f));
        }

        Assert.True(max > 1.01f);
    }

    /// <summary>
    /// Tags do not count as characters: "Red dot" has 7, so 0.43 shows 3 and takes the closing tag
    /// along. The count runs from the old text's length to the new one's: "Hi" to "Hi there" at 0.5
    /// is 5 characters.
    /// </summary>
    [Theory]
    [InlineData("", "Hello", 0.4f, "He")]
    [InlineData("", "Hello", 1f, "Hello")]
    [InlineData("", "Hello", 0f, "")]
    [InlineData("", "<color=#f00>Red</color> dot", 0.3f, "<color=#f00>Re")]
    [InlineData("", "<color=#f00>Red</color> dot", 0.43f, "<color=#f00>Red</color>")]
    [InlineData("", "a<b>b</b>", 0.5f, "a<b>")]
    [InlineData("Hi", "Hi there", 0.5f, "Hi th")]
    [InlineData("", "1 < 2", 0.6f, "1 <")]
    public void Typewriter_reveals_visible_characters_and_keeps_tags_whole(string from, string to, float t, string expected) =>
        Assert.Equal(expected, TweenLerp.Typewriter(from, to, t));

    [Fact]
    public void Registered_providers_are_used()
    {
        TweenLerp.Register<DateTime>(static (a, b, t) => a + (b - a) * t);
        var lerp = TweenLerp.Get<DateTime>()!;
        var start = new DateTime(2000, 1, 1);
        Assert.Equal(start.AddHours(12), lerp(start, start.AddDays(1), 0.5f));
    }
}
