using System.Globalization;
using Debug = Engine.Debug;

namespace Platform.Plugin;

/// <summary>
/// The lines about saves that fail, for the stores of one folder: a store keeps failing at every write and flush
/// while its disk is full or read-only, which would fill the log. One line when saving starts to fail, then at most
/// one a minute with what is still not saved, and one when every store saves again.
/// </summary>
internal sealed class SaveFailureLog(TimeProvider clock)
{
    public static readonly TimeSpan Interval = TimeSpan.FromMinutes(1);

    private static readonly Dictionary<string, SaveFailureLog> Folders = new(StringComparer.Ordinal);

    private readonly Lock _gate = new();

    // each store failing now: what is not saved and why
    private readonly Dictionary<string, (string What, string Reason)> _failing = new(StringComparer.Ordinal);

    // the stores a line named since saving last worked, and when each last started a run of failures
    private readonly SortedSet<string> _named = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTimeOffset> _started = new(StringComparer.Ordinal);
    private DateTimeOffset? _saidAt;
    private bool _journalSaid;
    private int _tries;

    public static SaveFailureLog For(string folder)
    {
        lock (Folders)
        {
            if (!Folders.TryGetValue(folder, out var log))
            {
                Folders.Add(folder, log = new SaveFailureLog(TimeProvider.System));
            }

            return log;
        }
    }

    /// <summary>A save of <paramref name="store"/> failed: <paramref name="what"/> says what becomes of it.</summary>
    public void Failed(string store, string what, string reason)
    {
        lock (_gate)
        {
            _failing[store] = (what, reason);
            _tries++;
            var now = clock.GetUtcNow();
            var due = _saidAt is not { } said || now - said >= Interval;
            // a store that fails again soon after it worked again is not said again at once
            if (_named.Count == 0 && (!_started.TryGetValue(store, out var started) || now - started >= Interval))
            {
                _started[store] = now;
                Debug.LogError("[Prefs] saving " + store + " failed: " + reason + "; " + what);
            }
            else if (due)
            {
                Debug.LogError("[Prefs] still not saved after " + _tries.ToString(CultureInfo.InvariantCulture)
                    + " failed tries: " + string.Join(" | ", _failing.Select(p => p.Key + ": " + p.Value.Reason + "; "
                        + p.Value.What)));
            }
            else
            {
                return;
            }

            _named.UnionWith(_failing.Keys);
            _saidAt = now;
            _tries = 0;
        }
    }

    /// <summary>
    /// A store's write journal failed: its changes go straight to the database, so saving still works; said for the
    /// first store of the folder only, as the same disk fails the others' too.
    /// </summary>
    public void JournalFailed(string store, string reason)
    {
        lock (_gate)
        {
            if (_journalSaid)
            {
                return;
            }

            _journalSaid = true;
        }

        Debug.LogError("[Prefs] write journal of " + store + " failed, writing straight to the database (and so for "
            + "any other store whose journal fails this run): " + reason);
    }

    /// <summary>Everything <paramref name="store"/> held is saved.</summary>
    public void Worked(string store)
    {
        lock (_gate)
        {
            if (!_failing.Remove(store) || _failing.Count > 0)
            {
                return;
            }

            _tries = 0;
            if (_named.Count > 0)
            {
                Debug.LogWarning("[Prefs] saving works again: every change to " + string.Join(", ", _named) + " is saved");
                _named.Clear();
            }
        }
    }
}
