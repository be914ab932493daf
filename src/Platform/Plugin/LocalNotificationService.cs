using System.Text.Json;
using Engine;

namespace Platform.Plugin;

/// <summary>One local notification waiting for its time.</summary>
public sealed record ScheduledNotification(int Id, string? SmallIcon, string? Title, string? Content,
    string? LargeIcon, long WhenUnixMs);

/// <summary>
/// Desktop stand-in of the device's local-notification service. A notification due now, or at a time already past,
/// shows at the next frame as an in-window toast; a later one waits in "Notifications/scheduled.json" under the
/// user data folder, so one that fell due while the game was closed shows at the next start. Every shown
/// notification is recorded as a line of "Notifications/shown.jsonl". An id replaces the earlier notification
/// with that id. Safe from any thread; the due check runs once per frame after <see cref="Start"/>.
/// </summary>
public sealed class LocalNotificationService
{
    public const string FolderName = "Notifications";
    public const string ScheduleFileName = "scheduled.json";
    public const string RecordFileName = "shown.jsonl";

    /// <summary>More than a device would keep; a caller scheduling without end cannot grow the file without end.</summary>
    public const int MaxScheduled = 256;

    private readonly Lock _gate = new();
    private readonly string? _folder;
    private readonly TimeProvider _time;
    private readonly JsonLinesFile _record;
    private readonly List<ScheduledNotification> _scheduled = [];
    private IDisposable? _frameHook;
    private bool _loaded;

    public LocalNotificationService(string? folder = null, TimeProvider? timeProvider = null)
    {
        _folder = folder;
        _time = timeProvider ?? TimeProvider.System;
        _record = new JsonLinesFile(() => Path.Combine(Folder, RecordFileName));
    }

    /// <summary>The process's service, the one the plug-in calls reach.</summary>
    public static LocalNotificationService Default { get; } = new();

    public string Folder => _folder ?? Path.Combine(UserDataFolder.Resolve(), FolderName);

    public IReadOnlyList<ScheduledNotification> Scheduled
    {
        get
        {
            lock (_gate)
            {
                Load();
                return [.. _scheduled];
            }
        }
    }

    /// <summary>Starts the once-per-frame due check; what fell due while the game was closed shows at the next frame.</summary>
    public void Start()
    {
        lock (_gate)
        {
            _frameHook ??= PlayerLoop.Register(PlayerLoopPhase.Update, ShowDue);
        }
    }

    public void Stop()
    {
        lock (_gate)
        {
            _frameHook?.Dispose();
            _frameHook = null;
        }
    }

    /// <summary>Posts or schedules the notification (time 0: now); false when it cannot be kept.</summary>
    public bool Notify(int id, string? smallIcon, string? title, string? content, string? largeIcon, long whenUnixMs)
    {
        if (string.IsNullOrEmpty(title) && string.IsNullOrEmpty(content))
        {
            Debug.LogWarning("[Notification] refused notification " + id + ": neither title nor text");
            return false;
        }

        lock (_gate)
        {
            Load();
            _scheduled.RemoveAll(n => n.Id == id);
            if (_scheduled.Count >= MaxScheduled)
            {
                Debug.LogWarning("[Notification] refused notification " + id + ": too many scheduled");
                Save();
                return false;
            }

            _scheduled.Add(new ScheduledNotification(id, smallIcon, title, content, largeIcon, Math.Max(0, whenUnixMs)));
            Save();
        }

        return true;
    }

    public void Cancel(int id)
    {
        lock (_gate)
        {
            Load();
            if (_scheduled.RemoveAll(n => n.Id == id) > 0)
            {
                Save();
            }
        }
    }

    /// <summary>Shows every notification whose time has come, oldest time first.</summary>
    public void ShowDue()
    {
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        lock (_gate)
        {
            Load();
            if (!AnyDue(now))
            {
                return;
            }
        }

        ShowDue(now);
    }

    // kept apart from the per-frame check: the lambda's captured time would otherwise be allocated on every frame
    private bool AnyDue(long now)
    {
        foreach (var n in _scheduled)
        {
            if (n.WhenUnixMs <= now)
            {
                return true;
            }
        }

        return false;
    }

    private void ShowDue(long now)
    {
        List<ScheduledNotification> due;
        lock (_gate)
        {
            due = _scheduled.Where(n => n.WhenUnixMs <= now).OrderBy(n => n.WhenUnixMs).ToList();
            if (due.Count == 0)
            {
                return;
            }

            _scheduled.RemoveAll(due.Contains);
            Save();
        }

        foreach (var n in due)
        {
            DeviceBridge.showToast(ToastText(n), true);
            _record.Append("shown", w =>
            {
                w.WriteNumber("id", n.Id);
                w.WriteString("title", n.Title);
                w.WriteString("content", n.Content);
                w.WriteNumber("when_ms", n.WhenUnixMs);
            });
        }
    }

    internal static string ToastText(ScheduledNotification n) =>
        string.IsNullOrEmpty(n.Title) ? n.Content ?? string.Empty
        : string.IsNullOrEmpty(n.Content) ? n.Title
        : n.Title + "\n" + n.Content;

    private void Load()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        var path = Path.Combine(Folder, ScheduleFileName);
        try
        {
            if (PlainFile.ReadAllBytes(path, moveAside: true) is not { } bytes)
            {
                return;
            }

            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                return;
            }

            foreach (var item in document.RootElement.EnumerateArray())
            {
                if (_scheduled.Count >= MaxScheduled)
                {
                    break;
                }

                if (item.ValueKind == JsonValueKind.Object
                    && item.TryGetProperty("id", out var id) && id.TryGetInt32(out var idValue)
                    && item.TryGetProperty("when_ms", out var when) && when.TryGetInt64(out var whenValue))
                {
                    _scheduled.RemoveAll(n => n.Id == idValue);
                    _scheduled.Add(new ScheduledNotification(idValue, Text(item, "small_icon"), Text(item, "title"),
                        Text(item, "content"), Text(item, "large_icon"), Math.Max(0, whenValue)));
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[Notification] the schedule file is unreadable, starting empty: " + e.Message);
        }
    }

    private static string? Text(JsonElement item, string name) =>
        item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private void Save()
    {
        var path = Path.Combine(Folder, ScheduleFileName);
        try
        {
            Directory.CreateDirectory(Folder);
            var temp = path + ".tmp";
            if (PlainFile.MakeRoom(temp) is { } moved)
            {
                Debug.LogWarning("[Notifications] " + moved);
            }

            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var w = new Utf8JsonWriter(file))
            {
                w.WriteStartArray();
                foreach (var n in _scheduled)
                {
                    w.WriteStartObject();
                    w.WriteNumber("id", n.Id);
                    w.WriteString("small_icon", n.SmallIcon);
                    w.WriteString("title", n.Title);
                    w.WriteString("content", n.Content);
                    w.WriteString("large_icon", n.LargeIcon);
                    w.WriteNumber("when_ms", n.WhenUnixMs);
                    w.WriteEndObject();
                }

                w.WriteEndArray();
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[Notification] cannot save the schedule: " + e.Message);
        }
    }
}
