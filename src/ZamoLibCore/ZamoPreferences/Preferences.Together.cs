using global::Platform.Plugin;
using ZamoPreferences.Platform.Android;

namespace ZamoPreferences;

public sealed partial class Preferences
{
    // the changes of the group this thread is writing, in order; null outside one
    [ThreadStatic]
    private static Group? t_group;

    /// <summary>
    /// Runs <paramref name="writes"/> and saves every change it made to any store as one step: the stores keep all
    /// of them or, when the process is killed first, none. Inside, reads see the changes at once (key lists do
    /// not); they reach the back-ends when <paramref name="writes"/> returns, and a flush asked for meanwhile
    /// follows them. A group started inside another joins it. When <paramref name="writes"/> throws, none of its
    /// changes are saved.
    /// True once every change is saved in its store. False while a store keeps its part only in memory (its disk
    /// full or read-only, or its file locked by another process): the values stand for this run, and the stores
    /// keep the group until it is saved whole or apply it at the next start. A group inside another answers true:
    /// the outer call answers for all of it.
    /// </summary>
    public static bool WriteTogether(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (t_group is not null)
        {
            writes();
            return true;
        }

        var group = t_group = new Group();
        try
        {
            writes();
        }
        catch
        {
            t_group = null;
            group.Forget();
            throw;
        }

        t_group = null;
        return group.Commit();
    }

    /// <summary>Whether this thread is inside a group: a group started now joins it, and answers true.</summary>
    public static bool IsWritingTogether => t_group is not null;

    /// <summary>As <see cref="WriteTogether(Action)"/>, with the answer of <paramref name="writes"/>.</summary>
    public static T WriteTogether<T>(Func<T> writes) => WriteTogether(writes, out _);

    /// <summary>
    /// As <see cref="WriteTogether(Action)"/>, with the answer of <paramref name="writes"/>; <paramref name="saved"/>
    /// is the answer of that.
    /// </summary>
    public static T WriteTogether<T>(Func<T> writes, out bool saved)
    {
        ArgumentNullException.ThrowIfNull(writes);
        var result = default(T)!;
        saved = WriteTogether(() => { result = writes(); });
        return result;
    }

    /// <summary>Adds the change to this thread's group; false outside one. The caller holds the write lock.</summary>
    private bool JoinGroup(string key, TransferValue? value)
    {
        if (t_group is not { } group)
        {
            return false;
        }

        group.Add(this, key, value);
        return true;
    }

    private bool TryGetGroupChange(string key, out (string Key, TransferValue? Value) change)
    {
        change = default;
        return t_group is { } group && group.TryGet(_backing, key, out change);
    }

    private bool FlushAfterGroup()
    {
        if (t_group is not { } group)
        {
            return false;
        }

        group.FlushAfter(this);
        return true;
    }

    private sealed class Group
    {
        private readonly List<(Preferences Store, List<(string Key, TransferValue? Value)> Changes)> _parts = [];
        private readonly HashSet<Preferences> _flushes = [];

        public void Add(Preferences store, string key, TransferValue? value)
        {
            var part = _parts.FindIndex(p => ReferenceEquals(p.Store._backing, store._backing));
            if (part < 0)
            {
                _parts.Add((store, []));
                part = _parts.Count - 1;
            }

            // one change per key: the last
            var changes = _parts[part].Changes;
            changes.RemoveAll(c => string.Equals(c.Key, key, StringComparison.Ordinal));
            changes.Add((key, value));
        }

        public bool TryGet(Backing backing, string key, out (string Key, TransferValue? Value) change)
        {
            foreach (var (store, changes) in _parts)
            {
                if (ReferenceEquals(store._backing, backing))
                {
                    var at = changes.FindLastIndex(c => string.Equals(c.Key, key, StringComparison.Ordinal));
                    if (at >= 0)
                    {
                        change = changes[at];
                        return true;
                    }
                }
            }

            change = default;
            return false;
        }

        public void FlushAfter(Preferences store) => _flushes.Add(store);

        /// <summary>The caches had the changes first: what a reader saw there is dropped, so it reads the back-end.</summary>
        public void Forget()
        {
            foreach (var (store, changes) in _parts)
            {
                foreach (var (key, _) in changes)
                {
                    store.DropCachedKey(key);
                }
            }
        }

        /// <summary>
        /// Writes the group under the write lock of every store in it, taken in one order, and drops what the caches
        /// hold for its keys: a plain write of one of its keys on another thread comes wholly before or after, so
        /// the caches and the files end at the same value.
        /// </summary>
        public bool Commit()
        {
            var locked = _parts.Select(p => p.Store).OrderBy(s => s._backing.Order).ToList();
            var taken = 0;
            bool saved;
            try
            {
                foreach (var store in locked)
                {
                    store._rwLock.EnterWriteLock();
                    taken++;
                }

                try
                {
                    saved = Write();
                }
                finally
                {
                    // on success the back-ends hold the values; on failure the values from before
                    foreach (var (store, changes) in _parts)
                    {
                        foreach (var (key, _) in changes)
                        {
                            store.ForgetKey(key);
                        }
                    }
                }
            }
            finally
            {
                for (var i = taken - 1; i >= 0; i--)
                {
                    locked[i]._rwLock.ExitWriteLock();
                }
            }

            foreach (var store in _flushes)
            {
                store.Flush();
            }

            return saved;
        }

        /// <summary>The caller holds every store's write lock; whether every part is saved.</summary>
        private bool Write()
        {
            // stores on the plug-in keep the whole group; any other back-end gets the changes one by one
            var together = new List<(NativePreferencesBase, IReadOnlyList<PreferenceChange>)>();
            foreach (var (store, changes) in _parts)
            {
                var impl = store._backing.Impl;
                if (impl is NativePreferencesImplBase native)
                {
                    together.Add((native.Native, changes.Select(ToChange).ToList()));
                    continue;
                }

                foreach (var (key, value) in changes)
                {
                    if (value is { } v)
                    {
                        v.WriteTo(impl);
                    }
                    else
                    {
                        impl.RemoveKey(key);
                    }
                }
            }

            return NativePreferencesBase.WriteTogether(together);
        }

        private static PreferenceChange ToChange((string Key, TransferValue? Value) change) => change.Value switch
        {
            null => PreferenceChange.Removal(change.Key),
            { Kind: TransferKind.String } v => PreferenceChange.OfString(change.Key, v.Text!),
            { Kind: TransferKind.Bool } v => PreferenceChange.OfBool(change.Key, v.Integer != 0),
            { Kind: TransferKind.Int } v => PreferenceChange.OfInt(change.Key, (int)v.Integer),
            { Kind: TransferKind.Long } v => PreferenceChange.OfLong(change.Key, v.Integer),
            { } v => PreferenceChange.OfDouble(change.Key, v.Real),
        };
    }
}
