namespace ZamoNotification;

/// <summary>
/// Posts and cancels local notifications: a title, a text and two icons, shown now or at a given time, identified
/// by an id that replaces or cancels it. The device's notification service does the work through the plug-in.
/// </summary>
public sealed class NotificationManager
{
    private static NotificationManager? s_instance;

    private readonly IImpl _impl;

    private NotificationManager()
        : this(new AndroidNotificationManagerImpl())
    {
    }

    internal NotificationManager(IImpl impl)
    {
        _impl = impl;
    }

    public interface IImpl
    {
        bool Notify(int notificationId, Notification notification);

        void Cancel(int notificationId);
    }

    public static NotificationManager Instance => s_instance ??= new NotificationManager();

    /// <summary>True when the notification was posted or scheduled.</summary>
    public bool Notify(int notificationId, Notification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        return _impl.Notify(notificationId, notification);
    }

    public void Cancel(int notificationId) => _impl.Cancel(notificationId);

    public sealed class Notification
    {
        public string? SmallIconAssetPath { get; set; }

        public string? Title { get; set; }

        public string? Content { get; set; }

        public string? LargeIconAssetPath { get; set; }

        /// <summary>When to show it; none: now.</summary>
        public DateTime? WhenToShow { get; set; }
    }

    /// <summary>Builds one notification; <see cref="Build"/> hands out that same object, not a copy.</summary>
    public sealed class NotificationBuilder
    {
        private readonly Notification _notification = new();

        public NotificationBuilder SetSmallIcon(string? assetPath)
        {
            _notification.SmallIconAssetPath = assetPath;
            return this;
        }

        public NotificationBuilder SetTitle(string? title)
        {
            _notification.Title = title;
            return this;
        }

        public NotificationBuilder SetContent(string? content)
        {
            _notification.Content = content;
            return this;
        }

        public NotificationBuilder SetLargeIcon(string? assetPath)
        {
            _notification.LargeIconAssetPath = assetPath;
            return this;
        }

        public NotificationBuilder SetWhenToShow(DateTime whenToShow)
        {
            _notification.WhenToShow = whenToShow;
            return this;
        }

        public Notification Build() => _notification;
    }
}
