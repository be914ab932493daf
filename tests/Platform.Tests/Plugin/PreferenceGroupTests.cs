using Platform.Plugin;
using TestSupport;

namespace Platform.Tests.Plugin;

/// <summary>Changes to several stores written together, and what a process killed in the middle leaves.</summary>
public sealed class PreferenceGroupTests
{
    private const string Player = "Player" + NativeMmkvPreferences.FileSuffix;
    private const string Battle = "MainBattle" + NativeMmkvPreferences.FileSuffix;

    [Fact]
    public void Changes_written_together_reach_every_store_and_leave_no_group_to_apply()
    {
        using var home = new TempHome();
        using (var player = new NativeMmkvPreferences("Player"))
        using (var battle = new NativeMmkvPreferences("MainBattle"))
        {
            battle.setBool("gone", true);
            NativePreferencesBase.WriteTogether([
                (player, [PreferenceChange.OfString("Diamond", "90"), PreferenceChange.OfInt("SaveVersion", 3)]),
                (battle, [PreferenceChange.OfBool("MonsterKilledOnce_4", true), PreferenceChange.Removal("gone")]),
            ]);

            Assert.Equal("90", player.getString("Diamond", ""));
            Assert.True(battle.getBool("MonsterKilledOnce_4", false));
            Assert.False(battle.containsKey("gone"));
        }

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
            player.setString("Diamond", "100");
        }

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
            Assert.False(battle.containsKey("MonsterKilledOnce_9"));
            Assert.Equal(finished, log.Lines.Any(l => l.Text.StartsWith("[Prefs] finished writing a group", StringComparison.Ordinal)));
        }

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
            Assert.Equal(file, File.ReadAllBytes(aside));
            var error = Assert.Single(log.Errors);
            Assert.Contains(Path.GetFileName(aside), error, StringComparison.Ordinal);
        }
    }

    /// <summary>Whether the file starts with a record: a group the next start would apply.</summary>
    private static bool HoldsGroup(string path) =>
        File.Exists(path) && File.ReadAllBytes(path) is { Length: >= 4 } bytes && BitConverter.ToInt32(bytes, 0) != 0;
}
