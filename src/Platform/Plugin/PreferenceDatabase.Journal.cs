using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Win32.SafeHandles;
using Engine;
using Debug = Engine.Debug;

namespace Platform.Plugin;

/// <summary>
/// The write path. A set appends one record to a side journal with a single write call: once that returns the value
/// is with the operating system and survives the process being killed, at a few microseconds and no allocation.
/// A writer thread moves what the journal holds into the database in batches, and on <see cref="Flush"/> also
/// checkpoints, which waits for the disk there instead of on the caller's thread. Two journal files take turns, so
/// the one being committed is emptied only after its values are in the database; opening replays whatever is left.
/// </summary>
internal sealed partial class PreferenceDatabase
{
    private const byte OpSet = 1;
    private const byte OpRemove = 2;

    // a group header: the count of the records after it that stand or fall together
    private const byte OpGroup = 3;

    // length, sequence, op, kind, key length; then key, payload, checksum
    private const int HeaderSize = 4 + 8 + 1 + 1 + 4;

    private readonly SafeFileHandle?[] _journals = new SafeFileHandle?[2];
    private readonly long[] _journalLength = new long[2];
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly List<(string Key, bool Present, StoredValue Value)> _batch = [];
    private readonly Lock _dbGate = new();
    private readonly AutoResetEvent _wake = new(false);
    private byte[] _record = new byte[256];
    private int _active;
    private long _journalSeq;
    private bool _woken;
    private bool _flushAsked;
    private volatile bool _stopping;
    private Thread? _writer;
    private bool _journalFailed;

    // after a failed commit nothing is emptied or swapped until everything is in the database again, so the journal
    // files always end with each key's latest value
    private bool _stuck;

    // run as a commit has taken what it writes, before writing it: lets a test hold a commit there
    internal volatile Action? CommitTaken;

    private string JournalPath(int index) => _path + ".journal" + index;

