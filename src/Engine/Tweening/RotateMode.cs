namespace Engine.Tweening;

/// <summary>How a rotation tween given in Euler angles turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation.</summary>
    Fast,

    /// <summary>Each Euler angle moves to its end value, so turns past 360 degrees are kept.</summary>
    FastBeyond360,
}
