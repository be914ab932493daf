/*
 * Exercises two key-value stores, NativeMmkvPreferences and NativePreferences, which keep each
 * store name in an SQLite file inside the prefs folder. Tests create a TempHome first so that the
 * stores resolve their paths in it, then write through one object, dispose it and open the same
 * name again to see what was kept. Others damage, lock or block the file before opening, through
 * raw SQLite connections, byte edits or a folder in its place, and then check the surviving
 * values, the item moved aside under a ".corrupt-" name and the captured log. StoreProbeRunner
 * covers a process that dies, and small helpers at the end prepare damaged files.
 */
using Engine;
using Platform.Plugin;
using TestSupport;

namespace Platform.Tests.Plugin;

public sealed class NativePreferencesTests
{
    [Fact]
    public void Values_of_every_type_come_back_after_reopening()
    {
        using var home = new TempHome();
        using (var prefs = new NativeMmkvPreferences("Player"))
        {
            prefs.setString("name", "Ka'ula");
            prefs.setBool("sound", true);
            prefs.setInt("level", -7);
            prefs.setLong("gold", long.MinValue);
            prefs.setDouble("speed", 0.1);
            // SQLite cannot hold NaN in a REAL column (it becomes NULL), so this is the double
            // that a plain column would lose.
            prefs.setDouble("nan", double.NaN);
            prefs.setDouble("inf", double.NegativeInfinity);
            prefs.setString("gone", "x");
            prefs.removeKey("gone");
            prefs.flush();
        }

        // The writing object is disposed by now, so these reads show what outlived it, including
        // the removal of "gone".
        using var reopened = new NativeMmkvPreferences("Player");
        Assert.Equal("Ka'ula", reopened.getString("name", ""));
        Assert.True(reopened.getBool("sound", false));
        Assert.Equal(-7, reopened.getInt("level", 0));
        Assert.Equal(long.MinValue, reopened.getLong("gold", 0));
        Assert.Equal(0.1, reopened.getDouble("speed", 0));
        Assert.True(double.IsNaN(reopened.getDouble("nan", 0)));
        Assert.Equal(double.NegativeInfinity, reopened.getDouble("inf", 0));
        Assert.False(reopened.containsKey("gone"));
        Assert.Equal("default", reopened.getString("gone", "default"));
    }

    [Fact]
    public void Ints_and_longs_read_as_each_other_when_they_fit_and_other_types_give_the_default()
    {
        using var home = new TempHome();
        using var prefs = new NativePreferences("Mix");
        prefs.setInt("small", 5);
        prefs.setLong("fits", -12);
        prefs.setLong("huge", 3_000_000_000L);
        prefs.setString("text", "5");

        Assert.Equal(5L, prefs.getLong("small", 0));
        Assert.Equal(-12, prefs.getInt("fits", 0));
        // 3,000,000,000 is above int.MaxValue (2,147,483,647), so the caller's default comes back
        // and not the wrapped value -1,294,967,296.
        Assert.Equal(99, prefs.getInt("huge", 99));
        // Text is not parsed: the stored string "5" is still the wrong type for getInt.
        Assert.Equal(99, prefs.getInt("text", 99));
        Assert.False(prefs.getBool("small", false));
        // Only int and long stand in for each other; an int is not widened to double, so this
        // gives 1.5 and not 5.
        Assert.Equal(1.5, prefs.getDouble("small", 1.5));
        Assert.Equal("d", prefs.getString("small", "d"));
    }

    [Fact]
    public void Key_list_groups_keys_by_their_latest_type_in_first_stored_order()
    {
        using var home = new TempHome();
        using var prefs = new NativeMmkvPreferences("Keys");
        prefs.setInt("b", 1);
        prefs.setString("a", "x");
        prefs.setInt("c", 2);
        prefs.setLong("d", 3);
        prefs.setDouble("e", 4);
        prefs.setBool("f", true);
        // "b" was stored first, as an int. Its new type moves it from intKeys to stringKeys, but
        // it keeps its first place in the order and so comes before "a".
        prefs.setString("b", "now text");

        // The comparison is on the exact text, so the order of the five lists and the absence of
        // spaces are part of what callers get.
        Assert.Equal(
            """{"stringKeys":["b","a"],"intKeys":["c"],"longKeys":["d"],"doubleKeys":["e"],"boolKeys":["f"]}""",
            prefs.getAllKeys());
    }

