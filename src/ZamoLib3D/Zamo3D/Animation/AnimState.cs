namespace Zamo3D;

/// <summary>An animation asked for on a layer, and its speed.</summary>
public readonly record struct AnimState(string animName, float speed);
