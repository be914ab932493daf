/*
 * Makes one save with a real launch, then damages a copy of it in a different way for each case
 * and launches the game on that copy. The theory hands the case name to Damage, which returns the
 * name of the file that must be moved aside and a predicate for the keys that must keep their
 * values. After the launch the stores are read straight from their files and compared with the
 * values taken from the undamaged save. The cases share the Save fixture, so they only read it and
 * work on copies. Stores outlive a launch, so CloseStores has to run before their files are read.
 */
using Microsoft.Data.Sqlite;
using Platform.Plugin;
using TestSupport;

namespace Game.Tests.Launch;

/// <summary>
/// A save with a damaged, stale or foreign file among its stores: the game still reaches the battle, the file is
/// kept aside with one line naming it, and every other stored value is as it was.
/// </summary>
public sealed class StoreFileLaunchTests : IClassFixture<StoreFileLaunchTests.Save>
{
    private const string Player = "Player" + NativeMmkvPreferences.FileSuffix;
    private const string Battle = "MainBattle" + NativeMmkvPreferences.FileSuffix;
    private const string Settings = "Settings" + NativeMmkvPreferences.FileSuffix;
    /// <summary>
    /// Damage looks for this text as UTF-8 bytes in the raw store file, so it has to be a string
    /// that turns up nowhere earlier in that file.
    /// </summary>
    private const string Marker = "9.99999875|8";
    private const string GroupFile = "group.journal";

    // what every launch changes by itself
    private static readonly string[] Moving =
    [
        Player + "/MainHeroLocation", "App.mmkv.db/TotalForegroundDurationSeconds", "ZamoCommon.mmkv.db/launch_times",
        "ZamoNotification.mmkv.db/topic_language", "ZamoFirebaseRemoteConfig.mmkv.db/refreshed_time",
    ];

    private readonly Save _save;

    public StoreFileLaunchTests(Save save)
    {
        _save = save;
    }

