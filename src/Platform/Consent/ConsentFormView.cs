/*
 * Builds the consent question as a two-button dialog whose buttons call the form's Accept and
 * Reject directly. SimConsentSdk keeps the returned object and destroys it when the form closes.
 */
using Engine;
using Engine.Text;
using Platform.Views;

namespace Platform.Consent;

/// <summary>The consent form as a modal dialog: the screen behind is dimmed and takes no touches.</summary>
internal sealed class ConsentFormView : ScriptBehaviour
{
    public static readonly Color AcceptColor = new(0.16f, 0.42f, 0.85f, 1f);
    public static readonly Color RejectColor = new(0.85f, 0.86f, 0.9f, 1f);
    public static readonly Color PanelColor = new(0.98f, 0.98f, 0.99f, 1f);

    /// <summary>
    /// The promise to ask again rests on SimConsentSdk.FormVersion: an answer stored at version 1
    /// stops satisfying CurrentStatus once that is raised to 2, so new wording alone does not
    /// prompt anyone again.
    /// </summary>
    private const string Body =
        "We and our partners use your device's identifiers and usage data to show you ads, measure them and "
        + "improve the game. Choose \"Consent\" to allow personalised ads, or \"Do not consent\" to see ads that "
        + "are not based on your data. Your choice is kept on this device; we ask again only when these choices "
        + "change.";

    public static EngineObject Create(SimConsentForm form)
    {
        var ink = new Color(0.12f, 0.12f, 0.15f, 1f);
        var look = new SimDialog.Look(PanelColor, ink, new Color(0.25f, 0.25f, 0.3f, 1f), TitleSize: 28, TextSize: 19,
            ButtonTextSize: 22, ButtonsInRow: false, HorizontalAlignmentOptions.Left);
        // IsUpdate changes only the title. A second press has no effect, since the form ignores
        // calls after its first answer.
        var dialog = SimDialog.Create("ConsentForm", SimUi.OverlayOrder + 2, look,
            form.IsUpdate ? "Our privacy choices changed" : "Your privacy choices", Body,
            new SimDialog.Choice("Consent", "Consent", AcceptColor, new Color(1, 1, 1, 1), form.Accept),
            new SimDialog.Choice("DoNotConsent", "Do not consent", RejectColor, ink, form.Reject));
        dialog.GameObject.AddComponent<ConsentFormView>();
        return dialog.GameObject;
    }
}