    /// <summary>Replays journals a killed process left, commits them, and opens the journal for this run.</summary>
    private void OpenJournal()
    {
        if (_connection is null)
        {
            return;
        }

        try
        {
            for (var i = 0; i < 2; i++)
            {
                _journals[i] = File.OpenHandle(JournalPath(i), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
                _journalLength[i] = RandomAccess.GetLength(_journals[i]!);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // NotSupported: something swapped in for the file after its kind was looked at
            CloseJournals();
            Debug.LogWarning("[Prefs] no write journal for " + FileName + ", writing straight to the database: " + e.Message);
            return;
        }

        if (_journalLength[0] > 0 || _journalLength[1] > 0)
        {
            Replay();
        }

        _active = 0;
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "prefs " + FileName };
        _writer.Start();
    }

    private void Replay()
    {
        var records = new List<JournalRecord>();
        var damaged = new List<(int Index, string Reason, long At)>();
        for (var i = 0; i < 2; i++)
        {
            if (_journalLength[i] == 0)
            {
                continue;
            }

            var reader = new RecordReader(_journals[i]!, _journalLength[i], MaxJournal, zeroEnds: false);
            string? reason;
            long whole;
            try
            {
                reason = ReadJournal(reader, records, out whole);
            }
            catch (IOException e)
            {
                (reason, whole) = ("a read that failed: " + e.Message, reader.Position);
            }

            if (reason is not null)
            {
                damaged.Add((i, reason, reader.Position));
            }
            else if (whole < _journalLength[i])
            {
                // a torn tail goes, so what is written after it is read again
                CutJournal(i, whole);
            }
        }

        // both files in write order; a key's last record wins
        foreach (var (seq, op, key, value) in records.OrderBy(r => r.Seq))
        {
            _journalSeq = System.Math.Max(_journalSeq, seq + 1);
            if (op == OpMark)
            {
                TakeGroup(value.Integer);
                continue;
            }

            if (op == OpRemove)
            {
                _values.Remove(key);
            }
            else
            {
                _values[key] = value with { Seq = _values.TryGetValue(key, out var old) ? old.Seq : _nextSeq++ };
            }

            _unsaved.Add(key);
        }

        SaveUnsaved();
        foreach (var (index, reason, at) in damaged)
        {
            SetJournalAside(index, reason, at);
        }

        if (_unsaved.Count == 0 && !_groupUnsaved)
        {
            for (var i = 0; i < 2; i++)
            {
                Truncate(i);
            }

            return;
        }

        // not in the database yet: keep the records and write after them
        _pending.UnionWith(_unsaved);
        _unsaved.Clear();
        _stuck = true;
        if (damaged.Count > 0)
        {
            // what the file kept aside held is in memory only: into the journal again, after what is whole
            _active = 0;
            foreach (var key in _pending.ToList())
            {
                Journal(key, _values.TryGetValue(key, out var v), v);
            }
        }
    }

    /// <summary>
    /// The records of one journal file, in file order, added to <paramref name="records"/>; a group counts only when
    /// all its records are. <paramref name="whole"/> is where the counted records end. Null, or what is wrong where
    /// reading stopped when that is damage rather than a torn tail.
    /// </summary>
    private static string? ReadJournal(RecordReader reader, List<JournalRecord> records, out long whole)
    {
        var parsed = new List<(JournalRecord Record, long Start)>();
        ReadStop stop;
        string? damage = null;
        var start = reader.Position;
        while ((stop = reader.Next(out var record)) == ReadStop.Read)
        {
            if (record.Op == OpStore)
            {
                damage = "a record of a group file";
                break;
            }

            parsed.Add((record, start));
            start = reader.Position;
        }

        if (stop == ReadStop.Damaged)
        {
            damage = reader.Reason;
        }

        whole = start;
        for (var i = 0; i < parsed.Count; i++)
        {
            if (parsed[i].Record.Op != OpGroup)
            {
                records.Add(parsed[i].Record);
                continue;
            }

            // a group is written with one call, so only the tail can be cut short: then nothing of it counts
            if (parsed[i].Record.Value.Integer > parsed.Count - i - 1)
            {
                whole = parsed[i].Start;
                break;
            }
        }

        return damage;
    }

    private void CutJournal(int index, long length)
    {
        try
        {
            RandomAccess.SetLength(_journals[index]!, length);
            _journalLength[index] = length;
        }
        catch (IOException e)
        {
            Debug.LogWarning("[Prefs] could not cut the torn end off the journal of " + FileName + ": " + e.Message);
        }
    }

    /// <summary>
    /// Moves a journal whose records stop being ones this version wrote aside, and starts an empty one in its
    /// place: records written after the damage would never be read.
    /// </summary>
    private void SetJournalAside(int index, string reason, long at)
    {
        var path = JournalPath(index);
        _journals[index]!.Dispose();
        _journals[index] = null;
        var aside = MoveEntryAside(path, FileEntryKind.File, out var failure);
        try
        {
            _journals[index] = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            _journalLength[index] = RandomAccess.GetLength(_journals[index]!);
            if (aside is null)
            {
                RandomAccess.SetLength(_journals[index]!, 0);
                _journalLength[index] = 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure ??= e.Message;
        }

        Debug.LogError("[Prefs] " + System.IO.Path.GetFileName(path) + " is damaged at byte "
            + at.ToString(CultureInfo.InvariantCulture) + " (" + reason + "); "
            + (aside is not null ? "kept as " + aside : "emptied, as it could not be kept aside: " + failure)
            + ", the records before it replayed");
        if (_journals[index] is null)
        {
            CloseJournals();
        }
    }

    /// <summary>
    /// Writes one record into <paramref name="buffer"/> at <paramref name="at"/>, growing it as needed; the end of
    /// the record. A group header is a record of its own op holding the count of its members as its value.
    /// </summary>
    private static int Encode(ref byte[] buffer, int at, long seq, byte op, string key, in StoredValue value)
    {
        var present = op != OpRemove;
        var keyBytes = Encoding.UTF8.GetByteCount(key);
        var payloadBytes = !present ? 0 : value.Kind == ValueKind.String ? Encoding.UTF8.GetByteCount(value.Text ?? string.Empty) : 8;
        var length = HeaderSize + keyBytes + payloadBytes + 4;
        if (buffer.Length < at + length)
        {
            Array.Resize(ref buffer, System.Math.Max(at + length, buffer.Length * 2));
        }

        var span = buffer.AsSpan(at, length);
        BinaryPrimitives.WriteInt32LittleEndian(span, length);
        BinaryPrimitives.WriteInt64LittleEndian(span[4..], seq);
        span[12] = op;
        span[13] = present ? (byte)value.Kind : (byte)0;
        BinaryPrimitives.WriteInt32LittleEndian(span[14..], keyBytes);
        Encoding.UTF8.GetBytes(key, span.Slice(HeaderSize, keyBytes));
        var payload = span.Slice(HeaderSize + keyBytes, payloadBytes);
        if (present)
        {
            if (value.Kind == ValueKind.String)
            {
                Encoding.UTF8.GetBytes(value.Text ?? string.Empty, payload);
            }
            else if (value.Kind == ValueKind.Double)
            {
                BinaryPrimitives.WriteInt64LittleEndian(payload, BitConverter.DoubleToInt64Bits(value.Real));
            }
            else
            {
                BinaryPrimitives.WriteInt64LittleEndian(payload, value.Integer);
            }
        }

        BinaryPrimitives.WriteUInt32LittleEndian(span[(length - 4)..], Checksum(span[..(length - 4)]));
        return at + length;
    }

    /// <summary>Appends one record for the key's current state; false when the journal cannot take it.</summary>
    private bool Journal(string key, bool present, in StoredValue value)
    {
        if (_journals[_active] is null)
        {
            return false;
        }

        var length = Encode(ref _record, 0, _journalSeq++, present ? OpSet : OpRemove, key, value);
        if (length > MaxRecord || !AppendJournal(length))
        {
            return false;
        }

        _pending.Add(key);
        Wake();
        return true;
    }

    /// <summary>
    /// Appends the changes as one group with a single write call: after a killed process they replay all
    /// together or, when the write was cut short, not at all. False when the journal cannot take them.
    /// </summary>
    private bool JournalGroup(IReadOnlyList<PreferenceChange> changes, long group)
    {
        if (_journals[_active] is null)
        {
            return false;
        }

        var length = Encode(ref _record, 0, _journalSeq++, OpGroup, string.Empty,
            StoredValue.OfInteger(ValueKind.Long, changes.Count + (group > 0 ? 1 : 0)));
        if (group > 0)
        {
            length = Encode(ref _record, length, _journalSeq++, OpMark, string.Empty,
                StoredValue.OfInteger(ValueKind.Long, group));
        }

        var largest = 0;
        foreach (var change in changes)
        {
            var start = length;
            length = Encode(ref _record, length, _journalSeq++, change.IsRemoval ? OpRemove : OpSet, change.Key,
                change.Value);
            largest = System.Math.Max(largest, length - start);
        }

        if (largest > MaxRecord || length > MaxRecord || !AppendJournal(length))
        {
            return false;
        }

        foreach (var change in changes)
        {
            _pending.Add(change.Key);
        }

        Wake();
        return true;
    }

    private bool AppendJournal(int length)
    {
        // nothing after a change it refused, until a commit holds that change
        if (_behind)
        {
            return false;
        }

        // a journal the writer cannot empty (its commits fail) stops growing well before a reader's cap; the
        // values wait in memory for the next commit instead
        if (_journalLength[_active] + length > MaxJournal / 2)
        {
            return false;
        }

        try
        {
            RandomAccess.Write(_journals[_active]!, _record.AsSpan(0, length), _journalLength[_active]);
        }
        catch (IOException e)
        {
            if (!_journalFailed)
            {
                _journalFailed = true;
                _failures.JournalFailed(FileName, e.Message);
            }

            return false;
        }

        _journalLength[_active] += length;
        return true;
    }

    /// <summary>A set or remove under the gate: journaled, else left to the writer, else written at once.</summary>
    private void Record(string key, bool present, in StoredValue value)
    {
        if (Journal(key, present, value))
        {
            return;
        }

        Refused(_group);
        if (_writer is null)
        {
            Persist(key);
            return;
        }

        _pending.Add(key);
        Wake();
    }

    /// <summary>Under the gate: the writer commits and checkpoints soon; the caller does not wait for the disk.</summary>
    private void AskFlush()
    {
        _flushAsked = true;
        Wake();
    }

    private void Wake()
    {
        if (!_woken)
        {
            _woken = true;
            _wake.Set();
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            _wake.WaitOne();
            if (_stopping)
            {
                return;
            }

            CommitPending();
        }
    }

    /// <summary>Moves what the journal holds into the database (and checkpoints when a flush asked for it).</summary>
    private void CommitPending()
    {
        int retiring;
        bool checkpoint;
        bool any;
        long? group;
        (long, long) start;
        lock (_dbGate)
        {
            lock (_gate)
            {
                start = CommitStart();
                _woken = false;
                checkpoint = _flushAsked;
                _flushAsked = false;
                _batch.Clear();
                foreach (var key in _pending)
                {
                    _batch.Add((key, _values.TryGetValue(key, out var v), v));
                }

                _pending.Clear();
                group = _groupUnsaved ? _group : null;
                _groupUnsaved = false;
                any = _batch.Count > 0 || group is not null;
                retiring = _active;

                // later sets go to the other file, which the last commit emptied
                if (any && !_stuck)
                {
                    _active = 1 - _active;
                }
            }

            if (any)
            {
                CommitTaken?.Invoke();
            }

            if (any && !WriteBatch(group))
            {
                lock (_gate)
                {
                    foreach (var (key, _, _) in _batch)
                    {
                        _pending.Add(key);
                    }

                    _groupUnsaved |= group is not null;
                    _stuck = true;
                }

                return;
            }

            if (any)
            {
                lock (_gate)
                {
                    Committed(start);
                }
            }

            if (_stuck)
            {
                lock (_gate)
                {
                    // only when no set came in meanwhile is every record in both files in the database
                    if (_pending.Count == 0 && !_groupUnsaved)
                    {
                        Truncate(0);
                        Truncate(1);
                        _stuck = _journalLength[0] > 0 || _journalLength[1] > 0;
                    }
                }
            }
            else if (any)
            {
                Truncate(retiring);
            }

            if (checkpoint)
            {
                Checkpoint();
            }
        }
    }

    private bool WriteBatch(long? group)
    {
        if (_connection is null)
        {
            return true;
        }

        try
        {
            using var tx = _connection.BeginTransaction();
            _upsert!.Transaction = tx;
            _delete!.Transaction = tx;
            _state!.Transaction = tx;
            foreach (var (key, present, value) in _batch)
            {
                WriteValue(key, present, value);
            }

            if (group is { } number)
            {
                WriteGroup(number);
            }

            tx.Commit();
            return true;
        }
        catch (SqliteException e)
        {
            SaveFailed(Unsaved(_batch.Count), e);
            return false;
        }
        finally
        {
            _upsert!.Transaction = null;
            _delete!.Transaction = null;
            _state!.Transaction = null;
        }
    }

    private void Truncate(int index)
    {
        if (_journals[index] is not { } handle)
        {
            return;
        }

        try
        {
            RandomAccess.SetLength(handle, 0);
            _journalLength[index] = 0;
        }
        catch (IOException e)
        {
            // the records stay and replay harmlessly; keep appending after them
            Debug.LogWarning("[Prefs] could not empty the journal of " + FileName + ": " + e.Message);
        }
    }

    /// <summary>Stops the writer, commits what is left and removes the journal files; on the last release.</summary>
    private void CloseJournal()
    {
        if (_writer is null)
        {
            return;
        }

        _stopping = true;
        _wake.Set();
        _writer.Join();
        _writer = null;
        _wake.Dispose();
        lock (_gate)
        {
            _flushAsked = true;
        }

        CommitPending();
        var empty = _pending.Count == 0;
        CloseJournals();
        if (empty)
        {
            for (var i = 0; i < 2; i++)
            {
                TryDelete(JournalPath(i));
            }
        }
    }

    private void CloseJournals()
    {
        for (var i = 0; i < 2; i++)
        {
            _journals[i]?.Dispose();
            _journals[i] = null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // an empty journal left behind is harmless
        }
    }

    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = 2166136261u;
        foreach (var b in bytes)
        {
            hash = (hash ^ b) * 16777619u;
        }

        return hash;
    }
}