    /// <summary>
    /// The names double as switch labels in Damage, whose default branch is the flipped byte; a new
    /// name needs a branch of its own, or it runs that case instead.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "a journal record whose checksum holds but whose key length does not",
        "a group record whose checksum holds but whose key length does not",
        "a sparse group file of two gigabytes",
        "a sparse journal of two gigabytes",
        "a group naming a side file",
        "a group naming a store that does not exist",
        "a group older than the stores hold",
        "a link at the group file",
        "a pipe at the group file",
        "a link at a store",
        "a pipe at a store's journal",
        "a flipped byte in a stored value",
        "a journal of three whole records whose second length is too long",
    };

    // a value the damaged file still gave before its damage, as "store/key" and "kind|value"
    private static readonly Dictionary<string, (string Key, string Value)> Replayed = new()
    {
        ["a journal of three whole records whose second length is too long"] = (Player + "/TestDiamond", "1|999998759"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_reaches_the_battle_with_the_file_kept_aside_and_every_other_value_as_it_was(string damage)
    {
        using var home = new TempHome();
        // The whole tree is copied, subfolders included, so the damage and the launch change only
        // this case's files.
        foreach (var file in Directory.GetFiles(_save.Folder, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(home.Folder, Path.GetRelativePath(_save.Folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        var (name, unchanged) = Damage(home, damage);
        // Exists only in the two link cases. Its bytes are kept to show later that the launch did
        // not write through the link; in the other cases target is null and that check is skipped.
        var outside = home.File("outside");
        var target = File.Exists(outside) ? File.ReadAllBytes(outside) : null;

        using (var launch = new GameLaunch(home.Folder))
        {
            launch.Game.ExpectErrors(e => e.StartsWith("[Prefs] ", StringComparison.Ordinal));
            Assert.True(launch.RunToEnd(), damage + ": " + launch.Game.LastError);
            Assert.True(launch.InBattle, damage + ": " + launch.Failure?.Exception.Message);
            // a store moved aside takes its log along
            var aside = Assert.Single(Directory.GetFileSystemEntries(home.PrefsFolder, name + ".corrupt-*"),
                e => !e.EndsWith("-wal", StringComparison.Ordinal));
            // Single fails on no line as well as on two, so one damaged file must be reported once
            // and nothing else in the stores may complain.
            var line = Assert.Single(launch.Errors, e => e.StartsWith("[Prefs] ", StringComparison.Ordinal));
            Assert.Contains(Path.GetFileName(aside), line, StringComparison.Ordinal);
        }

        // Must come before Read, since the launch just disposed still holds these stores open.
        Save.CloseStores();
        if (target is not null)
        {
            Assert.Equal(target, File.ReadAllBytes(outside));
        }

        var after = Save.Read(home.PrefsFolder);
        // Walks the keys of the undamaged save, so a key that vanished fails here, while a key the
        // launch added is not looked at.
        foreach (var (key, value) in _save.Values.Where(v => unchanged(v.Key) && !Moving.Contains(v.Key)))
        {
            Assert.True(after.TryGetValue(key, out var now) && now == value, damage + ": " + key + " was " + value + ", now " + now);
        }

        // The predicate leaves this key out of the loop above, because the good part of the
        // damaged file is expected to change it.
        if (Replayed.TryGetValue(damage, out var replayed))
        {
            Assert.Equal(replayed.Value, after.GetValueOrDefault(replayed.Key));
        }
    }

    /// <summary>Puts the damage into the save; the file's name and which stored values must stay as they were.</summary>
    private static (string Name, Func<string, bool> Unchanged) Damage(TempHome home, string damage)
    {
        var prefs = home.PrefsFolder;
        var group = Path.Combine(prefs, GroupFile);
        // For damage that may cost no stored value at all. It also means that well-formed changes
        // beside the damage, such as Diamond set to 100, must not replace a value the save holds.
        var all = (Func<string, bool>)(_ => true);
        switch (damage)
        {
            case "a journal record whose checksum holds but whose key length does not":
                // The record claims 500 bytes for a key of 7, so a reader that trusts the checksum
                // alone would run past the record.
                File.WriteAllBytes(Path.Combine(prefs, Player + ".journal0"),
                    StoreFiles.Record(1, StoreFiles.Set, StoreFiles.Text, "Diamond", "1"u8.ToArray(), keyLength: 500));
                return (Player + ".journal0", all);
            case "a group record whose checksum holds but whose key length does not":
                var bytes = StoreFiles.GroupFile(99, (Player, [("Diamond", "100")]), (Battle, [("IslandUnlocked_1", "x")]));
                // the first change's key length, with every checksum still good
                var at = bytes.AsSpan().IndexOf("Diamond"u8) - 4;
                BitConverter.GetBytes(500).CopyTo(bytes, at);
                // Walks the blocks by the length at the start of each, which counts the whole
                // block, and seals each again after the edit. Blocks of 40 and 60 bytes would put
                // start at 0, 40 and 100; a length of zero or less, or fewer than 4 bytes left,
                // ends the walk.
                for (var start = 0; start + 4 <= bytes.Length && BitConverter.ToInt32(bytes, start) is > 0 and var length;)
                {
                    StoreFiles.Seal(bytes.AsSpan(start, length));
                    start += length;
                }

                File.WriteAllBytes(group, bytes);
                return (GroupFile, all);
            case "a sparse group file of two gigabytes":
                // 2L << 30 is 2147483648, one more than an int can hold, so the length does not
                // fit a byte array. Without the L the shift would overflow to a negative number.
                StoreFiles.WriteSparse(group, [], 2L << 30);
                return (GroupFile, all);
            case "a sparse journal of two gigabytes":
                StoreFiles.WriteSparse(Path.Combine(prefs, Player + ".journal1"), [], 2L << 30);
                return (Player + ".journal1", all);
            case "a group naming a side file":
                // Number 99 is above the groups the stores took, so age is no ground for refusing
                // this group; the side file's name is.
                File.WriteAllBytes(group, StoreFiles.GroupFile(99, (Player, [("Diamond", "100")]), (Player + "-wal", [("k", "v")])));
                return (GroupFile, all);
            case "a group naming a store that does not exist":
                File.WriteAllBytes(group, StoreFiles.GroupFile(99, (Player, [("Diamond", "100")]), ("Ghost.mmkv.db", [("k", "v")])));
                return (GroupFile, all);
            // Applying this group would take TestStage back from 2 to 1.
            case "a group older than the stores hold":
                // the save's stores took groups 2 and 3
                File.WriteAllBytes(group, StoreFiles.GroupFile(2, (Player, [("Diamond", "100")]), (Battle, [("TestStage", "1")])));
                return (GroupFile, all);
            case "a link at the group file":
                // Creating a link fails where a file already exists, and Delete does nothing if
                // there is none.
                File.Delete(group);
                File.WriteAllText(home.File("outside"), "not the game's");
                File.CreateSymbolicLink(group, home.File("outside"));
                return (GroupFile, all);
            case "a pipe at the group file":
                File.Delete(group);
                // A plain open of a pipe for reading waits until someone writes, so a launch that
                // opened it without checking would hang.
                StoreFiles.MakeFifo(group);
                return (GroupFile, all);
            case "a link at a store":
                // The real store becomes the link's target, so its content is good and only the
                // link is wrong. The Settings values leave with it, which is why the predicate
                // excuses that store's keys.
                File.Move(Path.Combine(prefs, Settings), home.File("outside"));
                File.CreateSymbolicLink(Path.Combine(prefs, Settings), home.File("outside"));
                return (Settings, key => !key.StartsWith(Settings + "/", StringComparison.Ordinal));
            case "a journal of three whole records whose second length is too long":
                var second = StoreFiles.SetText(2, "TestStage", "lost");
                var third = StoreFiles.SetText(3, "TestAfter", "lost");
                // The length now reaches one byte past the end of the file, as it covers the
                // second record, the third and 1 more. The first record stays whole and must still
                // be replayed.
                BitConverter.GetBytes(second.Length + third.Length + 1).CopyTo(second, 0);
                File.WriteAllBytes(Path.Combine(prefs, Player + ".journal0"),
                    [.. StoreFiles.SetText(1, "TestDiamond", "999998759"), .. second, .. third]);
                // The first record moves TestDiamond from 999998752 to 999998759, so the key is
                // excused here and checked through Replayed.
                return (Player + ".journal0", key => key != Player + "/TestDiamond");
            case "a pipe at a store's journal":
                StoreFiles.MakeFifo(Path.Combine(prefs, Battle + ".journal0"));
                return (Battle + ".journal0", all);
            default:
                var path = Path.Combine(prefs, Player);
                var file = File.ReadAllBytes(path);
                // Searches the main file only; the assert below stops the case if the marker never
                // got there, as there would be nothing to damage.
                var value = file.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(Marker));
                Assert.True(value >= 0, "the marker is not in the file");
                // Turns 9.99999875|8 into 1.99999875|8. The length and the encoding stay valid, so
                // the file's structure gives no hint of the change.
                file[value] = (byte)'1';
                File.WriteAllBytes(path, file);
                // Only the marker may be lost: the other values of this store must still be there
                // although its file was moved aside.
                return (Player, key => key != Player + "/TestMarker");
        }
    }

    /// <summary>A save of a real launch, its stores closed, holding a marker value and two groups of changes.</summary>
    public sealed class Save : IDisposable
    {
        private readonly TempHome _home = new();

        /// <summary>
        /// The order matters: the launch creates the stores, CloseStores releases them, the changes
        /// are written through two handles of its own, and Values is read once those are disposed.
        /// </summary>
        public Save()
        {
            using (var first = new GameLaunch(_home.Folder))
            {
                Assert.True(first.RunToEnd());
            }

            CloseStores();
            using (var player = new NativeMmkvPreferences("Player"))
            using (var battle = new NativeMmkvPreferences("MainBattle"))
            {
                player.setString("TestMarker", Marker);
                // Leaves TestDiamond at 999998752 and TestStage at 2, the state the older group
                // and the cut journal are measured against.
                for (var i = 1; i <= 2; i++)
                {
                    NativePreferencesBase.WriteTogether([
                        (player, [PreferenceChange.OfString("TestDiamond", "99999875" + i)]),
                        (battle, [PreferenceChange.OfInt("TestStage", i)]),
                    ]);
                }
            }

            Values = Read(Prefs);
        }

        public string Folder => _home.Folder;

        public string Prefs => _home.PrefsFolder;

        public Dictionary<string, string> Values { get; }

        /// <summary>The game's stores stay open after its quit, as on a phone; a launch in another folder closes them.</summary>
        public static void CloseStores()
        {
            // Constructing the launch is enough to close the stores, so it is never run. It is
            // disposed before its folder.
            using var elsewhere = new TempHome();
            using (new GameLaunch(elsewhere.Folder))
            {
            }
        }

        /// <summary>Every stored value of the folder as "store/key" → "kind|value".</summary>
        public static Dictionary<string, string> Read(string folder)
        {
            var all = new Dictionary<string, string>(StringComparer.Ordinal);
            // The pattern passes over side files ending in -wal or .journal0; a store is read
            // through its main file.
            foreach (var file in Directory.GetFiles(folder, "*.db"))
            {
                // Read-only mode keeps the check from creating or changing a store, and without
                // pooling the file is really closed on dispose.
                using var db = new SqliteConnection("Data Source=" + file + ";Mode=ReadOnly;Pooling=False");
                db.Open();
                using var cmd = db.CreateCommand();
                cmd.CommandText = "SELECT key, kind, value FROM prefs;";
                using var reader = cmd.ExecuteReader();
                while (reader.Read())
                {
                    // TestDiamond in the save, for example, gives 1|999998752. A null value leaves
                    // nothing after the bar.
                    all[Path.GetFileName(file) + "/" + reader.GetString(0)] = reader.GetValue(1) + "|" + reader.GetValue(2);
                }
            }

            return all;
        }

        public void Dispose() => _home.Dispose();
    }
}
