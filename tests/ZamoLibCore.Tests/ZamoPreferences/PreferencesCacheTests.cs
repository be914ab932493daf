/*
 * Checks the cache that Preferences keeps in front of its back-end. Every test has its own store
 * over a RecordingImpl, whose counters tell whether a call was answered from the cache or passed
 * on. Writing through _store exercises the cache, while writing straight to _impl places a value
 * the cache has not seen, so that has to happen before the store first reads the key. The
 * threading test builds a separate store over ThreadSafeImpl.
 */
using ZamoPreferences;

namespace ZamoLibCore.Tests.ZamoPreferences;

public sealed class PreferencesCacheTests
{
    private readonly RecordingImpl _impl = new();
    private readonly Preferences _store;

    public PreferencesCacheTests()
    {
        _store = new Preferences("Cache", _impl);
    }

    [Fact]
    public void A_missing_key_gives_each_caller_its_own_default_and_is_asked_of_the_back_end_once()
    {
        Assert.Equal(5, _store.GetInt("level", 5));
        var callsAfterFirstRead = _impl.Reads;

        // What is cached is the absence of the key and not the default of the first caller, which
        // would give 5 here.
        Assert.Equal(7, _store.GetInt("level", 7));
        Assert.Equal("b", _store.GetString("name", "b"));
        Assert.Equal("c", _store.GetString("name", "c"));

        // The one extra read is the first request for "name"; the repeated requests for both keys
        // cost nothing.
        Assert.Equal(callsAfterFirstRead + 1, _impl.Reads);
        Assert.False(_store.ContainsKey("level"));
    }

    [Fact]
    public void A_stored_value_is_read_from_the_back_end_once_and_then_from_the_cache()
    {
        _impl.SetInt("level", 4);

        Assert.Equal(4, _store.GetInt("level", 0));
        var reads = _impl.Reads;
        Assert.Equal(4, _store.GetInt("level", 9));
        Assert.Equal(reads, _impl.Reads);
    }

    [Fact]
    public void A_stored_value_equal_to_the_default_is_still_known_as_stored()
    {
        _impl.SetInt("zero", 0);

        Assert.Equal(0, _store.GetInt("zero", 0));
        // With a default of 0 the first read looks the same whether the key is stored or missing.
        // Only this second default shows that the 0 was remembered as a stored value.
        Assert.Equal(0, _store.GetInt("zero", 8));
    }

    [Fact]
    public void A_key_held_as_another_type_reads_as_missing_for_every_default()
    {
        _impl.SetString("mixed", "text");

        Assert.Equal(5, _store.GetInt("mixed", 5));
        Assert.Equal(7, _store.GetInt("mixed", 7));
        // Presence is a matter of the key alone, so it stays true although the int reads find
        // nothing usable.
        Assert.True(_store.ContainsKey("mixed"));
    }

    [Fact]
    public void A_write_replaces_what_other_types_cached_for_the_key()
    {
        _impl.SetLong("gold", 5);
        // This read and the next fill the cache for two types, so the following write has an
        // outdated long to get rid of.
        Assert.Equal(5L, _store.GetLong("gold", 0));
        Assert.Equal(5, _store.GetInt("gold", 0));

        _store.SetInt("gold", 9);

        // the long read goes back to the back-end, which reads the int it holds
        Assert.Equal(9L, _store.GetLong("gold", 0));
        Assert.Equal(9, _store.GetInt("gold", 0));
        // The stored int is not converted for a double read, so the default comes back.
        Assert.Equal(0.5, _store.GetDouble("gold", 0.5));
    }

    [Fact]
    public void After_a_removal_every_type_asks_the_back_end_again()
    {
        _store.SetInt("k", 1);
        _store.SetString("s", "x");
        Assert.True(_store.ContainsKey("k"));

        _store.RemoveKey("k");
        var reads = _impl.Reads;

        Assert.Equal(-1, _store.GetInt("k", -1));
        Assert.Equal(-2L, _store.GetLong("k", -2));
        // The removal must not be answered from cached values, so the reads above have to reach
        // the back-end.
        Assert.True(_impl.Reads > reads);
        Assert.False(_store.ContainsKey("k"));
        // Only the removed key is forgotten; its neighbour keeps its value.
        Assert.Equal("x", _store.GetString("s", ""));
    }

    [Fact]
    public void A_null_text_removes_the_key()
    {
        _store.SetString("name", "Lono");

        // A null text has the same effect as RemoveKey, so afterwards the caller's default
        // applies.
        _store.SetString("name", null);

        Assert.Equal("fallback", _store.GetString("name", "fallback"));
        Assert.False(_store.ContainsKey("name"));
    }

    [Fact]
    public void A_failed_write_leaves_the_cache_as_it_was()
    {
        _store.SetInt("k", 1);
        // Counts writes from the start, so one more than the number so far makes the next write
        // fail.
        _impl.FailOnWrite = _impl.Writes + 1;

        Assert.Throws<IOException>(() => _store.SetInt("k", 2));

        // The cache may change only after the back-end has accepted the write; updated earlier, it
        // would give 2 here while the back-end still held 1.
        Assert.Equal(1, _store.GetInt("k", 0));
        Assert.Equal(1, _impl.Raw("k"));
    }

    [Fact]
    public void Nothing_is_flushed_unless_asked()
    {
        _store.SetString("a", "b");
        _store.SetBool("c", true);
        Assert.Equal(0, _impl.Flushes);

        _store.Flush();
        Assert.Equal(1, _impl.Flushes);
    }

    [Fact]
    public void Parallel_readers_and_writers_leave_every_key_at_its_last_written_value()
    {
        var store = new Preferences("Threads", new ThreadSafeImpl());
        Parallel.For(0, 8, worker =>
        {
            for (var i = 0; i < 500; i++)
            {
                var key = "k" + (i % 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Only workers 0, 2, 4 and 6 write, each to keys with its own suffix, so no two
                // threads compete for a key and its last value is predictable.
                if (worker % 2 == 0)
                {
                    store.SetInt(key + "w" + worker, i);
                }

                _ = store.GetInt(key, -1);
            }
        });

        for (var worker = 0; worker < 8; worker += 2)
        {
            // The last round has i = 499, and 499 % 10 is 9, so each writer leaves 499 in its k9
            // key.
            Assert.Equal(499, store.GetInt("k9w" + worker, -1));
        }
    }

    // the store serialises back-end calls; this only has to keep values
    private sealed class ThreadSafeImpl : Preferences.IImpl
    {
        /// <summary>
        /// Only ints are kept. The other getters return the default and the other setters throw, so
        /// a test that stored another type would fail at once.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> _ints = new();

        public bool Flush() => true;

        public bool ContainsKey(string key) => _ints.ContainsKey(key);

        public void RemoveKey(string key) => _ints.TryRemove(key, out _);

        public string GetString(string key, string defaultValue) => defaultValue;

        public void SetString(string key, string newValue) => throw new NotSupportedException();

        public bool GetBool(string key, bool defaultValue) => defaultValue;

        public void SetBool(string key, bool newValue) => throw new NotSupportedException();

        public long GetLong(string key, long defaultValue) => defaultValue;

        public void SetLong(string key, long newValue) => throw new NotSupportedException();

        public int GetInt(string key, int defaultValue) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

        public void SetInt(string key, int newValue) => _ints[key] = newValue;

        public double GetDouble(string key, double defaultValue) => defaultValue;

        public void SetDouble(string key, double newValue) => throw new NotSupportedException();

        public Preferences.PreferencesKeys GetAllKeys() => new();
    }
}
