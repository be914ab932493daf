using System.Globalization;
using ZamoPreferences.Platform.Android;

namespace ZamoPreferences;

public sealed partial class Preferences
{
    private static readonly Lock SInstancesLock = new();
    private static readonly List<WeakReference<Preferences>> SInstances = [];
    private static bool sUseMmkv;

    // a store opens its file in the user data folder of its first use; a later run of the engine is a new start of
    // the app: the store reopens and reads its file again (in another folder, another test's home, it is another
    // device, so nothing is written into the old one)
    static Preferences() => Engine.EngineRuntime.StateReset += ReopenInCurrentFolder;

    /// <summary>Which back-end the stores run on: true the fast one, false (the start) the standard one.</summary>
    public static bool UsesMmkv
    {
        get
        {
            lock (SInstancesLock)
            {
                return sUseMmkv;
            }
        }
    }

    /// <summary>
    /// Selects the back-end of every store, present and future. Live stores move to the new back-end together with
    /// the values they hold on the old one, so nothing written before the switch is lost.
    /// </summary>
    public static void Initialize(bool useMmkv = false)
    {
        lock (SInstancesLock)
        {
            if (useMmkv == sUseMmkv)
            {
                return;
            }

            sUseMmkv = useMmkv;
            foreach (var store in OnePerBacking())
            {
                store.ResetImplementation();
            }
        }
    }

    internal static int LiveInstanceSlots
    {
        get
        {
            lock (SInstancesLock)
            {
                return SInstances.Count;
            }
        }
    }

    /// <summary>Reopens every live store in the current user data folder, reading its file again.</summary>
    internal static void ReopenInCurrentFolder()
    {
        var folder = Engine.UserDataFolder.Resolve();
        lock (SInstancesLock)
        {
            foreach (var store in OnePerBacking())
            {
                store.Reopen(folder);
            }
        }
    }

    private static IImpl GetImplementation(string fileName)
    {
        Engine.Debug.Log(string.Format(CultureInfo.InvariantCulture, "[Preferences] fileName={0}, useMmkv={1}",
            fileName, sUseMmkv ? "True" : "False"));
        return sUseMmkv ? new AndroidMmkvPreferencesImpl(fileName) : new AndroidPreferencesImpl(fileName);
    }

    private static void RegisterInstance(Preferences store) => SInstances.Add(new WeakReference<Preferences>(store));

    /// <summary>A live store of that name opened in that folder; the caller holds the registry lock.</summary>
    private static Preferences? FindLive(string fileName, string folder)
    {
        foreach (var slot in SInstances)
        {
            if (slot.TryGetTarget(out var store) && string.Equals(store._fileName, fileName, StringComparison.Ordinal)
                && string.Equals(store._backing.Folder, folder, StringComparison.Ordinal))
            {
                return store;
            }
        }

        return null;
    }

    /// <summary>
    /// One live object for each back-end (objects of one store share theirs, which must move or reopen once),
    /// dropping the slots of collected ones; the caller holds the registry lock.
    /// </summary>
    private static List<Preferences> OnePerBacking()
    {
        var seen = new HashSet<Backing>(ReferenceEqualityComparer.Instance);
        var stores = new List<Preferences>();
        for (var i = SInstances.Count - 1; i >= 0; i--)
        {
            if (!SInstances[i].TryGetTarget(out var store))
            {
                SInstances.RemoveAt(i);
            }
            else if (seen.Add(store._backing))
            {
                stores.Add(store);
            }
        }

        return stores;
    }

    // the values stay in the old folder: nothing moves between devices
    private void Reopen(string folder)
    {
        _rwLock.EnterWriteLock();
        try
        {
            // the old handle goes first: the file is shared by its handles, so only a last release makes the
            // next open read the disk rather than the memory mirror
            (_backing.Impl as IDisposable)?.Dispose();
            _backing.Impl = GetImplementation(_fileName);
            _backing.Folder = folder;
            _removedKeys.Clear();
            ClearCache();
        }
        finally
        {
            _rwLock.ExitWriteLock();
        }
    }

    private void ResetImplementation()
    {
        _rwLock.EnterWriteLock();
        try
        {
            var old = _backing.Impl;
            var next = GetImplementation(_fileName);
            MoveValues(old, next);
            _backing.Impl = next;
            _backing.Folder = Engine.UserDataFolder.Resolve();
            _removedKeys.Clear();
            ClearCache();
            (old as IDisposable)?.Dispose();
        }
        finally
        {
            _rwLock.ExitWriteLock();
        }
    }

    /// <summary>
    /// Moves what the old back-end holds to the next one: removals of this run first, then every listed key (the
    /// old back-end's values are the newer ones, as each switch empties it), a commit, and only then the clean-up
    /// of the old back-end. A failure leaves the old back-end's values where they were.
    /// </summary>
    private void MoveValues(IImpl old, IImpl next)
    {
        try
        {
            var keys = old.GetAllKeys();
            if (keys.Count == 0 && _removedKeys.Count == 0)
            {
                return;
            }

            foreach (var key in _removedKeys)
            {
                next.RemoveKey(key);
            }

            foreach (var (key, kind) in keys.WithKinds())
            {
                TransferValue.ReadFrom(old, key, kind).WriteTo(next);
            }

            next.Flush();
            foreach (var (key, _) in keys.WithKinds())
            {
                old.RemoveKey(key);
            }

            old.Flush();
            ZamoLog.Log.I(string.Format(CultureInfo.InvariantCulture,
                "[Preferences] {0}: moved {1} keys to the new back-end", _fileName, keys.Count));
        }
        catch (Exception e)
        {
            ZamoLog.Log.E("[Preferences] " + _fileName + ": moving values to the new back-end failed", e);
        }
    }
}
