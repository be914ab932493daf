using System.Numerics;
using Generated;
using MainBattle.Business;

namespace MainBattle.UI;

/// <summary>The reward stack: every attribute reward gets a line; weapon level-ups have their own banner.</summary>
public sealed class MonsterRewardNodeContainer : HudPopupNodeContainer<MonsterRewardNode>
{
    protected override string TemplatePath => RPrefabsExtension.Path_UI_MainBattle_MonsterRewardNode;

    public void Show(in MainBattleReward reward)
    {
        if (reward.Type is MainBattleRewardType.None or MainBattleRewardType.WeaponLevelUp)
        {
            return;
        }

        if (TakeNode(out var row, out var pitch) is not { } node)
        {
            return;
        }

        node.Play(reward, new Vector2(0f, -pitch * row), pitch, CompletedHandler);
    }
}
