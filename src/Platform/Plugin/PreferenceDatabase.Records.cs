using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;
using Microsoft.Win32.SafeHandles;

namespace Platform.Plugin;

/// <summary>
/// Reading the records of a journal or group file. A record's checksum only says its bytes are the ones written;
/// every field is still checked against them, since a file written by another version of the game, or put there by
/// hand, can hold a whole record this version cannot take. Files are read as streams, a record at a time, and never
/// past a cap no real file reaches.
/// </summary>
internal sealed partial class PreferenceDatabase
{
    // a group's mark in a store's journal: which group of changes to several stores the part belongs to
    private const byte OpMark = 5;

    private const int MinRecord = HeaderSize + 4;

    // far beyond any value the game stores; a longer record is refused when written, so none is ever read
    internal const int MaxRecord = 16 << 20;

    // what a journal can hold between two commits of the writer, and what a group of changes can be
    internal const long MaxJournal = 16L << 20;
    internal const long MaxGroupFile = 16L << 20;

    // a reward changes tens of keys; this many records are no group the game writes
    internal const int MaxGroupRecords = 65_536;

    // the bytes checked while looking for a whole record after a length that reaches past the end of the file
    private const long MaxResync = 64L << 20;

    internal readonly record struct JournalRecord(long Seq, byte Op, string Key, StoredValue Value);

    internal enum ReadStop
    {
        // a record was read
        Read,

        // nothing more: the end of the file, or a group file's end mark
        End,

        // the last record was cut short by a lost write: what came before is whole
        Torn,

        // bytes that are no record this version wrote
        Damaged,
    }

    /// <summary>Reads records from the start of a file, one at a time.</summary>
    internal sealed class RecordReader(SafeFileHandle handle, long length, long cap, bool zeroEnds)
    {
        private static readonly UTF8Encoding Strict = new(false, true);
        private byte[] _buffer = new byte[256];

        public long Position { get; private set; }

        /// <summary>Why reading stopped, for the line about a damaged file.</summary>
        public string Reason { get; private set; } = string.Empty;

        public ReadStop Next(out JournalRecord record)
        {
            record = default;
            var left = length - Position;
            if (left == 0)
            {
                return ReadStop.End;
            }

            if (left < 4)
            {
                return Torn();
            }

            Span<byte> prefix = stackalloc byte[4];
            if (RandomAccess.Read(handle, prefix, Position) < 4)
            {
                return Torn();
            }

            var size = BinaryPrimitives.ReadInt32LittleEndian(prefix);
            if (size == 0 && zeroEnds)
            {
                return ReadStop.End;
            }

            if (size is < MinRecord or > MaxRecord)
            {
                return Damaged("a record length of " + size);
            }

            if (size > left)
            {
                // a lost write cuts the last record short, so nothing whole can follow it; with a whole record after
                // it, it is the length that is wrong
                return WholeRecordIn(Position + 1, left - 1) ? Damaged("a record length of " + size
                    + " past the end of the file, followed by more than a write cut short") : Torn();
            }

            if (Position + size > cap)
            {
                return Damaged("more than the " + (cap >> 20) + " MB a file of its kind can hold");
            }

            if (_buffer.Length < size)
            {
                _buffer = new byte[System.Math.Max(size, _buffer.Length * 2)];
            }

            var bytes = _buffer.AsSpan(0, size);
            if (RandomAccess.Read(handle, bytes, Position) < size)
            {
                return Torn();
            }

            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[(size - 4)..]) != Checksum(bytes[..(size - 4)]))
            {
                // the last record of the file may be one whose write was lost; one with more after it is damage
                return size == left ? Torn() : Damaged("a record whose checksum fails");
            }

            if (Parse(bytes, out record) is { } bad)
            {
                return Damaged(bad);
            }

