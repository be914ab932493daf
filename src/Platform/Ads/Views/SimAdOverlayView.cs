/*
 * Builds the overlay for one simulated full-screen ad and keeps it in step with that ad. Create
 * lays out the canvas, attaches the component, hands it the ad and the three elements that change,
 * and calls Refresh once so the overlay is right before it is returned; Update then calls Refresh
 * again on each frame. The ad owns the timing: the view only reads Remaining, CountdownSeconds and
 * CanClose. Taps go back to the ad through Click and Close, and the view does not destroy itself,
 * so the object Create returns is the handle for removing it.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Platform.Views;

namespace Platform.Ads.Views;

/// <summary>
/// The full-screen ad in the window: a dimmed screen that takes every touch, the creative (a tap is a click), a
/// countdown with a progress strip, then a close button.
/// </summary>
internal sealed class SimAdOverlayView : ScriptBehaviour
{
    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.08f, 0.97f);
    public static readonly Color CloseColor = new(0.95f, 0.95f, 0.95f, 1f);
    public static readonly Color ProgressColor = new(1f, 0.8f, 0.2f, 1f);

    /// <summary>
    /// These four stay null until Create assigns them after AddComponent, and Refresh does nothing
    /// while one is missing.
    /// </summary>
    private SimFullScreenAd? _ad;
    private Engine.UI.Text? _countdown;
    private RectTransform? _progress;
    private GameObject? _close;

    public static EngineObject Create(SimFullScreenAd ad, string networkName)
    {
        var canvas = SimUi.RootCanvas("SimAdOverlay", SimUi.OverlayOrder);
        var root = canvas.Transform;
        SimUi.Image(root, "Backdrop", SimUi.Zero, SimUi.One, SimUi.Zero, SimUi.Zero, Backdrop);

        var creative = SimUi.Image(root, "Creative", new Vector2(0.08f, 0.2f), new Vector2(0.92f, 0.78f), SimUi.Zero,
            SimUi.Zero, CreativeColor(ad.Format));
        creative.GameObject.AddComponent<Button>().OnClick.AddListener(ad.Click);
        var white = new Color(1, 1, 1, 1);
        SimUi.Label(creative.Transform, "Network", new Vector2(0, 0.7f), new Vector2(1, 0.95f), new Vector2(16, 0),
            new Vector2(-16, 0), networkName.Replace('_', ' '), 30, white);
        SimUi.Label(creative.Transform, "Format", new Vector2(0, 0.45f), new Vector2(1, 0.7f), new Vector2(16, 0),
            new Vector2(-16, 0), FormatTitle(ad.Format), 40, white);
        var notes = (ad.TestMode ? "TEST AD" : "Simulated ad") + (ad.Personalised ? string.Empty : " · non-personalised");
        SimUi.Label(creative.Transform, "Notes", new Vector2(0, 0.2f), new Vector2(1, 0.42f), new Vector2(16, 0),
            new Vector2(-16, 0), notes, 22, new Color(1, 1, 1, 0.85f));
        SimUi.Label(creative.Transform, "Tap", new Vector2(0, 0.02f), new Vector2(1, 0.18f), new Vector2(16, 0),
            new Vector2(-16, 0), "Tap to learn more", 18, new Color(1, 1, 1, 0.7f));

        var view = canvas.GameObject.AddComponent<SimAdOverlayView>();
        view._ad = ad;
        view._countdown = SimUi.Label(root, "Countdown", new Vector2(0, 1), new Vector2(1, 1), new Vector2(20, -84),
            new Vector2(-96, -24), string.Empty, 24, white, Engine.Text.HorizontalAlignmentOptions.Left);
        SimUi.Image(root, "ProgressTrack", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -8), SimUi.Zero,
            new Color(1, 1, 1, 0.15f));
        // Both anchors start at x = 0, so the strip has no width until Refresh moves the right
        // one.
        view._progress = SimUi.Image(root, "Progress", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -8),
            SimUi.Zero, ProgressColor).RectTransform;
        view._close = SimUi.Button(root, "Close", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-80, -88),
            new Vector2(-20, -28), CloseColor, "X", 30, new Color(0.1f, 0.1f, 0.1f, 1f), () => ad.Close()).GameObject;
        view.Refresh();
        return canvas.GameObject;
    }

    protected override void Update() => Refresh();

    private static Color CreativeColor(SimAdFormat format) => format switch
    {
        SimAdFormat.Rewarded => new Color(0.1f, 0.55f, 0.55f, 1f),
        SimAdFormat.Interstitial => new Color(0.42f, 0.25f, 0.62f, 1f),
        _ => new Color(0.8f, 0.45f, 0.15f, 1f),
    };

    private static string FormatTitle(SimAdFormat format) => format switch
    {
        SimAdFormat.Rewarded => "Rewarded ad",
        SimAdFormat.Interstitial => "Interstitial ad",
        _ => "App open ad",
    };

    private void Refresh()
    {
        if (_ad is null || _countdown is null || _progress is null || _close is null)
        {
            return;
        }

        // Rounded up, so 4.2 s left reads as 5 and the text does not show 0 while time remains.
        var seconds = (int)Math.Ceiling(_ad.Remaining);
        var rewarded = _ad.Format == SimAdFormat.Rewarded;
        // CanClose picks the wording, not the rounded seconds, so the text and the close button
        // change together.
        _countdown.Text = _ad.CanClose
            ? (rewarded ? "Reward granted" : "You can close the ad")
            : string.Format(CultureInfo.InvariantCulture, rewarded ? "Reward in {0} s" : "Close in {0} s", seconds);
        // A countdown of zero or less counts as finished, which also avoids dividing by zero.
        // Otherwise this is the elapsed share: 2 s left of 5 gives 1 - 2/5 = 0.6.
        var done = _ad.CountdownSeconds <= 0 ? 1f : (float)(1 - _ad.Remaining / _ad.CountdownSeconds);
        // The clamp keeps the strip within the screen's width if Remaining is negative or exceeds
        // the whole countdown.
        _progress.AnchorMax = new Vector2(Math.Clamp(done, 0f, 1f), 1);
        // SetActive runs only when the state differs, not on every frame.
        if (_close.ActiveSelf != _ad.CanClose)
        {
            _close.SetActive(_ad.CanClose);
        }
    }
}
