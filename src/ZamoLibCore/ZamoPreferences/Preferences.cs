namespace ZamoPreferences;

/// <summary>
/// A named store of small typed values (text, flags, 32- and 64-bit integers, doubles, optional dates) over a
/// storage back-end. Every key and type read or written is cached, so a repeated read never reaches the back-end.
/// A read of a missing key is cached as "absent": each caller then gets its own default. Any thread may use a store.
/// </summary>
public sealed partial class Preferences
{
    private readonly string _fileName;
    private readonly Dictionary<string, Cached<string>> _stringCache;
    private readonly Dictionary<string, Cached<bool>> _boolCache;
    private readonly Dictionary<string, Cached<long>> _longCache;
    private readonly Dictionary<string, Cached<int>> _intCache;
    private readonly Dictionary<string, Cached<double>> _doubleCache;

    // UTC ticks of each cached date; local time is made on every read
    private readonly Dictionary<string, Cached<long>> _dateTimeCache;
    private readonly ReaderWriterLockSlim _rwLock;

    // keys removed on the current back-end, so a back-end switch can remove them from the next one too
    private readonly HashSet<string> _removedKeys;

    // the back-end and the user data folder it was opened in, shared by every object on the same store
    private readonly Backing _backing;

    /// <summary>
    /// The store of that name. Every object made with one name in one user data folder shares one cache and one
    /// back-end, so a value written through any of them is what all of them read next.
    /// </summary>
    public Preferences(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        _fileName = fileName;
        lock (SInstancesLock)
        {
            var folder = Engine.UserDataFolder.Resolve();
            if (FindLive(fileName, folder) is { } twin)
            {
                (_stringCache, _boolCache, _longCache, _intCache, _doubleCache, _dateTimeCache) =
                    (twin._stringCache, twin._boolCache, twin._longCache, twin._intCache, twin._doubleCache,
                        twin._dateTimeCache);
                (_rwLock, _removedKeys, _backing) = (twin._rwLock, twin._removedKeys, twin._backing);
            }
            else
            {
                (_stringCache, _boolCache, _longCache, _intCache, _doubleCache, _dateTimeCache) = NewCaches();
                (_rwLock, _removedKeys) = (new(LockRecursionPolicy.NoRecursion), new(StringComparer.Ordinal));
                _backing = new Backing(GetImplementation(fileName), folder);
            }

            RegisterInstance(this);
        }
    }

