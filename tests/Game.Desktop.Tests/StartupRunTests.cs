using System.Globalization;
using System.Text.RegularExpressions;
using Game.Desktop.Tests.Harness;

namespace Game.Desktop.Tests;

/// <summary>The start-up of the real program as a player meets it: a slow answer to the consent form, a fast headless run.</summary>
public sealed partial class StartupRunTests
{
    [WindowFact]
    public void A_consent_form_answered_after_longer_than_the_start_up_limit_still_reaches_the_battle()
    {
        using var home = new TestSupport.TempHome();
        var shot = home.File("startup.png");

        // the child is the game: it reads its home from the game's own variable
        var product = Engine.Application.Product;
        Engine.Application.Product = GameProduct.Info;
        string stdout;
        try
        {
            // the limit shortened so the player's wait is longer than all of it; the rule that pauses it is the
            // shipped one
            stdout = TestSupport.ProbeProgram.Run("StartupProbe", home.Folder, shot, "--limit", "20", "--think", "25");
        }
        finally
        {
            Engine.Application.Product = product;
        }

        Assert.Contains("FORM", stdout, StringComparison.Ordinal);
        // the form's whole text stands above its buttons
        Assert.Contains("TEXTS consent 0", stdout, StringComparison.Ordinal);
        var waited = double.Parse(Waited().Match(stdout).Groups["s"].Value, CultureInfo.InvariantCulture);
        Assert.True(waited >= 25, stdout);
        Assert.Contains("\nBATTLE", stdout, StringComparison.Ordinal);
        // the landing was up and drawn while the steps ran, with nothing written over the start scene
        Assert.Contains("COVER_TEXTS 0", stdout, StringComparison.Ordinal);
        Assert.True(File.Exists(home.File("startup-landing.png")), stdout);
    }

    [Theory]
    [InlineData("US", ", scene MainBattle")]
    // where consent is asked the game waits for an answer no headless run can give, and says so
    [InlineData("DE", "TentacleIsles: the game waits on the player")]
    public void A_long_headless_run_reaches_the_battle_or_the_players_question_without_an_error_line(string region,
        string reached)
    {
        // frames run flat out while the data tables load on a worker in real time: on a busy machine 20,000 of them
        // can pass before the tables are in, so a run that ended still on the landing, without a failure, is tried
        // again longer; every run must end cleanly
        foreach (var frames in (int[])[20000, 80000])
        {
            using var home = new TestSupport.TempHome();
            var run = GameProcess.Run(home.Folder,
                ["--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--region", region],
                timeout: TimeSpan.FromMinutes(5));

            Assert.True(run.ExitCode == 0, run.Describe());
            Assert.Contains($"TentacleIsles: {frames} frames", run.StdOut, StringComparison.Ordinal);
            // the one check every launch test shares: no error line on the console or in the file log
            TestSupport.GameErrors.AssertNone(TestSupport.GameErrors.InConsole(run.AllOutput)
                .Concat(TestSupport.GameErrors.InFileLog(home.Folder)), "the headless run");
            if (run.StdOut.Contains(reached, StringComparison.Ordinal))
            {
                if (region == "US")
                {
                    // nothing was asked: the desktop answers the advertising-id check at once, granted
                    Assert.DoesNotContain("the game waits on the player", run.StdOut, StringComparison.Ordinal);
                    Assert.DoesNotContain("permission of adid: no answer", run.AllOutput, StringComparison.Ordinal);
                }

                return;
            }

            Assert.Equal("LandingScene", LastSceneLine().Matches(run.StdOut)[^1].Groups["scene"].Value);
        }

        Assert.Fail($"the headless run did not reach \"{reached}\" in 80,000 frames");
    }

    [GeneratedRegex(@"TentacleIsles: frame \d+, [0-9.]+ s, scene (?<scene>\w+)")]
    private static partial Regex LastSceneLine();

    [GeneratedRegex(@"WAITED (?<s>[0-9.]+)")]
    private static partial Regex Waited();
}
