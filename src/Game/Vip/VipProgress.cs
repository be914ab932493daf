namespace Vip;

/// <summary>A VIP level and the total experience against the next threshold.</summary>
public readonly record struct VipProgress(int Level, decimal DisplayExp, decimal TargetExp, float NormalizedProgress);
