using Engine.Hosting;
using TestSupport;
using ZamoPreferences;

namespace ZamoLibCore.Tests.ZamoPreferences;

/// <summary>A store kept in a static field outlives one run of the engine; the next run may be in another folder.</summary>
public sealed class PreferencesFolderTests
{
    [Fact]
    public void Each_run_reopens_the_store_in_its_user_data_folder_and_leaves_the_old_folder_alone()
    {
        var name = "Moving" + Guid.NewGuid().ToString("N")[..8];
        using var first = new TempHome();
        Preferences store;
        using (new HeadlessHost())
        {
            store = new Preferences(name);
            store.SetInt("level", 4);
            store.Flush();
        }

        using (var second = new TempHome())
        {
            using (new HeadlessHost())
            {
                Assert.Equal(0, store.GetInt("level", 0));
                store.SetInt("level", 7);
                store.Flush();
                Assert.NotEmpty(Directory.GetFiles(second.PrefsFolder, name + "*"));
            }

            // the same folder again: the store stays where it is
            using (new HeadlessHost())
            {
                Assert.Equal(7, store.GetInt("level", 0));
            }

            // each run reads the file again, as a restart of the app does: nothing survives only in memory
            foreach (var file in Directory.GetFiles(second.PrefsFolder, name + "*"))
            {
                File.Delete(file);
            }

            using (new HeadlessHost())
            {
                Assert.Equal(0, store.GetInt("level", 0));
            }
        }

        using (new TempHome(first.Folder))
        using (new HeadlessHost())
        {
            Assert.Equal(4, store.GetInt("level", 0));
        }
    }
}