            Position += size;
            return ReadStop.Read;
        }

        /// <summary>
        /// Whether a record whose length and key length fit and whose checksum holds starts anywhere in the
        /// <paramref name="count"/> bytes at <paramref name="from"/>; also true when looking would cost more than
        /// <see cref="MaxResync"/>, as no cut-short write of a record holds that many lengths that fit.
        /// </summary>
        private bool WholeRecordIn(long from, long count)
        {
            if (count < MinRecord)
            {
                return false;
            }

            // shorter than the record whose length reaches past the end, so within a record's cap
            if (_buffer.Length < count)
            {
                _buffer = new byte[count];
            }

            var bytes = _buffer.AsSpan(0, (int)count);
            if (RandomAccess.Read(handle, bytes, from) < count)
            {
                return false;
            }

            var budget = MaxResync;
            for (var at = 0; at <= bytes.Length - MinRecord; at++)
            {
                var size = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
                if (size < MinRecord || size > bytes.Length - at)
                {
                    continue;
                }

                var keyLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + HeaderSize - 4)..]);
                if (keyLength < 0 || keyLength > size - MinRecord)
                {
                    continue;
                }

                budget -= size;
                if (budget < 0)
                {
                    return true;
                }

                var record = bytes.Slice(at, size);
                if (BinaryPrimitives.ReadUInt32LittleEndian(record[(size - 4)..]) == Checksum(record[..(size - 4)]))
                {
                    return true;
                }
            }

            return false;
        }

        private ReadStop Torn()
        {
            Reason = "a record cut short";
            return ReadStop.Torn;
        }

        private ReadStop Damaged(string reason)
        {
            Reason = reason;
            return ReadStop.Damaged;
        }

        /// <summary>The record's fields, each checked against the bytes present; null, or what is wrong.</summary>
        private static string? Parse(ReadOnlySpan<byte> bytes, out JournalRecord record)
        {
            record = default;
            var seq = BinaryPrimitives.ReadInt64LittleEndian(bytes[4..]);
            var op = bytes[12];
            var kindByte = bytes[13];
            var keyLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[14..]);
            var room = bytes.Length - MinRecord;
            if (keyLength < 0 || keyLength > room)
            {
                return "a key length of " + keyLength + " in a record of " + bytes.Length + " bytes";
            }

            var keyBytes = bytes.Slice(HeaderSize, keyLength);
            if (!Utf8.IsValid(keyBytes))
            {
                return "a key that is not text";
            }

            var payload = bytes.Slice(HeaderSize + keyLength, room - keyLength);
            var key = Encoding.UTF8.GetString(keyBytes);
            var kind = (ValueKind)kindByte;
            switch (op)
            {
                case OpSet when kind == ValueKind.String:
                    string text;
                    try
                    {
                        text = Strict.GetString(payload);
                    }
                    catch (DecoderFallbackException)
                    {
                        return "a text value that is not text";
                    }

                    record = new JournalRecord(seq, op, key, StoredValue.OfText(text));
                    return null;
                case OpSet when kind is ValueKind.Int or ValueKind.Long or ValueKind.Double or ValueKind.Bool:
                    if (payload.Length != 8)
                    {
                        return "a " + kind + " value of " + payload.Length + " bytes";
                    }

                    var number = BinaryPrimitives.ReadInt64LittleEndian(payload);
                    if ((kind == ValueKind.Int && number is < int.MinValue or > int.MaxValue)
                        || (kind == ValueKind.Bool && number is not (0 or 1)))
                    {
                        return "a " + kind + " value out of its range";
                    }

                    record = new JournalRecord(seq, op, key, kind == ValueKind.Double
                        ? StoredValue.OfReal(BitConverter.Int64BitsToDouble(number))
                        : StoredValue.OfInteger(kind, number));
                    return null;
                case OpSet:
                    return "a value of unknown kind " + kindByte;
                case OpRemove:
                    if (kindByte != 0 || payload.Length != 0)
                    {
                        return "a removal carrying a value";
                    }

                    record = new JournalRecord(seq, op, key, default);
                    return null;
                case OpGroup or OpStore or OpMark:
                    if (kind != ValueKind.Long || payload.Length != 8)
                    {
                        return "a group record without its number";
                    }

                    var count = BinaryPrimitives.ReadInt64LittleEndian(payload);
                    if (count < 0 || (op == OpStore) != (keyLength > 0))
                    {
                        return "a group record of count " + count;
                    }

                    record = new JournalRecord(seq, op, key, StoredValue.OfInteger(ValueKind.Long, count));
                    return null;
                default:
                    return "an unknown operation " + op;
            }
        }
    }
}
