using System.Globalization;
using Microsoft.Data.Sqlite;
using Debug = Engine.Debug;

namespace Platform.Plugin;

internal sealed partial class PreferenceDatabase
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // the store and the side files SQLite makes next to it
    private static readonly string[] StoreFileSuffixes = ["", "-wal", "-shm", "-journal"];

    private void OpenOrRecover()
    {
        var folder = System.IO.Path.GetDirectoryName(_path)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var hint = File.Exists(folder) ? "; move or delete the file " + folder + " that stands in its place" : "";
            Debug.LogError("[Prefs] cannot create the folder of " + FileName + ", values last only for this run: "
                + e.Message + hint);
            return;
        }

        if (!MoveFoldersAside())
        {
            return;
        }

        var existed = File.Exists(_path);
        try
        {
            OpenAndLoad();
            return;
        }
        catch (Exception e) when (existed && IsDamage(e))
        {
            // what can still be read goes to the new file; the damaged one is kept for a look
            var recovered = ReadWhatIsReadable();
            CloseConnection();
            _values.Clear();
            var aside = MoveAside();
            try
            {
                OpenAndLoad();
                Restore(recovered);
                Debug.LogError("[Prefs] " + FileName + " is damaged (" + e.Message + "); kept as " + aside + ", "
                    + (recovered.Count == 0
                        ? "starting with defaults"
                        : "recovered " + recovered.Count.ToString(CultureInfo.InvariantCulture) + " readable values"));
                return;
            }
            catch (Exception again)
            {
                Debug.LogError("[Prefs] " + FileName + " is damaged (" + e.Message + "); kept as " + aside
                    + ", and a new file cannot be opened: " + again.Message);
            }
        }
        catch (Exception e)
        {
            Debug.LogError("[Prefs] cannot open " + FileName + ", values last only for this run: " + e.Message);
        }

        CloseConnection();
        _values.Clear();
    }

    /// <summary>
    /// The rows of a damaged file that still read as values, walking the table itself rather than its index; for
    /// a key stored twice the later row. Reading stops at the first page that cannot be read.
    /// </summary>
    private List<(string Key, StoredValue Value)> ReadWhatIsReadable()
    {
        var rows = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        if (_connection is null)
        {
            return [];
        }

        try
        {
            using var read = _connection.CreateCommand();
            read.CommandText = "SELECT key, kind, value FROM prefs NOT INDEXED ORDER BY rowid;";
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                if (TryReadRow(reader, out var key, out var value))
                {
                    rows[key] = value;
                }
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException)
        {
            // keep what was read before the damage
        }

        return [.. rows.Select(p => (p.Key, p.Value))];
    }

    /// <summary>Writes recovered values into the new file in one transaction.</summary>
    private void Restore(List<(string Key, StoredValue Value)> recovered)
    {
        if (recovered.Count == 0)
        {
            return;
        }

        using var tx = _connection!.BeginTransaction();
        _upsert!.Transaction = tx;
        try
        {
            foreach (var (key, value) in recovered)
            {
                _values[key] = value with { Seq = _nextSeq++ };
                WriteValue(key, true, value);
            }

            tx.Commit();
        }
        finally
        {
            _upsert.Transaction = null;
        }
    }

    private void OpenAndLoad()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // one long-lived connection per file; a pooled one would keep the file open after Release
            Pooling = false,
            DefaultTimeout = 5,
        };
        // a store file is never empty once made: an empty one lost what it held
        if (File.Exists(_path) && new FileInfo(_path).Length == 0 && !HasContent(_path + "-wal"))
        {
            throw new DamagedFileException("the file is empty");
        }

        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();

        // the full check: the quick one does not compare the key index with the table, so a damaged key would
        // read as missing and a write would add a second row for it
        var check = Scalar("PRAGMA integrity_check;");
        if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
        {
            throw new DamagedFileException("integrity check answered \"" + check + "\"");
        }

        Exec("PRAGMA journal_mode=WAL;");
        // each commit is on disk when it returns: the writer empties the write journal right after it
        Exec("PRAGMA synchronous=FULL;");
        Exec("PRAGMA busy_timeout=5000;");
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value);");

        var skipped = 0;
        using (var read = _connection.CreateCommand())
        {
            read.CommandText = "SELECT key, kind, value FROM prefs ORDER BY rowid;";
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                if (TryReadRow(reader, out var key, out var value))
                {
                    _values[key] = value with { Seq = _nextSeq++ };
                }
                else
                {
                    skipped++;
                }
            }
        }

        if (skipped > 0)
        {
            Debug.LogWarning("[Prefs] " + FileName + ": skipped " + skipped.ToString(CultureInfo.InvariantCulture)
                + " unreadable entries");
        }

        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($k, $t, $v) "
            + "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsert.Parameters.Add("$t", SqliteType.Integer);
        _upsert.Parameters.Add(new SqliteParameter("$v", DBNull.Value));
        _upsert.Prepare();

        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
        _delete.Parameters.Add("$k", SqliteType.Text);
        _delete.Prepare();
    }

    private static bool TryReadRow(SqliteDataReader reader, out string key, out StoredValue value)
    {
        key = reader.IsDBNull(0) ? string.Empty : reader.GetString(0);
        value = default;
        if (reader.IsDBNull(0) || reader.IsDBNull(1))
        {
            return false;
        }

        var kind = (ValueKind)reader.GetInt32(1);
        var isNull = reader.IsDBNull(2);
        var type = isNull ? null : reader.GetFieldType(2);
        switch (kind)
        {
            case ValueKind.String when type == typeof(string):
                value = StoredValue.OfText(reader.GetString(2));
                return true;
            case ValueKind.Double when isNull:
                value = StoredValue.OfReal(double.NaN);
                return true;
            case ValueKind.Double when type == typeof(double) || type == typeof(long):
                value = StoredValue.OfReal(reader.GetDouble(2));
                return true;
            case ValueKind.Int when type == typeof(long):
                var wide = reader.GetInt64(2);
                if (wide is < int.MinValue or > int.MaxValue)
                {
                    return false;
                }

                value = StoredValue.OfInteger(ValueKind.Int, wide);
                return true;
            case ValueKind.Long or ValueKind.Bool when type == typeof(long):
                value = StoredValue.OfInteger(kind, reader.GetInt64(2));
                return true;
            default:
                return false;
        }
    }

    private static bool HasContent(string path) => File.Exists(path) && new FileInfo(path).Length > 0;

    private static bool IsDamage(Exception e) => e switch
    {
        DamagedFileException => true,
        // "no such column" and the like: a database, but not one of ours
        SqliteException s => s.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or 1,
        _ => false,
    };

    /// <summary>
    /// A folder where the store or one of its side files belongs would fail every start; it is moved aside as a
    /// damaged file is. False, with an error line saying what to do, when it cannot be moved.
    /// </summary>
    private bool MoveFoldersAside()
    {
        foreach (var suffix in StoreFileSuffixes)
        {
            var path = _path + suffix;
            if (!Directory.Exists(path))
            {
                continue;
            }

            var aside = path + ".corrupt-" + Stamp();
            try
            {
                Directory.Move(path, aside);
                Debug.LogError("[Prefs] a folder stood where " + FileName + suffix + " belongs; kept as "
                    + System.IO.Path.GetFileName(aside) + ", starting with defaults");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("[Prefs] a folder stands where " + FileName + suffix + " belongs, values last only for "
                    + "this run; move or delete the folder " + path + " (" + e.Message + ")");
                return false;
            }
        }

        return true;
    }

    private static string Stamp() => DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);

    private string MoveAside()
    {
        var aside = _path + ".corrupt-" + Stamp();
        try
        {
            File.Move(_path, aside);
            // the log belongs with the broken file; the shared-memory index is rebuilt from scratch
            if (File.Exists(_path + "-wal"))
            {
                File.Move(_path + "-wal", aside + "-wal");
            }

            File.Delete(_path + "-shm");
            return System.IO.Path.GetFileName(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(could not move it aside: " + e.Message + ")";
        }
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _upsert = null;
        _delete = null;
        _connection?.Dispose();
        _connection = null;
    }

    private void Exec(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private string? Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private sealed class DamagedFileException(string message) : Exception(message);
}
