namespace Platform.Plugin;

/// <summary>
/// Desktop stand-in of the plug-in's notification class: the two static calls reach
/// <see cref="LocalNotificationService.Default"/>. The desktop has no application context; the argument is ignored.
/// </summary>
public static class NotificationBridge
{
    public static bool notify(object? context, int notificationId, string? smallIconAssetPath, string? title,
        string? content, string? largeIconAssetPath, long whenToShowUnixMs) =>
        LocalNotificationService.Default.Notify(notificationId, smallIconAssetPath, title, content,
            largeIconAssetPath, whenToShowUnixMs);

    public static void cancel(object? context, int notificationId) =>
        LocalNotificationService.Default.Cancel(notificationId);
}
