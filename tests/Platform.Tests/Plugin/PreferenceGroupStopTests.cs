using System.Diagnostics;
using Engine;
using Microsoft.Data.Sqlite;
using Platform.Plugin;
using TestSupport;

namespace Platform.Tests.Plugin;

/// <summary>
/// Groups of changes while one store cannot commit and its journal has stopped taking records: what the files say
/// at every moment, as a process killed then would leave them.
/// </summary>
public sealed class PreferenceGroupStopTests
{
    private const string PlayerFile = "Player" + NativeMmkvPreferences.FileSuffix;
    private const string BattleFile = "MainBattle" + NativeMmkvPreferences.FileSuffix;

    // where a journal stops taking records, and what a change of one text key "fill" adds to it with its group header
    private const long Stop = PreferenceDatabase.MaxJournal / 2;
    private const int FillRecord = 30 + 18 + 4 + 4;

    // a part too large for the room left in MainBattle's journal, yet with its group well within a page
    private const int Room = 1000;
    private static readonly string Big = new('b', 2000);

    [Fact]
    public void A_part_the_journal_refused_is_never_left_behind_by_a_later_part_that_fits()
    {
        using var stores = new Stores(locked: true);
        // MainBattle's part does not fit its journal: the group file keeps the group
        Assert.False(stores.Together([PreferenceChange.OfInt("n", 1)],
            [PreferenceChange.OfInt("n", 1), PreferenceChange.OfString("big", Big)]));
        // small enough for the journal's room, were it not stopped
        Assert.False(stores.Together([PreferenceChange.OfInt("n", 2)], [PreferenceChange.OfInt("n", 2)]));

        // the process killed now: a start reads the files as they are
        var copy = stores.CopyFiles();
        AssertBattleHolds(copy, 2, "the first group's part is lost");
    }

    public static TheoryData<string, bool> GroupFileWrites => new()
    {
        { "a group longer than a page", true },
        { "a group while one is pending", true },
        { "a group of a page or less, none pending", false },
    };

    [Theory]
    [MemberData(nameof(GroupFileWrites))]
    public void The_group_file_is_replaced_whole_not_overwritten_when_a_killed_write_could_leave_it_part_old(
        string write, bool replaced)
    {
        var pending = write.Contains("pending", StringComparison.Ordinal) && replaced;
        using var stores = new Stores(locked: pending);
        Assert.Equal(!pending, stores.Together([PreferenceChange.OfInt("n", 1)],
            [PreferenceChange.OfInt("n", 1), PreferenceChange.OfString("big", Big)]));

        // the file as it stands now, open: a file replaced by a rename keeps these bytes, one overwritten does not
        var file = Path.Combine(stores.Home.PrefsFolder, PreferenceDatabase.GroupFileName);
        using var old = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var before = Read(old);
        var value = write.Contains("longer", StringComparison.Ordinal) ? new string('x', 5000) : "small";
        Assert.Equal(!pending, stores.Together([PreferenceChange.OfString("s", value)], [PreferenceChange.OfInt("n", 2)]));

        Assert.Equal(replaced, before.SequenceEqual(Read(old)));
        Assert.NotEqual(before, File.ReadAllBytes(file));
        Assert.False(Path.Exists(file + ".next"));
    }

    [Fact]
    public void A_store_takes_a_groups_number_only_with_its_part()
    {
        using var stores = new Stores(locked: true);
        Assert.False(stores.Together([PreferenceChange.OfInt("n", 1)],
            [PreferenceChange.OfInt("n", 1), PreferenceChange.OfString("big", Big)]));
        var group = stores.Battle.Group;

        // the pending group file cannot be replaced: the next group goes store by store, carrying no number
        var file = Path.Combine(stores.Home.PrefsFolder, PreferenceDatabase.GroupFileName);
        Directory.CreateDirectory(file + ".next");
        using (new LogCapture())
        {
            Assert.False(stores.Together([PreferenceChange.OfInt("n", 2)], [PreferenceChange.OfInt("n", 2)]));
        }

        Assert.Equal(group, stores.Battle.Group);

        // once it commits, a start finds the group file it kept no older than the stores: nothing is set aside
        stores.Close();
        var copy = stores.CopyFiles();
        using var log = new LogCapture();
        AssertBattleHolds(copy, 2);

        Assert.Empty(log.Errors);
        Assert.Empty(Directory.GetFileSystemEntries(copy, "*corrupt*"));
    }

