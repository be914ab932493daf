using System.Numerics;

namespace Engine.Particles;

/// <summary>Where new particles start and which way they fly. Disabled: from the centre along +Z.</summary>
[Serializable]
public sealed class ShapeModule
{
    [field: SerializeField] public bool Enabled { get; set; } = true;

    [field: SerializeField] public ParticleSystemShapeType ShapeType { get; set; } = ParticleSystemShapeType.Cone;

    [field: SerializeField] public float Radius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    [field: SerializeField] public float Angle { get; set; } = 25f;

    /// <summary>Size of the box.</summary>
    [field: SerializeField] public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>A start position and unit direction in the emitter's local space.</summary>
    internal void Sample(ref ParticleRandom random, out Vector3 position, out Vector3 direction)
    {
        if (!Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }

        switch (ShapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                {
                    direction = random.OnUnitSphere();
                    if (ShapeType == ParticleSystemShapeType.Hemisphere && direction.Z < 0f)
                    {
                        direction.Z = -direction.Z;
                    }

                    position = direction * (Radius * MathF.Cbrt(random.Next01()));
                    break;
                }

            case ParticleSystemShapeType.Box:
                {
                    var s = Scale;
                    position = new Vector3((random.Next01() - 0.5f) * s.X, (random.Next01() - 0.5f) * s.Y,
                        (random.Next01() - 0.5f) * s.Z);
                    direction = Vector3.UnitZ;
                    break;
                }

            default:
                {
                    // a point on the base disc; the direction opens outwards with the distance from the axis
                    var a = random.Next01() * MathF.Tau;
                    var r = MathF.Sqrt(random.Next01());
                    var (sin, cos) = MathF.SinCos(a);
                    position = new Vector3(cos * r * Radius, sin * r * Radius, 0f);
                    var tilt = MathF.Tan(System.Math.Clamp(Angle, 0f, 89f) * (MathF.PI / 180f)) * r;
                    direction = Vector3.Normalize(new Vector3(cos * tilt, sin * tilt, 1f));
                    break;
                }
        }
    }
}
