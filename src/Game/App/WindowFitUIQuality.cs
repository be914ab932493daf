using Engine;
using ZamoUI;
using ZamoUtils;

namespace App;

/// <summary>
/// The UI's quality ratio on the desktop: how far the window is from the size the screens are laid out for, so the
/// canvases follow the window. The smaller of the width's and the height's ratio, so the whole reference layout is
/// on screen whatever the window's shape and the canvas only ever grows past the reference along the other side.
/// Dynamic resolution plays no part: it shrinks only the 3D scene's off-screen target, which is stretched over the
/// window, while the canvases draw after it at full size.
/// </summary>
public sealed class WindowFitUIQuality : IQualityRatioSource
{
    private readonly List<Action> _listeners = [];
    private float _told = float.NaN;

    public static WindowFitUIQuality Instance { get; } = new();

    /// <summary>
    /// The window's fit to <see cref="UIObjectPool.ReferenceResolution"/>, over the screen density the scaler
    /// multiplies it by (so one reference layout fills the window at any density); 1 while the window has no size.
    /// </summary>
    public float QualityRatio => Ratio(Screen.Width, Screen.Height, OS.ScreenDensity);

    /// <summary>The ratio for a window of the given size in pixels and a screen of the given density.</summary>
    public static float Ratio(int width, int height, float density)
    {
        var fit = Fit(width, height);
        return density > 0f ? fit / density : fit;
    }

    /// <summary>Pixels a reference unit in a window of the given size: the smaller of its width's and height's
    /// ratio to the reference; 1 while the window has no size.</summary>
    public static float Fit(int width, int height)
    {
        var reference = UIObjectPool.ReferenceResolution;
        return width <= 0 || height <= 0 ? 1f : MathF.Min(width / reference.X, height / reference.Y);
    }

    public void RegisterQualityChangedListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _told = QualityRatio;
        // again on every registration: a reset of the engine's state drops the screen's handlers
        Screen.ResolutionChanged -= OnResolutionChanged;
        Screen.ResolutionChanged += OnResolutionChanged;
    }

    public void UnregisterQualityChangedListener(Action listener)
    {
        _listeners.Remove(listener);
        if (_listeners.Count == 0)
        {
            Screen.ResolutionChanged -= OnResolutionChanged;
        }
    }

    private void OnResolutionChanged(int width, int height)
    {
        var ratio = QualityRatio;
        if (ratio == _told)
        {
            return;
        }

        _told = ratio;
        foreach (var listener in _listeners.ToArray())
        {
            listener();
        }
    }
}
