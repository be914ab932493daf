using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Engine.Tests.Rendering;

/// <summary>Draws repeated cubes (one instanced run) and a glass pane in a real window (virtual display).</summary>
public sealed partial class RenderProbeTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "ti-renderprobe-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_home))
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    [SkippableFact]
    public void Instanced_cubes_land_where_the_camera_projects_them_and_glass_blends_over_them()
    {
        TestSupport.VirtualDisplay.Require();

        Directory.CreateDirectory(_home);
        var stdout = TestSupport.ProbeProgram.Run("RenderProbe", _home, Path.Combine(_home, "render.png"));
        output.WriteLine(stdout);
        var cubes = CubeLine().Matches(stdout).ToDictionary(m => Num(m, "i"), m => (Num(m, "r"), Num(m, "g"), Num(m, "b")));

        // the middle cube sits behind the pane
        foreach (var i in new[] { 0, 1, 3, 4 })
        {
            Assert.True(cubes[i] == (255, 0, 255), $"cube {i} shows {cubes[i]} at its projected pixel");
        }

        var pane = PaneLine().Match(stdout);
        Assert.True(pane.Success, "no pane report");
        foreach (var channel in new[] { "r", "g", "b" })
        {
            Assert.InRange(Num(pane, channel), 120, 135);
        }

        // five cubes in one call, the pane in another
        Assert.Equal("2", CallsLine().Match(stdout).Groups[1].Value);
    }

    [SkippableFact]
    public void Lit_cubes_of_one_material_look_the_same_drawn_as_one_batch_of_their_own_meshes_as_instanced()
    {
        var instanced = RunCubes("--lit");
        var batched = RunCubes("--lit", "--mixed");

        // lit faces turned every way, shaded alike either way; and the five cubes still take one call
        Assert.Equal(5, instanced.Cubes.Count);
        foreach (var (i, (r, g, b)) in instanced.Cubes.Where(c => c.Key != 2))
        {
            var (br, bg, bb) = batched.Cubes[i];
            Assert.True(Math.Abs(r - br) <= 2 && Math.Abs(g - bg) <= 2 && Math.Abs(b - bb) <= 2,
                $"cube {i}: {(r, g, b)} instanced, {(br, bg, bb)} batched");
            Assert.True(r > 40, $"cube {i} is unlit: {(r, g, b)}");
        }

        Assert.NotEqual(instanced.Cubes[0], instanced.Cubes[4]);
        Assert.Equal("2", batched.Calls);
    }

    [SkippableFact]
    public void A_long_run_of_one_mesh_among_batched_meshes_of_its_material_draws_instanced_each_copy_where_it_stands()
    {
        var run = RunCubes("--crowd");

        // the five cubes of their own meshes still join one batch; the twenty copies of one mesh go in a call of
        // their own, each lit where the camera projects it
        Assert.Equal(5, run.Cubes.Count);
        Assert.Equal(20, run.Crowd.Count);
        foreach (var (i, (r, g, b)) in run.Crowd)
        {
            Assert.True(r > 40 && g < 30 && Math.Abs(r - b) <= 2, $"crowd cube {i} shows {(r, g, b)}");
        }

        Assert.Equal("3", run.Calls);
    }

    private (Dictionary<int, (int R, int G, int B)> Cubes, string Calls, Dictionary<int, (int R, int G, int B)> Crowd) RunCubes(params string[] scene)
    {
        TestSupport.VirtualDisplay.Require();
        Directory.CreateDirectory(_home);
        var stdout = TestSupport.ProbeProgram.Run("RenderProbe", _home, Path.Combine(_home, string.Join("", scene) + ".png"), scene);
        output.WriteLine(stdout);
        var cubes = CubeLine().Matches(stdout).ToDictionary(m => Num(m, "i"), m => (Num(m, "r"), Num(m, "g"), Num(m, "b")));
        var crowd = CrowdLine().Matches(stdout).ToDictionary(m => Num(m, "i"), m => (Num(m, "r"), Num(m, "g"), Num(m, "b")));
        return (cubes, CallsLine().Match(stdout).Groups[1].Value, crowd);
    }

    // one mesh for all the pillars, a mesh each with one of them drawn apart from the batched small casters, or
    // slices of one small mesh, copies enough to be drawn instanced
    [SkippableTheory]
    [InlineData("--shadow")]
    [InlineData("--shadow-mixed")]
    [InlineData("--shadow-stacked")]
    public void Casters_outside_the_view_each_shadow_the_ground_in_it(string scene)
    {
        var stdout = RunShadowProbe(scene);

        // each pillar's shadow darkens the ground where only the sun's share of the light is missing, at its own
        // pillar's place, and the ground between two shadows stays lit
        AssertShadows(stdout, shadowed: [true, true, true], gapShadowed: false);
    }

    // a jump, or a walk of a step a frame over the kept scenery, which leaves no trail
    [SkippableTheory]
    [InlineData("--shadow-move")]
    [InlineData("--shadow-walk")]
    public void A_caster_that_stood_for_long_and_then_moves_takes_its_shadow_along(string scene)
    {
        var stdout = RunShadowProbe(scene);

        // the last pillar stepped over the gap: its old place is lit again, the gap is in shade, the others stay
        AssertShadows(stdout, shadowed: [true, true, false], gapShadowed: true);
    }

    [SkippableFact]
    public void A_caster_that_stood_for_long_and_then_takes_another_mesh_casts_the_new_one()
    {
        var stdout = RunShadowProbe("--shadow-swap");

        // the last pillar became a sliver where it stands: its shadow is gone, the others stay
        AssertShadows(stdout, shadowed: [true, true, false], gapShadowed: false);
    }

    private string RunShadowProbe(string scene)
    {
        TestSupport.VirtualDisplay.Require();
        Directory.CreateDirectory(_home);
        var stdout = TestSupport.ProbeProgram.Run("RenderProbe", _home, Path.Combine(_home, "shadow.png"), scene);
        output.WriteLine(stdout);
        return stdout;
    }

    private static void AssertShadows(string stdout, bool[] shadowed, bool gapShadowed)
    {
        var lit = Brightness(LitLine().Match(stdout));
        Assert.True(lit > 60, $"open ground is {lit}, expected it lit");
        var shadows = ShadowedLine().Matches(stdout);
        Assert.Equal(shadowed.Length, shadows.Count);
        var points = shadows.Select(m => ("shadow " + m.Groups["i"].Value, Brightness(m)))
            .Append(("gap", Brightness(GapLine().Match(stdout))));
        foreach (var ((name, brightness), dark) in points.Zip(shadowed.Append(gapShadowed)))
        {
            Assert.True(dark ? brightness < lit * 0.75 : brightness > lit * 0.9,
                $"{name} is {brightness}, open ground {lit}, expected it {(dark ? "in shade" : "lit")}");
        }
    }

    private static int Brightness(Match m)
    {
        Assert.True(m.Success, "no pixel report");
        return Num(m, "r") + Num(m, "g") + Num(m, "b");
    }

    private static int Num(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^CUBE (?<i>\d+) (?<r>\d+) (?<g>\d+) (?<b>\d+)", RegexOptions.Multiline)]
    private static partial Regex CubeLine();

    [GeneratedRegex(@"^PANE (?<r>\d+) (?<g>\d+) (?<b>\d+)", RegexOptions.Multiline)]
    private static partial Regex PaneLine();

    [GeneratedRegex(@"^SHADOWED (?<i>\d+) (?<r>\d+) (?<g>\d+) (?<b>\d+)", RegexOptions.Multiline)]
    private static partial Regex ShadowedLine();

    [GeneratedRegex(@"^GAP (?<r>\d+) (?<g>\d+) (?<b>\d+)", RegexOptions.Multiline)]
    private static partial Regex GapLine();

    [GeneratedRegex(@"^LIT (?<r>\d+) (?<g>\d+) (?<b>\d+)", RegexOptions.Multiline)]
    private static partial Regex LitLine();

    [GeneratedRegex(@"^CROWD (?<i>\d+) (?<r>\d+) (?<g>\d+) (?<b>\d+)", RegexOptions.Multiline)]
    private static partial Regex CrowdLine();

    [GeneratedRegex(@"^CALLS (\d+)", RegexOptions.Multiline)]
    private static partial Regex CallsLine();
}
