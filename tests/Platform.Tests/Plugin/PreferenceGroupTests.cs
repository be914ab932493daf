/*
 * Checks that a group of changes passed to WriteTogether ends on the same side in each store it
 * names, also when a run stops partway. A test either writes groups through NativePreferencesBase,
 * or lays a group file and journals made by hand in the prefs folder and then opens the stores,
 * since it is the open that finishes or refuses a group left there. The outcome is read from the
 * stores' values, from the captured log lines and from the group file, where HoldsGroup tells a
 * pending group from a cleared one. Files are replaced while no store is open on them.
 */
using Microsoft.Data.Sqlite;
using Platform.Plugin;
using TestSupport;

namespace Platform.Tests.Plugin;

/// <summary>Changes to several stores written together, and what a process killed in the middle leaves.</summary>
public sealed class PreferenceGroupTests
{
    /// <summary>
    /// A group file names a store by its file name, suffix included, while NativeMmkvPreferences is
    /// opened by the bare name "Player". The two forms cannot be swapped.
    /// </summary>
    private const string Player = "Player" + NativeMmkvPreferences.FileSuffix;
    private const string Battle = "MainBattle" + NativeMmkvPreferences.FileSuffix;

    [Fact]
    public void Changes_written_together_reach_every_store_and_leave_no_group_to_apply()
    {
        using var home = new TempHome();
        using (var player = new NativeMmkvPreferences("Player"))
        using (var battle = new NativeMmkvPreferences("MainBattle"))
        {
            // Set beforehand so that the removal in the group has a key to remove.
            battle.setBool("gone", true);
            NativePreferencesBase.WriteTogether([
                (player, [PreferenceChange.OfString("Diamond", "90"), PreferenceChange.OfInt("SaveVersion", 3)]),
                (battle, [PreferenceChange.OfBool("MonsterKilledOnce_4", true), PreferenceChange.Removal("gone")]),
            ]);

            Assert.Equal("90", player.getString("Diamond", ""));
            Assert.True(battle.getBool("MonsterKilledOnce_4", false));
            Assert.False(battle.containsKey("gone"));
        }

        // Read after both stores have closed. The store opened next then has to find the values in
        // its own files, with no pending group to supply them.
        Assert.False(HoldsGroup(Path.Combine(home.PrefsFolder, PreferenceDatabase.GroupFileName)));
        using var again = new NativeMmkvPreferences("MainBattle");
        Assert.True(again.getBool("MonsterKilledOnce_4", false));
        Assert.False(again.containsKey("gone"));
    }

