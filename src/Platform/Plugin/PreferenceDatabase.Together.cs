using System.Globalization;
using Debug = Engine.Debug;

namespace Platform.Plugin;

/// <summary>
/// Changes to several stores as one step. Each store's journal keeps its own part whole, but a process killed
/// between two parts would keep one without the other; so the whole set is first written to a group file beside the
/// stores, then each part goes to its store, then the file's group is cleared. A group left by a killed process is
/// applied again before any store of the folder is opened: its values are whole ones and nothing wrote after them,
/// since the group is cleared before the call returns. A group cut short was never followed by a part. The file is
/// written in place and kept, so a group costs no file creation or removal, which would wait for the disk.
/// </summary>
internal sealed partial class PreferenceDatabase
{
    public const string GroupFileName = "group.journal";

    // a part header: the store's file name, and the count of the changes after it
    private const byte OpStore = 4;

    private static readonly Lock GroupGate = new();

    // a record length of zero: nothing more to read
    private static readonly byte[] EndMark = new byte[4];

    // folders whose group file is being applied; under the registry lock
    private static readonly HashSet<string> Recovering = new(StringComparer.Ordinal);

    public static void WriteTogether(IReadOnlyList<(PreferenceDatabase Db, IReadOnlyList<PreferenceChange> Changes)> parts)
    {
        var live = parts.Where(p => p.Changes.Count > 0).ToList();
        if (live.Count == 0)
        {
            return;
        }

        var folder = System.IO.Path.GetDirectoryName(live[0].Db._path)!;
        if (live.Count == 1 || live.Any(p => System.IO.Path.GetDirectoryName(p.Db._path) != folder))
        {
            foreach (var (db, changes) in live)
            {
                db.SetMany(changes);
            }

            return;
        }

        lock (GroupGate)
        {
            var file = System.IO.Path.Combine(folder, GroupFileName);
            var written = TryWriteGroup(file, live);
            foreach (var (db, changes) in live)
            {
                db.SetMany(changes);
            }

            if (written)
            {
                ClearGroup(file);
            }
        }
    }

    /// <summary>
    /// The group file's bytes: a group of every part, each part a store's file name and its changes, every record
    /// marked with the group's id, and an end mark, so older bytes further on are never read as part of it.
    /// </summary>
    internal static byte[] EncodeGroup(IReadOnlyList<(string FileName, IReadOnlyList<PreferenceChange> Changes)> parts,
        long id)
    {
        var buffer = new byte[1024];
        var members = parts.Sum(p => p.Changes.Count + 1);
        var length = Encode(ref buffer, 0, id, OpGroup, string.Empty, StoredValue.OfInteger(ValueKind.Long, members));
        foreach (var (fileName, changes) in parts)
        {
            length = Encode(ref buffer, length, id, OpStore, fileName, StoredValue.OfInteger(ValueKind.Long, changes.Count));
            foreach (var change in changes)
            {
                length = Encode(ref buffer, length, id, change.IsRemoval ? OpRemove : OpSet, change.Key, change.Value);
            }
        }

        var bytes = new byte[length + EndMark.Length];
        buffer.AsSpan(0, length).CopyTo(bytes);
        return bytes;
    }

    private static bool TryWriteGroup(string file, List<(PreferenceDatabase Db, IReadOnlyList<PreferenceChange> Changes)> parts)
    {
        var bytes = EncodeGroup([.. parts.Select(p => (p.Db.FileName, p.Changes))], Random.Shared.NextInt64());
        try
        {
            using var handle = File.OpenHandle(file, FileMode.OpenOrCreate, FileAccess.Write);
            RandomAccess.Write(handle, bytes, 0);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // each store still keeps its own part whole
            Debug.LogWarning("[Prefs] could not write " + GroupFileName + ", writing the stores one by one: " + e.Message);
            return false;
        }
    }

    /// <summary>Marks the file as holding no group: a zero length where its first record starts.</summary>
    private static void ClearGroup(string file)
    {
        try
        {
            using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Write);
            RandomAccess.Write(handle, EndMark, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[Prefs] could not clear " + GroupFileName + "; the next start applies it again: " + e.Message);
        }
    }

    /// <summary>Applies and deletes the folder's group file, if one was left; the caller holds the registry lock.</summary>
    private static void RecoverGroup(string folder)
    {
        var file = System.IO.Path.Combine(folder, GroupFileName);
        if (!File.Exists(file) || !Recovering.Add(folder))
        {
            return;
        }

        try
        {
            lock (GroupGate)
            {
                byte[] bytes;
                try
                {
                    bytes = File.ReadAllBytes(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return;
                }

                var all = new List<(long Seq, byte Op, string Key, StoredValue Value)>();
                ReadRecords(bytes, all, withGroupHeaders: true);
                var records = new List<(long Seq, byte Op, string Key, StoredValue Value)>();
                if (all.Count > 0 && all[0].Op == OpGroup)
                {
                    // the group's own records only: same id, as many as its header counts
                    var (id, _, _, header) = all[0];
                    records = all.Skip(1).Take((int)System.Math.Min(header.Integer, all.Count - 1)).ToList();
                    if (records.Count != header.Integer || records.Any(r => r.Seq != id))
                    {
                        records.Clear();
                    }
                }

                var applied = 0;
                for (var i = 0; i < records.Count; i++)
                {
                    var (_, op, name, header) = records[i];
                    var count = (int)System.Math.Min(header.Integer, records.Count - i - 1);
                    if (op != OpStore || count < 0)
                    {
                        continue;
                    }

                    var changes = records.GetRange(i + 1, count)
                        .Select(r => PreferenceChange.Of(r.Key, r.Op == OpRemove, r.Value)).ToList();
                    i += count;

                    // only a store of this folder, by its plain file name
                    if (name.Length == 0 || System.IO.Path.GetFileName(name) != name || name.StartsWith('.'))
                    {
                        continue;
                    }

                    var db = Acquire(System.IO.Path.Combine(folder, name));
                    try
                    {
                        db.SetMany(changes);
                    }
                    finally
                    {
                        db.Release();
                    }

                    applied++;
                }

                if (applied > 0)
                {
                    Debug.LogWarning("[Prefs] finished writing a group of changes to "
                        + applied.ToString(CultureInfo.InvariantCulture) + " stores that the last run was stopped in");
                }

                // a group applied, or one cut short: nothing of it is to be read again
                if (bytes.Length >= EndMark.Length && !bytes.AsSpan(0, EndMark.Length).SequenceEqual(EndMark))
                {
                    ClearGroup(file);
                }
            }
        }
        finally
        {
            Recovering.Remove(folder);
        }
    }
}
