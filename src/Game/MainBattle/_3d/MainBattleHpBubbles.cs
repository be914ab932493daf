using MainBattle._3d.Entity.Unit;

namespace MainBattle._3d;

/// <summary>
/// Where the battle tells the HP bubbles about its units: shown again, hidden while asleep, or taken away. The bubble
/// display subscribes; with none subscribed nothing is shown.
/// </summary>
public static class MainBattleHpBubbles
{
    public static event Action<MainBattleUnitEntityController>? Resumed;

    public static event Action<MainBattleUnitEntityController>? Suspended;

    public static event Action<MainBattleUnitEntityController>? Removed;

    public static void ResumeHpBubble(MainBattleUnitEntityController? unit)
    {
        if (unit is not null)
        {
            Resumed?.Invoke(unit);
        }
    }

    public static void SuspendHpBubble(MainBattleUnitEntityController? unit)
    {
        if (unit is not null)
        {
            Suspended?.Invoke(unit);
        }
    }

    public static void RemoveHpBubble(MainBattleUnitEntityController? unit)
    {
        if (unit is not null)
        {
            Removed?.Invoke(unit);
        }
    }
}
