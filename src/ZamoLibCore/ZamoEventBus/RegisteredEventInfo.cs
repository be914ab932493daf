namespace ZamoEventBus;

/// <summary>An event type and how many subscriptions it has.</summary>
public readonly record struct RegisteredEventInfo(Type Event, int SubscriberCount);
