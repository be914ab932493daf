/*
 * Puts damaged, outdated or foreign bytes, links, pipes and folders where the stores keep their
 * files, then opens the stores and checks what they make of them. WriteStore or
 * EarlierVersionStore lays down good values first and closes the files; StoreFiles, Mutate or Sql
 * then supplies the damage, and NativeMmkvPreferences reads it all on opening. Log capture starts
 * after the setup, so the lines counted belong to the opens under test. Most tests compare three
 * things: the values read, the entry whose name carries "corrupt", and the log line naming that
 * entry.
 */
using Microsoft.Data.Sqlite;
using Platform.Plugin;
using TestSupport;

namespace Platform.Tests.Plugin;

/// <summary>
/// Journals, group files and stored values that a damaged, stale or foreign file put there: each is noticed, kept
/// aside with one line naming it, and every other value stays as it was.
/// </summary>
public sealed class StoreFileDamageTests
{
    private const string Player = "Player" + NativeMmkvPreferences.FileSuffix;
    private const string Battle = "MainBattle" + NativeMmkvPreferences.FileSuffix;

    /// <summary>
    /// Each record is built with a good checksum, so only a check of its fields can refuse it. For
    /// example, 1L &lt;&lt; 40 does not fit an int, and the bytes FF FE are not valid UTF-8. The
    /// number 5 lies between the 1 and 9 of the records around it, so the order of numbers gives no
    /// reason to stop. The record of unknown kind uses the key "Diamond", whose stored value must
    /// then stay 1200.
    /// </summary>
    public static TheoryData<string, byte[]> CraftedRecords => new()
    {
        { "key length past the record", StoreFiles.Record(5, StoreFiles.Set, StoreFiles.Text, "key", "v"u8.ToArray(), keyLength: 500) },
        { "negative key length", StoreFiles.Record(5, StoreFiles.Set, StoreFiles.Text, "key", "v"u8.ToArray(), keyLength: -1) },
        { "a long of three bytes", StoreFiles.Record(5, StoreFiles.Set, StoreFiles.Long, "key", [1, 2, 3]) },
        { "unknown kind", StoreFiles.Record(5, StoreFiles.Set, 9, "Diamond", StoreFiles.Number(7)) },
        { "int out of range", StoreFiles.Record(5, StoreFiles.Set, StoreFiles.Int, "key", StoreFiles.Number(1L << 40)) },
        { "text that is not text", StoreFiles.Record(5, StoreFiles.Set, StoreFiles.Text, "key", [0xFF, 0xFE]) },
        { "removal with a value", StoreFiles.Record(5, StoreFiles.Remove, StoreFiles.Text, "key", [1]) },
        { "unknown operation", StoreFiles.Record(5, 7, StoreFiles.Text, "key", [1]) },
        { "negative group count", StoreFiles.Record(5, StoreFiles.Group, StoreFiles.Long, "", StoreFiles.Number(-5)) },
        { "a zero length", new byte[4] },
    };

    [Theory]
    [MemberData(nameof(CraftedRecords))]
    public void A_journal_record_whose_checksum_holds_but_whose_fields_do_not_ends_the_replay_and_is_kept_aside(
        string what, byte[] bad)
    {
        // The text only labels the case in the test results.
        _ = what;
        AssertReplayEndsAtDamage(bad);
    }

    /// <summary>
    /// How far the false length reaches past the end of the journal. The last row is used as the
    /// length itself, not as a distance.
    /// </summary>
    public static TheoryData<string, int> LongLengths => new()
    {
        { "one byte past the end", 1 },
        { "a whole record past the end", 35 },
        { "the largest record", PreferenceDatabase.MaxRecord },
    };

    [Theory]
    [MemberData(nameof(LongLengths))]
    public void A_length_past_the_end_of_the_journal_with_whole_records_after_it_is_damage_not_a_torn_tail(
        string what, int past)
    {
        _ = what;
        // Number 2 keeps the records in rising order between 1 and 9, so the length alone is
        // wrong.
        var bad = StoreFiles.SetText(2, "Diamond", "5");
        // what remains from its start: itself and the record after it
        var length = past == PreferenceDatabase.MaxRecord ? past : bad.Length + StoreFiles.SetInt(9, "after", 1).Length + past;
        // The length is the first field of a record, four bytes long. The rest of the record stays
        // as it was built.
        BitConverter.GetBytes(length).CopyTo(bad, 0);
        AssertReplayEndsAtDamage(bad);
    }

