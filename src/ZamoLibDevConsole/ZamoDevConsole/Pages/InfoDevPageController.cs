/*
 * Shows build, installation, screen and service facts as sectioned rows, some of which copy a
 * value, open a dialog or start a refresh when tapped. Building the adapter reads the values and
 * stores the adapter and the advertising id's row index in fields, which later updates use to
 * change a row in place. On enable the base class builds the rows first and only then is the
 * advertising id requested, since its answer needs a row to go to. The asynchronous updates hold
 * on to the adapter they started with, so an index is not looked up in an adapter built later.
 */
using System.Globalization;
using Engine;
using ZamoUI;
using ZamoUI.RecyclerView;
using ZamoUI.RecyclerView.Adapter;
using ZamoUI.RecyclerView.Model;
using ZamoUtils;

namespace ZamoDevConsole.Pages;


/// <summary>"Basic Information": build, install, screen, region, advertising id, remote config and push token.</summary>
public sealed class InfoDevPageController : BaseDevPageController
{
    private MaterialRecyclerViewAdapter? _adapter;
    /// <summary>
    /// Set by the builder's out argument together with _adapter, so the two belong to the same
    /// build.
    /// </summary>
    private SectionedItemIndex? _advertisingIdIndex;

    public override string TitleText => "Basic Information";

    /// <summary>The adapter of the rows on show; for tests.</summary>
    internal MaterialRecyclerViewAdapter? Adapter => _adapter;

    /// <summary>"GMT n" with the whole hours of the base offset, truncated toward zero.</summary>
    public static string TimezoneText(TimeSpan baseOffset) =>
        string.Format(CultureInfo.InvariantCulture, "GMT {0}", (int)baseOffset.TotalHours);

    /// <summary>
    /// The texts shown are read once, here. The copy handlers read Callback again when tapped, so
    /// they copy the value current at that moment even if the row still shows an older one.
    /// </summary>
    public override RecyclerView.ViewAdapter BuildRecyclerViewAdapter()
    {
        var cb = Callback;
        // Pixels per dp, used to turn the screen's pixels into dp: a 1080 by 1920 pixel screen at
        // scale 3 reads "360dp x 640dp (1080px x 1920px)".
        var scale = DipCanvasScaler.GlobalScaleFactor;
        var en = CultureInfo.GetCultureInfo("en-US");
        _adapter = new MaterialRecyclerViewAdapter.Builder()
            .AddSection("Build", false)
            .AddOperation("Build Type", CommonUtils.IsDebugBuild ? "Debug" : "Release", null)
            .AddOperation("Build Time", Date(cb.BuildTime), null)
            .AddOperation("Manufacturer", cb.Manufacturer, null)
            .AddSection("Installation", false)
            .AddOperation("Installer", cb.AppInstaller, null)
            .AddOperation("Install Time", Date(cb.FreshInstallTime), null)
            .AddOperation("Install Version", cb.FreshInstallVersionCode.ToString(CultureInfo.InvariantCulture), null)
            .AddOperation("Current Version", string.Format(CultureInfo.InvariantCulture, "{0}-{1}",
                CommonUtils.AppVersionName, CommonUtils.AppVersionCode), null)
            .AddOperation("Install Referrer", cb.InstallReferrer, (_, _) => Copy(Callback.InstallReferrer))
            .AddOperation("Launch Times", cb.LaunchTimes.ToString(CultureInfo.InvariantCulture),
                (position, index) => ShowResetLaunchTimesDialog(position, index))
            .AddSection("Facebook", false)
            .AddOperation("App Id", cb.FacebookAppId, (_, _) => Copy(Callback.FacebookAppId))
            .AddOperation("Client Token", cb.FacebookAppClientToken, (_, _) => Copy(Callback.FacebookAppClientToken))
            .AddSection("Screen", false)
            .AddOperation("Scale Factor", scale.ToString("0.##", en), null)
            .AddOperation("Size", string.Format(en, "{0}dp x {1}dp", Screen.Width / scale, Screen.Height / scale) +
                                  string.Format(en, " ({0}px x {1}px)", Screen.Width, Screen.Height), null)
            .AddSection("Misc", false)
            .AddOperation("Region", OS.RegionCode, null)
            .AddOperation("Timezone", TimezoneText(TimeZoneInfo.Local.BaseUtcOffset), null)
            .AddOperation(out _advertisingIdIndex, "Advertising ID", "-", (_, index) => CopyAdvertisingId(index))
            .AddOperation("Remote Config Version", RemoteConfigText(cb, "yy/MM/dd HH:mm:ss"),
                (position, index) => _ = RefreshRemoteConfig(position, index))
            .AddOperation("Cloud Message Token", cb.CloudMessageToken, (_, _) => ShowTokenDialog())
            .Build();
        return _adapter;
    }

