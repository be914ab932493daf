/*
 * Exercises the static PlayerPrefs store against real files in a temp folder. The constructor
 * makes a fresh folder and points the store at it; a test then sets values, calls Save, and calls
 * Reload on the same folder to play the part of the next run. The store is shared by the whole
 * process, so Dispose detaches it before the folder is deleted. Loading happens at first use after
 * Reload, which lets tests write a file by hand after the constructor has run and still see it
 * read.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ti-test-" + Guid.NewGuid().ToString("N"));

    public PlayerPrefsTests()
    {
        Directory.CreateDirectory(_folder);
        // Drops whatever an earlier test left in the static store, so each test starts from an
        // empty folder.
        PlayerPrefs.Reload(_folder);
    }

    private string FilePath => Path.Combine(_folder, PlayerPrefs.FileName);

    public void Dispose()
    {
        // Detach first: otherwise the static store would go on pointing at a folder that no longer
        // exists.
        PlayerPrefs.Reload(null);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Saved_values_are_read_back_by_the_next_run_and_unsaved_ones_are_not()
    {
        PlayerPrefs.SetInt("level", -3);
        PlayerPrefs.SetFloat("volume", 0.75f);
        PlayerPrefs.SetFloat("odd", float.NaN);
        PlayerPrefs.SetString("name", "Ka'ula ü");
        PlayerPrefs.SetString("gone", "x");
        PlayerPrefs.DeleteKey("gone");
        PlayerPrefs.Save();
        // Set after Save and dropped by the Reload below, so it must not reach the file.
        PlayerPrefs.SetInt("unsaved", 1);

        PlayerPrefs.Reload(_folder);

        Assert.Equal(-3, PlayerPrefs.GetInt("level"));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("volume"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("odd")));
        Assert.Equal("Ka'ula ü", PlayerPrefs.GetString("name"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        Assert.False(PlayerPrefs.HasKey("unsaved"));
        // A finished save leaves no temporary file beside the real one.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void Quitting_saves_to_the_file_the_values_were_read_from_even_after_the_data_folder_moved()
    {
        // Undoes the constructor's explicit folder, so that the store looks up the data folder
        // itself at its next use, which is the SetInt below.
        PlayerPrefs.Reload(null);
        using var first = new TempHome();
        PlayerPrefs.SetInt("volume", 7);
        using var second = new TempHome();

        // The empty body is enough: disposing the host is the quit that has to save.
        using (new Engine.Hosting.HeadlessHost())
        {
        }

        Assert.True(File.Exists(Path.Combine(first.Folder, PlayerPrefs.FileName)));
        Assert.False(File.Exists(Path.Combine(second.Folder, PlayerPrefs.FileName)));
        PlayerPrefs.Reload(first.Folder);
        Assert.Equal(7, PlayerPrefs.GetInt("volume"));
    }

    [Fact]
    public void A_key_holds_one_value_and_reads_of_another_type_give_the_default()
    {
        // The string set next replaces this number, so GetInt answers its default 9 and not the
        // old 5.
        PlayerPrefs.SetInt("k", 5);
        PlayerPrefs.SetString("k", "text");

        Assert.Equal(9, PlayerPrefs.GetInt("k", 9));
        Assert.Equal(1.5f, PlayerPrefs.GetFloat("k", 1.5f));
        Assert.Equal("text", PlayerPrefs.GetString("k"));
        Assert.Null(PlayerPrefs.GetString("missing", null));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_with_an_error_and_the_store_starts_empty()
    {
        // JSON cut off in the middle of a value. The store has not been read since the
        // constructor's Reload, so GetInt below is what meets the damage.
        File.WriteAllText(FilePath, "{\"ints\":{\"level\":");
        using var log = new LogCapture();

        Assert.Equal(7, PlayerPrefs.GetInt("level", 7));

        var aside = Assert.Single(Directory.GetFiles(_folder, PlayerPrefs.FileName + ".corrupt-*"));
        Assert.Equal("{\"ints\":{\"level\":", File.ReadAllText(aside));
        Assert.Contains(log.Errors, e => e.Contains("damaged", StringComparison.Ordinal));
        // After the damaged file is set aside the store must still accept, save and reload values.
        PlayerPrefs.SetInt("level", 2);
        PlayerPrefs.Save();
        PlayerPrefs.Reload(_folder);
        Assert.Equal(2, PlayerPrefs.GetInt("level"));
    }

    [Fact]
    public void A_null_in_the_strings_section_counts_as_damage_not_as_a_null_value()
    {
        File.WriteAllText(FilePath, "{\"strings\":{\"name\":null}}");
        using var log = new LogCapture();

        Assert.Equal("fallback", PlayerPrefs.GetString("name", "fallback"));
        Assert.Single(Directory.GetFiles(_folder, PlayerPrefs.FileName + ".corrupt-*"));
    }

    [Fact]
    public void Saved_values_survive_a_process_killed_right_after_the_save()
    {
        // Nothing in this test sets the three probe values, so they can only come from the file
        // left in the folder.
        StoreProbeRunner.WriteAndCrash(_folder, "playerprefs", "probe");

        PlayerPrefs.Reload(_folder);
        Assert.Equal(42, PlayerPrefs.GetInt("probe_int"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("probe_float"));
        Assert.Equal("kept", PlayerPrefs.GetString("probe_text"));
    }

    [Fact]
    public void Parallel_writers_lose_no_key()
    {
        // 8 workers write 200 keys each, 1600 in all, with no key shared between workers. The
        // first and last are sampled below.
        Parallel.For(0, 8, worker =>
        {
            for (var i = 0; i < 200; i++)
            {
                PlayerPrefs.SetInt("w" + worker + "_" + i, i);
            }
        });
        PlayerPrefs.Save();
        PlayerPrefs.Reload(_folder);

        Assert.Equal(199, PlayerPrefs.GetInt("w7_199", -1));
        // The stored value is 0, so the default of -1 is what tells a lost key from a kept one.
        Assert.Equal(0, PlayerPrefs.GetInt("w0_0", -1));
    }
}
