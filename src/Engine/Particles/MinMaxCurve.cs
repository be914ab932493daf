namespace Engine.Particles;

/// <summary>How a <see cref="MinMaxCurve"/> picks its value.</summary>
public enum ParticleSystemCurveMode
{
    Constant,
    TwoConstants,
}

/// <summary>A particle value: one constant, or a random pick between two.</summary>
[Serializable]
public struct MinMaxCurve
{
    public ParticleSystemCurveMode Mode;
    public float Constant;
    public float ConstantMin;
    public float ConstantMax;

    public MinMaxCurve(float constant)
    {
        Mode = ParticleSystemCurveMode.Constant;
        Constant = constant;
        ConstantMin = constant;
        ConstantMax = constant;
    }

    public MinMaxCurve(float min, float max)
    {
        Mode = ParticleSystemCurveMode.TwoConstants;
        Constant = max;
        ConstantMin = min;
        ConstantMax = max;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value at <paramref name="lerp"/> in 0..1 between the two constants; the constant otherwise.</summary>
    public readonly float Evaluate(float lerp) => Mode == ParticleSystemCurveMode.TwoConstants
        ? ConstantMin + (ConstantMax - ConstantMin) * lerp
        : Constant;

    /// <summary>The largest value this can give.</summary>
    public readonly float Max => Mode == ParticleSystemCurveMode.TwoConstants ? MathF.Max(ConstantMin, ConstantMax) : Constant;
}