    [Fact]
    public void Opening_another_store_while_a_group_is_pending_leaves_the_group_in_the_group_file_for_a_kill_after()
    {
        using var stores = new Stores(locked: true);
        Assert.False(stores.Together([PreferenceChange.OfInt("n", 1)],
            [PreferenceChange.OfInt("n", 1), PreferenceChange.OfString("big", Big)]));
        var file = Path.Combine(stores.Home.PrefsFolder, PreferenceDatabase.GroupFileName);
        var before = File.ReadAllBytes(file);

        // a store the group does not name, opened as a screen opens its own
        var settings = PreferenceDatabase.Acquire(Path.Combine(stores.Home.PrefsFolder, "Settings" + NativeMmkvPreferences.FileSuffix));
        settings.Release();
        Assert.Equal(before, File.ReadAllBytes(file));

        var copy = stores.CopyFiles();
        var battle = PreferenceDatabase.Acquire(Path.Combine(copy, BattleFile));
        var player = PreferenceDatabase.Acquire(Path.Combine(copy, PlayerFile));
        try
        {
            Assert.True(battle.TryGet("big", out var big) && big.Text == Big, "the group's part is lost");
            Assert.True(battle.TryGet("n", out var n) && n.Integer == 1);
            Assert.True(player.TryGet("n", out var playerN) && playerN.Integer == 1);
        }
        finally
        {
            player.Release();
            battle.Release();
        }
    }

    public static TheoryData<string> LeftAtNext => new() { "a link", "a file a killed replace left" };

    [Theory]
    [MemberData(nameof(LeftAtNext))]
    public void What_a_killed_replace_left_at_the_next_group_file_is_removed_not_written_through(string leftover)
    {
        using var stores = new Stores(locked: true);
        Assert.False(stores.Together([PreferenceChange.OfInt("n", 1)],
            [PreferenceChange.OfInt("n", 1), PreferenceChange.OfString("big", Big)]));
        var file = Path.Combine(stores.Home.PrefsFolder, PreferenceDatabase.GroupFileName);
        var next = file + ".next";
        var target = Path.Combine(stores.Home.Folder, "not-the-games.txt");
        var junk = new string('j', 9000);
        File.WriteAllText(target, junk);
        if (leftover == "a link")
        {
            File.CreateSymbolicLink(next, target);
        }
        else
        {
            File.Copy(target, next);
        }

        // the pending group makes this one replace the group file
        Assert.False(stores.Together([PreferenceChange.OfInt("n", 2)], [PreferenceChange.OfInt("n", 2)]));

        Assert.Equal(junk, File.ReadAllText(target));
        Assert.Equal(FileEntryKind.Missing, PreferenceDatabase.KindOf(next));
        Assert.Equal(FileEntryKind.File, PreferenceDatabase.KindOf(file));
        var copy = stores.CopyFiles();
        using var log = new LogCapture();
        AssertBattleHolds(copy, 2);

        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_change_refused_while_a_commit_is_in_flight_is_not_held_by_that_commit_only_by_a_later_one()
    {
        using var stores = new Stores(locked: true);
        using var reached = new SemaphoreSlim(0);
        using var go = new SemaphoreSlim(0);
        var wait = TimeSpan.FromMinutes(1);
        stores.Battle.CommitTaken = () =>
        {
            reached.Release();
            go.Wait(wait);
        };
        try
        {
            // a commit takes what is pending and is held before it writes; then the lock goes
            stores.Battle.Flush();
            Assert.True(reached.Wait(wait), "the writer never began a commit");
            stores.Unlock();

            // meanwhile a group whose part the journal refuses: too large for the room left
            Assert.False(stores.Together([PreferenceChange.OfInt("n", 1)],
                [PreferenceChange.OfInt("n", 1), PreferenceChange.OfString("big", Big)]));
            var group = stores.Battle.Group;
            Assert.True(stores.Battle.HeldGroup < group);

            // the commit in flight succeeds, without the part; the next one, which takes it, is held too
            go.Release();
            Assert.True(reached.Wait(wait), "the refused part was never committed");
            Assert.Equal((true, false), StoredInDatabase(stores.Battle.Path, "fill", "big"));
            Assert.True(stores.Battle.HeldGroup < group);

            // so the next group keeps that part in the group file: a kill now keeps the first group whole
            Assert.False(stores.Together([PreferenceChange.OfInt("n", 2)], [PreferenceChange.OfInt("n", 2)]));
            var copy = stores.CopyFiles();
            AssertBattleHolds(copy, 2, "the first group's part is lost");

            // once a commit holds what was refused, the store holds its last group
            stores.Battle.CommitTaken = null;
            go.Release(10);
            var waited = Stopwatch.StartNew();
            while (stores.Battle.HeldGroup < stores.Battle.Group)
            {
                Assert.True(waited.Elapsed < wait, "no later commit held the refused parts");
                Thread.Sleep(1);
            }
        }
        finally
        {
            stores.Battle.CommitTaken = null;
            go.Release(10);
        }
    }

    /// <summary>Whether the database file itself holds each of two keys, read past the store.</summary>
    /// <summary>A start on the copied files: the battle store holds the group's big value and its count.</summary>
    private static void AssertBattleHolds(string copy, int n, string lost = "the group's part is lost")
    {
        var battle = PreferenceDatabase.Acquire(Path.Combine(copy, BattleFile));
        try
        {
            Assert.True(battle.TryGet("big", out var big) && big.Text == Big, lost);
            Assert.True(battle.TryGet("n", out var stored) && stored.Integer == n);
        }
        finally
        {
            battle.Release();
        }
    }

    private static (bool, bool) StoredInDatabase(string path, string first, string second)
    {
        using var connection = new SqliteConnection("Data Source=" + path + ";Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key FROM prefs WHERE key IN ($a, $b);";
        read.Parameters.AddWithValue("$a", first);
        read.Parameters.AddWithValue("$b", second);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            keys.Add(reader.GetString(0));
        }

        return (keys.Contains(first), keys.Contains(second));
    }

    private static byte[] Read(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        var bytes = new byte[RandomAccess.GetLength(handle)];
        Assert.Equal(bytes.Length, RandomAccess.Read(handle, bytes, 0));
        return bytes;
    }

    /// <summary>
    /// Player and MainBattle in a fresh folder; when locked, MainBattle's database is held by another connection, as
    /// a second copy of the game holds it, and its journal is left <see cref="Room"/> bytes short of its stop.
    /// </summary>
    private sealed class Stores : IDisposable
    {
        private SqliteConnection? _locker;
        private bool _closed;

        public Stores(bool locked)
        {
            Directory.CreateDirectory(Home.PrefsFolder);
            Player = PreferenceDatabase.Acquire(Path.Combine(Home.PrefsFolder, PlayerFile));
            Battle = PreferenceDatabase.Acquire(Path.Combine(Home.PrefsFolder, BattleFile));
            if (!locked)
            {
                return;
            }

            _locker = new SqliteConnection("Data Source=" + Battle.Path + ";Pooling=False");
            _locker.Open();
            using (var begin = _locker.CreateCommand())
            {
                begin.CommandText = "BEGIN EXCLUSIVE;";
                begin.ExecuteNonQuery();
            }

            // the writer's first commit sends later records to the other journal file, where they stay while its
            // commits fail
            var journal = Battle.Path + ".journal1";
            var waited = Stopwatch.StartNew();
            for (var i = 0; Length(journal) == 0; i++)
            {
                Assert.True(Battle.SetMany([PreferenceChange.OfInt("warm", i)]));
                Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1), "the writer never began a commit");
                Thread.Sleep(1);
            }

            var fill = Stop - Length(journal) - Room - FillRecord;
            Assert.True(Battle.SetMany([PreferenceChange.OfString("fill", new string('f', (int)fill))]));
            Assert.Equal(Stop - Room, Length(journal));
        }

