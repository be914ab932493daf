/*
 * Maps each exact event type to its live subscriptions for EventBus. Registering adds one entry
 * per handler, posting looks up the list by the event's run-time type, and unregistering sweeps
 * all lists for the object. Nothing here locks, so callers must serialise access, as EventBus does
 * with its subscribers lock.
 */
namespace ZamoEventBus;

/// <summary>The subscription table: each event type's subscriptions in registration order; no empty lists.</summary>
public sealed class EventToSubscribers
{
    private readonly Dictionary<Type, List<SubscriberInstanceMethod>> _table = [];

    public int RegisteredEventCount => _table.Count;

    public int RegisteredMethodCount
    {
        get
        {
            var sum = 0;
            foreach (var list in _table.Values)
            {
                sum += list.Count;
            }

            return sum;
        }
    }

    public void Add(Type eventType, SubscriberInstanceMethod subscription)
    {
        if (!_table.TryGetValue(eventType, out var list))
        {
            list = [];
            _table.Add(eventType, list);
        }

        list.Add(subscription);
    }

    /// <summary>
    /// Hands out the table's own list, or null when the type has no subscriptions; EventBus.Post
    /// copies it under the lock before calling handlers.
    /// </summary>
    public List<SubscriberInstanceMethod>? Get(Type eventType) => _table.GetValueOrDefault(eventType);

    public bool ContainsSubscriber(object subscriber)
    {
        foreach (var list in _table.Values)
        {
            foreach (var subscription in list)
            {
                // Identity, not Equals: two equal but distinct objects can both be registered.
                if (ReferenceEquals(subscription.SubscriberInstance, subscriber))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public void RemoveSubscriber(object subscriber)
    {
        List<Type>? emptied = null;
        foreach (var (eventType, list) in _table)
        {
            // Back to front, because RemoveAt shifts only the items after i, which have already
            // been checked.
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (ReferenceEquals(list[i].SubscriberInstance, subscriber))
                {
                    list.RemoveAt(i);
                }
            }

            if (list.Count == 0)
            {
                (emptied ??= []).Add(eventType);
            }
        }

        if (emptied is null)
        {
            return;
        }

        foreach (var eventType in emptied)
        {
            _table.Remove(eventType);
        }
    }

    /// <summary>One entry per event type, most subscriptions first.</summary>
    public List<RegisteredEventInfo> GetRegisteredEvents()
    {
        var result = new List<RegisteredEventInfo>(_table.Count);
        foreach (var (eventType, list) in _table)
        {
            result.Add(new RegisteredEventInfo(eventType, list.Count));
        }

        // Comparing b with a gives descending counts, so 1, 3 becomes 3, 1; List.Sort is unstable,
        // so ties have no fixed order.
        result.Sort((a, b) => b.SubscriberCount.CompareTo(a.SubscriberCount));
        return result;
    }
}
