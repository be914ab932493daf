using System.Reflection;

namespace ZamoEventBus;

/// <summary>One live subscription: an object and one of its handlers.</summary>
public sealed class SubscriberInstanceMethod(object subscriberInstance, MethodInfo subscribeMethod, ThreadMode threadMode)
{
    public object SubscriberInstance { get; } = subscriberInstance;

    public MethodInfo SubscribeMethod { get; } = subscribeMethod;

    public ThreadMode ThreadMode { get; } = threadMode;
}
