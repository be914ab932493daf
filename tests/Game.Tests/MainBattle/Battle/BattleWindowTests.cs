using System.Globalization;
using System.Text.RegularExpressions;
using TestSupport;
using Xunit.Abstractions;
using ZamoLibUI.Tests.Fonts;

namespace Game.Tests.MainBattle.Battle;

/// <summary>The launched battle in a real window (virtual display): on island 1, and once the gate to island 2 opened.</summary>
public sealed partial class BattleWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [SkippableTheory]
    [InlineData("island1", 1, 0)]
    [InlineData("gate", 0, 1)]
    [InlineData("respawn", 0, 0)]
    public void TheBattleIsDrawnWithTheHeroOnScreen(string scene, int minMonsters, int gateOpen)
    {
        VirtualDisplay.Require();

        var shot = _home.File(scene + ".png");
        // the probe runs as the game, under the game's own home variable: each run in a folder of its own
        var variable = global::Game.GameProduct.Info.HomeVariable;
        var previous = Environment.GetEnvironmentVariable(variable);
        Environment.SetEnvironmentVariable(variable, _home.Folder);
        string stdout;
        try
        {
            stdout = ProbeProgram.Run("BattleProbe", _home.Folder, shot, "--scene", scene);
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, previous);
        }

        output.WriteLine(stdout);
        var values = ValueLine().Matches(stdout).ToDictionary(m => m.Groups["name"].Value,
            m => double.Parse(m.Groups["v"].Value, CultureInfo.InvariantCulture));
        var image = PngPixels.Read(shot);

        // not a blank frame: ground, water and units give many shades
        var shades = new HashSet<int>();
        for (var y = 0; y < image.Height; y += 4)
        {
            for (var x = 0; x < image.Width; x += 4)
            {
                shades.Add(image.Luma(x, y) / 8);
            }
        }

        Assert.True(shades.Count > 8, $"{shades.Count} shades only");

        // the hero stands in the view, and its dark blue body is drawn there over the light ground
        var heroX = (int)values["HERO_X"];
        var heroY = image.Height - (int)values["HERO_Y"];
        Assert.InRange(heroX, image.Width / 4, image.Width * 3 / 4);
        Assert.InRange(heroY, image.Height / 4, image.Height * 3 / 4);
        var dark = 0;
        for (var y = heroY - 25; y < heroY + 25; y++)
        {
            for (var x = heroX - 20; x < heroX + 20; x++)
            {
                dark += image.Luma(x, y) < 90 ? 1 : 0;
            }
        }

        Assert.True(dark > 40, $"no hero at ({heroX}, {heroY}): {dark} dark pixels");
        Assert.True(values["MONSTERS_IN_VIEW"] >= minMonsters, stdout);
        Assert.Equal(gateOpen, values["GATE_OPEN"]);
        // reborn on the respawn point, the hero heals there with its glow on
        Assert.Equal(scene == "respawn" ? 1 : 0, values["RECOVERY"]);
        output.WriteLine($"frame time under the virtual display: {values["FRAME_MS"]} ms");
    }

    [GeneratedRegex(@"^(?<name>[A-Z_]+) (?<v>[0-9.]+)\r?$", RegexOptions.Multiline)]
    private static partial Regex ValueLine();
}
