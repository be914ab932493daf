/*
 * Shows the mediation SDK's state as live text over an opaque backdrop. Create builds the canvas,
 * stores the SDK and the body label on the component and runs Update once to fill the text; Update
 * then asks DescribeState again on each frame, so changes appear while the screen is open. The
 * close button only calls sdk.CloseDebugger, and nothing here destroys the canvas.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Platform.Views;

namespace Platform.Ads.Views;

/// <summary>The SDK's debugger screen: its state as lines, and a close button.</summary>
internal sealed class SimDebuggerView : ScriptBehaviour
{
    private SimMediationSdk? _sdk;
    private Engine.UI.Text? _body;

    public static EngineObject Create(SimMediationSdk sdk)
    {
        // One above OverlayOrder, the order the full-screen ad uses, so the two canvases do not
        // tie.
        var canvas = SimUi.RootCanvas("SimAdDebugger", SimUi.OverlayOrder + 1);
        var root = canvas.Transform;
        SimUi.Image(root, "Backdrop", SimUi.Zero, SimUi.One, SimUi.Zero, SimUi.Zero, new Color(0.1f, 0.1f, 0.12f, 1f));
        var white = new Color(1, 1, 1, 1);
        SimUi.Label(root, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(20, -80), new Vector2(-100, -20),
            "Mediation debugger", 28, white, Engine.Text.HorizontalAlignmentOptions.Left);
        var view = canvas.GameObject.AddComponent<SimDebuggerView>();
        view._sdk = sdk;
        // The body fills the screen less its margins; the 100 units at the top leave room for the
        // title and the close button.
        view._body = SimUi.Label(root, "Body", SimUi.Zero, SimUi.One, new Vector2(20, 20), new Vector2(-20, -100),
            string.Empty, 18, white, Engine.Text.HorizontalAlignmentOptions.Left);
        view._body.VerticalAlignment = Engine.Text.VerticalAlignmentOptions.Top;
        SimUi.Button(root, "Close", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-80, -80), new Vector2(-20, -20),
            new Color(0.9f, 0.9f, 0.9f, 1f), "X", 26, new Color(0.1f, 0.1f, 0.1f, 1f), sdk.CloseDebugger);
        view.Update();
        return canvas.GameObject;
    }

    protected override void Update()
    {
        if (_sdk is not null && _body is not null)
        {
            _body.Text = string.Join("\n", _sdk.DescribeState());
        }
    }
}
