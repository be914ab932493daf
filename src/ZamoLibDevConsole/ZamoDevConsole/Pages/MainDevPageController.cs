/*
 * Builds the console's menu and its list of SDK versions, both as operation rows on the shared
 * list-page base. A tap on a menu row opens the matching page on the canvas this page is on, while
 * the game row hands that canvas to the app's callback. Neither page updates single rows, so a
 * shown value dates from the last build of the adapter.
 */
using System.Globalization;
using ZamoUI.RecyclerView;
using ZamoUI.RecyclerView.Adapter;
using ZamoUtils;

namespace ZamoDevConsole.Pages;

/// <summary>"Developer": the console's entry page, linking every other page.</summary>
public sealed class MainDevPageController : BaseDevPageController
{
    private MaterialRecyclerViewAdapter? _adapter;

    public override string TitleText => "Developer";

    public override RecyclerView.ViewAdapter BuildRecyclerViewAdapter()
    {
        // The getter throws when the console has no callback, so that shows up while building
        // rather than at a tap. The game row's handler keeps this same callback object.
        var callback = Callback;
        _adapter = new MaterialRecyclerViewAdapter.Builder()
            .AddSection("Common", false)
            .AddOperation("Basic Information", null, (_, _) => DevConsole.ShowPage<InfoDevPageController>(DevCanvas))
            .AddOperation("SDK Versions", null, (_, _) => DevConsole.ShowPage<SdkVersionDevPageController>(DevCanvas))
            .AddOperation("Debug", null, (_, _) => DevConsole.ShowPage<DebugDevPageController>(DevCanvas))
            .AddOperation("Ads", null, (_, _) => DevConsole.ShowPage<AdsDevPageController>(DevCanvas))
            .AddOperation("Permissions", null, (_, _) => DevConsole.ShowPage<PermissionsDevPageController>(DevCanvas))
            .AddOperation("Dic Data", null, (_, _) => DevConsole.ShowPage<DicDataDevPageController>(DevCanvas))
            .AddOperation("AudioPlayer", string.Format(CultureInfo.InvariantCulture, "TDSoundCount:{0}",
                AudioPlayer.Instance.GetTDSoundCount()), null)
            .AddSection("Game", false)
            .AddOperation("Game", null, (_, _) => callback.ShowGameDevPage(DevCanvas))
            .Build();
        return _adapter;
    }
}

/// <summary>"SDK Versions": one row per SDK the app reports.</summary>
public sealed class SdkVersionDevPageController : BaseDevPageController
{
    public override string TitleText => "SDK Versions";

    public override RecyclerView.ViewAdapter BuildRecyclerViewAdapter()
    {
        // The untitled section comes before any row; when the app reports no versions, the page
        // holds that section alone.
        var builder = new MaterialRecyclerViewAdapter.Builder().AddSection(null, false);
        if (Callback.SdkVersions is { } versions)
        {
            foreach (var (name, version) in versions)
            {
                builder.AddOperation(name, version, null);
            }
        }

        return builder.Build();
    }
}
