/*
 * Checks Preferences.WriteTogether, which runs a callback, holds back the writes it makes to
 * several stores and passes them on once it has finished, or drops them if it throws. The tests
 * compare two views of one store. Preferences shows pending changes at once to the code inside the
 * group, while a NativePreferences opened under the same name shows what has reached the back end.
 * The last test races a group against a plain write from another thread.
 */
using Platform.Plugin;
using TestSupport;
using ZamoPreferences;

namespace ZamoLibCore.Tests.ZamoPreferences;

/// <summary>Changes to several stores written together over the desktop plug-in.</summary>
public sealed class PreferencesGroupTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the temporary home is in place when
    /// Preferences.Initialize is called.
    /// </summary>
    private readonly TempHome _home = new();

    // unique per test: stores of earlier tests may still be registered
    private readonly string _player = "GroupPlayer" + Guid.NewGuid().ToString("N")[..8];
    private readonly string _battle = "GroupBattle" + Guid.NewGuid().ToString("N")[..8];

    public PreferencesGroupTests()
    {
        Preferences.Initialize(false);
    }

    public void Dispose() => _home.Dispose();

    [Fact]
    public void Changes_made_together_are_read_at_once_and_reach_the_back_ends_only_as_a_whole()
    {
        var player = new Preferences(_player);
        var battle = new Preferences(_battle);
        // A write outside a group goes through at once, which gives the file the value 5 to
        // compare with while the group is open.
        player.SetInt("gold", 5);
        using var playerFile = new NativePreferences(_player);
        using var battleFile = new NativePreferences(_battle);

        Preferences.WriteTogether(() =>
        {
            player.SetInt("gold", 9);
            // a group inside another joins it
            Preferences.WriteTogether(() => battle.SetDateTime("killed", new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc)));
            // A flush inside the group must not push the pending changes out: the file still shows
            // 5 below.
            player.Flush();

            Assert.Equal(9, player.GetInt("gold", 0));
            Assert.True(battle.ContainsKey("killed"));
            Assert.Equal(5, playerFile.getInt("gold", 0));
            Assert.False(battleFile.containsKey("killed"));
        });

        Assert.Equal(9, playerFile.getInt("gold", 0));
        Assert.Equal(new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc).Ticks, battleFile.getLong("killed", 0));
    }

    [Fact]
    public void The_call_says_whether_the_group_was_saved()
    {
        var player = new Preferences(_player);
        var battle = new Preferences(_battle);
        Assert.True(Preferences.WriteTogether(() =>
        {
            player.SetInt("gold", 1);
            battle.SetInt("kills", 1);
        }));
        // This overload returns the callback's own result and reports saving through the out
        // parameter. A group that wrote nothing counts as saved.
        Assert.Equal(7, Preferences.WriteTogether(() => 7, out var empty));
        Assert.True(empty);

        // stores whose folder cannot be made keep their values for this run only
        using var unusable = new TempHome();
        // A file at that path keeps the folder from being created, so these stores have nowhere to
        // save.
        File.WriteAllText(unusable.PrefsFolder, "a file where the folder belongs");
        using var log = new LogCapture();
        var lost = new Preferences(_player + "Lost");
        var alsoLost = new Preferences(_battle + "Lost");
        // The callback's result and the saved flag are independent: true comes back here although
        // nothing was saved.
        Assert.True(Preferences.WriteTogether(() =>
        {
            lost.SetInt("gold", 2);
            alsoLost.SetInt("kills", 2);
            return true;
        }, out var saved));
        Assert.False(saved);
        Assert.Equal(2, lost.GetInt("gold", 0));
    }

    [Fact]
    public void A_group_that_throws_saves_nothing_and_its_readers_see_the_values_from_before()
    {
        var player = new Preferences(_player);
        var battle = new Preferences(_battle);
        player.SetString("diamond", "100");
        battle.SetBool("dead", true);

        Assert.Throws<InvalidOperationException>(() => Preferences.WriteTogether(() =>
        {
            player.SetString("diamond", "40");
            battle.RemoveKey("dead");
            // The removal is visible inside the group, so the checks after the throw prove that it
            // was undone and not merely unseen.
            Assert.False(battle.ContainsKey("dead"));
            Assert.False(battle.GetBool("dead", false));
            throw new InvalidOperationException("the reward failed half way");
        }));

        Assert.Equal("100", player.GetString("diamond", ""));
        Assert.True(battle.GetBool("dead", false));
        // A new Preferences has no cached values, so this shows that the removal never reached the
        // back end.
        Assert.True(new Preferences(_battle).ContainsKey("dead"));
    }

    [Fact]
    public void A_group_and_a_plain_write_of_one_key_on_two_threads_leave_the_cache_and_the_file_at_one_value()
    {
        var player = new Preferences(_player);
        var battle = new Preferences(_battle);
        using var playerFile = new NativePreferences(_player);
        var mismatches = new List<string>();
        const int Rounds = 2000;
        using var start = new Barrier(2);
        // The barrier runs this action on one thread while both sides wait, so cache and file are
        // compared with no write under way. Mismatches are collected and asserted at the end,
        // because an assert failing here would surface as a BarrierPostPhaseException on both
        // threads.
        using var done = new Barrier(2, _ =>
        {
            if (player.GetInt("gold", -1) != playerFile.getInt("gold", -1))
            {
                mismatches.Add(player.GetInt("gold", -1) + " cached, " + playerFile.getInt("gold", -1) + " stored");
            }
        });
        var plain = new Thread(() =>
        {
            for (var round = 0; round < Rounds; round++)
            {
                start.SignalAndWait();
                // The plain thread writes negative numbers and the group positive ones, so a
                // mismatch tells which writer won where. Either may win a round, as long as cache
                // and file agree.
                player.SetInt("gold", -round);
                done.SignalAndWait();
            }
        });
        plain.Start();
        for (var round = 0; round < Rounds; round++)
        {
            // Releases both threads together, so that the two writes overlap as often as possible.
            start.SignalAndWait();
            Preferences.WriteTogether(() =>
            {
                player.SetInt("gold", round);
                battle.SetInt("kills", round);
            });
            done.SignalAndWait();
        }

        plain.Join();
        Assert.Empty(mismatches);
    }
}
