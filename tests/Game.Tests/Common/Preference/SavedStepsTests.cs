/*
 * Runs grouped saves first on stores that cannot reach the disk, then on stores that can, and
 * counts the messages in the log. One capture spans both phases, so the closing assertions judge
 * the whole sequence.
 */
using Common.Preference;
using TestSupport;
using ZamoPreferences;

namespace Game.Tests.Common.Preference;

public sealed class SavedStepsTests
{
    [Fact]
    public void Steps_the_stores_cannot_save_are_said_once_until_one_is_saved_again()
    {
        // stores whose folder cannot be made keep their values for this run only
        using var unusable = new TempHome();
        // A plain file at the folder's path makes creating that folder fail.
        File.WriteAllText(unusable.PrefsFolder, "a file where the folder belongs");
        // The random tag gives each run store names that no other run has used.
        var tag = Guid.NewGuid().ToString("N")[..8];
        var lost = new Preferences("StepsA" + tag);
        var alsoLost = new Preferences("StepsB" + tag);
        using var log = new LogCapture();
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(i, SavedSteps.Together("a kill", () =>
            {
                lost.SetInt("kills", i);
                // a step inside another answers nothing of its own
                SavedSteps.Together("its reward", () => alsoLost.SetInt("gold", i));
                // The value returned inside must come out of Together even though nothing was
                // saved.
                return i;
            }));
        }

        Assert.Single(log.Warnings, w => w.StartsWith("[Save] a kill stands for this run", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("[Save] progress is saved again", StringComparison.Ordinal));

        using var usable = new TempHome();
        var saved = new Preferences("StepsC" + tag);
        var alsoSaved = new Preferences("StepsD" + tag);
        for (var i = 0; i < 3; i++)
        {
            SavedSteps.Together("a kill", () =>
            {
                saved.SetInt("kills", i);
                alsoSaved.SetInt("gold", i);
            });
        }

        Assert.Single(log.Lines, l => l.Text == "[Save] progress is saved again");
        // Still a single warning after 20 failing and 3 saved rounds, the nested steps included.
        Assert.Single(log.Warnings, w => w.StartsWith("[Save]", StringComparison.Ordinal));
    }
}
