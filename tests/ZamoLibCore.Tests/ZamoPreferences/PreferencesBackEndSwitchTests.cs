/*
 * Checks what happens to existing Preferences stores when Preferences.Initialize switches between
 * the standard back-end (false) and the fast one (true). Tests write through a store, switch, and
 * read through the same object; to see where a value really lies, they open NativePreferences or
 * NativeMmkvPreferences directly on the same name. The choice is static and outlives a test, so
 * both the constructor and Dispose set it back to false.
 */
using System.Runtime.CompilerServices;
using Platform.Plugin;
using TestSupport;
using ZamoPreferences;

namespace ZamoLibCore.Tests.ZamoPreferences;

/// <summary>Stores over the desktop plug-in stand-ins, switched between the standard and the fast back-end.</summary>
public sealed class PreferencesBackEndSwitchTests : IDisposable
{
    private readonly TempHome _home = new();

    // store names are unique per test: stores of earlier tests may still be registered
    private readonly string _name = "Switch" + Guid.NewGuid().ToString("N")[..8];

    public PreferencesBackEndSwitchTests()
    {
        Preferences.Initialize(false);
    }

    public void Dispose()
    {
        // Switched back while the temporary home still exists, since a switch can move the values
        // of stores that are still alive.
        Preferences.Initialize(false);
        _home.Dispose();
    }

    [Fact]
    public void Values_written_before_the_switch_stay_visible_and_move_to_the_fast_store()
    {
        var store = new Preferences(_name);
        store.SetString("install", "first");
        store.SetInt("launches", 3);
        store.SetDateTime("since", new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc));
        using var log = new LogCapture();

        Preferences.Initialize(true);

        Assert.Contains(log.Lines, l => l.Type == Engine.LogType.Log
            && l.Text == "[Preferences] fileName=" + _name + ", useMmkv=True");

        Assert.Equal("first", store.GetString("install", ""));
        Assert.Equal(3, store.GetInt("launches", 0));
        Assert.Equal(new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc), store.GetDateTime("since"));
        using var fast = new NativeMmkvPreferences(_name);
        // Reading past the store shows that the value was moved and not copied: the fast store has
        // it, and the standard one no longer knows the key.
        Assert.Equal(3, fast.getInt("launches", 0));
        using var standard = new NativePreferences(_name);
        Assert.False(standard.containsKey("launches"));
    }

    [Fact]
    public void The_switch_keeps_what_the_fast_store_holds_and_applies_removals_made_before_it()
    {
        // Fills the fast store before any Preferences object uses the name, then flushes and
        // closes it so that the later switch finds the values.
        using (var fast = new NativeMmkvPreferences(_name))
        {
            fast.setInt("earlier", 9);
            fast.setInt("dropped", 1);
            fast.flush();
        }

        var store = new Preferences(_name);
        // The standard back-end does not hold this key, so the store now remembers it as absent;
        // the 9 must still show up after the switch.
        Assert.Equal(0, store.GetInt("earlier", 0));
        // The key exists only in the fast store at this point, so the removal has to be remembered
        // and applied at the switch. Otherwise the final read would give 1 instead of -1.
        store.RemoveKey("dropped");

        Preferences.Initialize(true);

        // the cache of the earlier read was emptied by the switch
        Assert.Equal(9, store.GetInt("earlier", 0));
        Assert.Equal(-1, store.GetInt("dropped", -1));
    }

    [Fact]
    public void Initialize_with_the_current_choice_changes_nothing()
    {
        var store = new Preferences(_name);
        Assert.Equal(0, store.GetInt("k", 0));
        using (var standard = new NativePreferences(_name))
        {
            // Written behind the store's back, after it has cached the key as absent.
            standard.setInt("k", 4);
        }

        Preferences.Initialize(false);

        Assert.False(Preferences.UsesMmkv);
        // Still 0 because the cache was left alone; a real switch would have emptied it and
        // brought out the 4.
        Assert.Equal(0, store.GetInt("k", 0));
    }

    [Fact]
    public void Objects_opened_on_one_store_name_see_each_others_writes_at_once_and_across_a_switch()
    {
        var writer = new Preferences(_name);
        var reader = new Preferences(_name);
        // cached on the reader's side: absent, then a value
        Assert.False(reader.GetBool("flag", false));
        Assert.Equal(1, reader.GetInt("count", 1));
        writer.SetInt("count", 2);

        writer.SetBool("flag", true);
        writer.RemoveKey("count");

        // Neither answer may come from what the reader cached earlier: the flag was absent then,
        // and the count has since been set and removed, so the new default of -1 comes back.
        Assert.True(reader.GetBool("flag", false));
        Assert.Equal(-1, reader.GetInt("count", -1));

        // the shared back-end moves once: a second move would take the values from where the first put them
        Preferences.Initialize(true);
        reader.SetString("after", "switch");

        Assert.True(writer.GetBool("flag", false));
        Assert.Equal("switch", writer.GetString("after", ""));
        using var fast = new NativeMmkvPreferences(_name);
        Assert.True(fast.getBool("flag", false));
    }

    [Fact]
    public void A_store_nobody_holds_is_dropped_from_the_registry_at_the_next_switch()
    {
        // Counted before the extra store exists, so a slot left behind by it would show up as an
        // increase.
        var before = Preferences.LiveInstanceSlots;
        var weak = MakeUnheldStore(_name);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Preferences.Initialize(true);

        Assert.False(weak.TryGetTarget(out _));
        // The count may also fall, because the same switch can drop unheld stores of earlier
        // tests.
        Assert.True(Preferences.LiveInstanceSlots <= before);
    }

    [Fact]
    public void A_store_survives_a_process_killed_after_its_flush()
    {
        // The values are written by another process, so nothing cached here can supply them; the
        // shared folder and store name are what let this test find them.
        StoreProbeRunner.WriteAndCrash(_home.Folder, "preferences", _name);

        Preferences.Initialize(true);
        var store = new Preferences(_name);

        Assert.Equal("before the switch", store.GetString("early", ""));
        Assert.Equal(3, store.GetInt("int", 0));
        // Beyond int.MaxValue, 2147483647, so a value cut to 32 bits would not match.
        Assert.Equal(3_000_000_000L, store.GetLong("long", 0));
        Assert.Equal(2.5, store.GetDouble("double", 0));
        Assert.True(store.GetBool("flag", false));
        Assert.Equal(new DateTime(2026, 12, 27, 10, 0, 0, DateTimeKind.Utc), store.GetDateTime("date"));
    }

    /// <summary>
    /// Kept out of line so that the calling test's frame holds no strong reference to the store,
    /// which would keep it alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Preferences> MakeUnheldStore(string name) => new(new Preferences(name + "Gone"));
}
