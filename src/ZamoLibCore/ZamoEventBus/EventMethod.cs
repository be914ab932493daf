/*
 * Pairs a handler's MethodInfo with its parameter type and thread mode, so EventBus reflects over
 * each subscriber class's handlers once.
 */
using System.Reflection;

namespace ZamoEventBus;

/// <summary>One handler of a subscriber class.</summary>
public sealed class EventMethod(Type eventType, MethodInfo subscriberMethod, ThreadMode threadMode)
{
    public Type EventType { get; } = eventType;

    public MethodInfo SubscriberMethod { get; } = subscriberMethod;

    public ThreadMode ThreadMode { get; } = threadMode;
}