    /// <summary>A journal of a whole record, <paramref name="bad"/> and another whole record: the first is
    /// replayed, nothing after it, and the journal is kept aside with one line.</summary>
    private static void AssertReplayEndsAtDamage(byte[] bad)
    {
        using var home = new TempHome();
        // These values are in the store before the journal is replaced, so they must read the same
        // whatever the replay makes of the journal.
        WriteStore("Player", ("Diamond", "1200"), ("Name", "Ka'ula"));
        var journal = Path.Combine(home.PrefsFolder, Player + ".journal0");
        byte[] bytes = [.. StoreFiles.SetInt(1, "kills", 5), .. bad, .. StoreFiles.SetInt(9, "after", 1)];
        File.WriteAllBytes(journal, bytes);
        using var log = new LogCapture();

        using (var prefs = new NativeMmkvPreferences("Player"))
        {
            // The record before the damage counts, and the one after it does not, although it is
            // whole: past a damaged record there is no telling where the next one starts.
            Assert.Equal(5, prefs.getInt("kills", 0));
            Assert.False(prefs.containsKey("after"));
            Assert.Equal("1200", prefs.getString("Diamond", ""));
            Assert.Equal("Ka'ula", prefs.getString("Name", ""));
            // Written in the same session that found the damage, to show that the store goes on
            // with a usable journal.
            prefs.setInt("kills", 6);
        }

        var aside = Assert.Single(Directory.GetFiles(home.PrefsFolder, Player + ".journal0.corrupt-*"));
        // The whole journal is kept, including the record that was replayed.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var error = Assert.Single(log.Errors);
        Assert.Contains(Player + ".journal0 is damaged", error, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(aside), error, StringComparison.Ordinal);

        // the new journal is whole: nothing more to report, and the next write lands
        using var again = new NativeMmkvPreferences("Player");
        // 6 rather than 5 shows that the old journal was not replayed again over the later write.
        Assert.Equal(6, again.getInt("kills", 0));
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// A single record and a group differ in what a cut can leave: a group may lose its end while
    /// records inside it are still whole.
    /// </summary>
    public static TheoryData<string> LastWrites => new() { "a set", "a group of changes" };

    [Theory]
    [MemberData(nameof(LastWrites))]
    public void A_last_write_cut_short_at_any_byte_is_dropped_without_a_line(string last)
    {
        using var home = new TempHome();
        WriteStore("Player", ("Diamond", "1200"));
        // a group is appended with one write, as the store does it
        var write = last == "a set"
            ? StoreFiles.SetText(3, "Diamond", "5")
            : [
                .. StoreFiles.Record(3, StoreFiles.Group, StoreFiles.Long, "", StoreFiles.Number(3)),
                .. StoreFiles.SetText(4, "Diamond", "5"), .. StoreFiles.SetInt(5, "kills", -1),
                .. StoreFiles.Record(6, StoreFiles.Remove, 0, "Name", []),
            ];
        using var log = new LogCapture();
        // Tries each proper beginning of the write, from one byte up to one byte less than the
        // whole.
        for (var cut = 1; cut < write.Length; cut++)
        {
            // The count goes into the two whole records, so each round can tell its own replay
            // from the values an earlier round left in the same store.
            File.WriteAllBytes(Path.Combine(home.PrefsFolder, Player + ".journal0"),
                [.. StoreFiles.SetInt(1, "kills", cut), .. StoreFiles.SetText(2, "Name", "Ka'ula" + cut), .. write[..cut]]);

            using var prefs = new NativeMmkvPreferences("Player");
            // For a group this also covers cuts between its records. With the header and the set
            // of "Diamond" whole but the removal missing, Diamond must still be 1200, kills must
            // not be -1 and Name must still be there.
            Assert.True((prefs.getInt("kills", 0), prefs.getString("Name", ""), prefs.getString("Diamond", ""))
                == (cut, "Ka'ula" + cut, "1200"), last + " cut after " + cut + " bytes");
        }

        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        Assert.Empty(Directory.GetFiles(home.PrefsFolder, "*corrupt*"));
    }

    [Fact]
    public void A_length_past_the_end_of_a_group_file_with_whole_records_after_it_is_damage_not_a_cut_group()
    {
        using var home = new TempHome();
        WriteStore("Player", ("Diamond", "1200"));
        WriteStore("MainBattle", ("Stage", "3"));
        var bytes = StoreFiles.GroupFile(9, (Player, [("Diamond", "40")]), (Battle, [("Stage", "4")]));
        // A record has 18 bytes ahead of its key, beginning with the length, so stepping back 18
        // from the key finds the start of the record.
        var at = bytes.AsSpan().IndexOf("Diamond"u8) - 18;
        // One byte more than the file holds from this record on. MainBattle's part after it is
        // whole, which rules out a write that simply stopped here.
        BitConverter.GetBytes(bytes.Length - at + 1).CopyTo(bytes, at);
        var file = Path.Combine(home.PrefsFolder, PreferenceDatabase.GroupFileName);
        File.WriteAllBytes(file, bytes);
        using var log = new LogCapture();

        using (var player = new NativeMmkvPreferences("Player"))
        using (var battle = new NativeMmkvPreferences("MainBattle"))
        {
            // Neither store may change, not even MainBattle, whose own part is undamaged: a group
            // counts as a whole or not at all.
            Assert.Equal("1200", player.getString("Diamond", ""));
            Assert.Equal("3", battle.getString("Stage", ""));
        }

        var aside = Assert.Single(Directory.GetFiles(home.PrefsFolder, "group.journal.corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(Path.GetFileName(aside), Assert.Single(log.Errors), StringComparison.Ordinal);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// The test has no check inside the loop: an exception from opening, reading or writing a store
    /// is what fails it.
    /// </summary>
    [Fact]
    public void Randomly_mutated_journals_and_group_files_never_throw_out_of_a_store_open()
    {
        using var home = new TempHome();
        WriteStore("Player", ("Diamond", "1200"));
        WriteStore("MainBattle", ("Stage", "3"));
        byte[] journal =
        [
            .. StoreFiles.SetInt(1, "kills", 5),
            .. StoreFiles.Record(2, StoreFiles.Group, StoreFiles.Long, "", StoreFiles.Number(2)),
            .. StoreFiles.SetText(3, "Diamond", "90"), .. StoreFiles.Record(4, StoreFiles.Remove, 0, "gone", []),
            .. StoreFiles.SetText(5, "Name", "Ka'ula"),
        ];
        var group = StoreFiles.GroupFile(7, (Player, [("Diamond", "40")]), (Battle, [("Stage", "4"), ("Boss", "yes")]));
        // A fixed seed gives the same mutations on each run, so a failing round can be repeated.
        var random = new Random(1234);
        using var log = new LogCapture();
        for (var round = 0; round < 300; round++)
        {
            // Odd rounds damage the group file and even rounds a journal. Together with the reseal
            // rule below, four rounds cover both kinds of file with and without repaired
            // checksums: rounds 0 and 1 are resealed, 2 and 3 are not.
            var groupRound = round % 2 == 1;
            var bytes = Mutate(groupRound ? group : journal, random, reseal: round % 4 < 2);
            // A new store for each round, so that its journal is not mixed with what an earlier
            // round stored.
            var name = "Fuzz" + round;
            if (groupRound)
            {
                File.WriteAllBytes(Path.Combine(home.PrefsFolder, PreferenceDatabase.GroupFileName), bytes);
            }
            else
            {
                File.WriteAllBytes(Path.Combine(home.PrefsFolder, name + NativeMmkvPreferences.FileSuffix + ".journal0"), bytes);
            }

            // opening a store replays its journal and applies the folder's group file first
            using var prefs = new NativeMmkvPreferences(name);
            _ = prefs.getAllKeys();
            prefs.setInt("round", round);
        }

        using var player = new NativeMmkvPreferences("Player");
        // Only the key is checked, since a mutated group that still holds together may rightly
        // change the value.
        Assert.True(player.containsKey("Diamond"));
    }

    /// <summary>Flips, overwrites, cuts or grows the bytes; with <paramref name="reseal"/> every record whose
    /// bounds still hold gets a good checksum again.</summary>
    private static byte[] Mutate(byte[] original, Random random, bool reseal)
    {
        var bytes = original.ToList();
        // One to three changes, each made to the result of the one before.
        for (var n = random.Next(1, 4); n > 0; n--)
        {
            // Needs at least one byte to choose from, which the refill at the end of each pass
            // provides.
            var at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                case 0:
                    // Flips exactly one of the eight bits, so this change always alters the byte.
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    // a field of four bytes: a length, a count's low half, a key length
                    var value = BitConverter.GetBytes(random.Next(3) switch { 0 => -random.Next(1000), 1 => random.Next(1000), _ => random.Next() });
                    // Stops at the end of the bytes, so a value placed on the last few is written
                    // only in part.
                    for (var i = 0; i < 4 && at + i < bytes.Count; i++)
                    {
                        bytes[at + i] = value[i];
                    }

                    break;
                case 3:
                    // Cuts off everything from the chosen place on. With place 0 nothing is left.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                default:
                    // Pushes in 1 to 39 random bytes, so the records behind them no longer start
                    // where the lengths say.
                    bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 40)).Select(_ => (byte)random.Next(256)));
                    break;
            }

            if (bytes.Count == 0)
            {
                // With an empty list the next pass would index a byte that does not exist.
                bytes.Add(1);
            }
        }

        var result = bytes.ToArray();
        if (reseal)
        {
            // Walks from record to record by their lengths, as a reader would. Without good
            // checksums most mutations would be refused at the checksum, and the checks behind it
            // would hardly be reached.
            for (var at = 0; at + 4 <= result.Length;)
            {
                var length = BitConverter.ToInt32(result, at);
                // 22 is the smallest record: 18 bytes ahead of the key, an empty key and value,
                // and 4 bytes of checksum. A group file's zero end mark also stops the walk here.
                if (length < 22 || at + length > result.Length)
                {
                    break;
                }

                StoreFiles.Seal(result.AsSpan(at, length));
                at += length;
            }
        }

        return result;
    }

