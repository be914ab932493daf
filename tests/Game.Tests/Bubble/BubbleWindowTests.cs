/*
 * Runs BubbleProbe in a real window and judges it from outside, by the lines it prints, the pixel
 * colours it reports and the screenshots it saves. One test uses the probe's plain scene, the
 * other passes --live for the launched battle. The generated patterns pick the position lines out
 * of the output, Tagged and Num turn them into values, and the tests compare these with the
 * window's bounds.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using TestSupport;
using Xunit.Abstractions;

namespace Game.Tests.Bubble;

/// <summary>The bubbles, a tip toast and a chest reveal in a real window (virtual display).</summary>
public sealed partial class BubbleWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly GameWindowRun _run = new(output, "bubbles");

    public void Dispose() => _run.Dispose();

    [SkippableFact]
    public void Hp_bubbles_follow_their_units_over_the_battle_and_a_chest_reveal_opens_and_closes_on_a_tap()
    {
        // SkippableFact reports a skip raised in the body as skipped, not failed, so this stands
        // before the probe is started.
        VirtualDisplay.Require();

        var shot = _run.File("bubbles.png");
        var stdout = _run.Run("BubbleProbe", shot);
        // ToDictionary throws on a repeated name, so a bubble reported twice fails the test.
        var bubbles = BubbleLine().Matches(stdout).ToDictionary(m => m.Groups["name"].Value,
            m => (X: Num(m, "x"), Y: Num(m, "y")));
        Assert.Equal(["Crab", "Squid", "Hero"], bubbles.Keys);
        Assert.All(bubbles.Values, b => Assert.True(b.X is > 0 and < 392 && b.Y is > 0 and < 760, "off screen: " + b));
        // Y grows upwards here, so the lower bubble has the smaller value.
        Assert.True(bubbles["Hero"].Y < bubbles["Crab"].Y, "the hero's bubble is not below the crab's, as the units stand");

        var px = ProbeReport.Pixels(stdout);
        // Both channels are needed to tell red from yellow: R 200 with G 60 passes, R 200 with G
        // 200 does not.
        Assert.True(px["bar_Crab"] is { R: > 180, G: < 110 } && px["bar_Squid"] is { R: > 180, G: < 110 },
            "a monster's red HP bar is not drawn where its bubble is");
        Assert.True(px["bar_Hero"] is { G: > 170, R: < 150 }, "the hero's green HP bar is not drawn");
        Assert.True(px["chest"] is { B: > 140, G: < 110 }, "the purple chest is not drawn open");
        Assert.Contains("CLOSED 1 False", stdout, StringComparison.Ordinal);
        Assert.True(new FileInfo(shot).Length > 1000);
        // The probe is handed only the first path and picks this second name itself, so the two
        // must stay in step.
        Assert.True(new FileInfo(_run.File("bubbles-chest.png")).Length > 1000);
    }

    [SkippableFact]
    public void In_the_launched_battle_the_hero_monsters_and_an_emptied_nest_show_their_bubbles_over_the_map_of_island_one()
    {
        VirtualDisplay.Require();

        var shot = _run.File("battle-bubbles.png");
        var stdout = _run.Run("BubbleProbe", shot, "--live");
        Assert.DoesNotContain("TIMEOUT", stdout, StringComparison.Ordinal);
        var hero = Assert.Single(Tagged(stdout, "HERO"));
        Assert.True(OnScreen(hero), "the hero's bubble is off screen: " + hero);
        var monsters = Tagged(stdout, "MONSTER");
        Assert.NotEmpty(monsters);
        Assert.All(monsters, m => Assert.True(OnScreen(m)));
        // a monster of island 1 shows its reward with its icon and its weakness
        Assert.Contains(monsters, m => m.Text.StartsWith('+') && m.Text.Contains(" True ", StringComparison.Ordinal) &&
                                       !m.Text.EndsWith(" 0", StringComparison.Ordinal));
        var refresh = Assert.Single(Tagged(stdout, "REFRESH"));
        Assert.True(OnScreen(refresh), "the nest's bubble is off screen: " + refresh);
        // Accepts one or two units followed by True, such as "45s True" or "3m 20s True"; a number
        // without a unit fails.
        Assert.Matches(@"^\d+[smh]( \d+[ms])? True$", refresh.Text);
        var arrow = Assert.Single(Tagged(stdout, "ARROW"));
        Assert.StartsWith("1 False", arrow.Text, StringComparison.Ordinal);

        // A list rather than a lookup by name, because map_ring occurs eight times.
        var px = ProbeReport.PixelList(stdout);
        Assert.Contains(px, p => p is { Name: "bar_hero", G: > 170, R: < 150 });
        Assert.Contains(px, p => p is { Name: "bar_monster", R: > 180, G: < 110 });
        // the map around the arrow shows the hero's island: sea and shallows have little red in them
        var ring = px.Where(p => p.Name == "map_ring").ToList();
        Assert.Equal(8, ring.Count);
        // Two of the eight samples may fall on water.
        Assert.True(ring.Count(p => p.R > 85) >= 6, "sea around the arrow: " + string.Join(' ', ring));
        Assert.True(new FileInfo(shot).Length > 1000);
    }

    private static bool OnScreen((double X, double Y, string Text) b) => b.X is > 0 and < 392 && b.Y is > 0 and < 760;

    private static List<(double X, double Y, string Text)> Tagged(string stdout, string tag) =>
        [.. TaggedLine().Matches(stdout).Where(m => m.Groups["tag"].Value == tag)
            .Select(m => (Num(m, "x"), Num(m, "y"), m.Groups["rest"].Value.Trim()))];

    /// <summary>
    /// The patterns demand digits for x and y, so Parse never meets an empty group.
    /// </summary>
    private static double Num(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^BUBBLE (?<name>\w+) (?<x>-?\d+) (?<y>-?\d+)", RegexOptions.Multiline)]
    private static partial Regex BubbleLine();

    /// <summary>
    /// The rest stops before a carriage return, so checks on the end of the text hold with either
    /// line ending. "MONSTER 120 300 +5 True 1" gives x 120, y 300 and "+5 True 1".
    /// </summary>
    [GeneratedRegex(@"^(?<tag>HERO|MONSTER|REFRESH|ARROW) (?<x>-?\d+) (?<y>-?\d+) (?<rest>[^\r\n]*)", RegexOptions.Multiline)]
    private static partial Regex TaggedLine();
}
