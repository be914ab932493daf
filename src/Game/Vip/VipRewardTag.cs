namespace Vip;

/// <summary>How the VIP screen presents a perk at a level.</summary>
public enum VipRewardTag
{
    New = 1,
    Up = 2,
    Regular = 3,
}
