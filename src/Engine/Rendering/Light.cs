using System.Numerics;

namespace Engine.Rendering;

/// <summary>A light source; the renderer lights the scene with the brightest enabled directional light.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> EnabledLights = [];

    static Light() => EngineRuntime.StateReset += EnabledLights.Clear;

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public LightShadows Shadows { get; set; } = LightShadows.None;

    public float ShadowStrength { get; set; } = 1f;

    public float Range { get; set; } = 10f;

    public int CullingMask { get; set; } = -1;

    /// <summary>Direction the light travels, in world space (the object's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>Enabled lights in enable order; the live list.</summary>
    public static IReadOnlyList<Light> AllLights => EnabledLights;

    /// <summary>The directional light with the highest intensity (first wins ties), or null.</summary>
    public static Light? MainDirectional
    {
        get
        {
            Light? best = null;
            foreach (var l in EnabledLights)
            {
                if (l.Exists() && l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity))
                {
                    best = l;
                }
            }

            return best;
        }
    }

    private protected override void EngineEnable()
    {
        if (!EnabledLights.Contains(this))
        {
            EnabledLights.Add(this);
        }
    }

    private protected override void EngineDisable() => EnabledLights.Remove(this);
}
