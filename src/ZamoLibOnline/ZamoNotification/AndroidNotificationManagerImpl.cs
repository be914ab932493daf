using Platform.Plugin;
using ZamoUtils;

namespace ZamoNotification;

/// <summary>Hands notifications to the plug-in's notification class; the time to show goes as UTC epoch milliseconds.</summary>
internal sealed class AndroidNotificationManagerImpl : NotificationManager.IImpl
{
    public bool Notify(int notificationId, NotificationManager.Notification notification) =>
        NotificationBridge.notify(null, notificationId, notification.SmallIconAssetPath, notification.Title,
            notification.Content, notification.LargeIconAssetPath, TimeToShow(notification));

    public void Cancel(int notificationId) => NotificationBridge.cancel(null, notificationId);

    internal static long TimeToShow(NotificationManager.Notification notification) =>
        notification.WhenToShow is { } when ? DateUtils.ToUnixTimeMilliseconds(when.ToUniversalTime()) : 0;
}
