using System.Globalization;
using System.Text.RegularExpressions;
using Game.Desktop.Tests.Harness;
using StbImageSharp;

namespace Game.Desktop.Tests;

/// <summary>Tentacle meshes drawn in a real window: a body with four tentacles and a devour tentacle.</summary>
public sealed partial class TentacleProbeTests
{
    [WindowFact]
    public void Tentacles_bloom_and_wrap_weapon_handles_on_screen()
    {
        using var home = new TestSupport.TempHome();
        var shot = home.File("tentacles.png");
        var stdout = TestSupport.ProbeProgram.Run("TentacleProbe", home.Folder, shot);

        var ink = InkLine().Matches(stdout).ToDictionary(m => m.Groups["name"].Value,
            m => double.Parse(m.Groups["share"].Value, CultureInfo.InvariantCulture));
        var wrap = WrapLine().Matches(stdout).ToDictionary(m => m.Groups["name"].Value,
            m => int.Parse(m.Groups["count"].Value, CultureInfo.InvariantCulture));
        Assert.Equal(["Bloom_left", "Bloom_right", "Axe", "Knife", "Devour"], ink.Keys);
        foreach (var (name, share) in ink)
        {
            // strands spiral around an open bundle, so their box is far from full, but never empty
            Assert.True(share > 0.04, $"{name}: only {share:P1} of its screen box shows tentacle\n{stdout}");
        }

        Assert.True(wrap["Axe"] > 5 && wrap["Knife"] > 5, "the strands wound on the handles take the wrap colour\n" + stdout);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((480, 640), (image.Width, image.Height));
    }

    [WindowFact]
    public void Every_lit_program_variant_the_game_features_allow_compiles()
    {
        using var home = new TestSupport.TempHome();
        var stdout = TestSupport.ProbeProgram.Run("TentacleProbe", home.Folder, ["--lit-variants"]);

        var line = VariantsLine().Match(stdout);
        Assert.True(line.Success, "no variants report\n" + stdout);
        // texture, shadow read, rim, fog and instancing on and off, times the campfire and the hit flash on and off
        Assert.Equal(128, int.Parse(line.Groups["count"].Value, CultureInfo.InvariantCulture));
        Assert.True(line.Groups["failed"].Value.Length == 0, "variants that did not compile: " + line.Groups["failed"].Value);
    }

    [GeneratedRegex(@"^LIT VARIANTS (?<count>\d+) FAILED (?<failed>\S*)", RegexOptions.Multiline)]
    private static partial Regex VariantsLine();

    [GeneratedRegex(@"^INK (?<name>\S+) (?<share>[0-9.]+)", RegexOptions.Multiline)]
    private static partial Regex InkLine();

    [GeneratedRegex(@"^WRAP (?<name>\S+) (?<count>\d+)", RegexOptions.Multiline)]
    private static partial Regex WrapLine();
}