    [Fact]
    public void Objects_of_one_store_name_share_their_values_and_the_two_kinds_keep_apart()
    {
        using var home = new TempHome();
        using var first = new NativeMmkvPreferences("Shared");
        using var second = new NativeMmkvPreferences("Shared");
        using var standard = new NativePreferences("Shared");

        first.setInt("k", 1);

        // The second object sees the value without a flush or a reopen, so the two share live
        // state and not just a file.
        Assert.Equal(1, second.getInt("k", 0));
        Assert.False(standard.containsKey("k"));
        Assert.NotEqual(first.FilePath, standard.FilePath);
    }

    /// <summary>
    /// "../escape" would leave the prefs folder if it were used as a path, and "a/b" and "a_b"
    /// would meet in one file if separators were merely replaced by underscores.
    /// </summary>
    private static readonly string[] Names = ["../escape", "a/b", "a_b", "A.b", "", "Ünï cødé"];

    [Fact]
    public void Parallel_writers_on_one_store_lose_nothing()
    {
        using var home = new TempHome();
        using (var a = new NativeMmkvPreferences("Busy"))
        using (var b = new NativeMmkvPreferences("Busy"))
        {
            Parallel.For(0, 8, worker =>
            {
                // Even workers write through a and odd ones through b, so both objects of the
                // store are written at once. The worker number is part of the key, so no worker
                // overwrites another's value.
                var prefs = worker % 2 == 0 ? a : b;
                for (var i = 0; i < 100; i++)
                {
                    prefs.setInt("w" + worker + "_" + i, i);
                    // Listing the keys between writes makes reading the whole store overlap with
                    // other threads changing it.
                    _ = prefs.getAllKeys();
                }
            });
        }

        using var reopened = new NativeMmkvPreferences("Busy");
        for (var worker = 0; worker < 8; worker++)
        {
            // The default -1 lies outside the written range 0 to 99, so a lost key cannot pass for
            // a stored value.
            Assert.Equal(99, reopened.getInt("w" + worker + "_99", -1));
        }
    }

    /// <summary>
    /// xUnit needs a public member for MemberData, so this wraps the private array that the test
    /// also walks for the neighbouring names.
    /// </summary>
    public static TheoryData<string> AwkwardNames => new(Names);

    [Theory]
    [MemberData(nameof(AwkwardNames))]
    public void Every_store_name_gets_its_own_file_inside_the_prefs_folder(string name)
    {
        using var home = new TempHome();
        using var prefs = new NativePreferences(name);
        prefs.setString("who", name);

        // Comparing the direct parent also rules out a name that makes a subfolder of its own.
        Assert.Equal(home.PrefsFolder, Path.GetDirectoryName(prefs.FilePath));
        foreach (var other in Names.Where(n => n != name))
        {
            using var neighbour = new NativePreferences(other);
            Assert.NotEqual(prefs.FilePath, neighbour.FilePath);
        }
    }

    [Theory]
    [InlineData("native-mmkv")]
    [InlineData("native-prefs")]
    public void Flushed_values_survive_a_process_that_dies_without_a_clean_exit(string kind)
    {
        using var home = new TempHome();

        StoreProbeRunner.WriteAndCrash(home.Folder, kind, "Crash");

        using NativePreferencesBase prefs = kind == "native-mmkv"
            ? new NativeMmkvPreferences("Crash")
            : new NativePreferences("Crash");
        // These values were written by the other process, so the literals here must match what the
        // probe writes for this kind.
        Assert.Equal("hello", prefs.getString("text", ""));
        Assert.True(prefs.getBool("flag", false));
        Assert.Equal(3, prefs.getInt("int", 0));
        Assert.Equal(3_000_000_000L, prefs.getLong("long", 0));
        Assert.Equal(2.5, prefs.getDouble("double", 0));
    }

