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

    // a change the journal could not take lives only in memory: the journal takes nothing more until a commit holds
    // it, so it never holds a group's mark without every change before it. Meanwhile the latest group whose part
    // is held, and how many changes were refused (a commit holds all only when none came after it began).
    private bool _behind;
    private long _heldGroup;
    private long _refusals;
    private string? _lastFailure;
    private readonly SaveFailureLog _failures;

    private PreferenceDatabase(string path)
    {
        _path = path;
        _failures = SaveFailureLog.For(System.IO.Path.GetDirectoryName(path)!);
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
            }

            // a store the group could not be kept in is left open by it, holding its part
            if (!Open.TryGetValue(path, out db))
            {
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

    /// <summary>
    /// The latest group whose part, and every change before it, survives a killed process here: in the database or
    /// the journal.
    /// </summary>
    public long HeldGroup
    {
        get
        {
            lock (_gate)
            {
                return _behind ? _heldGroup : _group;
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
    /// kept with the values, so the group is never applied to this store again. True when they, and everything
    /// the store took before, survive a killed process; false while they live only in memory.
    /// </summary>
    public bool SetMany(IReadOnlyList<PreferenceChange> changes, long group = 0)
    {
        if (changes.Count == 0)
        {
            return true;
        }

        lock (_gate)
        {
            var held = _group;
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
                return true;
            }

            Refused(held);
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

            return !_behind;
        }
    }

    /// <summary>
    /// Under the group lock, for a store whose part of the group file's group <paramref name="need"/> is not held
    /// yet: false when it is by now. Otherwise the keys' values now; and unless the store has a part of its own in
    /// the group the file is rewritten with (<paramref name="inGroup"/>: it takes the number with that part, in one
    /// step), the store takes that group's number here, so no commit says it holds that group before it holds what
    /// it took until now.
    /// </summary>
    public bool HoldBack(long need, long number, bool inGroup, IEnumerable<string> keys, out List<PreferenceChange> values)
    {
        lock (_gate)
        {
            values = [];
            if ((_behind ? _heldGroup : _group) >= need)
            {
                return false;
            }

            Refused(_behind ? _heldGroup : _group);
            if (!inGroup)
            {
                TakeGroup(number);
            }

            foreach (var key in keys)
            {
                values.Add(_values.TryGetValue(key, out var value)
                    ? PreferenceChange.Of(key, false, value)
                    : PreferenceChange.Removal(key));
            }

            if (_writer is null)
            {
                SaveUnsaved();
            }
            else
            {
                Wake();
            }

            return true;
        }
    }

    /// <summary>Why the store holds changes only in memory, for a line.</summary>
    public string WhyNotHeld
    {
        get
        {
            lock (_gate)
            {
                return _connection is null ? "the store could not be opened"
                    : _journals[_active] is null ? _lastFailure ?? "its commits fail"
                    : "its journal takes no more until a commit succeeds" + (_lastFailure is { } f ? ", and commits fail: " + f : "");
            }
        }
    }

    /// <summary>Under the gate: a change the journal did not take; <paramref name="held"/> the group held until then.</summary>
    private void Refused(long held)
    {
        if (!_behind)
        {
            _behind = true;
            _heldGroup = held;
        }

        _refusals++;
    }

    /// <summary>Under the gate, as a commit takes what it writes: what <see cref="Committed"/> needs of that moment.</summary>
    private (long Refusals, long Group) CommitStart() => (_refusals, _group);

    /// <summary>
    /// Under the gate, after a commit begun at <paramref name="start"/> succeeded: the group it wrote is held, and
    /// everything is when nothing was refused since.
    /// </summary>
    private void Committed((long Refusals, long Group) start)
    {
        _heldGroup = System.Math.Max(_heldGroup, start.Group);
        if (_refusals == start.Refusals)
        {
            _behind = false;
        }

        _failures.Worked(FileName);
    }

    /// <summary>A save that failed, said through the folder's line about failing saves.</summary>
    private void SaveFailed(string what, Exception e)
    {
        _lastFailure = e.Message;
        _failures.Failed(FileName, what, e.Message);
    }

    /// <summary>The line, through the same, about a part of a group of changes this store does not hold.</summary>
    private void SayNotHeld(int count) =>
        _failures.Failed(FileName, count.ToString(CultureInfo.InvariantCulture) + " changes of a group of changes kept in "
            + GroupFileName + " until it holds them", WhyNotHeld);

    /// <summary>
    /// Whether the store's values are what the changes make them: a part of a group it took, when the group carries
    /// no number to say so.
    /// </summary>
    public bool Holds(IReadOnlyList<PreferenceChange> changes)
    {
        lock (_gate)
        {
            foreach (var change in changes)
            {
                var present = _values.TryGetValue(change.Key, out var value);
                if (change.IsRemoval ? present : !present || (value with { Seq = 0 }) != (change.Value with { Seq = 0 }))
                {
                    return false;
                }
            }

            return changes.Count > 0;
        }
    }

    private static string Unsaved(int count) => count.ToString(CultureInfo.InvariantCulture) + " changes kept in memory and tried again";

    /// <summary>
    /// Every value set before it already survives a killed process; the commit and the checkpoint that makes them
    /// survive power loss run on the writer thread, so the caller never waits for the disk. True when everything
    /// the store took survives a killed process (in its journal or its database); false while some of it lives only
    /// in memory, kept there and tried again.
    /// </summary>
    public bool Flush()
    {
        lock (_gate)
        {
            if (_writer is not null)
            {
                AskFlush();
            }
            else
            {
                SaveUnsaved();
                Checkpoint();
            }

            return !_behind;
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
            else
            {
                Committed(CommitStart());
            }
        }
        catch (SqliteException e)
        {
            // the value stays in memory for this run; the next write or flush tries again
            _unsaved.Add(key);
            SaveFailed(Unsaved(_unsaved.Count), e);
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
        // without the writer (stopped, or none) what it had left goes with the rest, so the group number is never
        // written without the changes it stands for
        if (_writer is null)
        {
            _unsaved.UnionWith(_pending);
            _pending.Clear();
        }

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
            Committed(CommitStart());
        }
        catch (SqliteException e)
        {
            SaveFailed(Unsaved(_unsaved.Count), e);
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
            SaveFailed("its flush is tried again", e);
        }
    }

    private string FileName => System.IO.Path.GetFileName(_path);
}
