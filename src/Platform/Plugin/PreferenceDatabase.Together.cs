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

    // the new group file while it is written, before it replaces the group file
    private const string NextSuffix = ".next";

    // the bytes a write at the start of a file puts down whole or not at all when the process is killed: one page
    private const int WholeWrite = 4096;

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

    // under the group lock: per folder, the group its group file keeps because a store does not hold its part yet,
    // and the keys the file keeps for each such store
    private static readonly Dictionary<string, (long Number, List<(PreferenceDatabase Db, HashSet<string> Keys)> Stores)>
        Unheld = new(StringComparer.Ordinal);

    // under the group lock: per folder, the stores the start gave a part they could not keep, held open from then
    // until every store holds its part, so the store the game reads has it and a later group writes it again
    private static readonly Dictionary<string, List<PreferenceDatabase>> KeptOpen = new(StringComparer.Ordinal);

    /// <summary>
    /// Writes the parts as one step; true once every part survives a killed process in its store (its journal or
    /// its database). Otherwise the group file keeps the group, with what every store that does not hold its part
    /// took until then, and the next start applies it whole; it is cleared once every store holds its part.
    /// </summary>
    public static bool WriteTogether(IReadOnlyList<(PreferenceDatabase Db, IReadOnlyList<PreferenceChange> Changes)> parts)
    {
        var live = parts.Where(p => p.Changes.Count > 0).ToList();
        if (live.Count == 0)
        {
            return true;
        }

        var folder = System.IO.Path.GetDirectoryName(live[0].Db._path)!;
        // only stores with a file can take a part from the group file
        var grouped = live.Where(p => p.Db.IsDurable).ToList();
        var saved = true;
        if (grouped.Count < 2 || live.Any(p => System.IO.Path.GetDirectoryName(p.Db._path) != folder))
        {
            foreach (var (db, changes) in live)
            {
                saved &= db.SetMany(changes);
            }

            return saved;
        }

        List<PreferenceDatabase>? close = null;
        try
        {
            lock (GroupGate)
            {
                return WriteThroughGroupFile(folder, live, grouped, ref close);
            }
        }
        finally
        {
            // a release takes the registry lock, which is always taken before the group lock
            foreach (var db in close ?? [])
            {
                db.Release();
            }
        }
    }

    private static bool WriteThroughGroupFile(string folder, List<(PreferenceDatabase Db, IReadOnlyList<PreferenceChange> Changes)> live,
        List<(PreferenceDatabase Db, IReadOnlyList<PreferenceChange> Changes)> grouped, ref List<PreferenceDatabase>? close)
    {
        var saved = true;
        LastGroup.TryGetValue(folder, out var last);
        var number = System.Math.Max(System.Math.Max(last, UnnumberedGroup), grouped.Max(p => p.Db.Group)) + 1;
        LastGroup[folder] = number;
        var written = WithUnheld(folder, grouped, number, out var replace);
        using var handle = TryWriteGroup(folder, written, number, replace);
        foreach (var (db, changes) in live)
        {
            var inFile = handle is not null && grouped.Any(p => ReferenceEquals(p.Db, db));
            saved &= db.SetMany(changes, inFile ? number : 0) || inFile;
        }

        if (handle is null)
        {
            return saved;
        }

        var unheld = new List<(PreferenceDatabase Db, HashSet<string> Keys)>();
        foreach (var (db, changes) in written)
        {
            if (db.HeldGroup < number)
            {
                unheld.Add((db, [.. changes.Select(c => c.Key)]));
                saved &= !grouped.Any(p => ReferenceEquals(p.Db, db));
            }
        }

        if (unheld.Count == 0)
        {
            Unheld.Remove(folder);
            KeptOpen.Remove(folder, out close);
            ClearGroup(folder, handle, shrink: false);
            return saved;
        }

        Unheld[folder] = (number, unheld);
        foreach (var (db, keys) in unheld)
        {
            db.SayNotHeld(keys.Count);
        }

        return saved;
    }

    /// <summary>
    /// The parts the group file is written with: the group's, and for each store that does not hold its part of
    /// the group the file keeps, that part as the store's values are now (<paramref name="replace"/>: the file
    /// is then replaced whole, never overwritten, so a killed write cannot take that group with it).
    /// </summary>
    private static List<(PreferenceDatabase Db, IReadOnlyList<PreferenceChange> Changes)> WithUnheld(string folder,
        List<(PreferenceDatabase Db, IReadOnlyList<PreferenceChange> Changes)> parts, long number, out bool replace)
    {
        replace = false;
        if (!Unheld.TryGetValue(folder, out var kept))
        {
            return parts;
        }

        var written = parts.ToList();
        foreach (var (db, keys) in kept.Stores)
        {
            var at = written.FindIndex(p => ReferenceEquals(p.Db, db));
            if (!db.HoldBack(kept.Number, number, at >= 0, keys, out var values))
            {
                continue;
            }

            replace = true;
            if (at < 0)
            {
                written.Add((db, values));
                continue;
            }

            // the group's own changes come later and win
            var changed = written[at].Changes.Select(c => c.Key).ToHashSet(StringComparer.Ordinal);
            written[at] = (db, [.. values.Where(v => !changed.Contains(v.Key)), .. written[at].Changes]);
        }

        return written;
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

    /// <summary>The group file, open, with the group written at its start (with <paramref name="replace"/>, a
    /// new file put in its place); null when the stores are to be written one by one (said once until the reason
    /// changes).</summary>
    private static SafeFileHandle? TryWriteGroup(string folder,
        List<(PreferenceDatabase Db, IReadOnlyList<PreferenceChange> Changes)> parts, long number, bool replace)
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
            // a write within one page is whole or not made when the process is killed; a longer one can stop at a
            // page, over the group before it
            if (replace || bytes.Length > WholeWrite)
            {
                return ReplaceGroupFile(folder, file, bytes);
            }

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

    /// <summary>
    /// Writes the group to a new file beside the group file and renames it over that: whatever moment the process is
    /// killed, the group file holds the group it held or the new one, whole.
    /// </summary>
    private static SafeFileHandle ReplaceGroupFile(string folder, string file, byte[] bytes)
    {
        var next = file + NextSuffix;
        // whatever a killed replace left there goes, the entry itself: a new file is made, never opened through a link
        File.Delete(next);
        var handle = File.OpenHandle(next, FileMode.CreateNew, FileAccess.Write);
        try
        {
            RandomAccess.Write(handle, bytes, 0);
            File.Move(next, file, overwrite: true);
            Said.Remove(folder);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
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
        // the file keeps a group this run wrote and a store does not hold yet: not to be applied again or cleared
        if (Unheld.ContainsKey(folder))
        {
            return;
        }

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
        var held = true;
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
                damage = ApplyGroup(folder, group, out held);
                applied = damage is null;
            }

            if (torn)
            {
                Debug.LogWarning("[Prefs] " + GroupFileName + " held a group of changes cut short, which no store took "
                    + "a part of; dropped it");
            }

            // a group applied, or one cut short: nothing of it is to be read again
            clear = damage is null && (group is not null || torn) && length <= MaxGroupFile && held;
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
        else if (!cleared && held)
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
    private static string? ApplyGroup(string folder, GroupFile group, out bool held)
    {
        held = true;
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
            // an earlier version numbers no group, nor keeps a number with a part it took: one of its groups that a
            // store already holds is no older than that store, and is finished in the others
            var taken = group.Number == UnnumberedGroup && newest > group.Number
                ? [.. dbs.Select((d, i) => d.Holds(group.Parts[i].Changes))]
                : new bool[dbs.Count];
            if (newest > group.Number && !taken.Contains(true))
            {
                return "holds a group of changes older than the stores do (group "
                    + group.Number.ToString(CultureInfo.InvariantCulture) + ", they hold "
                    + newest.ToString(CultureInfo.InvariantCulture) + ")";
            }

            var finish = taken.Contains(true);
            var applied = 0;
            var unheld = new List<(PreferenceDatabase Db, HashSet<string> Keys)>();
            for (var i = 0; i < dbs.Count; i++)
            {
                if (!taken[i] && (finish || dbs[i].Group < group.Number))
                {
                    if (!dbs[i].SetMany(group.Parts[i].Changes, group.Number) && dbs[i].IsDurable)
                    {
                        unheld.Add((dbs[i], [.. group.Parts[i].Changes.Select(c => c.Key)]));
                    }

                    applied++;
                }
            }

            // a store that cannot keep its part yet: the file keeps the group for it, for this run's next group
            // and the next start
            held = unheld.Count == 0;
            if (!held)
            {
                // a group without a number: the stores take a new one with it, which says when they hold it
                var need = group.Number;
                if (need == UnnumberedGroup)
                {
                    need = System.Math.Max(LastGroup.GetValueOrDefault(folder), dbs.Max(d => d.Group)) + 1;
                    foreach (var (db, keys) in unheld)
                    {
                        db.HoldBack(need, need, false, keys, out _);
                    }
                }

                LastGroup[folder] = System.Math.Max(LastGroup.GetValueOrDefault(folder), need);
                Unheld[folder] = (need, unheld);
                KeptOpen[folder] = [.. unheld.Select(u => u.Db)];
                foreach (var (db, keys) in unheld)
                {
                    db.SayNotHeld(keys.Count);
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
            foreach (var db in dbs.Where(d => KeptOpen.GetValueOrDefault(folder)?.Contains(d) != true))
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
