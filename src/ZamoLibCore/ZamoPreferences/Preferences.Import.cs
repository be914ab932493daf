namespace ZamoPreferences;

public sealed partial class Preferences
{
    /// <summary>
    /// Writes a whole set of values as one step: under the write lock, so no reader sees half of it; with the caches
    /// emptied, so no type reads a value from before; committed with a flush. When a write fails, the keys written so
    /// far get their earlier values back and the failure goes to the caller.
    /// </summary>
    internal void Import(IReadOnlyList<TransferValue> values)
    {
        _rwLock.EnterWriteLock();
        try
        {
            var before = Snapshot(values);
            try
            {
                foreach (var value in values)
                {
                    value.WriteTo(_backing.Impl);
                }

                _backing.Impl.Flush();
            }
            catch
            {
                Restore(before);
                throw;
            }
            finally
            {
                ClearCache();
            }
        }
        finally
        {
            _rwLock.ExitWriteLock();
        }
    }

    // for each key of the import: its current value, or null when the back-end lacks it
    private List<(string Key, TransferValue? Value, bool Known)> Snapshot(IReadOnlyList<TransferValue> values)
    {
        var kinds = new Dictionary<string, TransferKind>(StringComparer.Ordinal);
        foreach (var (key, kind) in _backing.Impl.GetAllKeys().WithKinds())
        {
            kinds[key] = kind;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var before = new List<(string, TransferValue?, bool)>();
        foreach (var value in values)
        {
            if (!seen.Add(value.Key))
            {
                continue;
            }

            if (kinds.TryGetValue(value.Key, out var kind))
            {
                before.Add((value.Key, TransferValue.ReadFrom(_backing.Impl, value.Key, kind), true));
            }
            else
            {
                // a back-end that cannot list its keys leaves the type of a held key unknown
                var held = _backing.Impl.ContainsKey(value.Key);
                before.Add((value.Key, null, !held));
            }
        }

        return before;
    }

    private void Restore(List<(string Key, TransferValue? Value, bool Known)> before)
    {
        try
        {
            for (var i = before.Count - 1; i >= 0; i--)
            {
                var (key, value, known) = before[i];
                if (value is { } old)
                {
                    old.WriteTo(_backing.Impl);
                }
                else if (known)
                {
                    _backing.Impl.RemoveKey(key);
                }
            }

            _backing.Impl.Flush();
        }
        catch (Exception e)
        {
            ZamoLog.Log.E("[Preferences] " + _fileName + ": could not undo a failed import", e);
        }
    }
}
