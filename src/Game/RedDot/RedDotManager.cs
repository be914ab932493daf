/*
 * Turns the answers of registered providers into stored on/off states for a tree of keys and
 * reports changes. Registering, unregistering and refreshing lead to RefreshTree, the one place
 * where providers run and listeners are called; IsActive just reads what it stored. A key takes
 * part once it is in _activeStates, so registering, listening and refreshing first enter it and
 * its ancestors as inactive. The dictionaries are used without locks, so calls belong on one
 * thread.
 */
using System.Globalization;
using Common.Business;
using Engine;

namespace RedDot;

/// <summary>
/// The red-dot tree. Business code registers one provider per key; a key is active when any provider at or below
/// it says so. A refresh re-runs the providers of a sub-tree, recomputes it and its ancestors, then tells the
/// listeners of every changed key, deepest first, so a parent's listener sees the final state of its children.
/// </summary>
public sealed class RedDotManager : IBusinessManager
{
    private const string Name = nameof(RedDotManager);

    private readonly Dictionary<RedDotKey, Func<bool>> _providers = [];
    /// <summary>
    /// The last answer of each provider, for its own key alone; Aggregate combines these into
    /// _activeStates.
    /// </summary>
    private readonly Dictionary<RedDotKey, bool> _directStates = [];
    private readonly Dictionary<RedDotKey, bool> _activeStates = [];
    private readonly Dictionary<RedDotKey, List<Action<bool>>> _listeners = [];

    private RedDotManager()
    {
    }

    public static RedDotManager Instance { get; } = new();

    /// <summary>
    /// Drops listeners as well as providers, so whatever registered earlier has to register again
    /// afterwards.
    /// </summary>
    public void OnInit()
    {
        _providers.Clear();
        _directStates.Clear();
        _activeStates.Clear();
        _listeners.Clear();
    }

    /// <summary>
    /// Registering the same delegate again succeeds without a refresh; a different one for a taken
    /// key is refused and the first stays.
    /// </summary>
    public bool RegisterProvider(RedDotKey key, Func<bool>? provider)
    {
        var valid = Validate(key, nameof(RegisterProvider));
        if (provider is null)
        {
            Error("{0} cannot register a null provider. key:{1}", Name, key);
            return false;
        }

        if (!valid)
        {
            return false;
        }

        if (_providers.TryGetValue(key, out var existing))
        {
            // Delegates are equal when target and method match, so passing the same method of the
            // same object twice counts as one provider.
            if (existing == provider)
            {
                return true;
            }

            Error("{0} already has a provider registered for key:{1}", Name, key);
            return false;
        }

        _providers[key] = provider;
        AddWithAncestors(key);
        Refresh(key);
        return true;
    }

    /// <summary>
    /// Needs the delegate that was registered, so one owner cannot remove another's provider by key
    /// alone.
    /// </summary>
    public bool UnregisterProvider(RedDotKey key, Func<bool>? provider)
    {
        if (provider is null || !key.IsValid || !_providers.TryGetValue(key, out var existing) || existing != provider)
        {
            return false;
        }

        _providers.Remove(key);
        // The old answer must go before the refresh, or it would keep the key and its ancestors
        // lit.
        _directStates.Remove(key);
        Refresh(key);
        return true;
    }

    /// <summary>Re-runs the providers at and below the key and returns the key's new state.</summary>
    public bool Refresh(RedDotKey key)
    {
        if (!Validate(key, nameof(Refresh)))
        {
            return false;
        }

        RefreshTree(key);
        return IsActive(key);
    }

    public void RefreshAll() => RefreshTree(null);

    /// <summary>The stored state; runs no provider.</summary>
    public bool IsActive(RedDotKey key) => key.IsValid && _activeStates.TryGetValue(key, out var active) && active;

    /// <summary>
    /// Does not report the current state to the new listener; the caller reads it from Refresh or
    /// IsActive. Adding a listener twice keeps one entry and still returns true.
    /// </summary>
    public bool AddListener(RedDotKey key, Action<bool>? listener)
    {
        var valid = Validate(key, nameof(AddListener));
        if (listener is null || !valid)
        {
            return false;
        }

        AddWithAncestors(key);
        if (!_listeners.TryGetValue(key, out var list))
        {
            list = [];
            _listeners[key] = list;
        }

        if (!list.Contains(listener))
        {
            list.Add(listener);
        }

        return true;
    }

