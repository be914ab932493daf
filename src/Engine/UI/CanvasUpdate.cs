/*
 * Drives the UI's work before drawing. Enabling a canvas calls EnsureRegistered, which hooks Run
 * into the PreRender phase, and Canvas.ForceUpdateCanvases calls the same Run on demand. The order
 * matters, as layout works inside the root rectangles and the draw list needs the finished layout.
 */
namespace Engine.UI;

/// <summary>
/// The canvases' per-frame work before drawing: scale factors and root rectangles, layout rebuild, the
/// will-render event, then the draw list.
/// </summary>
internal static class CanvasUpdate
{
    /// <summary>
    /// Keeps later canvases from registering Run again, which would repeat the whole pass each
    /// frame.
    /// </summary>
    private static bool s_registered;

    public static void EnsureRegistered()
    {
        if (s_registered)
        {
            return;
        }

        s_registered = true;
        PlayerLoop.Register(PlayerLoopPhase.PreRender, Run);
    }

    public static void Run()
    {
        var canvases = Canvas.AllCanvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsRootCanvas)
            {
                continue;
            }

            try
            {
                if (canvas.GameObject.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler)
                {
                    // Must precede UpdateRootRect, which divides by the scale: 1600 pixels at
                    // scale 2 make 800 units.
                    scaler.Handle(canvas);
                }

                canvas.UpdateRootRect();
            }
            catch (Exception e)
            {
                Debug.LogException(e, canvas);
            }
        }

        LayoutGroup.CheckChildrenChanged();
        LayoutRebuilder.RunPass();
        Canvas.RaiseWillRender();
        UIDrawList.Current.Build();
    }
}