    public static TheoryData<string> Leftovers => new() { "whole", "cut short", "naming a file elsewhere" };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void A_group_file_left_by_a_killed_process_is_finished_before_any_store_is_read_unless_it_is_not_whole(
        string leftover)
    {
        using var home = new TempHome();
        using (var player = new NativeMmkvPreferences("Player"))
        using (new NativeMmkvPreferences("MainBattle"))
        {
            // 100 marks the side before the group: it must survive unless the group's 40 is
            // applied.
            player.setString("Diamond", "100");
        }

        // Taken from the prefs folder, this path leads to a store file one level up, in
        // home.Folder. The check after the opens expects that nothing was made there.
        var outside = leftover == "naming a file elsewhere" ? "../" + Battle : Battle;
        var bytes = PreferenceDatabase.EncodeGroup([
            (Player, [PreferenceChange.OfString("Diamond", "40"), PreferenceChange.OfString("HeroAttackPower_1", "7")]),
            (outside, [PreferenceChange.OfBool("MonsterKilledOnce_4", true)]),
        ], 77);
        // an earlier, longer group's bytes lie further on in the file: they are never read
        var older = PreferenceDatabase.EncodeGroup([
            (Battle, [PreferenceChange.OfBool("MonsterKilledOnce_9", true), PreferenceChange.OfString("pad", new string('x', 300))]),
        ], 76);
        var group = Path.Combine(home.PrefsFolder, PreferenceDatabase.GroupFileName);
        // The older group has to be the longer one, which its pad of 300 characters ensures, or
        // CopyTo would throw. With 12 bytes cut from the new group, older bytes stand where its
        // tail belongs, so its end is wrong rather than missing.
        var file = older.ToArray();
        (leftover == "cut short" ? bytes[..^12] : bytes).CopyTo(file, 0);
        File.WriteAllBytes(group, file);
        using var log = new LogCapture();

        // the store opened first is not one the group names
        using (new NativeMmkvPreferences("Settings"))
        using (var battle = new NativeMmkvPreferences("MainBattle"))
        using (var player = new NativeMmkvPreferences("Player"))
        {
            var finished = leftover == "whole";
            Assert.Equal(finished ? "40" : "100", player.getString("Diamond", ""));
            Assert.Equal(finished ? "7" : "", player.getString("HeroAttackPower_1", ""));
            Assert.Equal(finished, battle.getBool("MonsterKilledOnce_4", false));
            // This key occurs only in the older group, so finding it would mean that the read ran
            // on past the new group's end.
            Assert.False(battle.containsKey("MonsterKilledOnce_9"));
            Assert.Equal(finished, log.Lines.Any(l => l.Text.StartsWith("[Prefs] finished writing a group", StringComparison.Ordinal)));
        }

        // Applied or refused, the group must be gone from its place, or the next start would meet
        // it again.
        Assert.False(HoldsGroup(group));
        Assert.False(File.Exists(Path.Combine(home.Folder, Battle)));
        if (leftover == "whole")
        {
            Assert.Empty(log.Errors);
            // applied, then shrunk to its end mark
            Assert.Equal(4, new FileInfo(group).Length);
        }
        else
        {
            var aside = Assert.Single(Directory.GetFiles(home.PrefsFolder, "group.journal.corrupt-*"));
            // The copy put aside is the file byte for byte, including the older group's remains.
            Assert.Equal(file, File.ReadAllBytes(aside));
            var error = Assert.Single(log.Errors);
            Assert.Contains(Path.GetFileName(aside), error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_group_a_locked_store_cannot_hold_is_told_not_saved_with_one_line_and_kept_until_its_commit_succeeds()
    {
        using var home = new TempHome();
        // 256 Ki characters for each store in each group, so that the locked store's journal is
        // full after few rounds, well before the limit of 100.
        var pad = new string('x', 256 << 10);
        using var player = new NativeMmkvPreferences("Player");
        using var battle = new NativeMmkvPreferences("MainBattle");
        var group = Path.Combine(home.PrefsFolder, PreferenceDatabase.GroupFileName);
        // Gives back what WriteTogether reports: whether the group was saved. Both stores get the
        // same number, so the last group written can be recognised by "kills".
        bool Write(int i) => NativePreferencesBase.WriteTogether([
            (player, [PreferenceChange.OfInt("kills", i), PreferenceChange.OfString("pad", pad)]),
            (battle, [PreferenceChange.OfInt("kills", i), PreferenceChange.OfString("pad", pad)]),
        ]);
        Assert.True(Write(0));

        // another copy of the game holds the store's write lock: its journal takes parts until it is full
        using var locker = new SqliteConnection("Data Source=" + battle.FilePath + ";Pooling=False");
        locker.Open();
        using (var begin = locker.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE;";
            begin.ExecuteNonQuery();
        }

        using var log = new LogCapture();
        var i = 1;
        while (Write(i))
        {
            // The number moves on after each saved group, so when the loop ends i is that of the
            // first group refused.
            Assert.True(i++ < 100, "the journal never stopped taking parts");
            // While the locked store's journal still takes its part, the group counts as saved and
            // the group file is cleared, although the database itself cannot commit.
            Assert.False(HoldsGroup(group));
        }

        for (var more = 0; more < 20; more++)
        {
            Assert.False(Write(++i));
            Assert.True(HoldsGroup(group));
        }

        // 21 groups were refused by now, the one that ended the loop and 20 more, yet the failure
        // is told in a single line.
        var line = Assert.Single(log.Errors);
        Assert.Contains(Battle, line, StringComparison.Ordinal);
        Assert.Contains("journal takes no more", line, StringComparison.Ordinal);

        // the lock goes: the store's next commit holds everything, and the next group is saved and cleared
        using (var rollback = locker.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK;";
            rollback.ExecuteNonQuery();
        }

        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The commit happens in its own time after the lock goes, so groups are tried until one is
        // saved. Each try carries a new number, and the last of them is what the store must hold
        // at the end.
        while (!Write(++i))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1), "the store never committed");
            Thread.Sleep(10);
        }

        Assert.False(HoldsGroup(group));
        Assert.Single(log.Errors);
        Assert.Contains(log.Warnings, w => w.StartsWith("[Prefs] saving works again", StringComparison.Ordinal)
            && w.Contains(Battle, StringComparison.Ordinal));
        Assert.Equal(i, battle.getInt("kills", 0));
    }

