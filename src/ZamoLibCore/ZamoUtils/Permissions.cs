using System.Globalization;
using ZamoUtils.Desktop;

namespace ZamoUtils;

/// <summary>
/// Runtime permissions: checks and requests through the plug-in, a persisted count of answered requests, observers
/// of grants, and analytics of notification requests. Every answer reaches its caller on the main thread, and a
/// plug-in that stays silent gives "not granted" after <see cref="AnswerTimeout"/> instead of hanging the caller.
/// </summary>
public sealed partial class Permissions
{
    public const int PermReqResultSuccess = 1;
    public const int PermReqResultFailure = 0;

    /// <summary>How long a check or request may stay unanswered before it counts as not granted.</summary>
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(10);

    private static Permissions? s_instance;

    private readonly IImpl _impl;
    private readonly Action<TimeSpan, Action> _scheduleTimeout;
    private readonly Dictionary<Permission, bool> _permissions = [];
    private readonly Dictionary<Permission, List<Action>> _grantedPermissionToObservers = [];

    /// <param name="scheduleTimeout">Runs the action on the main thread once the delay has passed.</param>
    internal Permissions(IImpl impl, Action<TimeSpan, Action> scheduleTimeout)
    {
        _impl = impl;
        _scheduleTimeout = scheduleTimeout;
    }

    public enum Permission
    {
        Notification = 1,
        AdvertisingId = 2,
    }

    /// <summary>The plug-in's permission calls; each answers once, on the main thread.</summary>
    public interface IImpl
    {
        void HasPermission(Permission permission, Action<bool> onResult);

        void RequestPermission(Permission permission, Action<bool> onResult);
    }

    /// <summary>Created on first use, which is on the main thread.</summary>
    public static Permissions Instance
    {
        get => s_instance ??= new Permissions(new DesktopPermissionsImpl(),
            static (delay, action) => MainLoop.PostDelayed(action, delay));
        internal set => s_instance = value;
    }

    public static int GetCheckPermissionTime(Permission permission) =>
        PermissionsPreference.GetPermissionTime(permission);

    public static void SetCheckPermissionTime(Permission permission, int value) =>
        PermissionsPreference.SetPermissionTime(permission, value);

    /// <summary>
    /// The last answer of <see cref="HasPermission"/> about the permission; false when it was never checked. A
    /// request's answer leaves it as it is.
    /// </summary>
    public bool GetPermission(Permission permission) => _permissions.TryGetValue(permission, out var has) && has;

    public void SetPermission(Permission permission, bool value) => _permissions[permission] = value;

    /// <summary>Asks whether the permission is granted; a silent plug-in answers false after the time-out.</summary>
    public void HasPermission(Permission permission, Action<bool>? onResult = null)
    {
        var answer = new Answer();
        _impl.HasPermission(permission, has =>
        {
            _permissions[permission] = has;
            if (!answer.TrySettle())
            {
                ZamoLog.Log.W("HasPermission " + permission + " answered after the time-out: " + has, false);
                return;
            }

            onResult?.Invoke(has);
        });
        ArmTimeout(answer, "HasPermission " + permission, onResult);
    }

    public Task<bool> HasPermissionAsync(Permission permission)
    {
        var source = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            HasPermission(permission, has => source.TrySetResult(has));
        }
        catch (Exception e)
        {
            source.TrySetException(e);
        }

        return source.Task;
    }

    public void ObservePermissionGranted(Permission permission, Action onGranted)
    {
        ArgumentNullException.ThrowIfNull(onGranted);
        if (!_grantedPermissionToObservers.TryGetValue(permission, out var observers))
        {
            observers = [];
            _grantedPermissionToObservers[permission] = observers;
        }

        observers.Add(onGranted);
    }

    public void UnobservePermissionGranted(Permission permission, Action onGranted)
    {
        if (onGranted is not null && _grantedPermissionToObservers.TryGetValue(permission, out var observers))
        {
            observers.Remove(onGranted);
        }
    }

    internal static string UserPropertyKey(Permission permission) => permission switch
    {
        Permission.Notification => "permission_notification",
        Permission.AdvertisingId => "permission_adid",
        _ => string.Format(CultureInfo.InvariantCulture, "permission_{0}", permission),
    };

    private void ArmTimeout(Answer answer, string what, Action<bool>? onResult)
    {
        // an answer given during the call needs no timer
        if (answer.Settled)
        {
            return;
        }

        _scheduleTimeout(AnswerTimeout, () =>
        {
            if (!answer.TrySettle())
            {
                return;
            }

            var seconds = AnswerTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture);
            ZamoLog.Log.W(what + ": no answer within " + seconds + " s, taken as not granted", false);
            onResult?.Invoke(false);
        });
    }

    /// <summary>One result per call for the caller: the plug-in's answer or the time-out, whichever is first.</summary>
    private sealed class Answer
    {
        private int _settled;

        public bool Settled => Volatile.Read(ref _settled) != 0;

        public bool TrySettle() => Interlocked.Exchange(ref _settled, 1) == 0;
    }
}
