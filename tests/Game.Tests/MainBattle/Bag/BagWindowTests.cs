using System.Globalization;
using StbImageSharp;
using TestSupport;
using Xunit.Abstractions;

namespace Game.Tests.MainBattle.Bag;

/// <summary>The bag, its dialogs and the battle screens driven from the launched battle's HUD in a real window (virtual display).</summary>
public sealed class BagWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly GameWindowRun _run = new(output, "bag");

    public void Dispose() => _run.Dispose();

    [SkippableFact]
    public void The_bag_workflow_and_the_battle_screens_run_in_a_window()
    {
        VirtualDisplay.Require();

        var run = _run.Run("BagProbe", _run.File("bag.png"));
        string[] expected =
        [
            "OPEN bag=True bar=True barLayer=Cover bound=True", "TILES 2,3,6", "DIALOG EQUIP", "SELECTED 2 2",
            "EQUIPPED 2 2 hud=1", "PINNED True mark=True dialog=False", "DETAILS UNEQUIP Evolve 1/10",
            "TIP Collect copies of this weapon to evolve it.",
            "ATTRIBUTES 18 MoveSpeed..CritDamage | 6 UniversalDefense..GlobalDefensePercent",
            "AFTER attribute=False bag=True", "BAGCLOSED bag=False bar=False bound=False ready=True",
            "SCREEN shop open=True ready=False", "SCREEN shop closed=True", "SCREEN vip open=True ready=False",
            "SCREEN vip closed=True", "SCREEN settings open=True ready=False", "SCREEN settings closed=True",
            "RATE shown=True", "SCREEN rate open=True ready=False", "SCREEN rate closed=True",
            "QUEUED 1", "REVEALS done=True", "LEAVING open=True", "TEARDOWN open=False hud=False bag=False hudAlive=False",
        ];
        var lines = run.Split('\n').Select(l => l.Trim()).ToList();
        Assert.DoesNotContain(lines, l => l.StartsWith("TIMEOUT", StringComparison.Ordinal) || l.StartsWith("MISS", StringComparison.Ordinal));
        foreach (var line in expected)
        {
            Assert.Contains(line, lines);
        }

        // the two reveals in the order granted, the second only after the first closed
        var reveals = lines.Where(l => l.StartsWith("SHOWN REVEAL", StringComparison.Ordinal)).ToList();
        Assert.Equal(["SHOWN REVEAL Health 40", "SHOWN REVEAL Health regen 2"], reveals);
        Assert.True(lines.IndexOf("QUEUED 1") < lines.IndexOf(reveals[0]));

        var bag = Decode(_run.File("bag.png"));
        Assert.True(bag.At(300, 270) is { R: > 230, G: > 220, B: > 190 }, "the bag's cream panel is not drawn: " + bag.At(300, 270));
        Assert.True(bag.At(40, 604) is { R: > 200, G: > 150, B: < 120 }, "the gold quick-equip button is not drawn: " + bag.At(40, 604));
        var dialog = Decode(_run.File("bag-dialog.png"));
        Assert.True(dialog.At(100, 440) is { R: > 230, G: > 220, B: > 190 }, "the dialog's panel is not drawn: " + dialog.At(100, 440));
        Assert.True(dialog.At(212, 560) is var g && g.G > g.R + 40 && g.G > g.B + 40, "the unequip button is not green: " + dialog.At(212, 560));
    }

    [SkippableFact]
    public void One_real_click_quick_or_held_is_one_click_and_quick_escapes_close_screens_even_while_they_open()
    {
        VirtualDisplay.Require();

        // the real mouse and key: first each press and release sent back to back so both reach one frame, then the
        // button held for a while
        var report = _run.Run("BagProbe", _run.File("taps.png"), "--taps");
        ProbeReport.RequireRealInput(report);
        var lines = report.Split('\n').Select(l => l.Trim()).ToList();

        Assert.DoesNotContain(lines, l => l.StartsWith("TIMEOUT", StringComparison.Ordinal) || l.StartsWith("MISS", StringComparison.Ordinal));
        Assert.Contains("CLICKED bag=True bar=True", lines);
        Assert.Equal(2, lines.Count(l => l == "ESCAPED bag=False bar=False"));
        Assert.Equal(
            ["CLICKS tap presses=1 releases=1 clicks=1", "CLICKS hold presses=1 releases=1 clicks=1"],
            lines.Where(l => l.StartsWith("CLICKS ", StringComparison.Ordinal)));
        // two Escapes 0.1 s apart close the attribute dialog and the bag under it
        Assert.Contains("BETWEEN attribute=True bag=True", lines);
        Assert.Contains("DOUBLE attribute=False bag=False", lines);
        // Escape while the bag still animates in: bag and bar leave the stack and the gates may present again
        var opening = lines.Single(l => l.StartsWith("OPENING ", StringComparison.Ordinal));
        Assert.EndsWith(" bag=False bar=False ready=True", opening, StringComparison.Ordinal);
        if (opening.Contains("whileOpening=False", StringComparison.Ordinal))
        {
            output.WriteLine("the Escape came only after the bag had opened: " + opening);
        }
    }

    [SkippableFact]
    public void Wheel_notches_over_the_shop_and_the_attribute_list_scroll_them_by_a_desktop_step()
    {
        VirtualDisplay.Require();

        // five notches down, sent back to back as a quick turn of the wheel, then two up
        var lines = _run.Run("BagProbe", _run.File("wheel.png"), "--wheel").Split('\n').Select(l => l.Trim()).ToList();
        Skip.If(lines.Contains("INPUT none"), "the display takes no test input");
        Assert.DoesNotContain(lines, l => l.StartsWith("TIMEOUT", StringComparison.Ordinal) || l.StartsWith("MISS", StringComparison.Ordinal));
        foreach (var list in new[] { "shop", "attributes" })
        {
            // WHEEL <list> down <moved> of <room to move>, then WHEEL <list> up <moved>
            var down = lines.Single(l => l.StartsWith("WHEEL " + list + " down ", StringComparison.Ordinal)).Split(' ');
            var up = lines.Single(l => l.StartsWith("WHEEL " + list + " up ", StringComparison.Ordinal)).Split(' ');
            var (moved, room, back) = (float.Parse(down[3], CultureInfo.InvariantCulture), float.Parse(down[5], CultureInfo.InvariantCulture),
                float.Parse(up[3], CultureInfo.InvariantCulture));
            Assert.True(room > 5 * 60, $"{list}: only {room} to scroll");
            Assert.InRange(moved, 5 * 40f, 5 * 60f);
            Assert.InRange(back, 2 * 40f, 2 * 60f);
        }
    }

    [SkippableTheory]
    [InlineData("328x691")]   // what a 1366 x 768 laptop opens
    [InlineData("294x619")]   // the smallest the window may be made
    [InlineData("392x825")]   // the reference the screens are laid out for
    [InlineData("700x700")]   // resized wide: the reference's height binds
    [InlineData("1280x720")]  // landscape, as full screen on the smallest screen
    public void Every_battle_screen_keeps_its_texts_inside_their_boxes_and_the_window_and_the_hud_apart(string window)
    {
        VirtualDisplay.Require();

        var lines = _run.Run("BagProbe", _run.File("texts.png"), "--texts", "--window", window).Split('\n').Select(l => l.Trim()).ToList();
        Assert.DoesNotContain(lines, l => l.StartsWith("TIMEOUT", StringComparison.Ordinal) || l.StartsWith("MISS", StringComparison.Ordinal));
        // the joystick at rest, the weapon slots, the buttons and the map: none on another, all in the window
        Assert.Contains("APART hud 0", lines);
        // the two long tips a player meets early: weapon copies, and the chest behind the crown
        Assert.Contains("TIP Collect copies of this weapon to evolve it.", lines);
        Assert.Contains("TIP Reach Abyssal Crown to open this chest", lines);
        string[] screens = ["hud", "bag", "equipment", "evolvetip", "attributes", "shop", "chesttip", "chances", "vip", "settings", "rate", "reveal"];
        // then every weapon's details, the longest names among them
        var weapons = Enumerable.Range(1, 15).Select(id => "weapon" + id.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(screens.Concat(weapons).Select(s => "TEXTS " + s + " 0"), lines.Where(l => l.StartsWith("TEXTS ", StringComparison.Ordinal)));
        Assert.All(screens, s => Assert.True(File.Exists(_run.File("texts-" + s + ".png")), s));
    }

    [SkippableTheory]
    [InlineData("294x619")]   // the smallest the window may be made
    [InlineData("308x648")]   // what a 1280 x 720 screen opens
    [InlineData("328x691")]   // what a 1366 x 768 laptop opens
    [InlineData("700x700")]   // resized wide: the reference's height binds
    [InlineData("1280x720")]  // landscape, as full screen on the smallest screen
    public void Every_list_scrolled_to_its_end_shows_its_last_row_and_its_screen_whole_clear_of_the_slot_bar(string window)
    {
        VirtualDisplay.Require();

        // every weapon owned with one slot open: the bag holds the most tiles it can; the attribute list and the shop's
        // page scrolled to their end
        var lines = _run.Run("BagProbe", _run.File("lists.png"), "--lists", "--window", window).Split('\n').Select(l => l.Trim()).ToList();
        Assert.DoesNotContain(lines, l => l.StartsWith("TIMEOUT", StringComparison.Ordinal) || l.StartsWith("MISS", StringComparison.Ordinal));
        string[] screens = ["bag", "equipment", "attributes", "shop", "chances", "vip", "settings"];
        Assert.Equal(screens.Select(s => "ROWS " + s + " 0"), lines.Where(l => l.StartsWith("ROWS ", StringComparison.Ordinal)));
        Assert.All(screens, s => Assert.True(File.Exists(_run.File("lists-end-" + s + ".png")), s));
    }

    private sealed record Picture(ImageResult Image)
    {
        public (int R, int G, int B) At(int x, int y)
        {
            var i = ((y * Image.Width) + x) * 4;
            return (Image.Data[i], Image.Data[i + 1], Image.Data[i + 2]);
        }
    }

    private static Picture Decode(string path) =>
        new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));
}
