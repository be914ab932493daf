using TestSupport;
using Xunit.Abstractions;
using ZamoLibUI.Tests.Fonts;

namespace Game.Tests.MainBattle.UI;

/// <summary>The battle HUD in a real window (virtual display), played through a scripted fight.</summary>
public sealed class HudWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly GameWindowRun _run = new(output, "hud");

    public void Dispose() => _run.Dispose();

    [SkippableFact]
    public void The_hero_is_steered_hits_show_the_map_follows_and_expands()
    {
        VirtualDisplay.Require();

        var shot = _run.File("hud.png");
        var report = _run.Run("HudProbe", shot);
        ProbeReport.RequireRealInput(report);
        var hero = ProbeReport.Numbers(report, "HERO");
        // the launched battle's own hero: the drag up and right on the screen walks it to world -x and -z, as the
        // battle camera looks back at the islands; the keys a and s walk it back
        Assert.True(hero[2] < hero[0] - 1f && hero[3] < hero[1] - 0.5f, "the drag did not move the hero: " + string.Join(' ', hero));
        Assert.True(hero[4] > hero[2] + 0.3f && hero[5] > hero[3] + 0.3f, "the keys did not move the hero: " + string.Join(' ', hero));
        var drag = ProbeReport.Numbers(report, "DRAG");
        Assert.True(drag[0] < 0.01f && drag[1] > 0.5f && drag[3] == 0f, "drag: " + string.Join(' ', drag));
        Assert.Contains("READOUT 1 1.52K 1.00", report, StringComparison.Ordinal);
        Assert.Contains("READOUT 4 - 0.00", report, StringComparison.Ordinal);
        // the last round's two hits taken and two rewards at least: an earlier round's may have gone, and the battle's
        // monsters may add hits of their own
        var stacks = ProbeReport.Numbers(report, "STACKS");
        Assert.True(stacks[0] >= 2 && stacks[1] >= 2, "stacks: " + string.Join(' ', stacks));
        Assert.Contains("BANNER True True", report, StringComparison.Ordinal);
        // the real islands' nests, and their gates and spring
        var markers = ProbeReport.Numbers(report, "MARKERS");
        Assert.True(markers[0] >= 1 && markers[1] >= 1, "markers: " + string.Join(' ', markers));
        var map = ProbeReport.Numbers(report, "MAP");
        Assert.Contains("MAP True True", report, StringComparison.Ordinal);
        Assert.True(map[2] > 300f && map[3] > 400f, "the map did not expand");

        var pixels = ProbeReport.Pixels(report);
        // the first readout's icon: the axe in weakness green
        Assert.True(pixels["readout1"] is { G: > 150 } p1 && p1.G > p1.R + 60 && p1.G > p1.B + 60, "readout icon " + pixels["readout1"]);
        // the hero arrow, gold, at the map's centre, collapsed and expanded
        Assert.True(pixels["minimap"] is { R: > 200, G: > 150, B: < 120 }, "map arrow " + pixels["minimap"]);
        Assert.True(pixels["map_centre"] is { R: > 200, G: > 150, B: < 120 }, "expanded map arrow " + pixels["map_centre"]);
        // the slot's dark panel
        Assert.True(pixels["slot1"] is { R: < 90, G: < 90, B: < 120 }, "slot " + pixels["slot1"]);
        // island 2 reached: the shop button's red dot is up, the VIP button has nothing waiting
        Assert.Contains("DOTS True False", report, StringComparison.Ordinal);
        Assert.True(pixels["shop_dot"] is { R: > 180, G: < 90, B: < 90 }, "shop dot " + pixels["shop_dot"]);

        Assert.True(new FileInfo(shot).Length > 1000);
        var expanded = _run.File("hud-map.png");
        Assert.True(new FileInfo(expanded).Length > 1000);
        // the expanded map covers a good part of the battle: many pixels change, whatever the world below looks like
        var before = PngPixels.Read(shot);
        var after = PngPixels.Read(expanded);
        var (b, a) = (MeanLuma(before), MeanLuma(after));
        var changed = 0;
        var samples = 0;
        for (var y = 0; y < Math.Min(before.Height, after.Height); y += 4)
        {
            for (var x = 0; x < Math.Min(before.Width, after.Width); x += 4)
            {
                samples++;
                changed += Math.Abs(before.Luma(x, y) - after.Luma(x, y)) > 24 ? 1 : 0;
            }
        }

        Assert.True(changed > samples / 10, $"the two pictures look alike: {b:0} {a:0}, {changed} of {samples} samples changed");
    }

    private static double MeanLuma(PngPixels png)
    {
        long sum = 0;
        var count = 0;
        for (var y = png.Height * 3 / 10; y < png.Height * 13 / 20; y += 4)
        {
            for (var x = png.Width * 11 / 20; x < png.Width * 9 / 10; x += 4)
            {
                sum += png.Luma(x, y);
                count++;
            }
        }

        return (double)sum / count;
    }
}
