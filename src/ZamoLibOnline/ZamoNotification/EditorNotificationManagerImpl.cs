/*
 * Turns each notification call into a debug log line; nothing is shown, scheduled or remembered.
 */
using System.Globalization;
using ZamoLog;

namespace ZamoNotification;

/// <summary>Logs instead of notifying, for runs without a notification service.</summary>
internal sealed class EditorNotificationManagerImpl : NotificationManager.IImpl
{
    public bool Notify(int notificationId, NotificationManager.Notification notification)
    {
        // The time is logged as local time, and as empty text when none is set.
        Log.D(string.Format(CultureInfo.InvariantCulture, "==> Notify, notificationId: {0}, whenToShow: {1}",
            notificationId, notification.WhenToShow?.ToLocalTime().ToString(CultureInfo.InvariantCulture)
                ?? string.Empty));
        // Callers see the same answer as for a posted notification.
        return true;
    }

    public void Cancel(int notificationId) =>
        Log.D(string.Format(CultureInfo.InvariantCulture, "==> Cancel, notificationId: {0}", notificationId));
}
