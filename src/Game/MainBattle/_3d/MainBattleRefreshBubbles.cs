using MainBattle._3d.Entity.Nest;

namespace MainBattle._3d;

/// <summary>
/// Where the battle tells the nests' refresh bubbles to show or go; the bubble display subscribes, and with none
/// subscribed nothing is shown.
/// </summary>
public static class MainBattleRefreshBubbles
{
    public static event Action<MonsterNestEntityController>? Added;

    public static event Action<MonsterNestEntityController>? Removed;

    public static void AddMonsterRefreshBubble(MonsterNestEntityController nest) => Added?.Invoke(nest);

    public static void RemoveMonsterRefreshBubble(MonsterNestEntityController nest) => Removed?.Invoke(nest);
}
