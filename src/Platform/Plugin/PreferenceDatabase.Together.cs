using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Engine;
using Debug = Engine.Debug;

namespace Platform.Plugin;

/// <summary>
/// Changes to several stores as one step. Each store's journal keeps its own part whole, but a process killed
/// between two parts would keep one without the other; so the whole set is first written to a group file beside the
/// stores, then each part goes to its store, then the file's group is cleared. A group left by a killed process is
/// applied again before any store of the folder is opened, to the stores that lack it. The file is written in place
/// and kept, so a group costs no file creation or removal, which would wait for the disk.
/// Each group has a number, higher than any its stores took before, and each store keeps the number of the last
/// group it took its part of: a group is applied to a store once, and a group file older than what the stores hold
/// is never applied. A part may name only a store file of the folder that exists.
/// </summary>
internal sealed partial class PreferenceDatabase
{
    public const string GroupFileName = "group.journal";

    // a part header: the store's file name, and the count of the changes after it
    private const byte OpStore = 4;

    // the number a group of an earlier version stands for: it carries none, and is older than any numbered one
    private const long UnnumberedGroup = 1;

    // far more stores than the game has
    private const int MaxParts = 256;

    private static readonly Lock GroupGate = new();

    // a record length of zero: nothing more to read
    private static readonly byte[] EndMark = new byte[4];

    // folders whose group file is being applied; under the registry lock
    private static readonly HashSet<string> Recovering = new(StringComparer.Ordinal);

    // under the group lock: the number of the last group written in each folder, the group file's state each folder
    // last left as it was (a file that cannot be changed is not read again), and the last line said about it
    private static readonly Dictionary<string, long> LastGroup = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, (long Length, DateTime Written)> LeftAsIs = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Said = new(StringComparer.Ordinal);

    public static void WriteTogether(IReadOnlyList<(PreferenceDatabase Db, IReadOnlyList<PreferenceChange> Changes)> parts)
    {
        var live = parts.Where(p => p.Changes.Count > 0).ToList();
        if (live.Count == 0)
        {
            return;
        }

        var folder = System.IO.Path.GetDirectoryName(live[0].Db._path)!;
        // only stores with a file can take a part from the group file
        var grouped = live.Where(p => p.Db.IsDurable).ToList();
        if (grouped.Count < 2 || live.Any(p => System.IO.Path.GetDirectoryName(p.Db._path) != folder))
        {
            foreach (var (db, changes) in live)
            {
                db.SetMany(changes);
            }

            return;
        }

        lock (GroupGate)
        {
            LastGroup.TryGetValue(folder, out var last);
            var number = System.Math.Max(System.Math.Max(last, UnnumberedGroup), grouped.Max(p => p.Db.Group)) + 1;
            LastGroup[folder] = number;
            using var handle = TryWriteGroup(folder, grouped, number);
            foreach (var (db, changes) in live)
            {
                db.SetMany(changes, handle is not null && grouped.Any(p => ReferenceEquals(p.Db, db)) ? number : 0);
            }

            if (handle is not null)
            {
                ClearGroup(folder, handle, shrink: false);
            }
        }
    }

    /// <summary>
    /// The group file's bytes: a group of every part, each part a store's file name and its changes, every record
    /// marked with the group's number, and an end mark, so older bytes further on are never read as part of it.
    /// Without <paramref name="numbered"/>, as an earlier version wrote them.
    /// </summary>
    internal static byte[] EncodeGroup(IReadOnlyList<(string FileName, IReadOnlyList<PreferenceChange> Changes)> parts,
        long number, bool numbered = true)
    {
        var buffer = new byte[1024];
        var members = parts.Sum(p => p.Changes.Count + 1) + (numbered ? 1 : 0);
        var length = Encode(ref buffer, 0, number, OpGroup, string.Empty, StoredValue.OfInteger(ValueKind.Long, members));
        if (numbered)
        {
            length = Encode(ref buffer, length, number, OpMark, string.Empty, StoredValue.OfInteger(ValueKind.Long, number));
        }

        foreach (var (fileName, changes) in parts)
        {
            length = Encode(ref buffer, length, number, OpStore, fileName,
                StoredValue.OfInteger(ValueKind.Long, changes.Count));
            foreach (var change in changes)
            {
                length = Encode(ref buffer, length, number, change.IsRemoval ? OpRemove : OpSet, change.Key, change.Value);
            }
        }

        var bytes = new byte[length + EndMark.Length];
        buffer.AsSpan(0, length).CopyTo(bytes);
        return bytes;
    }