    [Fact]
    public void Sets_without_a_flush_survive_a_killed_process_and_a_torn_journal_tail_is_ignored()
    {
        using var home = new TempHome();

        // This kind sets values without flushing them, so they have to be recovered from what the
        // sets themselves left on disk.
        StoreProbeRunner.WriteAndCrash(home.Folder, "native-mmkv-sets", "Battle");
        foreach (var journal in Directory.GetFiles(home.PrefsFolder, "Battle.mmkv.db.journal*"))
        {
            // what a write cut short by a power cut leaves behind
            File.AppendAllText(journal, "\u0013\0\0\0half a record");
        }

        using (var prefs = new NativeMmkvPreferences("Battle"))
        {
            Assert.Equal(199, prefs.getInt("kills", -1));
            Assert.Equal("hello", prefs.getString("text", ""));
            Assert.False(prefs.containsKey("gone"));
            // A change made after the recovery must survive too. If it were appended behind the
            // torn tail, a reader that stops at the tear would miss it and the next opening would
            // read 199.
            prefs.setInt("kills", 200);
        }

        using var again = new NativeMmkvPreferences("Battle");
        Assert.Equal(200, again.getInt("kills", -1));
    }

    [Theory]
    [InlineData("before it opens again")]
    [InlineData("while it is open again")]
    public void Changes_a_store_released_while_its_commits_fail_reach_its_database_once_they_work_and_it_is_released_again(
        string unlocked)
    {
        using var home = new TempHome();
        string path;
        using (var prefs = new NativeMmkvPreferences("Player"))
        {
            prefs.setInt("kills", 1);
            prefs.setString("gone", "removed while locked");
            // This first session puts kills = 1 and the key "gone" into the database, the state
            // that the locked session then fails to change.
            path = prefs.FilePath;
        }

        // another copy of the game holds the database's write lock
        var locker = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=False");
        try
        {
            // Pooling is off so that Dispose closes the file handle itself; the transaction is not
            // committed, and its lock ends with the connection.
            locker.Open();
            using (var begin = locker.CreateCommand())
            {
                // EXCLUSIVE takes the lock at once, where a plain BEGIN would wait for the first
                // write. With a write-ahead log it keeps other writers out but lets readers in,
                // which KillsInDatabase needs while the lock is held.
                begin.CommandText = "BEGIN EXCLUSIVE;";
                begin.ExecuteNonQuery();
            }

            using (new LogCapture())
            {
                using (var prefs = new NativeMmkvPreferences("Player"))
                {
                    prefs.setInt("kills", 2);
                    prefs.setString("name", "Ka'ula");
                    prefs.removeKey("gone");
                }

                // Still 1 and not 2: the store was released without its changes reaching the
                // database, so what follows tests their recovery and not an ordinary commit.
                Assert.Equal(1L, KillsInDatabase(path));
                if (unlocked == "before it opens again")
                {
                    // In this case the store opens with the database already free. In the other it
                    // opens while the lock is held and must still answer 2 below.
                    locker.Dispose();
                }

                using var again = new NativeMmkvPreferences("Player");
                Assert.Equal(2, again.getInt("kills", 0));
                // The variable again is disposed only when the enclosing block ends, after this
                // line, so its release finds the database unlocked in both cases. Disposing the
                // locker a second time does nothing.
                locker.Dispose();
            }
        }
        finally
        {
            // Repeated here so that a failed assertion above does not leave the lock held.
            locker.Dispose();
        }

        // the database alone
        foreach (var journal in Directory.GetFiles(home.PrefsFolder, "Player.mmkv.db.journal*"))
        {
            File.Delete(journal);
        }

        // With the journals deleted, 2 can only come from the database; had the changes been
        // replayed from a journal but not committed, this would read 1.
        using var reopened = new NativeMmkvPreferences("Player");
        Assert.Equal(2, reopened.getInt("kills", 0));
        Assert.Equal("Ka'ula", reopened.getString("name", ""));
        // The key was in the database before the lock, so its absence shows that the removal was
        // carried over as well as the sets.
        Assert.False(reopened.containsKey("gone"));
    }

