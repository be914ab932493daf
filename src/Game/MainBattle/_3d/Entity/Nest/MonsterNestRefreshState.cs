namespace MainBattle._3d.Entity.Nest;

/// <summary>What a nest's refresh bubble shows: the day's refreshes and the running cooldown.</summary>
public readonly record struct MonsterNestRefreshState
{
    public MonsterNestRefreshState(int totalTimes, int refreshedTimes, bool isCoolingDown, float remainingCooldown,
        float totalCooldown)
    {
        TotalTimes = Math.Max(0, totalTimes);
        RemainingCooldown = MathF.Max(0f, remainingCooldown);
        IsCoolingDown = isCoolingDown && remainingCooldown > 0f;
        RefreshedTimes = Math.Clamp(refreshedTimes, 0, TotalTimes);
        TotalCooldown = MathF.Max(totalCooldown, RemainingCooldown);
    }

    public int TotalTimes { get; }

    public int RefreshedTimes { get; }

    public bool IsCoolingDown { get; }

    public float RemainingCooldown { get; }

    public float TotalCooldown { get; }

    /// <summary>1 when a cooldown starts, falling to 0.</summary>
    public float CooldownProgress => TotalCooldown > 0f ? Math.Clamp(RemainingCooldown / TotalCooldown, 0f, 1f) : 0f;
}