    /// <summary>The group file, open, with the group written at its start; null when the stores are to be written
    /// one by one (said once until the reason changes).</summary>
    private static SafeFileHandle? TryWriteGroup(string folder,
        List<(PreferenceDatabase Db, IReadOnlyList<PreferenceChange> Changes)> parts, long number)
    {
        var file = System.IO.Path.Combine(folder, GroupFileName);
        var bytes = EncodeGroup([.. parts.Select(p => (p.Db.FileName, p.Changes))], number);
        if (bytes.Length > MaxGroupFile || parts.Sum(p => p.Changes.Count + 1) + 1 > MaxGroupRecords)
        {
            SayOnce(folder, "[Prefs] a group of changes is too large for " + GroupFileName + "; writing the stores one by one");
            return null;
        }

        var kind = KindOf(file);
        if (kind is not (FileEntryKind.File or FileEntryKind.Missing))
        {
            SayOnce(folder, "[Prefs] " + Describe(kind) + " stands where " + GroupFileName
                + " belongs, writing the stores one by one; move or delete " + file);
            return null;
        }

        SafeFileHandle? handle = null;
        try
        {
            handle = File.OpenHandle(file, FileMode.OpenOrCreate, FileAccess.Write);
            RandomAccess.Write(handle, bytes, 0);
            Said.Remove(folder);
            return handle;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            handle?.Dispose();
            // each store still keeps its own part whole
            SayOnce(folder, "[Prefs] could not write " + GroupFileName + ", writing the stores one by one: " + e.Message);
            return null;
        }
    }

    /// <summary>A warning line, unless the last one about the folder's group file said the same.</summary>
    private static void SayOnce(string folder, string line)
    {
        if (Said.TryGetValue(folder, out var said) && said == line)
        {
            return;
        }

        Said[folder] = line;
        Debug.LogWarning(line);
    }

