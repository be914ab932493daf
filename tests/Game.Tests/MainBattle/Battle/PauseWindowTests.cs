using System.Globalization;
using System.Text.RegularExpressions;
using TestSupport;
using Xunit.Abstractions;

namespace Game.Tests.MainBattle.Battle;

/// <summary>The launched battle taken away for ten seconds of real time, in a real window (virtual display): another
/// window holds the X input focus, or a full-screen ad covers the game.</summary>
public sealed partial class PauseWindowTests(ITestOutputHelper output)
{
    [SkippableTheory]
    [InlineData("focus")]
    [InlineData("ad")]
    public void The_battle_stands_still_while_the_game_is_away(string away)
    {
        VirtualDisplay.Require();
        using var run = new GameWindowRun(output, "pause-" + away);
        var stdout = run.Run("PauseProbe", run.File("pause.png"), "--away", away);
        string Value(string name) => Printed(stdout, name);

        // the hero's HP, every monster's place and HP and the game time: the same at the end of the ten seconds and in
        // the first frame back as when the pause began
        var states = StateLine().Matches(stdout).ToDictionary(m => m.Groups["name"].Value, m => m.Groups["state"].Value);
        Assert.Contains("monsters=", states["S0"]);
        Assert.Equal(states["S0"], states["S1"]);
        Assert.Equal(states["S0"], states["S2"]);
        Assert.True(double.Parse(Value("PAUSED"), System.Globalization.CultureInfo.InvariantCulture) >= 10, stdout);
        Assert.Equal("True", Value("UTC_HELD"));
        // the fight goes on once the game is back
        Assert.Equal("True", Value("MOVED_AFTER"));
        if (away == "focus")
        {
            // the click on the bag button while another window had the focus opened nothing; the same click once back does
            Assert.Equal("False", Value("BAG_WHILE_AWAY"));
            Assert.Equal("True", Value("BAG_AFTER"));
            // away, the loop runs a few frames a second, not 60 (a busy machine only runs fewer); given the focus back,
            // the game is back within a frame or two, not after a long sleep
            Assert.True(Seconds(Value("FRAMES_AWAY")) <= 15, stdout);
            Assert.True(Seconds(Value("BACK_AFTER")) < 2, stdout);
        }
    }

    [SkippableFact]
    public void A_full_screen_ad_over_the_bag_takes_the_back_key_and_the_clicks_and_leaves_the_screens_as_they_were()
    {
        VirtualDisplay.Require();
        using var run = new GameWindowRun(output, "pause-ad-input");
        var stdout = run.Run("PauseProbe", run.File("ad-input.png"), "--away", "ad-input");
        string Value(string name) => Printed(stdout, name);

        // the real key and mouse of the display, or the test proves nothing
        Assert.Equal("xtest", Value("INPUT"));
        Assert.Contains("bag=True", Value("SCREENS_BEFORE"));
        // Escape while the ad counts down and a click on the bag's close button under it reach neither the ad nor the bag
        Assert.Equal("ad=True bag=True", Value("COUNTDOWN_BACK"));
        Assert.Equal("ad=True bag=True", Value("CLICK_UNDER"));
        // once the ad may close, Escape closes it as its close button would, its reward granted
        Assert.Equal("rewarded=True paused=False", Value("AD_BACK"));
        Assert.Equal(Value("SCREENS_BEFORE"), Value("SCREENS_AFTER"));
        Assert.Equal("True", Value("BAG_AFTER_AD"));
        // the back key is the game's again
        Assert.Equal("bag=False", Value("BACK_AFTER"));
    }

    [SkippableFact]
    public void An_unfocused_window_shows_one_still_picture_while_the_pointer_moves_over_it_also_once_exposed_or_resized_and_draws_again_once_back()
    {
        VirtualDisplay.Require();
        using var run = new GameWindowRun(output, "pause-still");
        var stdout = run.Run("PauseProbe", run.File("still.png"), "--away", "still");
        string Value(string name) => Printed(stdout, name);

        Assert.Equal("True", Value("PAUSED_STILL"));
        // the frozen scene itself changes from frame to frame (a marker moves every frame, as a pose snapping at zero
        // frame time did): the window must not show it
        Assert.True(int.Parse(Value("SCENE_CHANGED"), CultureInfo.InvariantCulture) > 100, stdout);
        Assert.Equal("0", Value("STILL_CHANGED"));
        Assert.Equal("0", Value("STILL_AFTER_COVER"));
        // made smaller while away: drawn once more at its new size, then still again
        var resized = Regex.Match(Value("RESIZED"), @"^(\d+x\d+) like-live (\d+)%$");
        Assert.True(resized.Success, stdout);
        Assert.Equal("360x760", resized.Groups[1].Value);
        Assert.True(int.Parse(resized.Groups[2].Value, CultureInfo.InvariantCulture) < 10, stdout);
        Assert.Equal("0", Value("STILL_AFTER_RESIZE"));
        // given the focus back, the window shows the scene as it is now within a few frames
        Assert.True(int.Parse(Value("DRAWN_BACK"), CultureInfo.InvariantCulture) > 100, stdout);
    }

    [SkippableFact]
    public void Under_a_full_screen_ad_the_window_is_drawn_every_frame_so_its_countdown_moves()
    {
        VirtualDisplay.Require();
        using var run = new GameWindowRun(output, "pause-ad-still");
        var stdout = run.Run("PauseProbe", run.File("ad-still.png"), "--away", "ad-still");
        string Value(string name) => Printed(stdout, name);

        Assert.Equal("True", Value("PAUSED_STILL"));
        // a second apart the countdown says another number, and the window as the X server shows it says so too
        var texts = Value("COUNTDOWN_TEXT").Split('|');
        Assert.NotEqual(texts[0], texts[1]);
        Assert.True(int.Parse(Value("COUNTDOWN_CHANGED"), CultureInfo.InvariantCulture) > 20, stdout);
    }

    [SkippableFact]
    public void A_window_closed_while_away_quits_at_once()
    {
        VirtualDisplay.Require();
        using var run = new GameWindowRun(output, "pause-close");
        var stdout = run.Run("PauseProbe", run.File("close.png"), "--away", "close");

        Assert.Equal("True", Printed(stdout, "PAUSED_STILL"));
        // the close reaches the game between two of the few frames a second it runs away, and is not lost
        Assert.True(Seconds(Printed(stdout, "QUIT_AFTER")) < 1, stdout);
    }

    private static double Seconds(string printed) => double.Parse(printed, CultureInfo.InvariantCulture);

    // what the probe printed after the name on a line of its own
    private static string Printed(string stdout, string name) =>
        Regex.Match(stdout, "^" + name + " (.*?)\r?$", RegexOptions.Multiline).Groups[1].Value;

    [GeneratedRegex(@"^STATE (?<name>S\d) (?<state>.*?)\r?$", RegexOptions.Multiline)]
    private static partial Regex StateLine();
}
