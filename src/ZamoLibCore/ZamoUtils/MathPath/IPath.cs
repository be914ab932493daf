using System.Numerics;

namespace ZamoUtils.MathPath;

/// <summary>A motion along a path as a function of time.</summary>
public interface IPath
{
    /// <summary>The point at sec seconds from the start.</summary>
    Vector3 GetPointAt(float sec);

    /// <summary>The motion's duration in seconds.</summary>
    float GetFullTime();
}
