using System.Numerics;

namespace Engine.Raylib.Rendering;

/// <summary>Lighting inputs shared by every draw of one camera pass.</summary>
internal struct FrameLighting
{
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 AmbientSky;
    public Vector3 AmbientEquator;
    public Vector3 AmbientGround;
    public Vector3 CameraPosition;

    /// <summary>x: on (1) or off (0), y: start distance, z: end distance.</summary>
    public Vector4 Fog;
    public Vector3 FogColor;

    /// <summary>0 turns shadow lookups off.</summary>
    public float ShadowStrength;
    public float ShadowTexel;
    public Matrix4x4 LightViewProjection;
}