        public TempHome Home { get; } = new();

        public PreferenceDatabase Player { get; }

        public PreferenceDatabase Battle { get; }

        public bool Together(IReadOnlyList<PreferenceChange> player, IReadOnlyList<PreferenceChange> battle) =>
            PreferenceDatabase.WriteTogether([(Player, player), (Battle, battle)]);

        /// <summary>The store files as they are now in a folder of their own, as a start after a kill finds them.</summary>
        public string CopyFiles()
        {
            // Player commits at once: wait for it to be done, so the copy is of one moment
            var waited = Stopwatch.StartNew();
            while (!_closed && (Length(Player.Path + ".journal0") > 0 || Length(Player.Path + ".journal1") > 0))
            {
                Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1), "Player never committed");
                Thread.Sleep(1);
            }

            var copy = Path.Combine(Home.Folder, "copy-" + Guid.NewGuid().ToString("N"), "Prefs");
            Directory.CreateDirectory(copy);
            foreach (var path in Directory.GetFiles(Home.PrefsFolder).Where(p => !p.EndsWith("-shm", StringComparison.Ordinal)))
            {
                File.Copy(path, Path.Combine(copy, Path.GetFileName(path)));
            }

            return copy;
        }

        /// <summary>The other connection lets MainBattle's database go.</summary>
        public void Unlock() => _locker?.Dispose();

        /// <summary>The lock goes and both stores close, committing what they hold.</summary>
        public void Close()
        {
            if (_closed)
            {
                return;
            }

            _closed = true;
            _locker?.Dispose();
            Battle.Release();
            Player.Release();
        }

        public void Dispose()
        {
            Close();
            Home.Dispose();
        }

        private static long Length(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;
    }
}
