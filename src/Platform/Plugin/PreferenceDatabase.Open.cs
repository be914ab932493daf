using System.Globalization;
using Microsoft.Data.Sqlite;
using Debug = Engine.Debug;

namespace Platform.Plugin;

internal sealed partial class PreferenceDatabase
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // each row's check of its own key and value: a byte changed on disk inside a value is caught at open
    private const string CheckColumn = "value_check";

    private readonly HashSet<string> _unchecked = new(StringComparer.Ordinal);

    // keys whose stored row failed its check or was of an unknown kind at open, so read as missing
    private readonly HashSet<string> _setAside = new(StringComparer.Ordinal);

    // the store, the side files SQLite makes next to it, and the write journals
    private static readonly string[] StoreFileSuffixes = ["", "-wal", "-shm", "-journal", ".journal0", ".journal1"];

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

        if (!MoveNonFilesAside())
        {
            return;
        }

        var existed = File.Exists(_path);
        try
        {
            var bad = OpenAndLoad();
            if (bad.Count > 0)
            {
                SetRowsAside(bad);
            }

            AddChecks();
            return;
        }
        catch (Exception e) when (existed && IsDamage(e))
        {
            // what can still be read goes to the new file; the damaged one is kept for a look
            var (recovered, group) = ReadWhatIsReadable();
            CloseConnection();
            _values.Clear();
            var aside = MoveAside();
            try
            {
                OpenAndLoad();
                Restore(recovered, group);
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
    /// The rows of a damaged file that still read as values and pass their check, walking the table itself rather
    /// than its index; for a key stored twice the later row. Reading stops at the first page that cannot be read.
    /// Also the number of the last group of changes to several stores it took, when that still reads.
    /// </summary>
    private (List<(string Key, StoredValue Value)> Rows, long Group) ReadWhatIsReadable()
    {
        var rows = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        long group = 0;
        if (_connection is null)
        {
            return ([], 0);
        }

        try
        {
            using var read = _connection.CreateCommand();
            read.CommandText = "SELECT key, kind, value" + (HasColumn("prefs", CheckColumn) ? ", " + CheckColumn : "")
                + " FROM prefs NOT INDEXED ORDER BY rowid;";
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                if (TryReadRow(reader, out var key, out var value) && PassesCheck(reader, key, value))
                {
                    rows[key] = value;
                }
                else if (key.Length > 0)
                {
                    _setAside.Add(key);
                }
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException)
        {
            // keep what was read before the damage
        }

        try
        {
            group = ReadGroup();
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException)
        {
            // a store without it takes any later group
        }

        return ([.. rows.Select(p => (p.Key, p.Value))], group);
    }

    /// <summary>
    /// Whether the file held a row of the key that this open set aside (it failed its check or is of a kind this
    /// version does not know), so that the key may read as missing though the file had it.
    /// </summary>
    public bool WasSetAside(string key)
    {
        lock (_gate)
        {
            return _setAside.Contains(key);
        }
    }

    /// <summary>Writes recovered values into the new file in one transaction.</summary>
    private void Restore(List<(string Key, StoredValue Value)> recovered, long group)
    {
        if (recovered.Count == 0 && group == 0)
        {
            return;
        }

        using var tx = _connection!.BeginTransaction();
        _upsert!.Transaction = tx;
        _state!.Transaction = tx;
        try
        {
            foreach (var (key, value) in recovered)
            {
                _values[key] = value with { Seq = _nextSeq++ };
                WriteValue(key, true, value);
            }

            _group = group;
            WriteGroup(group);
            tx.Commit();
        }
        finally
        {
            _upsert.Transaction = null;
            _state.Transaction = null;
        }
    }

    /// <summary>Opens and reads the file; the rows that do not read as values or fail their check, by row id.</summary>
    private List<long> OpenAndLoad()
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
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value, "
            + CheckColumn + " INTEGER);");
        if (!HasColumn("prefs", "key") || !HasColumn("prefs", "kind") || !HasColumn("prefs", "value"))
        {
            throw new DamagedFileException("its table is not a store's");
        }

        // a file of an earlier version: its rows read as they are and gain their check right after
        if (!HasColumn("prefs", CheckColumn))
        {
            Exec("ALTER TABLE prefs ADD COLUMN " + CheckColumn + " INTEGER;");
        }

        // a version that knows no check writes a value without it: the check it leaves behind is dropped, so
        // that value reads as unchecked rather than damaged
        Exec("CREATE TRIGGER IF NOT EXISTS prefs_value_changed AFTER UPDATE OF kind, value ON prefs "
            + "WHEN NEW." + CheckColumn + " IS OLD." + CheckColumn + " "
            + "BEGIN UPDATE prefs SET " + CheckColumn + " = NULL WHERE rowid = NEW.rowid; END;");
        Exec("CREATE TABLE IF NOT EXISTS prefs_state (name TEXT PRIMARY KEY NOT NULL, value INTEGER);");

        var bad = new List<long>();
        using (var read = _connection.CreateCommand())
        {
            read.CommandText = "SELECT key, kind, value, " + CheckColumn + ", rowid FROM prefs ORDER BY rowid;";
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                if (TryReadRow(reader, out var key, out var value) && PassesCheck(reader, key, value))
                {
                    _values[key] = value with { Seq = _nextSeq++ };
                    if (reader.IsDBNull(3))
                    {
                        _unchecked.Add(key);
                    }
                }
                else
                {
                    bad.Add(reader.GetInt64(4));
                    if (key.Length > 0)
                    {
                        _setAside.Add(key);
                    }
                }
            }
        }

        _group = ReadGroup();

        _upsert = _connection.CreateCommand();
        // a row already as written is left alone, so its check stays
        _upsert.CommandText = "INSERT INTO prefs (key, kind, value, " + CheckColumn + ") VALUES ($k, $t, $v, $c) "
            + "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value, "
            + CheckColumn + " = excluded." + CheckColumn + " WHERE kind IS NOT excluded.kind "
            + "OR value IS NOT excluded.value OR " + CheckColumn + " IS NOT excluded." + CheckColumn + ";";
        _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsert.Parameters.Add("$t", SqliteType.Integer);
        _upsert.Parameters.Add(new SqliteParameter("$v", DBNull.Value));
        _upsert.Parameters.Add("$c", SqliteType.Integer);
        _upsert.Prepare();

        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
        _delete.Parameters.Add("$k", SqliteType.Text);
        _delete.Prepare();

        _state = _connection.CreateCommand();
        _state.CommandText = "INSERT INTO prefs_state (name, value) VALUES ('group', $g) "
            + "ON CONFLICT(name) DO UPDATE SET value = excluded.value;";
        _state.Parameters.Add("$g", SqliteType.Integer);
        _state.Prepare();
        return bad;
    }

    /// <summary>
    /// Rows that are no value of this store (damaged on disk, or of a kind this version does not know) are taken
    /// out, after a copy of the whole file as it was is kept aside for a look; the other values stay.
    /// </summary>
    private void SetRowsAside(List<long> rows)
    {
        var count = rows.Count.ToString(CultureInfo.InvariantCulture);
        var aside = _path + ".corrupt-" + Stamp();
        try
        {
            using (var copy = _connection!.CreateCommand())
            {
                copy.CommandText = "VACUUM INTO $p;";
                copy.Parameters.AddWithValue("$p", aside);
                copy.ExecuteNonQuery();
            }

            using var tx = _connection.BeginTransaction();
            using var delete = _connection.CreateCommand();
            delete.Transaction = tx;
            delete.CommandText = "DELETE FROM prefs WHERE rowid = $r;";
            var id = delete.Parameters.Add("$r", SqliteType.Integer);
            foreach (var row in rows)
            {
                id.Value = row;
                delete.ExecuteNonQuery();
            }

            tx.Commit();
            Debug.LogError("[Prefs] " + FileName + ": " + count + " stored values are damaged or of an unknown kind; "
                + "the file as it was kept as " + System.IO.Path.GetFileName(aside) + ", the other values kept");
        }
        catch (SqliteException e)
        {
            // the rows stay in the file, unread; a later write of their keys replaces them
            Debug.LogError("[Prefs] " + FileName + ": skipped " + count + " stored values that are damaged or of an "
                + "unknown kind, and could not keep them aside: " + e.Message);
        }
    }

    private long ReadGroup()
    {
        if (!HasColumn("prefs_state", "value"))
        {
            return 0;
        }

        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs_state WHERE name = 'group';";
        return cmd.ExecuteScalar() is long group ? group : 0;
    }

    private bool HasColumn(string table, string column)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM pragma_table_info($t) WHERE name = $c;";
        cmd.Parameters.AddWithValue("$t", table);
        cmd.Parameters.AddWithValue("$c", column);
        return cmd.ExecuteScalar() is long n && n > 0;
    }

    /// <summary>Whether a row read as <paramref name="value"/> matches the check stored with it; one without passes.</summary>
    private static bool PassesCheck(SqliteDataReader reader, string key, in StoredValue value)
    {
        if (reader.FieldCount < 4 || reader.IsDBNull(3))
        {
            return true;
        }

        return reader.GetFieldType(3) == typeof(long) && reader.GetInt64(3) == value.CheckFor(key);
    }

    /// <summary>
    /// Gives every row read without a check (a file or a value of an earlier version) its check, in one transaction,
    /// so that a byte of it changed later is caught as in any other row.
    /// </summary>
    private void AddChecks()
    {
        if (_unchecked.Count == 0)
        {
            return;
        }

        try
        {
            using var tx = _connection!.BeginTransaction();
            using var update = _connection.CreateCommand();
            update.Transaction = tx;
            // the value stays as it is stored: only the check is new, which the trigger leaves alone
            update.CommandText = "UPDATE prefs SET " + CheckColumn + " = $c WHERE key = $k AND " + CheckColumn + " IS NULL;";
            var check = update.Parameters.Add("$c", SqliteType.Integer);
            var key = update.Parameters.Add("$k", SqliteType.Text);
            foreach (var name in _unchecked)
            {
                key.Value = name;
                check.Value = _values[name].CheckFor(name);
                update.ExecuteNonQuery();
            }

            tx.Commit();
            _unchecked.Clear();
        }
        catch (SqliteException)
        {
            // a file another process holds, or one that cannot be written: the rows gain their check at the next
            // commit, which says why it fails
        }
    }

    /// <summary>Rows that could not gain their check at open get it with the next commit.</summary>
    private void QueueUnchecked()
    {
        lock (_gate)
        {
            foreach (var key in _unchecked)
            {
                if (_values.ContainsKey(key))
                {
                    (_writer is null ? _unsaved : _pending).Add(key);
                }
            }

            _unchecked.Clear();
        }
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
