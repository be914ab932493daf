using System.Numerics;
using Engine;
using Engine.UI;
using Platform.Ads.Views;

namespace Platform.Consent;

/// <summary>The consent form as a modal dialog: the screen behind is dimmed and takes no touches.</summary>
internal sealed class ConsentFormView : ScriptBehaviour
{
    public static readonly Color AcceptColor = new(0.16f, 0.42f, 0.85f, 1f);
    public static readonly Color RejectColor = new(0.85f, 0.86f, 0.9f, 1f);
    public static readonly Color PanelColor = new(0.98f, 0.98f, 0.99f, 1f);

    private const string Body =
        "We and our partners use your device's identifiers and usage data to show you ads, measure them and "
        + "improve the game. Choose \"Consent\" to allow personalised ads, or \"Do not consent\" to see ads that "
        + "are not based on your data. Your choice is kept on this device; we ask again only when these choices "
        + "change.";

    public static EngineObject Create(SimConsentForm form)
    {
        var canvas = SimUi.RootCanvas("ConsentForm", SimUi.OverlayOrder + 2);
        var root = canvas.Transform;
        SimUi.Image(root, "Dim", SimUi.Zero, SimUi.One, SimUi.Zero, SimUi.Zero, new Color(0, 0, 0, 0.6f));
        // tall enough for the whole text above the two buttons on a phone-shaped window
        var panel = SimUi.Image(root, "Panel", new Vector2(0.06f, 0.14f), new Vector2(0.94f, 0.86f), SimUi.Zero,
            SimUi.Zero, PanelColor).Transform;
        var ink = new Color(0.12f, 0.12f, 0.15f, 1f);
        SimUi.Label(panel, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(24, -90), new Vector2(-24, -20),
            form.IsUpdate ? "Our privacy choices changed" : "Your privacy choices", 28, ink);
        SimUi.Label(panel, "Body", new Vector2(0, 0), new Vector2(1, 1), new Vector2(28, 170), new Vector2(-28, -100),
            Body, 19, new Color(0.25f, 0.25f, 0.3f, 1f), Engine.Text.HorizontalAlignmentOptions.Left);
        SimUi.Button(panel, "Consent", new Vector2(0, 0), new Vector2(1, 0), new Vector2(28, 96), new Vector2(-28, 150),
            AcceptColor, "Consent", 22, new Color(1, 1, 1, 1), form.Accept);
        SimUi.Button(panel, "DoNotConsent", new Vector2(0, 0), new Vector2(1, 0), new Vector2(28, 28),
            new Vector2(-28, 82), RejectColor, "Do not consent", 22, ink, form.Reject);
        canvas.GameObject.AddComponent<ConsentFormView>();
        return canvas.GameObject;
    }
}
