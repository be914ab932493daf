using System.Buffers.Binary;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Win32.SafeHandles;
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
        var records = new List<(long Seq, byte Op, string Key, StoredValue Value)>();
        for (var i = 0; i < 2; i++)
        {
            var length = _journalLength[i];
            if (length == 0)
            {
                continue;
            }

            var bytes = new byte[length];
            RandomAccess.Read(_journals[i]!, bytes, 0);
            ReadRecords(bytes, records);
        }

        // both files in write order; a key's last record wins
        records.Sort((a, b) => a.Seq.CompareTo(b.Seq));
        foreach (var (seq, op, key, value) in records)
        {
            _journalSeq = System.Math.Max(_journalSeq, seq + 1);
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
        if (_unsaved.Count == 0)
        {
            for (var i = 0; i < 2; i++)
            {
                Truncate(i);
            }
        }
        else
        {
            // not in the database yet: keep the records and write after them
            _pending.UnionWith(_unsaved);
            _unsaved.Clear();
            _stuck = true;
        }
    }

    /// <summary>
    /// The whole records of one journal file, in file order; a group counts only when all its records are, and its
    /// header is left out unless <paramref name="withGroupHeaders"/>.
    /// </summary>
    private static void ReadRecords(byte[] bytes, List<(long Seq, byte Op, string Key, StoredValue Value)> records,
        bool withGroupHeaders = false)
    {
        var parsed = new List<(long Seq, byte Op, string Key, StoredValue Value)>();
        var at = 0;
        while (at + HeaderSize + 4 <= bytes.Length)
        {
            var span = bytes.AsSpan(at);
            var length = BinaryPrimitives.ReadInt32LittleEndian(span);
            if (length < HeaderSize + 4 || at + length > bytes.Length)
            {
                break;
            }

            var record = span[..length];
            if (BinaryPrimitives.ReadUInt32LittleEndian(record[(length - 4)..]) != Checksum(record[..(length - 4)]))
            {
                // a torn tail: what came before is whole
                break;
            }

            var seq = BinaryPrimitives.ReadInt64LittleEndian(record[4..]);
            var op = record[12];
            var kind = (ValueKind)record[13];
            var keyLength = BinaryPrimitives.ReadInt32LittleEndian(record[14..]);
            var key = Encoding.UTF8.GetString(record.Slice(HeaderSize, keyLength));
            var payload = record[(HeaderSize + keyLength)..(length - 4)];
            var value = kind switch
            {
                ValueKind.String => StoredValue.OfText(Encoding.UTF8.GetString(payload)),
                ValueKind.Double => StoredValue.OfReal(BitConverter.Int64BitsToDouble(BinaryPrimitives.ReadInt64LittleEndian(payload))),
                _ => StoredValue.OfInteger(kind, payload.Length >= 8 ? BinaryPrimitives.ReadInt64LittleEndian(payload) : 0),
            };
            parsed.Add((seq, op, key, value));
            at += length;
        }

        for (var i = 0; i < parsed.Count; i++)
        {
            if (parsed[i].Op != OpGroup)
            {
                records.Add(parsed[i]);
                continue;
            }

            // a group is written with one call, so only the tail can be cut short: then nothing of it counts
            var count = parsed[i].Value.Integer;
            if (count > parsed.Count - i - 1)
            {
                return;
            }

            if (withGroupHeaders)
            {
                records.Add(parsed[i]);
            }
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
        if (!AppendJournal(length))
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
    private bool JournalGroup(IReadOnlyList<PreferenceChange> changes)
    {
        if (_journals[_active] is null)
        {
            return false;
        }

        var length = Encode(ref _record, 0, _journalSeq++, OpGroup, string.Empty,
            StoredValue.OfInteger(ValueKind.Long, changes.Count));
        foreach (var change in changes)
        {
            length = Encode(ref _record, length, _journalSeq++, change.IsRemoval ? OpRemove : OpSet, change.Key,
                change.Value);
        }

        if (!AppendJournal(length))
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
        try
        {
            RandomAccess.Write(_journals[_active]!, _record.AsSpan(0, length), _journalLength[_active]);
        }
        catch (IOException e)
        {
            if (!_journalFailed)
            {
                _journalFailed = true;
                Debug.LogError("[Prefs] write journal of " + FileName + " failed, writing straight to the database: " + e.Message);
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
        lock (_dbGate)
        {
            lock (_gate)
            {
                _woken = false;
                checkpoint = _flushAsked;
                _flushAsked = false;
                _batch.Clear();
                foreach (var key in _pending)
                {
                    _batch.Add((key, _values.TryGetValue(key, out var v), v));
                }

                _pending.Clear();
                retiring = _active;

                // later sets go to the other file, which the last commit emptied
                if (_batch.Count > 0 && !_stuck)
                {
                    _active = 1 - _active;
                }
            }

            if (_batch.Count > 0 && !WriteBatch())
            {
                lock (_gate)
                {
                    foreach (var (key, _, _) in _batch)
                    {
                        _pending.Add(key);
                    }

                    _stuck = true;
                }

                return;
            }

            if (_stuck)
            {
                lock (_gate)
                {
                    // only when no set came in meanwhile is every record in both files in the database
                    if (_pending.Count == 0)
                    {
                        Truncate(0);
                        Truncate(1);
                        _stuck = _journalLength[0] > 0 || _journalLength[1] > 0;
                    }
                }
            }
            else if (_batch.Count > 0)
            {
                Truncate(retiring);
            }

            if (checkpoint)
            {
                Checkpoint();
            }
        }
    }

    private bool WriteBatch()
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
            foreach (var (key, present, value) in _batch)
            {
                WriteValue(key, present, value);
            }

            tx.Commit();
            return true;
        }
        catch (SqliteException e)
        {
            Debug.LogError("[Prefs] " + _batch.Count + " changes to " + FileName
                + " not in the database yet, kept in its journal: " + e.Message);
            return false;
        }
        finally
        {
            _upsert!.Transaction = null;
            _delete!.Transaction = null;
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
