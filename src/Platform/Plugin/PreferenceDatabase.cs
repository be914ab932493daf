using System.Globalization;
using Microsoft.Data.Sqlite;
using Debug = Engine.Debug;

namespace Platform.Plugin;

/// <summary>
/// One preference file: an SQLite database in WAL mode with one typed row per key, mirrored in memory so reads never
/// touch the disk. Every write is in the write journal when it returns (it survives the process being killed); the
/// store's writer thread commits it to the database, and after <see cref="Flush"/> checkpoints, which also survives
/// losing power. Shared by every handle on the same path and reference counted.
/// </summary>
internal sealed partial class PreferenceDatabase
{
    private static readonly Lock RegistryGate = new();
    private static readonly Dictionary<string, PreferenceDatabase> Open = new(StringComparer.Ordinal);

    private readonly Lock _gate = new();
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    // keys whose last write did not reach the disk; retried by the next write or flush
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private readonly string _path;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _state;
    private long _nextSeq;

    // the latest group of changes to several stores this store holds its part of, and whether the database lacks it
    private long _group;
    private bool _groupUnsaved;
    private int _handles;

    private PreferenceDatabase(string path)
    {
        _path = path;
    }

    public string Path => _path;

    /// <summary>False when the file could not be opened and values live only for this process.</summary>
    public bool IsDurable
    {
        get
        {
            lock (_gate)
            {
                return _connection is not null;
            }
        }
    }

    public static PreferenceDatabase Acquire(string path)
    {
        lock (RegistryGate)
        {
            if (!Open.TryGetValue(path, out var db))
            {
                // a group of writes to several stores cut short by the last exit is finished before any is read
                RecoverGroup(System.IO.Path.GetDirectoryName(path)!);
                db = new PreferenceDatabase(path);
                db.OpenOrRecover();
                db.OpenJournal();
                db.QueueUnchecked();
                Open.Add(path, db);
            }

            db._handles++;
            return db;
        }
    }

    public void Release()
    {
        lock (RegistryGate)
        {
            if (--_handles > 0)
            {
                return;
            }

            Open.Remove(_path);
            CloseJournal();
            lock (_gate)
            {
                SaveUnsaved();
                Checkpoint();
                CloseConnection();
            }
        }
    }

    /// <summary>The number of the latest group of changes to several stores this store took its part of.</summary>
    public long Group
    {
        get
        {
            lock (_gate)
            {
                return _group;
            }
        }
    }