    /// <summary>
    /// Reads through a read-only connection of its own, past the store, so the answer is what is
    /// committed and not what a store object remembers. SQLite integers come back as a boxed long,
    /// hence the 1L in the comparison; a missing row gives null.
    /// </summary>
    private static object? KillsInDatabase(string path)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = 'kills';";
        return read.ExecuteScalar();
    }

    /// <summary>
    /// The second case starts with the genuine 16-byte SQLite signature, so a look at the signature
    /// alone would accept it, yet its 16 + 200 = 216 bytes are fewer than the smallest SQLite page,
    /// 512.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not a database", "this is not a database file at all, just some text"u8.ToArray() },
        { "truncated header", "SQLite format 3\0"u8.ToArray().Concat(new byte[200]).ToArray() },
        // a store file is never empty once made: this one lost what it held
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_with_an_error_and_the_store_starts_empty(string what, byte[] bytes)
    {
        // The text only labels the case in the test results; the discard counts as a use, since
        // xUnit's analyzer warns about theory parameters that are never used.
        _ = what;
        using var home = new TempHome();
        // No store has been opened in this home yet, so the test makes the folder itself before
        // planting the file.
        Directory.CreateDirectory(home.PrefsFolder);
        var path = Path.Combine(home.PrefsFolder, "Player" + NativeMmkvPreferences.FileSuffix);
        File.WriteAllBytes(path, bytes);
        using var log = new LogCapture();

        using (var prefs = new NativeMmkvPreferences("Player"))
        {
            // 11 is the caller's default, so the store started empty; the 2 set next must then
            // reach a new file that a later opening can read.
            Assert.Equal(11, prefs.getInt("level", 11));
            prefs.setInt("level", 2);
            prefs.flush();
        }

        var aside = Assert.Single(Directory.GetFiles(home.PrefsFolder, "Player.mmkv.db.corrupt-*"));
        // Equal bytes show that the damaged file was moved as it was, with nothing written into it
        // first.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(log.Errors, e => e.Contains("damaged", StringComparison.Ordinal)
            && e.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
        using var fresh = new NativeMmkvPreferences("Player");
        Assert.Equal(2, fresh.getInt("level", 0));
    }

    /// <summary>
    /// The change turns "zebra" into "zebrb" in one of the two b-trees that hold the key. In the
    /// index, which SQLite makes itself for a unique or primary key, the rows stay intact and 7 can
    /// still be read from the table. In the table the row itself now has the other key, so "zebra"
    /// is missing and gives -1.
    /// </summary>
    [Theory]
    [InlineData("sqlite_autoindex_prefs_1")]
    [InlineData("prefs")]
    public void One_byte_changed_in_a_key_of_the_index_or_the_table_is_reported_and_the_other_values_kept(string tree)
    {
        using var home = new TempHome();
        var path = SaveThreeValues(home);
        ChangeKeyByte(path, tree, "zebra");
        using var log = new LogCapture();

        using (var prefs = new NativePreferences("Player"))
        {
            Assert.Equal("1200", prefs.getString("Diamond", ""));
            Assert.Equal(3, prefs.getInt("SaveVersion", 0));
            // the table holds the values: only a key damaged there is lost
            Assert.Equal(tree == "prefs" ? -1 : 7, prefs.getInt("zebra", -1));
            // Writing the key again gives both cases the same end state, 8, whether the old value
            // was rescued or lost.
            prefs.setInt("zebra", 8);
        }

        var aside = Assert.Single(Directory.GetFiles(home.PrefsFolder, "Player.prefs.db.corrupt-*"));
        var error = Assert.Single(log.Errors);
        Assert.Contains("Player.prefs.db is damaged", error, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(aside), error, StringComparison.Ordinal);

        // the new file is whole: one row per key, nothing more reported
        using var again = new NativePreferences("Player");
        Assert.Equal(8, again.getInt("zebra", -1));
        Assert.Equal("1200", again.getString("Diamond", ""));
        // The same capture has run since before the first opening, so a single error means that
        // opening the new file reported nothing.
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_value_whose_check_fails_reads_as_missing_and_the_store_tells_it_set_aside_until_it_closes(
        bool indexDamagedToo)
    {
        using var home = new TempHome();
        var path = SaveThreeValues(home);
        var bytes = File.ReadAllBytes(path);
        // Finds the text of Diamond's value in the raw file. The next step turns "1200" into
        // "9200", which has the same length and is still valid text, so the file's structure stays
        // sound and only a check kept with the value can tell.
        var at = bytes.AsSpan().IndexOf("1200"u8);
        Assert.True(at >= 0);
        bytes[at] = (byte)'9';
        File.WriteAllBytes(path, bytes);
        if (indexDamagedToo)
        {
            // the whole file is then read again row by row into a new one
            ChangeKeyByte(path, "sqlite_autoindex_prefs_1", "zebra");
        }

        using var log = new LogCapture();
        using (var prefs = new NativePreferences("Player"))
        {
            // Only the damaged value falls back to its default; its neighbours 3 and 7 are read as
            // before, even when the index is damaged too.
            Assert.Equal(("none", 3, 7), (prefs.getString("Diamond", "none"), prefs.getInt("SaveVersion", 0),
                prefs.getInt("zebra", 0)));
            // True only for the key whose value was dropped. "Other" was never stored, so a caller
            // can tell a damaged value from one that never existed.
            Assert.Equal((true, false, false), (prefs.wasSetAside("Diamond"), prefs.wasSetAside("SaveVersion"),
                prefs.wasSetAside("Other")));
        }

        // One error in either case: damage to the index is reported for the whole file, otherwise
        // the message counts the damaged values.
        Assert.Contains(indexDamagedToo ? "Player.prefs.db is damaged" : "1 stored values are damaged",
            Assert.Single(log.Errors), StringComparison.Ordinal);
        using var again = new NativePreferences("Player");
        // The mark belongs to the opening that found the damage; a store opened later no longer
        // reports the key.
        Assert.False(again.wasSetAside("Diamond"));
    }

    [Fact]
    public void A_database_of_a_foreign_layout_is_moved_aside_too()
    {
        using var home = new TempHome();
        Directory.CreateDirectory(home.PrefsFolder);
        var path = Path.Combine(home.PrefsFolder, "Player" + NativePreferences.FileSuffix);
        using (var foreign = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            foreign.Open();
            using var cmd = foreign.CreateCommand();
            // A sound SQLite file whose table has the expected name but no key or value column, so
            // only a look at the layout, not at the file's integrity, can reject it.
            cmd.CommandText = "CREATE TABLE prefs (id INTEGER PRIMARY KEY, blob BLOB);";
            cmd.ExecuteNonQuery();
        }

        using var log = new LogCapture();
        using var prefs = new NativePreferences("Player");
        prefs.setString("k", "v");

        Assert.Single(Directory.GetFiles(home.PrefsFolder, "Player.prefs.db.corrupt-*"));
        Assert.Contains(log.Errors, e => e.Contains("damaged", StringComparison.Ordinal));
        Assert.Equal("v", prefs.getString("k", ""));
    }

    /// <summary>
    /// With "-wal" the folder takes the name SQLite gives its write-ahead log, so the database's
    /// own path is free and yet the store cannot work until the folder is out of the way.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("-wal")]
    public void A_folder_in_the_place_of_the_store_is_moved_aside_and_the_store_recovers(string suffix)
    {
        using var home = new TempHome();
        var path = Path.Combine(home.PrefsFolder, "Player" + NativeMmkvPreferences.FileSuffix);
        Directory.CreateDirectory(path + suffix);
        File.WriteAllText(Path.Combine(path + suffix, "inside.txt"), "kept");
        using var log = new LogCapture();

        using (var prefs = new NativeMmkvPreferences("Player"))
        {
            prefs.setInt("level", 4);
            prefs.flush();
        }

        var aside = Assert.Single(Directory.GetDirectories(home.PrefsFolder, "Player.mmkv.db" + suffix + ".corrupt-*"));
        // The folder is moved with its contents, so nothing that was inside is lost.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.Contains(log.Errors, e => e.Contains(Path.GetFileName(aside), StringComparison.Ordinal));

        // Counted after the recovery, so that the comparison below shows the second opening adding
        // no error of its own.
        var errors = log.Errors.Count();
        using var again = new NativeMmkvPreferences("Player");
        Assert.Equal(4, again.getInt("level", 0));
        Assert.Equal(errors, log.Errors.Count());
    }

    [Fact]
    public void Without_a_usable_folder_the_store_reports_it_and_keeps_values_for_this_run()
    {
        using var home = new TempHome();
        // a file where the folder should be
        File.WriteAllText(home.PrefsFolder, "in the way");
        using var log = new LogCapture();

        using var prefs = new NativeMmkvPreferences("Player");
        // Neither the set nor the flush may throw here, although nothing can be written; the value
        // is then served from memory.
        prefs.setInt("level", 5);
        prefs.flush();

        Assert.Equal(5, prefs.getInt("level", 0));
        // The message must name the file in the way, since the store cannot clear it and somebody
        // has to act on it.
        Assert.Contains(log.Errors, e => e.Contains("only for this run", StringComparison.Ordinal)
            && e.Contains("move or delete the file " + home.PrefsFolder, StringComparison.Ordinal));
        // Unlike a damaged store file, a file in the folder's place is left where it is, with its
        // content unchanged.
        Assert.Equal("in the way", File.ReadAllText(home.PrefsFolder));
    }

    [Fact]
    public void A_healthy_store_logs_nothing_and_never_writes_values_into_the_log()
    {
        using var home = new TempHome();
        using var log = new LogCapture();
        using (var prefs = new NativeMmkvPreferences("Quiet"))
        {
            prefs.setString("token", "secret-value");
            prefs.flush();
        }

        // Opened under the same capture, so the log checks below cover writing, closing and
        // loading a store.
        using var again = new NativeMmkvPreferences("Quiet");
        Assert.Equal("secret-value", again.getString("token", ""));
        Assert.DoesNotContain(log.Lines, l => l.Type is LogType.Error or LogType.Warning);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("secret-value", StringComparison.Ordinal));
    }

    /// <summary>
    /// A closed Player store of three values, "zebra" the last key in order (changing its last letter upwards keeps
    /// the index sorted); answers the store's file.
    /// </summary>
    private static string SaveThreeValues(TempHome home)
    {
        // The store is disposed before the path is returned because callers search and edit the
        // bytes of the main file: the values must be there and not in a write-ahead log, and no
        // open store may write over the edit.
        using (var prefs = new NativePreferences("Player"))
        {
            prefs.setString("Diamond", "1200");
            prefs.setInt("SaveVersion", 3);
            prefs.setInt("zebra", 7);
        }

        return Path.Combine(home.PrefsFolder, "Player" + NativePreferences.FileSuffix);
    }

    /// <summary>Raises the last byte of <paramref name="key"/> where the given b-tree of the file stores it.</summary>
    private static void ChangeKeyByte(string path, string tree, string key)
    {
        long page;
        int pageSize;
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Mode=ReadOnly;Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // sqlite_master lists tables and indexes alike with the page where their b-tree
            // starts, so one query serves both trees. With three short rows a tree fits on its
            // root page, which is why searching that page is enough.
            cmd.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = $n;";
            cmd.Parameters.AddWithValue("$n", tree);
            page = (long)cmd.ExecuteScalar()!;
            cmd.CommandText = "PRAGMA page_size;";
            pageSize = (int)(long)cmd.ExecuteScalar()!;
        }

        var bytes = File.ReadAllBytes(path);
        // SQLite numbers pages from 1, so with pages of 4096 bytes root page 3 starts at byte (3 -
        // 1) * 4096 = 8192.
        var start = (int)(page - 1) * pageSize;
        // The search stays within the one page because the key is stored in both the table and its
        // index; a search of the whole file could hit the wrong tree.
        var at = bytes.AsSpan(start, pageSize).IndexOf(System.Text.Encoding.UTF8.GetBytes(key));
        Assert.True(at >= 0, key + " not found in " + tree);
        // Adding one keeps the key's length, so the page layout stays valid and only the content
        // is wrong. The offset counts characters as bytes, so the key must be plain ASCII.
        bytes[start + at + key.Length - 1]++;
        File.WriteAllBytes(path, bytes);
    }
}
