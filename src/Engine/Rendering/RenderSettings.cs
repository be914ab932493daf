namespace Engine.Rendering;

/// <summary>Scene-wide lighting settings the renderer reads every frame.</summary>
public static class RenderSettings
{
    static RenderSettings() => EngineRuntime.StateReset += Reset;

    public static AmbientMode AmbientMode { get; set; } = AmbientMode.Trilight;

    /// <summary>Ambient from above (hemisphere top).</summary>
    public static Color AmbientSkyColor { get; set; } = DefaultSky;

    public static Color AmbientEquatorColor { get; set; } = DefaultEquator;

    /// <summary>Ambient from below (hemisphere bottom).</summary>
    public static Color AmbientGroundColor { get; set; } = DefaultGround;

    /// <summary>Flat ambient; the sky colour under another name.</summary>
    public static Color AmbientLight
    {
        get => AmbientSkyColor;
        set => AmbientSkyColor = value;
    }

    public static float AmbientIntensity { get; set; } = 1f;

    /// <summary>Light used as the sun; null means the brightest enabled directional light.</summary>
    public static Light? Sun { get; set; }

    public static bool Fog { get; set; }

    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    public static float FogStartDistance { get; set; }

    public static float FogEndDistance { get; set; } = 300f;

    /// <summary>Top of the sky drawn behind cameras that clear to the sky (a gradient stands in for a sky box).</summary>
    public static Color SkyColor { get; set; } = DefaultSkyTop;

    /// <summary>Bottom of that gradient.</summary>
    public static Color SkyHorizonColor { get; set; } = DefaultSkyHorizon;

    private static Color DefaultSkyTop => new(0.45f, 0.66f, 0.9f, 1f);

    private static Color DefaultSkyHorizon => new(0.82f, 0.9f, 0.96f, 1f);

    private static Color DefaultSky => new(0.62f, 0.68f, 0.78f, 1f);

    private static Color DefaultEquator => new(0.45f, 0.48f, 0.5f, 1f);

    private static Color DefaultGround => new(0.3f, 0.28f, 0.25f, 1f);

    /// <summary>Back to the defaults; for a fresh engine boot.</summary>
    public static void Reset()
    {
        AmbientMode = AmbientMode.Trilight;
        AmbientSkyColor = DefaultSky;
        AmbientEquatorColor = DefaultEquator;
        AmbientGroundColor = DefaultGround;
        AmbientIntensity = 1f;
        Sun = null;
        Fog = false;
        FogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        SkyColor = DefaultSkyTop;
        SkyHorizonColor = DefaultSkyHorizon;
    }
}
