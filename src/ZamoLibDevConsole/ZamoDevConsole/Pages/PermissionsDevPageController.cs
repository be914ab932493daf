/*
 * Shows whether the app holds the notification and advertising id permissions, and requests one
 * when its row is tapped. On enable the base class builds both rows with "-" and the build stores
 * the adapter and the row indexes; the queries start only after that, because their answers are
 * written to those rows. Answers to queries and to requests end in the same method, which sets the
 * row's value and notifies the adapter.
 */
using ZamoUI.RecyclerView;
using ZamoUI.RecyclerView.Adapter;
using ZamoUI.RecyclerView.Model;
using ZamoUtils;
using Permission = ZamoUtils.Permissions.Permission;

namespace ZamoDevConsole.Pages;

/// <summary>"Permissions": the two runtime permissions, queried on every enable and requested on a tap.</summary>
public sealed class PermissionsDevPageController : BaseDevPageController
{
    public const string RequestScene = "dev_console";

    private MaterialRecyclerViewAdapter? _adapter;
    private SectionedItemIndex? _notificationIndex;
    private SectionedItemIndex? _advertisingIdIndex;

    public override string TitleText => "Permissions";

    internal MaterialRecyclerViewAdapter? Adapter => _adapter;

    public override RecyclerView.ViewAdapter BuildRecyclerViewAdapter()
    {
        _adapter = new MaterialRecyclerViewAdapter.Builder()
            .AddSection(null, false)
            .AddOperation(out _notificationIndex, "Notifications", "-", (_, index) => Request(Permission.Notification, index))
            .AddOperation(out _advertisingIdIndex, "Advertising ID", "-",
                (_, index) => Request(Permission.AdvertisingId, index))
            .Build();
        return _adapter;
    }

    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        // The base call fills these fields while building the rows, which needs the view to have a
        // RecyclerView. The locals tie each answer to this build, even when it arrives after the
        // rows were built again.
        var adapter = _adapter!;
        var notification = _notificationIndex!;
        var advertisingId = _advertisingIdIndex!;
        Permissions.Instance.HasPermission(Permission.Notification, has => Show(adapter, notification, has));
        Permissions.Instance.HasPermission(Permission.AdvertisingId, has => Show(adapter, advertisingId, has));
    }

    private static void Show(MaterialRecyclerViewAdapter adapter, SectionedItemIndex index, bool granted)
    {
        if (adapter.GetItem(index) is RecyclerItemOperation row)
        {
            row.Value = granted ? "Yes" : "NO";
            adapter.NotifyItemChanged(index);
        }
    }

    private void Request(Permission permission, SectionedItemIndex index)
    {
        // Captured at the tap, so the answer goes to the adapter in use when the request was made.
        var adapter = _adapter!;
        Permissions.Instance.RequestPermission(permission, RequestScene, granted =>
        {
            OS.Toast(granted ? "Granted" : "Not granted");
            Show(adapter, index, granted);
        });
    }
}
