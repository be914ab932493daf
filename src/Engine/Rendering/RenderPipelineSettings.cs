namespace Engine.Rendering;

/// <summary>Quality settings of the forward pipeline the renderer implements.</summary>
public sealed class RenderPipelineSettings
{
    private int _mainLightShadowResolution = 2048;

    static RenderPipelineSettings() => EngineRuntime.StateReset += () => Current = new RenderPipelineSettings();

    /// <summary>The settings in use; never null.</summary>
    public static RenderPipelineSettings Current { get; set; } = new();

    /// <summary>Name of the pipeline kind, for code that checks it is configuring the pipeline it expects.</summary>
    public string PipelineName => "Forward";

    /// <summary>Side of the main light's shadow map in texels; values are rounded to a power of two in 256..4096.</summary>
    public int MainLightShadowResolution
    {
        get => _mainLightShadowResolution;
        set
        {
            var v = System.Math.Clamp(value, 256, 4096);
            _mainLightShadowResolution = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)v);
        }
    }

    public bool SupportsMainLightShadows { get; set; } = true;

    /// <summary>How far in front of the camera the main light's shadows reach, in world units.</summary>
    public float ShadowDistance { get; set; } = 50f;

    /// <summary>Scale of the 3D picture against the window (dynamic resolution); 1 is full size.</summary>
    public float RenderScale { get; set; } = 1f;
}