    /// <summary>
    /// Marks the file as holding no group: a zero length where its first record starts; with
    /// <paramref name="shrink"/>, nothing after it either.
    /// </summary>
    private static bool ClearGroup(string folder, SafeFileHandle handle, bool shrink)
    {
        try
        {
            if (shrink)
            {
                RandomAccess.SetLength(handle, EndMark.Length);
            }

            RandomAccess.Write(handle, EndMark, 0);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the stores hold the group's number: it is not applied to them again
            SayOnce(folder, "[Prefs] could not clear " + GroupFileName + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Applies the folder's group file to the stores that lack its group, if one was left; anything else found there
    /// is kept aside with one line. The caller holds the registry lock.
    /// </summary>
    private static void RecoverGroup(string folder)
    {
        if (!Recovering.Add(folder))
        {
            return;
        }

        try
        {
            lock (GroupGate)
            {
                RecoverGroupFile(folder);
            }
        }
        finally
        {
            Recovering.Remove(folder);
        }
    }

    private static void RecoverGroupFile(string folder)
    {
        var file = System.IO.Path.Combine(folder, GroupFileName);
        var kind = KindOf(file);
        if (kind == FileEntryKind.Missing)
        {
            return;
        }

        if (kind == FileEntryKind.Folder)
        {
            SayOnce(folder, "[Prefs] a folder stands where " + GroupFileName
                + " belongs, writing the stores one by one; move or delete " + file);
            return;
        }

        if (kind != FileEntryKind.File)
        {
            SetGroupFileAside(folder, file, kind, "is " + Describe(kind));
            return;
        }

        var info = new FileInfo(file);
        if (LeftAsIs.TryGetValue(folder, out var left) && left == (info.Length, info.LastWriteTimeUtc))
        {
            return;
        }

        LeftAsIs.Remove(folder);
        SafeFileHandle handle;
        try
        {
            // read-only: a group that cannot be cleared is still applied, once
            handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SayOnce(folder, "[Prefs] cannot open " + GroupFileName + ", a group of changes the last run left there is "
                + "not applied: " + e.Message);
            return;
        }

        string? damage;
        var clear = false;
        var applied = false;
        long length;
        using (handle)
        {
            try
            {
                length = RandomAccess.GetLength(handle);
            }
            catch (NotSupportedException e)
            {
                // something swapped in for the file after its kind was looked at
                SayOnce(folder, "[Prefs] cannot read " + GroupFileName + ": " + e.Message);
                return;
            }

            GroupFile? group = null;
            var torn = false;
            try
            {
                damage = ReadGroupFile(handle, length, out group, out torn);
            }
            catch (IOException e)
            {
                damage = "could not be read (" + e.Message + ")";
            }

            if (damage is null && group is not null)
            {
                damage = ApplyGroup(folder, group);
                applied = damage is null;
            }

            if (torn)
            {
                Debug.LogWarning("[Prefs] " + GroupFileName + " held a group of changes cut short, which no store took "
                    + "a part of; dropped it");
            }

            // a group applied, or one cut short: nothing of it is to be read again
            clear = damage is null && (group is not null || torn) && length <= MaxGroupFile;
        }

        var cleared = !clear || ClearGroupFile(folder, file);

        if (damage is null && length > MaxGroupFile)
        {
            damage = "is " + (length >> 20).ToString(CultureInfo.InvariantCulture) + " MB, more than any group of "
                + "changes";
        }

        if (damage is not null)
        {
            SetGroupFileAside(folder, file, FileEntryKind.File, damage, applied);
        }
        else if (!cleared)
        {
            Remember(folder, file);
        }
    }

    private static bool ClearGroupFile(string folder, string file)
    {
        if (KindOf(file) != FileEntryKind.File)
        {
            return false;
        }

        try
        {
            using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            return ClearGroup(folder, handle, shrink: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the stores hold the group's number: it is not applied to them again
            SayOnce(folder, "[Prefs] could not clear " + GroupFileName + ": " + e.Message);
            return false;
        }
    }

    private static void Remember(string folder, string file)
    {
        var info = new FileInfo(file);
        LeftAsIs[folder] = (info.Length, info.LastWriteTimeUtc);
    }

    /// <summary>Moves the group file aside with one line; a file that cannot be moved is not read again this run.</summary>
    private static void SetGroupFileAside(string folder, string file, FileEntryKind kind, string what, bool applied = false)
    {
        var outcome = applied ? "the group at its start applied" : "no store changed by it";
        if (MoveEntryAside(file, kind, out var failure) is { } aside)
        {
            Debug.LogError("[Prefs] " + GroupFileName + " " + what + "; kept as " + aside + ", " + outcome);
            return;
        }

        SayOnce(folder, "[Prefs] " + GroupFileName + " " + what + ", and could not be kept aside (" + failure
            + "); " + outcome);
        if (kind == FileEntryKind.File)
        {
            Remember(folder, file);
        }
    }

    private sealed record GroupFile(long Number, List<(string Name, List<PreferenceChange> Changes)> Parts);

    /// <summary>
    /// The group at the start of the file: null with a null group when there is none or it was cut short
    /// (<paramref name="torn"/>), else what makes the file no group file of this game.
    /// </summary>
    private static string? ReadGroupFile(SafeFileHandle handle, long length, out GroupFile? group, out bool torn)
    {
        group = null;
        torn = false;
        var reader = new RecordReader(handle, length, MaxGroupFile, zeroEnds: true);
        var stop = reader.Next(out var head);
        if (stop != ReadStop.Read)
        {
            torn = stop == ReadStop.Torn;
            return stop == ReadStop.Damaged ? "holds " + reader.Reason : null;
        }

        if (head.Op != OpGroup)
        {
            return "starts with no group of changes";
        }

        if (head.Value.Integer > MaxGroupRecords)
        {
            return "holds a group of " + head.Value.Integer.ToString(CultureInfo.InvariantCulture) + " records";
        }

        var records = new List<JournalRecord>();
        for (var i = 0L; i < head.Value.Integer; i++)
        {
            stop = reader.Next(out var record);
            if (stop == ReadStop.Torn || (stop == ReadStop.End && reader.Position == length))
            {
                torn = true;
                return null;
            }

            if (stop != ReadStop.Read)
            {
                return stop == ReadStop.Damaged ? "holds " + reader.Reason : "ends inside its group";
            }

            if (record.Seq != head.Seq)
            {
                return "holds records of another group in its group";
            }

            records.Add(record);
        }

        var number = UnnumberedGroup;
        var at = 0;
        if (records.Count > 0 && records[0].Op == OpMark)
        {
            number = records[0].Value.Integer;
            if (number != head.Seq || number <= UnnumberedGroup)
            {
                return "holds a group numbered " + number.ToString(CultureInfo.InvariantCulture);
            }

            at = 1;
        }

        var parts = new List<(string Name, List<PreferenceChange> Changes)>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        while (at < records.Count)
        {
            var part = records[at++];
            var count = part.Value.Integer;
            if (part.Op != OpStore || count > records.Count - at)
            {
                return "holds a change outside the part of a store";
            }

            if (!StoreFileNames.IsStoreFile(part.Key))
            {
                return "names " + Shown(part.Key) + ", which is not a store";
            }

            if (!names.Add(part.Key) || parts.Count == MaxParts)
            {
                return "names " + Shown(part.Key) + " twice or too many stores";
            }

            var changes = new List<PreferenceChange>((int)count);
            for (var i = 0; i < count; i++)
            {
                var change = records[at++];
                if (change.Op is not (OpSet or OpRemove))
                {
                    return "holds a part of " + Shown(part.Key) + " that is no change";
                }

                changes.Add(PreferenceChange.Of(change.Key, change.Op == OpRemove, change.Value));
            }

            parts.Add((part.Key, changes));
        }

        group = new GroupFile(number, parts);
        return null;
    }

    /// <summary>
    /// Gives each named store that lacks the group its part; null, or why nothing was applied: a part naming a store
    /// that does not exist, or a group older than what a store holds.
    /// </summary>
    private static string? ApplyGroup(string folder, GroupFile group)
    {
        foreach (var (name, _) in group.Parts)
        {
            var kind = KindOf(System.IO.Path.Combine(folder, name));
            if (kind != FileEntryKind.File)
            {
                return "names " + name + (kind == FileEntryKind.Missing ? ", a store that does not exist" : ", which is " + Describe(kind));
            }
        }

        var dbs = new List<PreferenceDatabase>();
        try
        {
            foreach (var (name, _) in group.Parts)
            {
                dbs.Add(Acquire(System.IO.Path.Combine(folder, name)));
            }

            var newest = dbs.Count == 0 ? 0 : dbs.Max(d => d.Group);
            if (newest > group.Number)
            {
                return "holds a group of changes older than the stores do (group "
                    + group.Number.ToString(CultureInfo.InvariantCulture) + ", they hold "
                    + newest.ToString(CultureInfo.InvariantCulture) + ")";
            }

            var applied = 0;
            for (var i = 0; i < dbs.Count; i++)
            {
                if (dbs[i].Group < group.Number)
                {
                    dbs[i].SetMany(group.Parts[i].Changes, group.Number);
                    applied++;
                }
            }

            LastGroup[folder] = System.Math.Max(LastGroup.GetValueOrDefault(folder), group.Number);
            if (applied > 0)
            {
                Debug.LogWarning("[Prefs] finished writing a group of changes to "
                    + applied.ToString(CultureInfo.InvariantCulture) + " stores that the last run was stopped in");
            }

            return null;
        }
        finally
        {
            foreach (var db in dbs)
            {
                db.Release();
            }
        }
    }

    /// <summary>A name read from a file, fit for a log line.</summary>
    private static string Shown(string name)
    {
        var sb = new StringBuilder();
        foreach (var c in name.Length > 80 ? name[..80] + "…" : name)
        {
            sb.Append(char.IsControl(c) ? '?' : c);
        }

        return sb.ToString();
    }
}