    /// <summary>A store over a given back-end, outside the registry (back-end switches leave it alone).</summary>
    internal Preferences(string fileName, IImpl impl)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(impl);
        _fileName = fileName;
        (_stringCache, _boolCache, _longCache, _intCache, _doubleCache, _dateTimeCache) = NewCaches();
        (_rwLock, _removedKeys) = (new(LockRecursionPolicy.NoRecursion), new(StringComparer.Ordinal));
        _backing = new Backing(impl, string.Empty);
    }

    public string FileName => _fileName;

    public string GetString(string key, string defaultValue) =>
        GetValue<string, StringOps>(key, defaultValue, _stringCache);

    /// <summary>Stores the text; a null text removes the key, the same on every back-end.</summary>
    public void SetString(string key, string? newValue)
    {
        if (newValue is null)
        {
            RemoveKey(key);
            return;
        }

        SetValue<string, StringOps>(key, newValue, _stringCache);
    }

    public bool GetBool(string key, bool defaultValue) => GetValue<bool, BoolOps>(key, defaultValue, _boolCache);

    public void SetBool(string key, bool newValue) => SetValue<bool, BoolOps>(key, newValue, _boolCache);

    public long GetLong(string key, long defaultValue) => GetValue<long, LongOps>(key, defaultValue, _longCache);

    public void SetLong(string key, long newValue) => SetValue<long, LongOps>(key, newValue, _longCache);

    public int GetInt(string key, int defaultValue) => GetValue<int, IntOps>(key, defaultValue, _intCache);

    public void SetInt(string key, int newValue) => SetValue<int, IntOps>(key, newValue, _intCache);

    public double GetDouble(string key, double defaultValue) =>
        GetValue<double, DoubleOps>(key, defaultValue, _doubleCache);

    public void SetDouble(string key, double newValue) => SetValue<double, DoubleOps>(key, newValue, _doubleCache);

    /// <summary>Whether the back-end holds the key; a read that only produced a default does not count.</summary>
    public bool ContainsKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (TryGetGroupChange(key, out var change))
        {
            return change.Value is not null;
        }

        _rwLock.EnterWriteLock();
        try
        {
            return _backing.Impl.ContainsKey(key);
        }
        finally
        {
            _rwLock.ExitWriteLock();
        }
    }

    /// <summary>
    /// Whether the back-end held the key in a value it found damaged and set aside when it opened, so that the key
    /// may read as missing though it was saved.
    /// </summary>
    public bool WasSetAside(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Volatile.Read(ref _backing.Impl).WasSetAside(key);
    }

    public void RemoveKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _rwLock.EnterWriteLock();
        try
        {
            _removedKeys.Add(key);
            if (JoinGroup(key, null))
            {
                // what the back-end still holds is gone for every reader already
                MarkAbsent(key);
                return;
            }

            _backing.Impl.RemoveKey(key);
            ForgetKey(key);
        }
        finally
        {
            _rwLock.ExitWriteLock();
        }
    }

    /// <summary>
    /// Asks the back-end to commit; writes reach it at once, but only this makes them durable. True when the store
    /// holds every write so far durably; false while it keeps some only in memory (it keeps them and tries again).
    /// Inside <see cref="WriteTogether(Action)"/> the flush follows the group, which answers for it: true.
    /// </summary>
    public bool Flush()
    {
        if (FlushAfterGroup())
        {
            return true;
        }

        _rwLock.EnterWriteLock();
        try
        {
            return _backing.Impl.Flush();
        }
        finally
        {
            _rwLock.ExitWriteLock();
        }
    }

    /// <summary>The back-end's keys by type; the caches are not consulted.</summary>
    public PreferencesKeys GetAllKeys() => Volatile.Read(ref _backing.Impl).GetAllKeys();

    /// <summary>Forgets what every type cached for one key, so its next read goes to the back-end.</summary>
    internal void DropCachedKey(string key)
    {
        _rwLock.EnterWriteLock();
        try
        {
            ForgetKey(key);
        }
        finally
        {
            _rwLock.ExitWriteLock();
        }
    }

    /// <summary>Empties all caches; the caller holds the write lock.</summary>
    internal void ClearCache()
    {
        _stringCache.Clear();
        _boolCache.Clear();
        _longCache.Clear();
        _intCache.Clear();
        _doubleCache.Clear();
        _dateTimeCache.Clear();
    }

    private T GetValue<T, TOps>(string key, T defaultValue, Dictionary<string, Cached<T>> cache)
        where TOps : struct, IValueOps<T>
    {
        ArgumentNullException.ThrowIfNull(key);
        _rwLock.EnterReadLock();
        try
        {
            if (cache.TryGetValue(key, out var hit))
            {
                return hit.Present ? hit.Value : defaultValue;
            }
        }
        finally
        {
            _rwLock.ExitReadLock();
        }

        _rwLock.EnterWriteLock();
        try
        {
            var found = ReadFromImpl<T, TOps>(_backing.Impl, key, defaultValue, out var value);
            cache[key] = found ? Cached<T>.Of(value) : Cached<T>.Absent;
            return found ? value : defaultValue;
        }
        finally
        {
            _rwLock.ExitWriteLock();
        }
    }

    private void SetValue<T, TOps>(string key, T newValue, Dictionary<string, Cached<T>> cache)
        where TOps : struct, IValueOps<T>
    {
        ArgumentNullException.ThrowIfNull(key);
        _rwLock.EnterWriteLock();
        try
        {
            if (!JoinGroup(key, TOps.Transfer(key, newValue)))
            {
                TOps.Set(_backing.Impl, key, newValue);
            }

            // the back-end keeps one value per key: what other types cached for it is stale now
            ForgetKey(key);
            cache[key] = Cached<T>.Of(newValue);
        }
        finally
        {
            _rwLock.ExitWriteLock();
        }
    }

    /// <summary>
    /// Reads a key of one type, telling a stored value apart from a missing key or one stored as another type (for
    /// which back-ends answer with the default): when the answer equals the default, a second read with another
    /// default settles it.
    /// </summary>
    private static bool ReadFromImpl<T, TOps>(IImpl impl, string key, T defaultValue, out T value)
        where TOps : struct, IValueOps<T>
    {
        value = defaultValue;
        if (!impl.ContainsKey(key))
        {
            return false;
        }

        value = TOps.Get(impl, key, defaultValue);
        if (!TOps.Same(value, defaultValue))
        {
            return true;
        }

        var probe = TOps.Other(defaultValue);
        return !TOps.Same(TOps.Get(impl, key, probe), probe);
    }

    private static (Dictionary<string, Cached<string>>, Dictionary<string, Cached<bool>>, Dictionary<string, Cached<long>>,
        Dictionary<string, Cached<int>>, Dictionary<string, Cached<double>>, Dictionary<string, Cached<long>>) NewCaches() =>
        (new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal),
            new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal));

    private void MarkAbsent(string key)
    {
        _stringCache[key] = Cached<string>.Absent;
        _boolCache[key] = Cached<bool>.Absent;
        _longCache[key] = Cached<long>.Absent;
        _intCache[key] = Cached<int>.Absent;
        _doubleCache[key] = Cached<double>.Absent;
        _dateTimeCache[key] = Cached<long>.Absent;
    }

    private void ForgetKey(string key)
    {
        _stringCache.Remove(key);
        _boolCache.Remove(key);
        _longCache.Remove(key);
        _intCache.Remove(key);
        _doubleCache.Remove(key);
        _dateTimeCache.Remove(key);
    }

    private static long s_backings;

    private sealed class Backing(IImpl impl, string folder)
    {
        // the order a group takes the write locks of its stores in
        public readonly long Order = Interlocked.Increment(ref s_backings);

        public IImpl Impl = impl;

        public string Folder = folder;
    }
}
