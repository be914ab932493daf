/*
 * Runs the separate HeroProbe program on a virtual display and judges the fight from the name and
 * number lines it prints, then checks that the screenshot it was told to write is not empty.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using TestSupport;
using Xunit.Abstractions;

namespace Game.Tests.MainBattle._3d.Hero;

/// <summary>The hero in a real window (virtual display): dragged into a fight, swinging, lashing and swallowing.</summary>
public sealed partial class HeroWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [SkippableFact]
    public void The_hero_walks_where_dragged_and_fights_with_hand_and_tentacles_mid_fight_on_screen()
    {
        VirtualDisplay.Require();

        var shot = _home.File("hero.png");
        var stdout = ProbeProgram.Run("HeroProbe", _home.Folder, shot, "--frames", "6000");
        output.WriteLine(stdout);
        // ToDictionary throws if the probe prints the same name twice, and the lookups below throw
        // if a name is missing, so either case fails the test.
        var values = ValueLine().Matches(stdout).ToDictionary(m => m.Groups["name"].Value,
            m => double.Parse(m.Groups["v"].Value, CultureInfo.InvariantCulture));
        Assert.True(values["WALKED"] > 1.5, "the drag walks the hero to the soldiers");
        foreach (var name in (string[])["HAND_HITS", "TENTACLE_HITS", "FOLLOW_THROUGHS", "DEVOURED", "ATTACKING"])
        {
            Assert.True(values[name] > 0, name + " should have happened\n" + stdout);
        }

        // four tentacles on screen take a real share of the picture
        Assert.True(values["TENTACLE_PIXELS"] > 2000, stdout);
        Assert.True(new FileInfo(shot).Length > 0);
    }

    /// <summary>
    /// In multiline mode $ matches just before a line feed, so the optional \r lets Windows line
    /// endings through. A negative number does not match and would leave its name out.
    /// </summary>
    [GeneratedRegex(@"^(?<name>[A-Z_]+) (?<v>[0-9.]+)\r?$", RegexOptions.Multiline)]
    private static partial Regex ValueLine();
}
