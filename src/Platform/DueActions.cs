namespace Platform;

/// <summary>
/// Actions waiting for a time on the caller's clock, run from its frame tick: the simulated SDKs' delays. A tick
/// with nothing due allocates nothing; actions added while due ones run wait for a later tick.
/// </summary>
internal sealed class DueActions
{
    private readonly List<(double Due, Action Action)> _pending = [];

    public int Count => _pending.Count;

    public void Add(double due, Action action) => _pending.Add((due, action));

    public void RunDue(double now)
    {
        if (!AnyDue(now))
        {
            return;
        }

        var due = _pending.Where(p => p.Due <= now).ToList();
        _pending.RemoveAll(p => p.Due <= now);
        foreach (var (_, action) in due)
        {
            action();
        }
    }

    // kept apart from RunDue: the lambdas' captured time would otherwise be allocated on every tick
    private bool AnyDue(double now)
    {
        foreach (var (due, _) in _pending)
        {
            if (due <= now)
            {
                return true;
            }
        }

        return false;
    }
}
