using System.Globalization;
using Engine;

namespace Common.Preference;

/// <summary>
/// Day keys (year × 10000 + month × 100 + day) go by order, so a clock set back grants nothing. A stored day ahead
/// of today means the clock once stood ahead: it is taken as today, already granted, so the clock put right waits
/// one real day instead of the whole distance it had been moved.
/// </summary>
public static class StoredUtcDay
{
    /// <summary>
    /// The stored day as the grant rules see it: <paramref name="today"/> when it lies ahead (then
    /// <paramref name="rebase"/> writes today in its place and one warning is logged), else the stored day.
    /// </summary>
    public static int Effective(int storedDay, int today, string key, Action<int> rebase)
    {
        ArgumentNullException.ThrowIfNull(rebase);
        if (storedDay <= today)
        {
            return storedDay;
        }

        rebase(today);
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
            "Stored day {0} for key {1} is ahead of today {2}: the clock stood ahead; counting today as granted.",
            storedDay, key, today));
        return today;
    }
}
