using System.Numerics;

namespace Engine.Navigation;

/// <summary>Result of a navigation mesh query.</summary>
public struct NavMeshHit
{
    public Vector3 Position;

    /// <summary>The area bit of the found point (1 &lt;&lt; area index).</summary>
    public int Mask;

    public float Distance;

    public bool Hit;
}