    /// <summary>Asks the device for its advertising id and puts it on its row.</summary>
    public async Task UpdateAdvertisingID()
    {
        // Both fields are read before the await, so the id is written through an index and an
        // adapter from the same build.
        var adapter = _adapter;
        var index = _advertisingIdIndex;
        var id = await OS.GetAdvertisingID();
        // The page may be destroyed while the device answers, and without a built list there is no
        // row to fill.
        if (adapter is null || index is null || !this.Exists())
        {
            return;
        }

        if (adapter.GetItem(index) is RecyclerItemOperation row)
        {
            // A missing id is shown as the word "null", which CopyAdvertisingId recognises and
            // does not copy.
            row.Value = id ?? "null";
            adapter.NotifyItemChanged(index);
        }
    }

    /// <summary>Refreshes remote configuration; the row shows the new version on success only.</summary>
    public async Task RefreshRemoteConfig(int position, SectionedItemIndex index)
    {
        ArgumentNullException.ThrowIfNull(index);
        // Taken before the await, so that the tapped row's index is used with the adapter in place
        // at the tap.
        var adapter = _adapter;
        // On failure the row keeps its text and no toast appears.
        if (!await Callback.RefreshRemoteConfig())
        {
            return;
        }

        OS.Toast("Refreshed");
        if (adapter?.GetItem(index) is RecyclerItemOperation row)
        {
            row.Value = RemoteConfigText(Callback, "MM/dd HH:mm:ss");
            adapter.NotifyItemChanged(position);
        }
    }

    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        // Not awaited, so the page opens at once with "-" on the row until the id arrives.
        _ = UpdateAdvertisingID();
    }

    /// <summary>
    /// The invariant culture fixes the "/" and ":" separators, which would otherwise follow the
    /// device's culture.
    /// </summary>
    private static string Date(DateTime time) => time.ToString("yy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static string RemoteConfigText(DevConsole.ICallback cb, string format)
    {
        // A version below 1 counts as no configuration, so 0 gives "-" with no time; version 12
        // gives "12" followed by its refresh time in brackets.
        if (cb.RemoteConfigVersion < 1)
        {
            return "-";
        }

        return string.Format(CultureInfo.InvariantCulture, "{0} ({1})", cb.RemoteConfigVersion,
            cb.RemoteConfigVersionRefreshedTime.ToString(format, CultureInfo.InvariantCulture));
    }

    private void CopyAdvertisingId(SectionedItemIndex index)
    {
        // One pattern rejects a missing adapter, a row of another kind and a null value. The text
        // "-" is the placeholder set at build time and "null" stands for a missing id, so neither
        // reaches the clipboard.
        if (_adapter?.GetItem(index) is not RecyclerItemOperation { Value: { } value } ||
            value.Length == 0 || value == "-" || value == "null")
        {
            return;
        }

        Copy(value);
    }

    /// <summary>
    /// Nothing changes until Reset is pressed. Its handler sets the app's counter first, then the
    /// row's value to match, which saves rebuilding the list: the index finds the row's model and
    /// the position tells the adapter which item to redraw.
    /// </summary>
    private void ShowResetLaunchTimesDialog(int position, SectionedItemIndex index) =>
        new AlertDialogController.Builder()
            .SetTitle("Reset Launch Times")
            .SetMessage("To reset launch times?")
            .SetNegativeButton("Cancel", true, null)
            .SetPositiveButton("Reset", true, _ =>
            {
                Callback.LaunchTimes = 0;
                if (_adapter?.GetItem(index) is RecyclerItemOperation row)
                {
                    row.Value = "0";
                    _adapter.NotifyItemChanged(position);
                }
            })
            .Show(DevCanvas);

    private void ShowTokenDialog()
    {
        // Read at the tap, so a token that arrived after the rows were built is still shown; with
        // no token there is no dialog. The Copy button reads it once more when pressed.
        var token = Callback.CloudMessageToken;
        if (string.IsNullOrEmpty(token))
        {
            return;
        }

        // the developer's own tool: the token is shown and copied whole, and written to no log line
        new AlertDialogController.Builder()
            .SetTitle("Cloud Message Token")
            .SetMessage(token)
            .SetNegativeButton("Copy", true, _ => Copy(Callback.CloudMessageToken))
            .SetPositiveButton("OK", true, null)
            .Show(DevCanvas);
    }
}
