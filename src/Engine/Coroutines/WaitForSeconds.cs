namespace Engine;

/// <summary>Waits this many seconds of game time (stops while the time scale is 0). Reusable.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