    [Fact]
    public void Sparse_journals_of_two_gigabytes_are_kept_aside_after_what_they_hold_is_replayed()
    {
        using var home = new TempHome();
        WriteStore("Player", ("Diamond", "1200"));
        WriteStore("Shop", ("Bought", "axe"));
        var player = Path.Combine(home.PrefsFolder, Player + ".journal1");
        var shop = Path.Combine(home.PrefsFolder, "Shop" + NativeMmkvPreferences.FileSuffix + ".journal0");
        // 2L << 30 is 2,147,483,648, one more than the largest int, so a length kept in an int or
        // a file read into one array could not cope. The file is sparse, so the size takes up
        // little disk.
        StoreFiles.WriteSparse(player, StoreFiles.SetInt(1, "kills", 5), 2L << 30);
        // This journal holds no record at all, only zeros, so there is nothing to replay before it
        // is put aside.
        StoreFiles.WriteSparse(shop, [], (2L << 30) + 1);
        using var log = new LogCapture();

        using (var prefs = new NativeMmkvPreferences("Player"))
        using (var other = new NativeMmkvPreferences("Shop"))
        {
            // The record at the start of the oversized journal still counts.
            Assert.Equal(5, prefs.getInt("kills", 0));
            Assert.Equal("1200", prefs.getString("Diamond", ""));
            Assert.Equal("axe", other.getString("Bought", ""));
        }

        Assert.Equal(2, log.Errors.Count());
        foreach (var file in new[] { player, shop })
        {
            var aside = Assert.Single(Directory.GetFiles(home.PrefsFolder, Path.GetFileName(file) + ".corrupt-*"));
            Assert.Single(log.Errors, e => e.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Unlike a damaged group, this one is whole and ends before the zeros, so its changes reach
    /// both stores. The file is nevertheless reported because of what follows the group.
    /// </summary>
    [Fact]
    public void A_group_at_the_start_of_a_two_gigabyte_group_file_is_applied_and_the_file_kept_aside()
    {
        using var home = new TempHome();
        WriteStore("Player", ("Diamond", "1200"));
        WriteStore("MainBattle", ("Stage", "3"));
        var file = Path.Combine(home.PrefsFolder, PreferenceDatabase.GroupFileName);
        StoreFiles.WriteSparse(file, StoreFiles.GroupFile(9, (Player, [("Diamond", "40")]), (Battle, [("Stage", "4")])),
            2L << 30);
        using var log = new LogCapture();

        using (var player = new NativeMmkvPreferences("Player"))
        using (var battle = new NativeMmkvPreferences("MainBattle"))
        {
            Assert.Equal("40", player.getString("Diamond", ""));
            Assert.Equal("4", battle.getString("Stage", ""));
        }

        var aside = Assert.Single(Directory.GetFiles(home.PrefsFolder, "group.journal.corrupt-*"));
        Assert.Contains(Path.GetFileName(aside), Assert.Single(log.Errors), StringComparison.Ordinal);
        // The oversized file is moved away, not shrunk to its end mark as a file is after a normal
        // group.
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// Names that must not pass for a store: side files of a store, the group file itself, a store
    /// that does not exist, a path out of the folder, a copy put aside earlier, a name with a
    /// percent sign, and a long list of missing stores.
    /// </summary>
    public static TheoryData<string> ForeignParts => new()
    {
        Player + "-wal", Player + "-shm", Player + ".journal0", PreferenceDatabase.GroupFileName, "Ghost.mmkv.db",
        "../" + Player, Player + ".corrupt-20261228T000000000Z", "%41.mmkv.db", "2000 stores that do not exist",
    };

    [Theory]
    [MemberData(nameof(ForeignParts))]
    public void A_group_naming_anything_but_an_existing_store_is_kept_aside_and_changes_no_store(string part)
    {
        using var home = new TempHome();
        WriteStore("Player", ("Diamond", "1200"));
        // the side files the part may name are there, as after a killed run
        foreach (var side in new[] { "-wal", "-shm", ".journal0" })
        {
            // With these present, a test for whether the named file exists is not enough to refuse
            // the part.
            File.WriteAllBytes(Path.Combine(home.PrefsFolder, Player + side), []);
        }

        // The first part is good and names an existing store. Diamond staying at 1200 therefore
        // shows that the whole group is refused, not just its foreign part.
        var parts = new List<(string, (string, string)[])> { (Player, [("Diamond", "40")]) };
        if (part.StartsWith("2000", StringComparison.Ordinal))
        {
            parts.AddRange(Enumerable.Range(0, 2000).Select(i => ("S" + i + ".mmkv.db", new[] { ("k", "v") })));
        }
        else
        {
            parts.Add((part, [("Diamond", "0")]));
        }

        var file = Path.Combine(home.PrefsFolder, PreferenceDatabase.GroupFileName);
        File.WriteAllBytes(file, StoreFiles.GroupFile(9, [.. parts]));
        var before = Directory.GetFileSystemEntries(home.PrefsFolder).Order().ToList();
        using var log = new LogCapture();

        using (var prefs = new NativeMmkvPreferences("Player"))
        {
            Assert.Equal("1200", prefs.getString("Diamond", ""));
        }

        var aside = Assert.Single(Directory.GetFiles(home.PrefsFolder, "group.journal.corrupt-*"));
        Assert.Contains(Path.GetFileName(aside), Assert.Single(log.Errors), StringComparison.Ordinal);
        // nothing made or moved for the foreign part
        var after = Directory.GetFileSystemEntries(home.PrefsFolder).Where(e => e != aside).Order().ToList();
        // Looks for new entries only; an entry that disappeared, as a side file may when the store
        // closes, does not count.
        Assert.Empty(after.Except(before));
        // This is where the part "../" plus the store's name would have ended up.
        Assert.False(File.Exists(Path.Combine(home.Folder, Player)));
    }

    [Fact]
    public void A_group_is_applied_once_and_an_older_group_file_put_back_is_kept_aside()
    {
        using var home = new TempHome();
        var file = Path.Combine(home.PrefsFolder, PreferenceDatabase.GroupFileName);
        using (var player = new NativeMmkvPreferences("Player"))
        using (var battle = new NativeMmkvPreferences("MainBattle"))
        {
            // Groups written the normal way leave their number in the stores, along with Diamond
            // 999998753 and Stage 3.
            for (var i = 1; i <= 3; i++)
            {
                NativePreferencesBase.WriteTogether([
                    (player, [PreferenceChange.OfString("Diamond", "99999875" + i)]),
                    (battle, [PreferenceChange.OfInt("Stage", i)]),
                ]);
            }
        }

        long held;
        using (var db = new SqliteConnection("Data Source=" + Path.Combine(home.PrefsFolder, Player) + ";Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs_state WHERE name = 'group';";
            // The number of the last group, read from the database after the stores have closed.
            // The cases below are built around it.
            held = (long)cmd.ExecuteScalar()!;
        }

        var cases = new (string What, byte[] Bytes, bool Stale)[]
        {
            ("the one the stores hold", StoreFiles.GroupFile(held, (Player, [("Diamond", "100")]), (Battle, [("Stage", "0")])), false),
            ("an older one", StoreFiles.GroupFile(held - 1, (Player, [("Diamond", "100")]), (Battle, [("Stage", "0")])), true),
            ("one of an earlier version, without a number", Unnumbered(), true),
        };
        // Each case carries values the stores do not hold, so applying it by mistake would show at
        // once.
        foreach (var (what, bytes, stale) in cases)
        {
            File.WriteAllBytes(file, bytes);
            using var log = new LogCapture();
            using (var player = new NativeMmkvPreferences("Player"))
            using (var battle = new NativeMmkvPreferences("MainBattle"))
            {
                Assert.True(player.getString("Diamond", "") == "999998753", what);
                Assert.True(battle.getInt("Stage", 0) == 3, what);
            }

            var asides = Directory.GetFiles(home.PrefsFolder, "group.journal.corrupt-*");
            // A group with the number the stores hold is already done and needs no line. One that
            // is older, or has no number to compare, is reported.
            Assert.True(stale == (log.Errors.Count() == 1), what + ": " + string.Join(" | ", log.Errors));
            if (stale)
            {
                Assert.Contains(log.Errors, e => asides.Any(a => e.Contains(Path.GetFileName(a), StringComparison.Ordinal)));
                // Removed so that the next case counts only its own.
                foreach (var aside in asides)
                {
                    File.Delete(aside);
                }
            }
            else
            {
                Assert.Empty(asides);
                // Four bytes are the end mark alone: the group counted as done, so its file was
                // cleared where it stands.
                Assert.Equal(4, new FileInfo(file).Length);
            }
        }

        static byte[] Unnumbered()
        {
            // as an earlier version wrote it: no number record
            var records = new List<byte[]>
            {
                StoreFiles.Record(42, StoreFiles.Store, StoreFiles.Long, Player, StoreFiles.Number(1)),
                StoreFiles.SetText(42, "Diamond", "100"),
            };
            // The count is taken before the header goes in, so it is 2, the store record and its
            // one change, without the header itself.
            records.Insert(0, StoreFiles.Record(42, StoreFiles.Group, StoreFiles.Long, "", StoreFiles.Number(records.Count)));
            return [.. records.SelectMany(r => r), 0, 0, 0, 0];
        }
    }

    /// <summary>
    /// The counterpart to the refusal of a group without a number: these stores were filled by
    /// single writes and hold no group number, so nothing says that the group is outdated.
    /// </summary>
    [Fact]
    public void A_group_file_of_an_earlier_version_is_still_applied_to_stores_that_hold_no_newer_group()
    {
        using var home = new TempHome();
        WriteStore("Player", ("Diamond", "1200"));
        WriteStore("MainBattle", ("Stage", "3"));
        File.WriteAllBytes(Path.Combine(home.PrefsFolder, PreferenceDatabase.GroupFileName), PreferenceDatabase.EncodeGroup([
            (Player, [PreferenceChange.OfString("Diamond", "40")]), (Battle, [PreferenceChange.OfInt("Stage", 4)]),
        ], -8_123_456_789, numbered: false));
        using var log = new LogCapture();

        using var player = new NativeMmkvPreferences("Player");
        using var battle = new NativeMmkvPreferences("MainBattle");
        Assert.Equal("40", player.getString("Diamond", ""));
        // The value was the text "3" before, so the group replaces the kind as well as the value.
        Assert.Equal(4, battle.getInt("Stage", 0));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Because the file cannot be emptied, the group stays in it through all the opens below. What
    /// keeps it from being applied again is shown in two steps: stores opened later in the same
    /// session, then stores opened anew with the file looking changed.
    /// </summary>
    [SkippableFact]
    public void A_group_file_that_cannot_be_cleared_is_applied_once_and_never_again_at_later_opens()
    {
        using var home = new TempHome();
        WriteStore("Player", ("Diamond", "1200"));
        WriteStore("MainBattle", ("Stage", "3"));
        var file = Path.Combine(home.PrefsFolder, PreferenceDatabase.GroupFileName);
        File.WriteAllBytes(file, StoreFiles.GroupFile(9, (Player, [("Diamond", "40")]), (Battle, [("Stage", "4")])));
        // even root cannot write an immutable file
        Skip.IfNot(Chattr("+i", file), "no immutable files here");
        try
        {
            using var log = new LogCapture();
            using (var player = new NativeMmkvPreferences("Player"))
            {
                Assert.Equal("40", player.getString("Diamond", ""));
                // The group sets 40, so a second application would undo this 50 and be seen.
                player.setString("Diamond", "50");
                // every store opened later looks at the folder's group file again
                using (new NativeMmkvPreferences("Settings"))
                using (new NativeMmkvPreferences("Shop"))
                {
                    Assert.Equal("50", player.getString("Diamond", ""));
                }
            }

            // a later start, the file as it was: the stores hold its number
            Assert.True(Chattr("-i", file));
            // The flag has to come off for this, as an immutable file refuses a new time as well.
            // The later time makes the same bytes look newly written, so the file's time cannot be
            // what tells that the group is done.
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(1));
            Assert.True(Chattr("+i", file));
            using (var player = new NativeMmkvPreferences("Player"))
            using (var battle = new NativeMmkvPreferences("MainBattle"))
            {
                Assert.Equal("50", player.getString("Diamond", ""));
                Assert.Equal("4", battle.getString("Stage", ""));
            }

            // One warning of each sort across all the opens: the failed clearing is not repeated,
            // and the group is finished once.
            Assert.Single(log.Warnings, w => w.Contains("could not clear", StringComparison.Ordinal));
            Assert.Single(log.Warnings, w => w.StartsWith("[Prefs] finished writing a group", StringComparison.Ordinal));
            Assert.Empty(log.Errors);
        }
        finally
        {
            // The flag must go even when a check fails, or the temporary folder could not be
            // deleted.
            Chattr("-i", file);
        }
    }

    /// <summary>
    /// Sets or clears a file attribute with the chattr tool. False means that the tool is missing,
    /// or that it ended with an error, for instance for lack of rights or on a file system without
    /// the attribute; the test is then skipped.
    /// </summary>
    private static bool Chattr(string change, string file)
    {
        try
        {
            using var chattr = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [change, file])
            {
                RedirectStandardError = true,
            })!;
            // The exit code can be read only once the process has ended.
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Covers the group file, the database, both journals and the write-ahead log, each with a link
    /// or a pipe in its place.
    /// </summary>
    public static TheoryData<string, string> NonFiles => new()
    {
        { PreferenceDatabase.GroupFileName, "link" },
        { PreferenceDatabase.GroupFileName, "fifo" },
        { Player, "link" },
        { Player, "fifo" },
        { Player + ".journal0", "link" },
        { Player + ".journal1", "fifo" },
        { Player + "-wal", "link" },
    };

    [Theory]
    [MemberData(nameof(NonFiles))]
    public void A_link_or_pipe_where_a_store_file_belongs_is_moved_aside_never_opened_or_written_through(
        string name, string what)
    {
        using var home = new TempHome();
        WriteStore("Player", ("Diamond", "1200"));
        WriteStore("MainBattle", ("Stage", "3"));
        var path = Path.Combine(home.PrefsFolder, name);
        var outside = home.File("outside");
        if (what == "link")
        {
            // the target outside holds a copy of the store, and must stay byte for byte as it is
            File.Copy(Path.Combine(home.PrefsFolder, Player), outside);
            if (name != Player)
            {
                // empty, as a fresh journal or group file is: only what the entry is gives it away
                File.WriteAllBytes(outside, []);
            }

            // A link cannot be created where an entry already exists. Delete does nothing when the
            // file is missing.
            File.Delete(path);
            File.CreateSymbolicLink(path, outside);
        }
        else
        {
            File.Delete(path);
            StoreFiles.MakeFifo(path);
        }

        // Remembered before the opens, so that any write through the link shows as a difference. A
        // pipe has no content to compare.
        var target = what == "link" ? File.ReadAllBytes(outside) : null;
        using var log = new LogCapture();

        (string, string) seen = default;
        // Opening a pipe can block until another process opens its other end. On a thread of its
        // own, such a block becomes a failed Join rather than a hanging test, and a background
        // thread does not keep the process alive.
        var opened = new Thread(() =>
        {
            using var player = new NativeMmkvPreferences("Player");
            using var battle = new NativeMmkvPreferences("MainBattle");
            // A group, a single change and a flush together make the stores use their group file,
            // journals and databases, so a link left in place would be written through.
            NativePreferencesBase.WriteTogether([
                (player, [PreferenceChange.OfString("Diamond", "1300")]), (battle, [PreferenceChange.OfInt("Level", 2)]),
            ]);
            player.setInt("kills", 1);
            player.flush();
            seen = (player.getString("Diamond", ""), battle.getString("Stage", ""));
        }) { IsBackground = true };
        opened.Start();
        Assert.True(opened.Join(TimeSpan.FromMinutes(1)), "opening the stores blocked on " + name);

        // Read only after Join, when the thread has set it. Diamond is 1300 even where the Player
        // store was moved aside, since the group wrote it afterwards.
        Assert.Equal(("1300", "3"), seen);
        var aside = Assert.Single(Directory.GetFileSystemEntries(home.PrefsFolder, name + ".corrupt-*"));
        var error = Assert.Single(log.Errors);
        Assert.Contains(Path.GetFileName(aside), error, StringComparison.Ordinal);
        // LinkTarget is null for anything but a link. The entry put aside must be the link itself,
        // not a copy of what it points to.
        Assert.Equal(what == "link" ? "link" : "entry", new FileInfo(aside).LinkTarget is null ? "entry" : "link");
        if (target is not null)
        {
            Assert.Equal(target, File.ReadAllBytes(outside));
        }

        // a store moved aside starts again from its defaults; every other value is as it was
        using var again = new NativeMmkvPreferences("MainBattle");
        Assert.Equal("3", again.getString("Stage", ""));
    }

    /// <summary>
    /// Two kinds of damage that leave a database SQLite can still read, so they have to be found
    /// row by row.
    /// </summary>
    [Theory]
    [InlineData("a byte of the value changed")]
    [InlineData("a kind this version does not know")]
    public void A_stored_value_damaged_on_disk_is_kept_aside_with_a_line_and_the_other_values_kept(string damage)
    {
        using var home = new TempHome();
        WriteStore("Player", ("Diamond", "9.99999875|8"), ("Name", "Ka'ula"), ("Gold", "300"));
        var path = Path.Combine(home.PrefsFolder, Player);
        if (damage.StartsWith("a byte", StringComparison.Ordinal))
        {
            var bytes = File.ReadAllBytes(path);
            var at = bytes.AsSpan().IndexOf("9.99999875|8"u8);
            // The closed store must have its text in the main file by now, or there would be no
            // byte to change.
            Assert.True(at >= 0);
            // "9.99999875|8" becomes "1.99999875|8": the same length and a plausible value, so
            // only its check can give it away.
            bytes[at] = (byte)'1';
            File.WriteAllBytes(path, bytes);
        }
        else
        {
            Sql(path, "UPDATE prefs SET kind = 9 WHERE key = 'Diamond';");
        }

        using var log = new LogCapture();
        using (var prefs = new NativeMmkvPreferences("Player"))
        {
            // The damaged value counts as missing, so the caller's default comes back rather than
            // the altered text.
            Assert.Equal("none", prefs.getString("Diamond", "none"));
            Assert.Equal("Ka'ula", prefs.getString("Name", ""));
            Assert.Equal("300", prefs.getString("Gold", ""));
        }

        var aside = Assert.Single(Directory.GetFiles(home.PrefsFolder, Player + ".corrupt-*"));
        Assert.Contains(Path.GetFileName(aside), Assert.Single(log.Errors), StringComparison.Ordinal);
        // The row is still in the copy put aside, so the damaged value can be looked at later.
        // SQLite integers come back as long, hence 1L.
        Assert.Equal(1L, Sql(aside, "SELECT COUNT(*) FROM prefs WHERE key = 'Diamond';"));

        using var again = new NativeMmkvPreferences("Player");
        Assert.Equal("Ka'ula", again.getString("Name", ""));
        // Still the one line from the first open: the store left behind no longer holds the
        // damaged row.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_store_of_an_earlier_version_reads_as_it_is_gains_its_checks_and_stays_readable_to_that_version()
    {
        using var home = new TempHome();
        // The rows give key, kind and value. As the reads below show, 1 stands for text, 2 for int
        // and 4 for double.
        var path = EarlierVersionStore(home, "('Diamond', 1, '1200'), ('Level', 2, 7), ('Speed', 4, 0.5)");
        using var log = new LogCapture();

        using (var prefs = new NativeMmkvPreferences("Player"))
        {
            Assert.Equal("1200", prefs.getString("Diamond", ""));
            Assert.Equal(7, prefs.getInt("Level", 0));
            Assert.Equal(0.5, prefs.getDouble("Speed", 0));
            prefs.setInt("kills", 1);
        }

        // Counts the rows without a check after the store has closed; the new code must have
        // filled in the column for the old rows too.
        Assert.Equal(0L, Sql(path, "SELECT COUNT(*) FROM prefs WHERE value_check IS NULL;"));

        // the earlier version writes as it did, without a check: its value reads, not as damage
        Sql(path, "INSERT INTO prefs (key, kind, value) VALUES ('Diamond', 1, '1500') "
            + "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;");
        using (var prefs = new NativeMmkvPreferences("Player"))
        {
            // The statement above sets kind and value but not the check. If the check of '1200'
            // were still compared with '1500', the value would be taken for damage.
            Assert.Equal("1500", prefs.getString("Diamond", ""));
            Assert.Equal(1, prefs.getInt("kills", 0));
        }

        Assert.Empty(log.Errors);
        Assert.Empty(Directory.GetFiles(home.PrefsFolder, "*corrupt*"));
    }

    [Fact]
    public void Rows_of_an_earlier_version_gain_their_check_at_the_first_open_so_a_byte_changed_later_is_caught()
    {
        using var home = new TempHome();
        // SQLite stores a NaN as NULL, so the row 'Lost' is a valid double and must gain a check
        // like the others.
        var path = EarlierVersionStore(home, "('Diamond', 1, '1200'), ('Level', 2, 7), ('Speed', 4, 0.5), ('Lost', 4, NULL)");
        using var log = new LogCapture();

        using (var prefs = new NativeMmkvPreferences("Player"))
        {
            Assert.Equal("1200", prefs.getString("Diamond", ""));
            // on disk before anything is written: what a process killed now leaves
            Assert.Equal(0L, Sql(path, "SELECT COUNT(*) FROM prefs WHERE value_check IS NULL;"));
        }

        // one byte of the value changed, its check as it was: a replace fires no update trigger
        Sql(path, "INSERT OR REPLACE INTO prefs SELECT key, kind, '1300', value_check FROM prefs WHERE key = 'Diamond';");
        using (var prefs = new NativeMmkvPreferences("Player"))
        {
            // The row now pairs the value '1300' with the check made for '1200', so it is refused
            // and the default is returned.
            Assert.Equal("none", prefs.getString("Diamond", "none"));
            Assert.Equal(7, prefs.getInt("Level", 0));
            Assert.Equal(0.5, prefs.getDouble("Speed", 0));
            // The default passed is 0, so NaN can only have come from the stored NULL.
            Assert.True(double.IsNaN(prefs.getDouble("Lost", 0)));
        }

        var aside = Assert.Single(Directory.GetFiles(home.PrefsFolder, Player + ".corrupt-*"));
        Assert.Contains(Path.GetFileName(aside), Assert.Single(log.Errors), StringComparison.Ordinal);
        // The copy put aside holds the altered value, as it was found.
        Assert.Equal("1300", Sql(aside, "SELECT value FROM prefs WHERE key = 'Diamond';"));
    }

    [Fact]
    public void A_text_with_a_lone_surrogate_reads_back_as_the_database_keeps_it_not_as_damage()
    {
        using var home = new TempHome();
        // The text ends in half of a surrogate pair, which UTF-8 cannot express; encoding puts
        // U+FFFD in its place. A check made over the text as passed in would not match the text
        // read back.
        WriteStore("Player", ("Name", "Ka'ula\uD83D"));
        using var log = new LogCapture();

        using var prefs = new NativeMmkvPreferences("Player");
        Assert.Equal("Ka'ula\uFFFD", prefs.getString("Name", ""));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_folder_at_the_group_file_is_said_once_and_the_stores_still_take_every_change()
    {
        using var home = new TempHome();
        // A folder can be neither opened nor written as a file, so the groups below have to reach
        // the stores without a group file.
        Directory.CreateDirectory(Path.Combine(home.PrefsFolder, PreferenceDatabase.GroupFileName));
        using var log = new LogCapture();
        using (var player = new NativeMmkvPreferences("Player"))
        using (var battle = new NativeMmkvPreferences("MainBattle"))
        {
            for (var i = 0; i < 50; i++)
            {
                NativePreferencesBase.WriteTogether([
                    (player, [PreferenceChange.OfInt("kills", i)]), (battle, [PreferenceChange.OfInt("kills", i)]),
                ]);
            }
        }

        // 50 groups meet the same obstacle, but it is told once.
        Assert.Single(log.Warnings, w => w.Contains(PreferenceDatabase.GroupFileName, StringComparison.Ordinal));
        using var again = new NativeMmkvPreferences("MainBattle");
        Assert.Equal(49, again.getInt("kills", 0));
    }

    /// <summary>
    /// Closes the store before returning, so that a test may then replace or change its files. The
    /// values go in as single texts, not as a group, so the store gets no group number from them.
    /// </summary>
    private static void WriteStore(string name, params (string Key, string Value)[] values)
    {
        using var prefs = new NativeMmkvPreferences(name);
        foreach (var (key, value) in values)
        {
            prefs.setString(key, value);
        }
    }

    // the Player store as an earlier version wrote it: no check column, so none of its rows has a check
    private static string EarlierVersionStore(TempHome home, string rows)
    {
        // No store has been opened yet, so the folder may still be missing.
        Directory.CreateDirectory(home.PrefsFolder);
        var path = Path.Combine(home.PrefsFolder, Player);
        Sql(path, "PRAGMA journal_mode=WAL; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value);"
            + "INSERT INTO prefs VALUES " + rows + ";");
        return path;
    }

    /// <summary>
    /// Runs SQL on a database file directly, past the store, and returns the first column of the
    /// first row, or null without one. Pooling is off so that the file is closed on return; a
    /// pooled connection would keep it open while tests move or rewrite it.
    /// </summary>
    private static object? Sql(string path, string sql)
    {
        using var db = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
