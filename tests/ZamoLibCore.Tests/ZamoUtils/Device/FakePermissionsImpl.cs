using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Device;

/// <summary>A plug-in that keeps every question until the test answers it, as a user would, on the main thread.</summary>
internal sealed class FakePermissionsImpl : Permissions.IImpl
{
    public List<(Permissions.Permission Permission, Action<bool> Answer)> Checks { get; } = [];

    public List<(Permissions.Permission Permission, Action<bool> Answer)> Requests { get; } = [];

    public void HasPermission(Permissions.Permission permission, Action<bool> onResult)
    {
        lock (Checks)
        {
            Checks.Add((permission, onResult));
        }
    }

    /// <summary>Set once a request reached the plug-in.</summary>
    public ManualResetEventSlim Asked { get; } = new();

    public int RequestThread { get; private set; }

    public void RequestPermission(Permissions.Permission permission, Action<bool> onResult)
    {
        lock (Requests)
        {
            Requests.Add((permission, onResult));
        }

        RequestThread = Environment.CurrentManagedThreadId;
        Asked.Set();
    }
}
