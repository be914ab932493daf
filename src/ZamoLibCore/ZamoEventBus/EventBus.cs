using System.Globalization;
using System.Reflection;
using ZamoLog;

namespace ZamoEventBus;

/// <summary>
/// The process-wide publish/subscribe channel. <see cref="Post"/> delivers an event to the handlers whose parameter
/// type is exactly the event's run-time type: posting-thread handlers at once in registration order, background
/// handlers on the task pool, and main-thread handlers together, after the others. The table lock is never held
/// while a handler runs, so handlers may register, unregister and post. Subscribers stay referenced until they
/// unregister.
/// </summary>
public sealed partial class EventBus
{
    private static EventBus? _instance;

    private readonly EventToSubscribers _eventToSubscribers = new();
    private readonly SubscriberToEventMethodCache _subscriberToEventMethodCache = new();
    private readonly Lock _subscribersLock = new();

    private EventBus()
    {
    }

    public static EventBus Instance => LazyInitializer.EnsureInitialized(ref _instance, () => new EventBus());

    public int RegisteredEventCount
    {
        get
        {
            lock (_subscribersLock)
            {
                return _eventToSubscribers.RegisteredEventCount;
            }
        }
    }

    public int RegisteredMethodCount
    {
        get
        {
            lock (_subscribersLock)
            {
                return _eventToSubscribers.RegisteredMethodCount;
            }
        }
    }

    public List<RegisteredEventInfo> GetRegisteredEvents()
    {
        lock (_subscribersLock)
        {
            return _eventToSubscribers.GetRegisteredEvents();
        }
    }

    /// <summary>Subscribes every handler of the object's class.</summary>
    /// <exception cref="ArgumentException">A marked method does not take exactly one parameter.</exception>
    public void Register(object subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        var type = subscriber.GetType();
        lock (_subscribersLock)
        {
            if (_eventToSubscribers.ContainsSubscriber(subscriber))
            {
                Log.W(string.Format(CultureInfo.InvariantCulture, "Subscriber already registered, subscriber: {0}", type));
                return;
            }

            if (!_subscriberToEventMethodCache.ContainsSubscriber(type))
            {
                BuildSubscriberEventMethodCache(type);
            }

            var methods = _subscriberToEventMethodCache.GetMethods(type);
            if (methods is null)
            {
                Log.E(string.Format(CultureInfo.InvariantCulture, "No event method in subscriber: {0}", type));
                return;
            }

            foreach (var method in methods)
            {
                _eventToSubscribers.Add(method.EventType,
                    new SubscriberInstanceMethod(subscriber, method.SubscriberMethod, method.ThreadMode));
            }
        }
    }

    /// <summary>Removes every subscription of the object; an object that is not registered changes nothing.</summary>
    public void Unregister(object subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        lock (_subscribersLock)
        {
            _eventToSubscribers.RemoveSubscriber(subscriber);
        }
    }

    /// <summary>Delivers the event; subscriptions made or dropped meanwhile do not change this delivery.</summary>
    public void Post(object? evt)
    {
        if (evt is null)
        {
            Log.W("Post of a null event ignored");
            return;
        }

        SubscriberInstanceMethod[] subscriptions;
        lock (_subscribersLock)
        {
            var list = _eventToSubscribers.Get(evt.GetType());
            if (list is null)
            {
                return;
            }

            subscriptions = [.. list];
        }

        List<SubscriberInstanceMethod>? mainBatch = null;
        foreach (var subscription in subscriptions)
        {
            switch (subscription.ThreadMode)
            {
                case ThreadMode.Posting:
                    Invoke(subscription, evt);
                    break;
                case ThreadMode.Background:
                    Task.Run(() => Invoke(subscription, evt));
                    break;
                default:
                    (mainBatch ??= []).Add(subscription);
                    break;
            }
        }

        if (mainBatch is not null)
        {
            PostToMainThread(() =>
            {
                foreach (var subscription in mainBatch)
                {
                    Invoke(subscription, evt);
                }
            });
        }
    }

    /// <summary>Calls one handler; what it throws is logged, never passed on.</summary>
    public static void Invoke(SubscriberInstanceMethod subscription, object evt)
    {
        ArgumentNullException.ThrowIfNull(subscription);
        var method = subscription.SubscribeMethod;
        try
        {
            method.Invoke(method.IsStatic ? null : subscription.SubscriberInstance, [evt]);
        }
        catch (Exception e)
        {
            var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            Log.E(string.Format(CultureInfo.InvariantCulture, "Exception in event subscriber: {0}.",
                    subscription.SubscriberInstance.GetType().FullName)
                + string.Format(CultureInfo.InvariantCulture, "{0}, event: {1}", method.Name, evt.GetType().FullName),
                cause);
        }
    }

    private void BuildSubscriberEventMethodCache(Type type)
    {
        var found = new List<EventMethod>();
        foreach (var method in HandlerCandidates(type))
        {
            var mark = method.GetCustomAttribute<SubscribeEventAttribute>(inherit: false);
            if (mark is null)
            {
                continue;
            }

            var parameters = method.GetParameters();
            if (parameters.Length != 1)
            {
                throw new ArgumentException("Subscribe method should have and only have 1 parameter");
            }

            found.Add(new EventMethod(parameters[0].ParameterType, method, mark.ThreadMode));
        }

        // only complete entries: a class that failed above is examined again next time
        foreach (var method in found)
        {
            _subscriberToEventMethodCache.Add(type, method);
        }
    }

    // public methods, instance and static, the class's own first, each class in declaration order
    private static IEnumerable<MethodInfo> HandlerCandidates(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static
            | BindingFlags.FlattenHierarchy;
        return type.GetMethods(flags)
            .OrderBy(m => Depth(type, m.DeclaringType))
            .ThenBy(m => m.MetadataToken);
    }

    private static int Depth(Type type, Type? declaring)
    {
        var depth = 0;
        for (var t = type; t is not null && t != declaring; t = t.BaseType)
        {
            depth++;
        }

        return depth;
    }
}
