using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;

namespace TestSupport;

/// <summary>
/// Writes the stores' journal and group files byte by byte, as another version of the game or a hand could: each
/// record as its length, sequence, operation, kind, key length, key, payload and checksum.
/// </summary>
public static class StoreFiles
{
    public const byte Set = 1;
    public const byte Remove = 2;
    public const byte Group = 3;
    public const byte Store = 4;
    public const byte Mark = 5;

    public const byte Text = 1;
    public const byte Int = 2;
    public const byte Long = 3;

    /// <summary>One record; <paramref name="keyLength"/> overrides the key's true length, with the checksum still good.</summary>
    public static byte[] Record(long seq, byte op, byte kind, string key, byte[] payload, int? keyLength = null)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        var length = 18 + keyBytes.Length + payload.Length + 4;
        var bytes = new byte[length];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, length);
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(4), seq);
        bytes[12] = op;
        bytes[13] = kind;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(14), keyLength ?? keyBytes.Length);
        keyBytes.CopyTo(bytes, 18);
        payload.CopyTo(bytes, 18 + keyBytes.Length);
        Seal(bytes);
        return bytes;
    }

    public static byte[] SetText(long seq, string key, string value) => Record(seq, Set, Text, key, Encoding.UTF8.GetBytes(value));

    public static byte[] SetInt(long seq, string key, int value) => Record(seq, Set, Int, key, Number(value));

    public static byte[] Number(long value)
    {
        var bytes = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(bytes, value);
        return bytes;
    }

    /// <summary>
    /// A group file: the header, the group's number, each part's store file name and its text sets, and the end mark.
    /// </summary>
    public static byte[] GroupFile(long number, params (string File, (string Key, string Value)[] Sets)[] parts)
    {
        var records = new List<byte[]> { Record(number, Mark, Long, "", Number(number)) };
        foreach (var (file, sets) in parts)
        {
            records.Add(Record(number, Store, Long, file, Number(sets.Length)));
            records.AddRange(sets.Select(s => SetText(number, s.Key, s.Value)));
        }

        records.Insert(0, Record(number, Group, Long, "", Number(records.Count)));
        return [.. records.SelectMany(r => r), 0, 0, 0, 0];
    }

    /// <summary>Writes the record's checksum over what it holds now.</summary>
    public static void Seal(Span<byte> record)
    {
        var hash = 2166136261u;
        foreach (var b in record[..^4])
        {
            hash = (hash ^ b) * 16777619u;
        }

        BinaryPrimitives.WriteUInt32LittleEndian(record[^4..], hash);
    }

    /// <summary>A file of <paramref name="length"/> bytes that starts with <paramref name="head"/> and holds no
    /// blocks after it.</summary>
    public static void WriteSparse(string path, byte[] head, long length)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        stream.Write(head);
        stream.SetLength(length);
    }

    public static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