    /// <summary>
    /// The stores whose journals already have their part when the run stops, in the order in which
    /// the group names them: none, one, two or all three.
    /// </summary>
    public static TheoryData<string[]> TakenByEarlierVersion => new()
    {
        Array.Empty<string>(),
        new[] { "Player" },
        new[] { "Player", "MainBattle" },
        new[] { "Player", "MainBattle", "Shop" },
    };

    [Theory]
    [MemberData(nameof(TakenByEarlierVersion))]
    public void A_group_an_earlier_version_was_stopped_in_ends_at_one_side_in_every_store_though_the_stores_hold_numbers(
        string[] taken)
    {
        using var home = new TempHome();
        using (var player = new NativeMmkvPreferences("Player"))
        using (var battle = new NativeMmkvPreferences("MainBattle"))
        using (var shop = new NativeMmkvPreferences("Shop"))
        {
            // Three numbered groups leave the stores at Diamond 103 and at 3 for the other keys,
            // the side they must stay on when no store took the later group.
            for (var i = 1; i <= 3; i++)
            {
                Assert.True(NativePreferencesBase.WriteTogether([
                    (player, [PreferenceChange.OfString("Diamond", "10" + i), PreferenceChange.OfInt("Kills", i)]),
                    (battle, [PreferenceChange.OfInt("Stage", i)]),
                    (shop, [PreferenceChange.OfInt("Bought", i)]),
                ]));
            }
        }

        // the earlier version's group file, and the parts it had written to the journals of the stores it reached
        var parts = new (string Store, PreferenceChange[] Changes, byte[][] Journal)[]
        {
            ("Player", [PreferenceChange.OfString("Diamond", "40"), PreferenceChange.Removal("Kills")],
                [StoreFiles.SetText(8, "Diamond", "40"), StoreFiles.Record(9, StoreFiles.Remove, 0, "Kills", [])]),
            ("MainBattle", [PreferenceChange.OfInt("Stage", 4)], [StoreFiles.SetInt(8, "Stage", 4)]),
            ("Shop", [PreferenceChange.OfInt("Bought", 9)], [StoreFiles.SetInt(8, "Bought", 9)]),
        };
        // Without its number the group cannot be compared with the numbers the stores hold, so
        // whether it is newer has to come from the parts in the journals.
        File.WriteAllBytes(Path.Combine(home.PrefsFolder, PreferenceDatabase.GroupFileName), PreferenceDatabase.EncodeGroup(
            [.. parts.Select(p => (p.Store + NativeMmkvPreferences.FileSuffix, (IReadOnlyList<PreferenceChange>)p.Changes))],
            -4_242_424_242, numbered: false));
        foreach (var (store, _, journal) in parts.Where(p => taken.Contains(p.Store)))
        {
            // The header states how many records belong to the part. For Player that is 2, the set
            // numbered 8 and the removal numbered 9, following header 7.
            byte[][] records = [StoreFiles.Record(7, StoreFiles.Group, StoreFiles.Long, "", StoreFiles.Number(journal.Length)), .. journal];
            File.WriteAllBytes(Path.Combine(home.PrefsFolder, store + NativeMmkvPreferences.FileSuffix + ".journal0"),
                [.. records.SelectMany(r => r)]);
        }

        using var log = new LogCapture();
        // One store holding its part is enough for the group to be finished in the others. Only
        // with none taken do the stores keep their values.
        var finished = taken.Length > 0;
        // The second start reads what the first one left, so a result that did not last, or a
        // second error line, would show.
        for (var start = 0; start < 2; start++)
        {
            using var player = new NativeMmkvPreferences("Player");
            using var battle = new NativeMmkvPreferences("MainBattle");
            using var shop = new NativeMmkvPreferences("Shop");
            Assert.Equal(finished ? "40" : "103", player.getString("Diamond", ""));
            // 0 is the default handed back once the group's removal of the key has taken effect.
            Assert.Equal(finished ? 0 : 3, player.getInt("Kills", 0));
            Assert.Equal(finished ? 4 : 3, battle.getInt("Stage", 0));
            Assert.Equal(finished ? 9 : 3, shop.getInt("Bought", 0));
        }

        Assert.False(HoldsGroup(Path.Combine(home.PrefsFolder, PreferenceDatabase.GroupFileName)));
        // one none of the stores took is older than they are: kept aside with a line
        Assert.Equal(finished ? 0 : 1, log.Errors.Count());
    }

    /// <summary>Whether the file starts with a record: a group the next start would apply.</summary>
    private static bool HoldsGroup(string path) =>
        File.Exists(path) && File.ReadAllBytes(path) is { Length: >= 4 } bytes && BitConverter.ToInt32(bytes, 0) != 0;
}
