using System.Numerics;
using Engine.Physics;

namespace ZamoUtils;

public static partial class Extend
{
    /// <summary>Stops <paramref name="body"/>: no spin and no motion.</summary>
    public static void ResetDynamics(this Rigidbody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        body.AngularVelocity = Vector3.Zero;
        body.Velocity = Vector3.Zero;
    }
}
