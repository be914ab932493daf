using Engine.Hosting;
using Microsoft.Data.Sqlite;
using Platform.Plugin;
using TestSupport;
using ZamoPreferences;

namespace Game.Tests.Common.Player;

/// <summary>
/// The game's stores in a user data folder of their own, as on a device: a runtime is up while it lives, each
/// <see cref="Restart"/> is a new start of the app there (every store lets go of its file and reads it again), and
/// disposing brings the stores back to the test run's own folder.
/// </summary>
internal sealed class StoreHome : IDisposable
{
    private readonly TempHome _home = new();
    private HeadlessHost _host;

    public StoreHome()
    {
        _host = new HeadlessHost();
    }

    /// <summary>The database file of the "Player" store.</summary>
    public string PlayerFile => Path.Combine(_home.PrefsFolder, "Player"
        + (Preferences.UsesMmkv ? NativeMmkvPreferences.FileSuffix : NativePreferences.FileSuffix));

    /// <summary>
    /// The app quits and starts again; <paramref name="betweenRuns"/> runs after the quit, while the stores sit
    /// idle on files that hold everything, so what it changes on disk is what the next start reads.
    /// </summary>
    public void Restart(Action? betweenRuns = null)
    {
        _host.Dispose();
        betweenRuns?.Invoke();
        _host = new HeadlessHost();
    }

    /// <summary>A statement run on the player's database by a connection of its own.</summary>
    public void OnPlayerFile(string sql)
    {
        using var db = new SqliteConnection("Data Source=" + PlayerFile + ";Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _host.Dispose();
        _home.Dispose();
        // a start in the run's own folder takes the stores back there
        using (new HeadlessHost())
        {
        }
    }
}