    public bool RemoveListener(RedDotKey key, Action<bool>? listener)
    {
        if (listener is null || !key.IsValid || !_listeners.TryGetValue(key, out var list) || !list.Remove(listener))
        {
            return false;
        }

        if (list.Count == 0)
        {
            _listeners.Remove(key);
        }

        return true;
    }

    /// <summary>
    /// Null stands for the whole tree. The steps run in order: ask the providers, work out the
    /// changes, store them all, then notify.
    /// </summary>
    private void RefreshTree(RedDotKey? root)
    {
        if (root is { } start)
        {
            AddWithAncestors(start);
        }

        // A copy, because a provider may register or unregister others while it runs, which would
        // upset a loop over the dictionary itself.
        var snapshot = new List<KeyValuePair<RedDotKey, Func<bool>>>();
        foreach (var pair in _providers)
        {
            if (root is not { } r || pair.Key.IsSelfOrDescendantOf(r))
            {
                snapshot.Add(pair);
            }
        }

        foreach (var (key, provider) in snapshot)
        {
            bool result;
            try
            {
                result = provider();
            }
            catch (Exception e)
            {
                Error("{0} provider failed. key:{1}\n{2}", Name, key, e);
                // A failing provider counts as inactive, and the remaining ones still run.
                result = false;
            }

            // a provider that went away or was replaced while it ran leaves no state
            if (_providers.TryGetValue(key, out var current) && current == provider)
            {
                _directStates[key] = result;
            }
        }

        var changed = new List<(RedDotKey Key, bool State)>();
        foreach (var (key, stored) in _activeStates)
        {
            // Keys below the root and above it can change, its siblings cannot: refreshing
            // "Vip/DailyChest" checks that key and "Vip" but skips "Shop/FreeGoods".
            if (root is { } r && !key.IsSelfOrDescendantOf(r) && !r.IsSelfOrDescendantOf(key))
            {
                continue;
            }

            // Also counts stored answers from outside the refreshed part, so a parent stays lit
            // while another of its children is active.
            var state = Aggregate(key);
            if (state != stored)
            {
                changed.Add((key, state));
            }
        }

        // Everything is stored before the first listener runs, so one that calls IsActive for
        // another key gets the new state.
        foreach (var (key, state) in changed)
        {
            _activeStates[key] = state;
        }

        changed.Sort(static (a, b) =>
        {
            // Comparing b with a puts greater depth first: "Vip/DailyChest" (2) comes before "Vip"
            // (1). The path breaks ties, which keeps the order the same from run to run.
            var byDepth = b.Key.Depth.CompareTo(a.Key.Depth);
            return byDepth != 0 ? byDepth : string.CompareOrdinal(a.Key.Path, b.Key.Path);
        });
        foreach (var (key, state) in changed)
        {
            Notify(key, state);
        }
    }

    private bool Aggregate(RedDotKey key)
    {
        foreach (var (directKey, state) in _directStates)
        {
            if (state && directKey.IsSelfOrDescendantOf(key))
            {
                return true;
            }
        }

        return false;
    }

    private void Notify(RedDotKey key, bool state)
    {
        if (!_listeners.TryGetValue(key, out var list))
        {
            return;
        }

        // Works on a copy, so a listener may remove itself or add others during the call; such
        // changes count from the next notification.
        foreach (var listener in list.ToArray())
        {
            if (listener is null)
            {
                continue;
            }

            try
            {
                listener(state);
            }
            catch (Exception e)
            {
                Error("{0} listener failed. key:{1}\n{2}", Name, key, e);
            }
        }
    }

    /// <summary>
    /// TryAdd leaves the state of known keys alone. "Shop/FreeGoods/Attribute/7" enters four keys,
    /// up to "Shop", where TryGetParent ends the walk.
    /// </summary>
    private void AddWithAncestors(RedDotKey key)
    {
        var k = key;
        while (k.IsValid)
        {
            _activeStates.TryAdd(k, false);
            if (!k.TryGetParent(out var parent))
            {
                break;
            }

            k = parent;
        }
    }

    private static bool Validate(RedDotKey key, string operation)
    {
        if (key.IsValid)
        {
            return true;
        }

        Debug.LogError(Name + " " + operation + " failed, key is invalid. path:" + key.Path);
        return false;
    }

    private static void Error(string format, params object[] args) =>
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, format, args));
}
