namespace ZamoEventBus;

/// <summary>The handlers of each subscriber class, in the class's method order; only classes with handlers.</summary>
public sealed class SubscriberToEventMethodCache
{
    private readonly Dictionary<Type, List<EventMethod>> _methods = [];

    public bool ContainsSubscriber(Type subscriberType) => _methods.ContainsKey(subscriberType);

    public List<EventMethod>? GetMethods(Type subscriberType) => _methods.GetValueOrDefault(subscriberType);

    public void Add(Type subscriberType, EventMethod method)
    {
        if (!_methods.TryGetValue(subscriberType, out var list))
        {
            list = [];
            _methods.Add(subscriberType, list);
        }

        list.Add(method);
    }
}