    public bool Contains(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public bool TryGet(string key, out StoredValue value)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out value);
        }
    }

    public void Set(string key, StoredValue value)
    {
        lock (_gate)
        {
            value = value with { Seq = _values.TryGetValue(key, out var old) ? old.Seq : _nextSeq++ };
            _values[key] = value;
            Record(key, true, value);
        }
    }

    public void Remove(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                Record(key, false, default);
            }
        }
    }

    /// <summary>
    /// Applies the changes as one step: no reader sees part of them, and the journal, the database and a killed
    /// process keep all of them or none. A part of a group written to several stores carries the group's number,
    /// kept with the values, so the group is never applied to this store again.
    /// </summary>
    public void SetMany(IReadOnlyList<PreferenceChange> changes, long group = 0)
    {
        if (changes.Count == 0)
        {
            return;
        }

        lock (_gate)
        {
            if (group > 0)
            {
                TakeGroup(group);
            }

            foreach (var change in changes)
            {
                if (change.IsRemoval)
                {
                    _values.Remove(change.Key);
                }
                else
                {
                    _values[change.Key] = change.Value with
                    {
                        Seq = _values.TryGetValue(change.Key, out var old) ? old.Seq : _nextSeq++,
                    };
                }
            }

            if (JournalGroup(changes, group))
            {
                return;
            }

            foreach (var change in changes)
            {
                (_writer is null ? _unsaved : _pending).Add(change.Key);
            }

            // the writer commits what is pending in one transaction; without it, one transaction here
            if (_writer is null)
            {
                SaveUnsaved();
            }
            else
            {
                Wake();
            }
        }
    }

    /// <summary>
    /// Every value set before it already survives a killed process; the commit and the checkpoint that makes them
    /// survive power loss run on the writer thread, so the caller never waits for the disk.
    /// </summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_writer is not null)
            {
                AskFlush();
                return;
            }

            SaveUnsaved();
            Checkpoint();
        }
    }

    /// <summary>The keys of each kind, each list in the order the keys were first stored.</summary>
    public Dictionary<ValueKind, List<string>> KeysByKind()
    {
        var result = new Dictionary<ValueKind, List<string>>
        {
            [ValueKind.String] = [],
            [ValueKind.Int] = [],
            [ValueKind.Long] = [],
            [ValueKind.Double] = [],
            [ValueKind.Bool] = [],
        };
        lock (_gate)
        {
            foreach (var (key, value) in _values.OrderBy(p => p.Value.Seq))
            {
                result[value.Kind].Add(key);
            }
        }

        return result;
    }

    private void Persist(string key)
    {
        if (_connection is null)
        {
            return;
        }

        try
        {
            WriteRow(key);
            _unsaved.Remove(key);
            if (_unsaved.Count > 0 || _groupUnsaved)
            {
                SaveUnsaved();
            }
        }
        catch (SqliteException e)
        {
            // the value stays in memory for this run; the next write or flush tries again
            if (_unsaved.Add(key) && _unsaved.Count == 1)
            {
                Debug.LogError("[Prefs] write to " + FileName + " failed, keeping changes in memory: " + e.Message);
            }
        }
    }

    private void TakeGroup(long group)
    {
        if (group > _group)
        {
            _group = group;
            _groupUnsaved = true;
        }
    }

    private void SaveUnsaved()
    {
        if (_connection is null || (_unsaved.Count == 0 && !_groupUnsaved))
        {
            return;
        }

        try
        {
            using var tx = _connection.BeginTransaction();
            _upsert!.Transaction = tx;
            _delete!.Transaction = tx;
            _state!.Transaction = tx;
            foreach (var key in _unsaved)
            {
                WriteRow(key);
            }

            if (_groupUnsaved)
            {
                WriteGroup(_group);
            }

            tx.Commit();
            _unsaved.Clear();
            _groupUnsaved = false;
        }
        catch (SqliteException e)
        {
            Debug.LogError("[Prefs] " + _unsaved.Count.ToString(CultureInfo.InvariantCulture) + " changes to "
                + FileName + " still not saved: " + e.Message);
        }
        finally
        {
            _upsert!.Transaction = null;
            _delete!.Transaction = null;
            _state!.Transaction = null;
        }
    }

    private void WriteRow(string key) => WriteValue(key, _values.TryGetValue(key, out var value), value);

    private void WriteValue(string key, bool present, in StoredValue value)
    {
        if (!present)
        {
            _delete!.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
            return;
        }

        _upsert!.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = (int)value.Kind;
        _upsert.Parameters[2].Value = value.Kind switch
        {
            ValueKind.String => value.Text ?? string.Empty,
            // SQLite turns NaN into NULL; a NULL double reads back as NaN
            ValueKind.Double => double.IsNaN(value.Real) ? DBNull.Value : value.Real,
            _ => value.Integer,
        };
        _upsert.Parameters[3].Value = value.CheckFor(key);
        _upsert.ExecuteNonQuery();
    }

    private void WriteGroup(long group)
    {
        _state!.Parameters[0].Value = group;
        _state.ExecuteNonQuery();
    }

    private void Checkpoint()
    {
        if (_connection is null)
        {
            return;
        }

        try
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(FULL);";
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Debug.LogError("[Prefs] flush of " + FileName + " failed: " + e.Message);
        }
    }

    private string FileName => System.IO.Path.GetFileName(_path);
}
