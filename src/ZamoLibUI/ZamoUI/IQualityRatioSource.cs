namespace ZamoUI;

/// <summary>The dynamic-resolution service as the canvas scaler sees it; start-up installs the real one.</summary>
public interface IQualityRatioSource
{
    /// <summary>Render-scale ratio of the current resolution-quality level.</summary>
    float QualityRatio { get; }

    void RegisterQualityChangedListener(Action listener);

    void UnregisterQualityChangedListener(Action listener);
}
