/*
 * Builds the banner strip on its own canvas and keeps its label matched to the banner's load
 * state. Create picks the edge from the banner's position, wires taps to banner.Click and runs
 * Update once, so the label has text before the first frame. After that Update reads banner.Info
 * on each frame, so no load event has to be subscribed to.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Platform.Views;

namespace Platform.Ads.Views;

/// <summary>The banner: a strip across the bottom (or top) of the window; a tap is a click.</summary>
internal sealed class SimBannerView : ScriptBehaviour
{
    public const float Height = 60f;

    private static readonly Color DefaultBackground = new(0.15f, 0.15f, 0.18f, 1f);

    private SimBanner? _banner;
    private Engine.UI.Text? _label;
    private string _networkName = string.Empty;

    public static EngineObject Create(SimBanner banner, string networkName)
    {
        var canvas = SimUi.RootCanvas("SimBanner", SimUi.OverlayOrder - 1);
        // only the strip takes touches; the game stays playable around it
        var top = banner.Position == SimBannerPosition.TopCenter;
        // Both vertical anchors lie on the same edge, so the offsets alone give the height: -60 to
        // 0 at the top, 0 to 60 at the bottom.
        var strip = SimUi.Image(canvas.Transform, "Strip", new Vector2(0, top ? 1 : 0), new Vector2(1, top ? 1 : 0),
            new Vector2(0, top ? -Height : 0), new Vector2(0, top ? 0 : Height),
            banner.BackgroundColor ?? DefaultBackground);
        strip.GameObject.AddComponent<Button>().OnClick.AddListener(banner.Click);
        var view = canvas.GameObject.AddComponent<SimBannerView>();
        view._banner = banner;
        view._networkName = networkName.Replace('_', ' ');
        view._label = SimUi.Label(strip.Transform, "Label", SimUi.Zero, SimUi.One, SimUi.Zero, SimUi.Zero,
            string.Empty, 20, new Color(1, 1, 1, 1));
        view.Update();
        return canvas.GameObject;
    }

    protected override void Update()
    {
        if (_banner is null || _label is null)
        {
            return;
        }

        _label.Text = _banner.Info is null ? "Loading banner…" : _networkName + " · banner ad";
    }
}
