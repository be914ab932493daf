using Common.Business;

namespace RedDot;

/// <summary>
/// The red-dot badges' manager until the tree lands: one provider per key, a key active when a provider at or
/// below it says so.
/// </summary>
public sealed class RedDotManager : IBusinessManager
{
    private readonly Dictionary<RedDotKey, Func<bool>> _providers = [];
    private readonly Dictionary<RedDotKey, bool> _states = [];

    private RedDotManager()
    {
    }

    public static RedDotManager Instance { get; } = new();

    public void OnInit()
    {
        _providers.Clear();
        _states.Clear();
    }

    public bool RegisterProvider(RedDotKey key, Func<bool>? provider)
    {
        if (provider is null || !key.IsValid)
        {
            return false;
        }

        if (_providers.TryGetValue(key, out var existing))
        {
            return existing == provider;
        }

        _providers[key] = provider;
        Refresh(key);
        return true;
    }

    public bool Refresh(RedDotKey key)
    {
        if (!key.IsValid)
        {
            return false;
        }

        foreach (var (providerKey, provider) in _providers)
        {
            if (providerKey.IsSelfOrDescendantOf(key))
            {
                _states[providerKey] = provider();
            }
        }

        return IsActive(key);
    }

    public bool IsActive(RedDotKey key)
    {
        foreach (var (stateKey, active) in _states)
        {
            if (active && stateKey.IsSelfOrDescendantOf(key))
            {
                return true;
            }
        }

        return false;
    }
}
