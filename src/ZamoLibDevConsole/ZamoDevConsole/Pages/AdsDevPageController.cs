/*
 * Builds the console page that drives ads through the game's callback object. Operation rows call
 * it directly, and toggle rows start from its current values and write the new state back. The
 * no-ads override has three states, so it goes through a dialog: the row opens it,
 * PickNoAdsOverride stores the choice, and the list is refreshed to show it. Leaving the page also
 * destroys the banner.
 */
using ZamoUI.RecyclerView;
using ZamoUI.RecyclerView.Adapter;
using ZamoUI;
using ZamoUtils;

namespace ZamoDevConsole.Pages;

/// <summary>"Ads": test ads, the no-ads override, per-format switches and the consent switches.</summary>
public sealed class AdsDevPageController : BaseDevPageController
{
    public override string TitleText => "Ads";

    /// <summary>
    /// Null means no override, so the game decides; true turns ads off and false forces them on.
    /// The row and the toast both take their wording from here.
    /// </summary>
    public static string GetNoAdsOverrideText(bool? value) => value switch
    {
        null => "Follow Game Logic",
        true => "Enabled",
        false => "Disabled (Force Ads)",
    };

    public override RecyclerView.ViewAdapter BuildRecyclerViewAdapter()
    {
        // The row handlers capture this one reference, so they keep using the callback that was
        // current when the list was built.
        var cb = Callback;
        // Toggle states and the override text are read here, once per build. A value changed
        // elsewhere shows only after the adapter is built again. The null before each toggle
        // handler means that nothing can veto the flip.
        return new MaterialRecyclerViewAdapter.Builder()
            .AddSection(null, false)
            .AddOperation("Open Test Suite", null, (_, _) => cb.OpenAdMediationTestSuite())
            .AddOperation("Show Interstitial", null, (_, _) => cb.ShowInterstitialAd())
            .AddOperation("Show Rewarded", null, (_, _) => cb.ShowRewardedAd())
            .AddOperation("Show App Open", null, (_, _) => cb.ShowAppOpenAd())
            .AddOperation("Show Banner", null, (_, _) => cb.ShowBannerAd())
            .AddSection(null, false)
            .AddOperation("No Ads Override", GetNoAdsOverrideText(cb.NoAdsOverride), (_, _) => ShowNoAdsOverrideDialog())
            .AddSection(null, false)
            .AddToggle("Disable Ads - Rewarded", cb.DisableAdsRewarded, null, (_, _, on) => cb.DisableAdsRewarded = on)
            .AddToggle("Disable Ads - Interstitial", cb.DisableAdsInterstitial, null,
                (_, _, on) => cb.DisableAdsInterstitial = on)
            .AddToggle("Disable Ads - Banner", cb.DisableAdsBanner, null, (_, _, on) => cb.DisableAdsBanner = on)
            .AddToggle("Disable Ads - App Open", cb.DisableAdsAppOpen, null, (_, _, on) => cb.DisableAdsAppOpen = on)
            .AddSection(null, false)
            .AddToggle("Use Test Ads", cb.UseTestAds, null, (_, _, on) =>
            {
                cb.UseTestAds = on;
                OS.Toast("Restart Game to take effect");
            })
            .AddToggle("Toast Info", cb.ToastAdInfo, null, (_, _, on) => cb.ToastAdInfo = on)
            .AddSection(null, false)
            .AddToggle("Test UMP", cb.IsTestAdsUmpEnabled, null, (_, _, on) => cb.IsTestAdsUmpEnabled = on)
            .AddOperation("Reset UMP", null, (_, _) =>
            {
                cb.ResetAdsUmp();
                OS.Toast("Reset");
            })
            .AddOperation("TCString", null, (_, _) => ShowTCStringDialog())
            .Build();
    }

    /// <summary>
    /// The item ids are what PickNoAdsOverride switches on, so change both together. Picking an
    /// item passes its id there; Cancel leaves the override as it was.
    /// </summary>
    public void ShowNoAdsOverrideDialog() =>
        new AlertDialogController.Builder()
            .SetTitle("No Ads Override")
            .SetMessage("Choose whether to override the game's ad loading and showing decisions.")
            .SetListItems(
            [
                new AlertDialogController.ListItem(0, "Follow Game Logic"),
                new AlertDialogController.ListItem(1, "Enable No Ads"),
                new AlertDialogController.ListItem(2, "Disable No Ads (Force Ads)"),
            ], true, (_, _, item) => PickNoAdsOverride(item.Id))
            .SetNegativeButton("Cancel", true, null)
            .Show(DevCanvas);

    /// <summary>
    /// Id 2 stores false, 1 stores true, and 0 or any other id stores null. Picking 2 thus toasts
    /// "No Ads Override: Disabled (Force Ads)".
    /// </summary>
    internal void PickNoAdsOverride(int id)
    {
        Callback.NoAdsOverride = id switch
        {
            2 => false,
            1 => true,
            _ => null,
        };
        OS.Toast("No Ads Override: " + GetNoAdsOverrideText(Callback.NoAdsOverride));
        // The row's value text was fixed when the adapter was built, so it has to be refreshed
        // after the change.
        RefreshDevRecyclerAdapter();
    }

    /// <summary>
    /// Runs whether or not a banner was shown, and skips the call when the console has no callback.
    /// </summary>
    protected override void OnWillDisable()
    {
        // a banner shown from this page goes with it
        DevConsole.Instance.Callback?.DestroyBannerAd();
        base.OnWillDisable();
    }

    private void ShowTCStringDialog()
    {
        // Read once, so the text shown and the text copied are the same string even if the consent
        // data changes while the dialog is open.
        var tc = Callback.AdsUmpTCString;
        if (string.IsNullOrEmpty(tc))
        {
            OS.Toast("TCString is empty");
            return;
        }

        new AlertDialogController.Builder()
            .SetTitle("TCString")
            .SetMessage(tc)
            .SetNegativeButton("Copy", true, _ => Copy(tc))
            .SetPositiveButton("OK", true, null)
            .Show(DevCanvas);
    }
}
