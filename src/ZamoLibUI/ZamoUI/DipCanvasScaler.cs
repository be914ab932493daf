using Engine.UI;
using ZamoUtils;

namespace ZamoUI;

/// <summary>
/// Sizes its canvas by screen density: one canvas unit is <see cref="OS.ScreenDensity"/> pixels, times the quality
/// ratio of <see cref="QualitySource"/> once that service is installed (on the desktop, the window's fit).
/// </summary>
public sealed class DipCanvasScaler : UIBehaviour
{
    private Action? _qualityListener;
    private IQualityRatioSource? _listeningTo;

    static DipCanvasScaler() => Engine.EngineRuntime.StateReset += () => GlobalScaleFactor = 1f;

    /// <summary>Installed at start-up; while absent the quality ratio reads 1.</summary>
    public static IQualityRatioSource? QualitySource { get; set; }

    /// <summary>Screen pixels per canvas unit, as last applied by any scaler; 1 until one has run, so callers
    /// that divide by it never divide by zero.</summary>
    public static float GlobalScaleFactor { get; set; } = 1f;

    public float ScaleFactor => Scaler.ScaleFactor;

    private CanvasScaler Scaler => GetComponent<CanvasScaler>() ?? GameObject.AddComponent<CanvasScaler>();

    protected override void OnEnable()
    {
        base.OnEnable();
        Scaler.UiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        // one listener per scaler, however often it is enabled
        if (_listeningTo is null && QualitySource is { } source)
        {
            _qualityListener ??= OnQualityChanged;
            source.RegisterQualityChangedListener(_qualityListener);
            _listeningTo = source;
        }

        // the ratio as it is now: it may have changed while this scaler was off (the window was resized)
        OnQualityChanged();
    }

    protected override void OnDestroy()
    {
        if (_listeningTo is { } source && _qualityListener is not null)
        {
            source.UnregisterQualityChangedListener(_qualityListener);
        }

        _listeningTo = null;
        base.OnDestroy();
    }

    private void OnQualityChanged()
    {
        var scaler = Scaler;
        scaler.ScaleFactor = OS.ScreenDensity * (_listeningTo?.QualityRatio ?? 1f);
        GlobalScaleFactor = scaler.ScaleFactor;
    }
}
