using Engine;
using ZamoUtils;

namespace Settings.UI;

/// <summary>
/// Keeps the chosen stars. Five stars open the store's rating page and stop all further prompts; one to four open
/// a feedback mail.
/// </summary>
public sealed class RateDialogUIPresenter : ZamoUI.MVP.UIBasePresenter<RateDialogUIContract.IV>, RateDialogUIContract.IP
{
    public const string DefaultSupportEmail = "support@tentacleisles.example";

    private int _star;

    /// <summary>Where feedback mails go; a build setting.</summary>
    public static string SupportEmail { get; set; } = DefaultSupportEmail;

    public int Star => _star;

    /// <summary>"mailto:" + address + "?subject=" + product "_" version, the subject escaped for a link.</summary>
    public static string FeedbackMailLink(string address, string productName, string version) =>
        "mailto:" + address + "?subject=" + Uri.EscapeDataString(productName + "_" + version);

    public override void OnEnable()
    {
        base.OnEnable();
        View?.UpdateView(_star);
    }

    public void RateStar(int star)
    {
        _star = Math.Clamp(star, 0, 5);
        View?.UpdateView(_star);
    }

    public void SubmitRating()
    {
        switch (_star)
        {
            case 0:
                return;
            case 5:
                SettingsManager.Instance.MarkFiveStarRateSubmitted();
                OS.OpenAppStoreRating(Application.Identifier);
                return;
            default:
                Application.OpenURL(FeedbackMailLink(SupportEmail, Application.ProductName, Application.Version));
                return;
        }
    }
}
