/*
 * Builds the console page for debugging aids. Its toggles write straight to the game's callback
 * object, except the indicator toggle, which also shows or dismisses the indicator itself. Two
 * rows crash the game on purpose, one with a managed exception and one through the callback. The
 * remaining rows show registration counts, and the event bus ones open a page of their own when
 * tapped.
 */
using System.Globalization;
using Zamo3D;
using ZamoUI.RecyclerView;
using ZamoUI.RecyclerView.Adapter;
using ZamoEventBus;
using ZamoUI;
using ZamoUtils;
using UIManagerComponent = ZamoUI.UIManager.UIManager;

namespace ZamoDevConsole.Pages;

/// <summary>"Debug": logging, capture, indicator, layout and remote-config switches, crash tests and counts.</summary>
public sealed class DebugDevPageController : BaseDevPageController
{
    /// <summary>The layer the managed crash test names.</summary>
    public const string GameCodeLayer = "C#";

    public override string TitleText => "Debug";

    /// <summary>
    /// The switches and counts are read while the adapter is being built. The counts are therefore
    /// a snapshot and do not follow later registrations until the list is built again.
    /// </summary>
    public override RecyclerView.ViewAdapter BuildRecyclerViewAdapter()
    {
        var cb = Callback;
        var bus = EventBus.Instance;
        // Rows given a null click only display their value. Counts are formatted with the
        // invariant culture, so they read the same under each device language.
        return new MaterialRecyclerViewAdapter.Builder()
            .AddSection(null, false)
            .AddToggle("Debug", cb.DebugEnabled, null, (_, _, on) => cb.DebugEnabled = on)
            .AddToggle("Log View", cb.LogViewEnabled, null, (_, _, on) => cb.LogViewEnabled = on)
            .AddOperation("Show Log View", null, (_, _) => cb.ShowLogView(DevCanvas))
            .AddToggle("Dev Indicator", DevIndicatorController.IsShowing, null, (_, _, on) =>
            {
                // The switch starts from IsShowing, the indicator's real state, rather than from
                // the stored DevIndicatorEnabled. Both are brought in line here: first the
                // indicator on its own canvas, then the flag.
                if (on)
                {
                    DevIndicatorController.Show(UIManagerComponent.Instance.DevIndicatorCanvas);
                }
                else
                {
                    DevIndicatorController.Dismiss();
                }

                cb.DevIndicatorEnabled = on;
            })
            .AddToggle("Force RTL Layout", cb.ForceRightToLeftLayout, null, (_, _, on) => cb.ForceRightToLeftLayout = on)
            .AddSection(null, false)
            .AddToggle("Remote Config Test", cb.RemoteConfigTestMode, null, (_, _, on) => cb.RemoteConfigTestMode = on)
            .AddToggle("Remote Config Test Null Instance", cb.RemoteConfigNullInstanceTestMode, null,
                (_, _, on) => cb.RemoteConfigNullInstanceTestMode = on)
            .AddSection(null, false)
            .AddOperation("Make a Crash - " + GameCodeLayer, null, (_, _) =>
            {
                // The toast comes first because nothing after the throw runs. The handler does not
                // catch the exception, which carries the message "Test Exception from C#".
                OS.Toast("Crash");
                throw new InvalidOperationException("Test Exception from " + GameCodeLayer);
            })
            .AddOperation("Make a Crash - Native", null, (_, _) => cb.MakeNativeCrash())
            .AddSection(null, false)
            .AddOperation("Registered View Controllers",
                UIManagerComponent.Instance.RegisteredViewControllers.ToString(CultureInfo.InvariantCulture), null)
            .AddOperation("Registered Entity Controllers",
                TDManager.Instance.RegisteredTDEntityControllers.ToString(CultureInfo.InvariantCulture), null)
            .AddSection("EventBus", false)
            .AddOperation("Registered Events", bus.RegisteredEventCount.ToString(CultureInfo.InvariantCulture),
                (_, _) => EventBusDevPageController.ShowPage(DevCanvas))
            .AddOperation("Registered Methods", bus.RegisteredMethodCount.ToString(CultureInfo.InvariantCulture),
                (_, _) => EventBusDevPageController.ShowPage(DevCanvas))
            .Build();
    }
}
