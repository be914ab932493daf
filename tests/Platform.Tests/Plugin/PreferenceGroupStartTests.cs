using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Platform.Plugin;
using TestSupport;

namespace Platform.Tests.Plugin;

/// <summary>
/// A group of changes a killed run left, applied at start while one of its stores cannot commit (another copy of the
/// game holds its database) and that store's journal, left at its stop by the killed run, takes no part.
/// </summary>
public sealed class PreferenceGroupStartTests
{
    private const string PlayerFile = "Player" + NativeMmkvPreferences.FileSuffix;
    private const string BattleFile = "MainBattle" + NativeMmkvPreferences.FileSuffix;

    public static TheoryData<string> LeftGroups => new() { "numbered", "of an earlier build, without a number" };

    [Theory]
    [MemberData(nameof(LeftGroups))]
    public void A_group_applied_to_a_store_that_cannot_commit_stays_in_the_group_file_through_later_groups_until_it_does(
        string leftover)
    {
        // an earlier build's group counts as group 1, older than the stores: Player already took its part
        var numbered = leftover == "numbered";
        using var left = new LeftByAKill(PreferenceDatabase.EncodeGroup([
            (PlayerFile, [PreferenceChange.OfString("Diamond", "40")]),
            (BattleFile, [PreferenceChange.OfString("loot", "kept")]),
        ], numbered ? 7 : -1, numbered));
        using var log = new LogCapture();
        var player = new NativeMmkvPreferences("Player");
        var battle = new NativeMmkvPreferences("MainBattle");
        try
        {
            // this run reads the group it finished
            Assert.Equal("40", player.getString("Diamond", ""));
            Assert.Equal("kept", battle.getString("loot", ""));
            Assert.True(left.HoldsGroup());
            left.AssertAKillNowKeeps(3);

            // this run's next group keeps it in the file with its own
            Assert.False(NativePreferencesBase.WriteTogether([
                (player, [PreferenceChange.OfInt("n", 6)]),
                (battle, [PreferenceChange.OfInt("n", 6)]),
            ]));
            Assert.True(left.HoldsGroup());
            left.AssertAKillNowKeeps(6);

            // the lock goes: once the store commits, a group is saved and the file cleared
            left.Unlock();
            var waited = Stopwatch.StartNew();
            for (var i = 7; !NativePreferencesBase.WriteTogether([
                     (player, [PreferenceChange.OfInt("n", i)]),
                     (battle, [PreferenceChange.OfInt("n", i)]),
                 ]); i++)
            {
                Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1), "the store never committed");
                Thread.Sleep(10);
            }

            Assert.False(left.HoldsGroup());
            Assert.Equal("kept", battle.getString("loot", ""));
        }
        finally
        {
            left.Unlock();
            battle.Dispose();
            player.Dispose();
        }

        left.AssertAKillNowKeeps(null);
        Assert.DoesNotContain(log.Errors, e => e.Contains(PreferenceDatabase.GroupFileName, StringComparison.Ordinal));
    }

    /// <summary>
    /// Player and MainBattle as a killed run left them: MainBattle's journal at its stop with a value its commits
    /// never took, and <c>group.journal</c> holding the given bytes; MainBattle's database is held by another
    /// connection until <see cref="Unlock"/>.
    /// </summary>
    private sealed class LeftByAKill : IDisposable
    {
        private readonly SqliteConnection _locker;
        private readonly TempHome _home = new();
        private readonly string _fill;

        public LeftByAKill(byte[] groupFile)
        {
            // the stores hold this version's groups 2 and 3
            using (var player = new NativeMmkvPreferences("Player"))
            using (var battle = new NativeMmkvPreferences("MainBattle"))
            {
                for (var n = 2; n <= 3; n++)
                {
                    Assert.True(NativePreferencesBase.WriteTogether([
                        (player, [PreferenceChange.OfInt("n", n), PreferenceChange.OfString("Diamond", "40")]),
                        (battle, [PreferenceChange.OfInt("n", n)]),
                    ]));
                }
            }

            var battlePath = Path.Combine(_home.PrefsFolder, BattleFile);
            // a set record of a text key "fill": 18 bytes of header, the key, the text, 4 of checksum
            var length = (int)(PreferenceDatabase.MaxJournal / 2) - 10;
            _fill = new string('f', length - 18 - 4 - 4);
            var record = StoreFiles.SetText(3, "fill", _fill);
            Assert.Equal(length, record.Length);
            File.WriteAllBytes(battlePath + ".journal0", record);
            File.WriteAllBytes(GroupFile, groupFile);

            _locker = new SqliteConnection("Data Source=" + battlePath + ";Pooling=False");
            _locker.Open();
            using var begin = _locker.CreateCommand();
            begin.CommandText = "BEGIN EXCLUSIVE;";
            begin.ExecuteNonQuery();
        }

        private string GroupFile => Path.Combine(_home.PrefsFolder, PreferenceDatabase.GroupFileName);

        /// <summary>Whether the file starts with a record: a group the next start would apply.</summary>
        public bool HoldsGroup() =>
            File.ReadAllBytes(GroupFile) is { Length: >= 4 } bytes && BitConverter.ToInt32(bytes, 0) != 0;

        public void Unlock() => _locker.Dispose();

        /// <summary>
        /// A start from the files as they are now, as a kill would leave them: both stores at the same "n"
        /// (<paramref name="n"/> unless null), Player with its diamonds, MainBattle with its loot and the killed run's
        /// fill.
        /// </summary>
        public void AssertAKillNowKeeps(int? n)
        {
            // Player commits at once: wait for it, so the copy is of one moment
            var player = Path.Combine(_home.PrefsFolder, PlayerFile);
            var waited = Stopwatch.StartNew();
            while (Length(player + ".journal0") > 0 || Length(player + ".journal1") > 0)
            {
                Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1), "Player never committed");
                Thread.Sleep(1);
            }

            var copy = Path.Combine(_home.Folder, "copy-" + Guid.NewGuid().ToString("N"), "Prefs");
            Directory.CreateDirectory(copy);
            foreach (var path in Directory.GetFiles(_home.PrefsFolder).Where(p => !p.EndsWith("-shm", StringComparison.Ordinal)))
            {
                File.Copy(path, Path.Combine(copy, Path.GetFileName(path)));
            }

            using var log = new LogCapture();
            var battleDb = PreferenceDatabase.Acquire(Path.Combine(copy, BattleFile));
            var playerDb = PreferenceDatabase.Acquire(Path.Combine(copy, PlayerFile));
            try
            {
                Assert.True(playerDb.TryGet("n", out var playerN));
                Assert.True(battleDb.TryGet("n", out var battleN));
                Assert.Equal(playerN.Integer, battleN.Integer);
                if (n is { } expected)
                {
                    Assert.Equal(expected, battleN.Integer);
                }

                Assert.True(playerDb.TryGet("Diamond", out var diamond) && diamond.Text == "40");
                Assert.True(battleDb.TryGet("loot", out var loot) && loot.Text == "kept", "the group's part is lost");
                Assert.True(battleDb.TryGet("fill", out var fill) && fill.Text == _fill);
            }
            finally
            {
                battleDb.Release();
                playerDb.Release();
            }

            Assert.Empty(log.Errors);
            Assert.Empty(Directory.GetFileSystemEntries(copy, "*corrupt*"));
        }

        public void Dispose()
        {
            _locker.Dispose();
            _home.Dispose();
        }

        private static long Length(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;
    }
}
