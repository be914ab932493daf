/*
 * Runs the game's units in a separate probe program with a real window and judges them by the text
 * it prints. Counters and state lines show that the monsters lived through a whole cycle, and
 * pixel colours show that they were drawn. The regular expressions at the end define the line
 * formats, so they must change together with the probe's output.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using TestSupport;
using Xunit.Abstractions;

namespace Game.Tests.Units;

/// <summary>The nests' monsters in a real window (virtual display): they live, fight, die, respawn and are drawn.</summary>
public sealed partial class UnitsWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [SkippableFact]
    public void Monsters_of_every_nest_fight_respawn_and_are_drawn()
    {
        // This comes first, so that without a display the test ends before the probe is started.
        VirtualDisplay.Require();

        var shot = _home.File("units.png");
        var stdout = ProbeProgram.Run("UnitsProbe", _home.Folder, shot, "--frames", "600");
        output.WriteLine(stdout);
        // A counter name may occur only once in the output, since a repeated key makes
        // ToDictionary throw.
        var counts = CountLine().Matches(stdout).ToDictionary(m => m.Groups["name"].Value, m => Num(m, "n"));
        foreach (var name in (string[])["RESPAWNS", "HITS_TAKEN", "HITS_GIVEN", "FLASHES", "DEATHS"])
        {
            Assert.True(counts[name] > 0, name + " should have happened");
        }

        var states = StateLine().Matches(stdout).Select(m => m.Groups["state"].Value).ToHashSet();
        Assert.Superset(new HashSet<string> { "Wander", "Chase", "Attack", "Dying", "Dead" }, states);

        var ground = PixelLine().Match(stdout);
        var monsters = MonsterLine().Matches(stdout);
        Assert.True(monsters.Count >= 3, "most monsters should be alive at the end");
        // The colour differences of the three channels are added up: 30 + 20 + 15 = 65 counts as
        // drawn, 20 + 20 + 20 = 60 does not. One monster may fail, for example when hidden.
        var drawn = monsters.Count(m => Math.Abs(Num(m, "r") - Num(ground, "r")) + Math.Abs(Num(m, "g") - Num(ground, "g")) +
                                        Math.Abs(Num(m, "b") - Num(ground, "b")) > 60);
        Assert.True(drawn >= monsters.Count - 1, $"only {drawn} of {monsters.Count} monsters show over the ground");
        Assert.True(new FileInfo(shot).Length > 0);
    }

    private static int Num(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// In multiline mode $ matches only before a line feed, so the optional \r accepts Windows line
    /// ends too.
    /// </summary>
    [GeneratedRegex(@"^(?<name>[A-Z_]+) (?<n>\d+)\r?$", RegexOptions.Multiline)]
    private static partial Regex CountLine();

    [GeneratedRegex(@"^STATE (?<state>\w+) \d+", RegexOptions.Multiline)]
    private static partial Regex StateLine();

    [GeneratedRegex(@"^MONSTER \S+ (?<r>\d+) (?<g>\d+) (?<b>\d+)", RegexOptions.Multiline)]
    private static partial Regex MonsterLine();

    [GeneratedRegex(@"^GROUND (?<r>\d+) (?<g>\d+) (?<b>\d+)", RegexOptions.Multiline)]
    private static partial Regex PixelLine();
}
