namespace ZamoUtils;

/// <summary>Which vector of a transform <c>SetX</c>, <c>SetY</c> and <c>SetZ</c> change.</summary>
public enum VectorType
{
    LocalPosition = 0,
    Position = 1,

    /// <summary>Local Euler angles in degrees.</summary>
    LocalAngle = 2,

    /// <summary>World Euler angles in degrees.</summary>
    Angle = 3,
    LocalScale = 4,
}
