using ZamoTracker;

namespace ZamoUtils;

public sealed partial class Permissions
{
    /// <summary>
    /// Shows the system's request. An answer, even one after the time-out, runs the grant observers, stores the
    /// count, sends the result and sets the user property; the caller hears the answer, or false at the time-out.
    /// </summary>
    public void RequestPermission(Permission permission, string scene, Action<bool> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        var times = GetCheckPermissionTime(permission) + 1;
        if (permission == Permission.Notification)
        {
            LibraryTracker.Current.SendEvent(TrackerEvents.Name.QzPermissionRequestNotification,
                new Dictionary<string, object> { ["times"] = times, ["scene"] = scene });
        }

        var answer = new Answer();
        _impl.RequestPermission(permission, granted => OnRequestAnswered(permission, scene, times, granted, answer,
            onResult));
        ArmTimeout(answer, "RequestPermission " + permission, onResult);
    }

    /// <summary>Runs the request from the task pool; the task completes on the main thread.</summary>
    public Task<bool> RequestPermissionAsync(Permission permission, string scene)
    {
        var source = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = Task.Run(() =>
        {
            try
            {
                RequestPermission(permission, scene, granted => source.TrySetResult(granted));
            }
            catch (Exception e)
            {
                source.TrySetException(e);
            }
        });
        return source.Task;
    }

    private void OnRequestAnswered(Permission permission, string scene, int times, bool granted, Answer answer,
        Action<bool> onResult)
    {
        var inTime = answer.TrySettle();
        // the known state stays what the last check said: only a check updates it
        if (granted && _grantedPermissionToObservers.TryGetValue(permission, out var observers))
        {
            foreach (var observer in observers.ToArray())
            {
                try
                {
                    observer();
                }
                catch (Exception e)
                {
                    ZamoLog.Log.E("Permission observer of " + permission + " failed", e);
                }
            }
        }

        SetCheckPermissionTime(permission, times);
        var tracker = LibraryTracker.Current;
        if (permission == Permission.Notification)
        {
            tracker.SendEvent(TrackerEvents.Name.QzPermissionRequestResultNotification, new Dictionary<string, object>
            {
                ["result"] = granted ? PermReqResultSuccess : PermReqResultFailure,
                ["times"] = times,
                ["scene"] = scene,
            });
        }

        if (inTime)
        {
            onResult(granted);
        }
        else
        {
            ZamoLog.Log.W("RequestPermission " + permission + " answered after the time-out: " + granted, false);
        }

        tracker.SetUserProperty(UserPropertyKey(permission), granted ? "granted" : "not_granted");
    }
}
