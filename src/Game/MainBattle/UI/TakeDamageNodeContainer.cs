using System.Numerics;
using Generated;
using MainBattle.Model;

namespace MainBattle.UI;

/// <summary>The damage-taken stack: every hit the hero takes gets a line of its own.</summary>
public sealed class TakeDamageNodeContainer : HudPopupNodeContainer<TakeDamageNode>
{
    protected override string TemplatePath => RPrefabsExtension.Path_UI_MainBattle_TakeDamageNode;

    public void Show(in HeroTakeDamageInfo info)
    {
        if (TakeNode(out var row, out var pitch) is not { } node)
        {
            return;
        }

        if (node.Rect is { } rect)
        {
            rect.AnchoredPosition = new Vector2(0f, -row * pitch);
        }

        node.Play(info, CompletedHandler);
    }
}
