using System.Globalization;
using Microsoft.Data.Sqlite;
using Platform.Plugin;
using TestSupport;

namespace Platform.Tests.Plugin;

/// <summary>
/// Groups of changes to three stores written while one store's database is locked by another process, as a second
/// copy of the game holds it, and the writer killed at random instants.
/// </summary>
public sealed class PreferenceGroupKillTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);
    private static readonly string[] Stores = ["Player", "MainBattle", "Shop"];

    // each group's padding in every store, at most: the locked store's journal stops taking parts after about 170
    // groups
    private const int Padding = 64 << 10;

    [Fact]
    public void A_kill_while_a_store_cannot_commit_splits_no_group_and_loses_none_the_writer_was_told_was_saved()
    {
        var seed = int.TryParse(Environment.GetEnvironmentVariable("TENTACLE_ISLES_SEED"), CultureInfo.InvariantCulture,
            out var fixedSeed) ? fixedSeed : Environment.TickCount;
        output.WriteLine("random seed " + seed + " (TENTACLE_ISLES_SEED runs it again)");
        var random = new Random(seed);
        using var home = new TempHome();
        Check(home, 0);

        var saved = 0;
        var unsaved = 0;
        for (var round = 0; round < 100; round++)
        {
            var context = "round " + round + ", random seed " + seed;
            var before = Check(home, saved, context);
            var after = random.Next(1, 400);
            // in half the rounds the lock goes before the kill: the store commits what it could not hold
            var unlockAt = random.Next(2) == 0 ? random.Next(1, after + 1) : int.MaxValue;
            var lines = WriteUntilKilled(home, after, unlockAt, random.Next(0, 4), context);
            foreach (var (isSaved, group) in lines)
            {
                Assert.True(group > before, context);
                if (isSaved)
                {
                    saved = System.Math.Max(saved, group);
                }
                else
                {
                    unsaved++;
                }
            }
        }

        Check(home, saved, "at the end, random seed " + seed);
        output.WriteLine(unsaved + " groups told not saved");
        // the locked store's journal filled in some round: the case this is about was reached
        Assert.True(unsaved > 0);
        var aside = Directory.GetFileSystemEntries(home.PrefsFolder, "*corrupt*");
        Assert.True(aside.Length == 0, "kept aside: " + string.Join(", ", aside.Select(Path.GetFileName)));
    }

    /// <summary>
    /// Opens the three stores as a start does: each at the same group, with that group's padding, and none before
    /// the last group the writer was told was saved. The group number they are at.
    /// </summary>
    private static int Check(TempHome home, int saved, string context = "")
    {
        var prefs = Stores.Select(s => new NativeMmkvPreferences(s)).ToList();
        try
        {
            var groups = prefs.Select(p => p.getInt("n", 0)).ToList();
            var summary = string.Join(", ", Stores.Zip(groups, (s, n) => s + " " + n)) + ", told saved " + saved + "; "
                + context;
            Assert.True(groups.Distinct().Count() == 1, summary);
            Assert.True(groups[0] >= saved, summary);
            foreach (var p in prefs)
            {
                Assert.True(p.getString("pad", "") == (groups[0] == 0 ? "" : Pad(groups[0])), summary);
                // each group also sets a key of its own of 64: every earlier group's shows too
                for (var key = 0; key < 64; key++)
                {
                    var last = groups[0] - (((groups[0] - key) % 64) + 64) % 64;
                    Assert.True(p.getInt("at" + key, 0) == System.Math.Max(last, 0), summary + ", key at" + key);
                }
            }

            return groups[0];
        }
        finally
        {
            foreach (var p in prefs)
            {
                p.Dispose();
            }
        }
    }

    private static string Pad(int group) => new((char)('a' + (group % 26)), (Padding / 2) + (group * 7919 % (Padding / 2)));

    /// <summary>
    /// Runs the writer with MainBattle's database locked, unlocks it after <paramref name="unlockAt"/> groups, kills
    /// it <paramref name="delayMs"/> after it told of <paramref name="after"/>; every group it told of, saved or not.
    /// </summary>
    private static List<(bool Saved, int Group)> WriteUntilKilled(TempHome home, int after, int unlockAt, int delayMs,
        string context)
    {
        using var locker = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(home.PrefsFolder, "MainBattle" + NativeMmkvPreferences.FileSuffix),
            Pooling = false,
        }.ToString());
        locker.Open();
        using (var begin = locker.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE;";
            begin.ExecuteNonQuery();
        }

        using var child = StoreProbeRunner.Start(home.Folder, "groups", Padding.ToString(CultureInfo.InvariantCulture));
        var stderr = child.StandardError.ReadToEndAsync();
        var told = new List<(bool, int)>();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            told.Add(Parse(line));
            if (told.Count == unlockAt)
            {
                using var rollback = locker.CreateCommand();
                rollback.CommandText = "ROLLBACK;";
                rollback.ExecuteNonQuery();
            }

            if (told.Count >= after)
            {
                Thread.Sleep(delayMs);
                child.Kill();
                break;
            }
        }

        // what it wrote before it died counts too; a last line cut short does not
        var rest = child.StandardOutput.ReadToEnd().Split('\n');
        told.AddRange(rest[..^1].Select(Parse));
        Assert.True(child.WaitForExit(Limit), "the writer did not end; " + context);
        Assert.True(told.Count >= after, "the writer stopped early: " + stderr.Result + "; " + context);
        return told;
    }

    private static (bool Saved, int Group) Parse(string line)
    {
        var parts = line.Split(' ');
        return (parts[0] == "saved", int.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
