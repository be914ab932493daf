namespace Bubble;

/// <summary>What a refresh bubble shows: the day's refreshes and the running cooldown, kept within range.</summary>
public readonly record struct RefreshBubbleState
{
    public RefreshBubbleState(int totalTimes, int refreshedTimes, bool isCoolingDown, float remainingCooldown,
        float totalCooldown)
    {
        TotalTimes = Math.Max(0, totalTimes);
        RefreshedTimes = Math.Clamp(refreshedTimes, 0, TotalTimes);
        RemainingCooldown = float.IsNaN(remainingCooldown) ? 0f : MathF.Max(0f, remainingCooldown);
        IsCoolingDown = isCoolingDown && RemainingCooldown > 0f;
        TotalCooldown = float.IsNaN(totalCooldown) ? RemainingCooldown : MathF.Max(totalCooldown, RemainingCooldown);
    }

    public int TotalTimes { get; }

    public int RefreshedTimes { get; }

    public bool IsCoolingDown { get; }

    public float RemainingCooldown { get; }

    public float TotalCooldown { get; }

    /// <summary>1 when a cooldown starts, falling to 0; 0 without a positive total.</summary>
    public float CooldownProgress => TotalCooldown > 0f ? Math.Clamp(RemainingCooldown / TotalCooldown, 0f, 1f) : 0f;
}
