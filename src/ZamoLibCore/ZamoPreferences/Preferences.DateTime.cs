namespace ZamoPreferences;

public sealed partial class Preferences
{
    /// <summary>
    /// A date stored under <paramref name="key"/> (as UTC ticks in its long entry), in UTC or, when asked, local
    /// time; the default (converted likewise) when there is none.
    /// </summary>
    public DateTime? GetDateTime(string key, bool convertToLocalTime = false, DateTime? defaultValue = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        Cached<long> hit;
        bool cached;
        _rwLock.EnterReadLock();
        try
        {
            cached = _dateTimeCache.TryGetValue(key, out hit);
        }
        finally
        {
            _rwLock.ExitReadLock();
        }

        if (!cached)
        {
            _rwLock.EnterWriteLock();
            try
            {
                var ticks = _backing.Impl.GetLong(key, 0);
                hit = ticks > 0 && ticks <= DateTime.MaxValue.Ticks ? Cached<long>.Of(ticks) : Cached<long>.Absent;
                _dateTimeCache[key] = hit;
            }
            finally
            {
                _rwLock.ExitWriteLock();
            }
        }

        if (hit.Present)
        {
            var utc = new DateTime(hit.Value, DateTimeKind.Utc);
            return convertToLocalTime ? utc.ToLocalTime() : utc;
        }

        return convertToLocalTime && defaultValue.HasValue ? defaultValue.Value.ToLocalTime() : defaultValue;
    }

    /// <summary>Stores the date as UTC ticks; an empty date stores 0, which reads back as no date.</summary>
    public void SetDateTime(string key, DateTime? newValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        var ticks = newValue.HasValue ? newValue.Value.ToUniversalTime().Ticks : 0L;
        _rwLock.EnterWriteLock();
        try
        {
            if (!JoinGroup(key, TransferValue.OfLong(key, ticks)))
            {
                _backing.Impl.SetLong(key, ticks);
            }

            ForgetKey(key);
            _longCache[key] = Cached<long>.Of(ticks);
            _dateTimeCache[key] = ticks > 0 ? Cached<long>.Of(ticks) : Cached<long>.Absent;
        }
        finally
        {
            _rwLock.ExitWriteLock();
        }
    }
}
