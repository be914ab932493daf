namespace Engine.Animation;

/// <summary>What a clip curve drives on the object it is bound to.</summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,

    /// <summary>Local rotation as Euler degrees, like <see cref="Transform.LocalEulerAngles"/>.</summary>
    LocalEulerX,
    LocalEulerY,
    LocalEulerZ,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,

    /// <summary>The object's active flag: on at 0.5 and above.</summary>
    Active,

    /// <summary>A float of the first material of the object's renderer, named by the binding.</summary>
    MaterialFloat,
}
