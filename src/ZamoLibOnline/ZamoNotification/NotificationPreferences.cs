using ZamoPreferences;

namespace ZamoNotification;

/// <summary>The push token last received and the three topics the device is subscribed to, kept across launches.</summary>
public static class NotificationPreferences
{
    public const string StoreName = "ZamoNotification";
    public const string KeyCloudMessageToken = "cloud_message_token";
    public const string KeyTopicRegion = "topic_region";
    public const string KeyTopicLanguage = "topic_language";
    public const string KeyTopicTimezone = "topic_timezone";

    private static Preferences? s_store;

    public static string? CloudMessageToken
    {
        get => Read(KeyCloudMessageToken);
        set => Store.SetString(KeyCloudMessageToken, value);
    }

    public static string? TopicRegion
    {
        get => Read(KeyTopicRegion);
        set => Store.SetString(KeyTopicRegion, value);
    }

    public static string? TopicLanguage
    {
        get => Read(KeyTopicLanguage);
        set => Store.SetString(KeyTopicLanguage, value);
    }

    public static string? TopicTimezone
    {
        get => Read(KeyTopicTimezone);
        set => Store.SetString(KeyTopicTimezone, value);
    }

    /// <summary>Created when first touched; tests put a store of their own here.</summary>
    internal static Preferences Store
    {
        get => s_store ??= new Preferences(StoreName);
        set => s_store = value;
    }

    // a marker no stored text can equal, so an absent key reads as none and a stored empty text stays empty
    private const string Absent = "\u0000absent";

    private static string? Read(string key)
    {
        var value = Store.GetString(key, Absent);
        return value == Absent ? null : value;
    }
}
