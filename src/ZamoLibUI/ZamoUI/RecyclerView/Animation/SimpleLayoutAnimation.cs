using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace ZamoUI.RecyclerView.Animation;

/// <summary>Slides a moved view from its old place to its new one.</summary>
public sealed class SimpleLayoutAnimation : ILayoutAnimation
{
    public const float MoveDuration = 0.2f;

    public void OnItemViewMove(ItemViewWrap itemView, Vector2 preAnchoredPosition)
    {
        ArgumentNullException.ThrowIfNull(itemView);
        var rect = itemView.RectTransform;
        Tweens.Kill(rect);
        rect.DOAnchorPos(rect.AnchoredPosition, MoveDuration).From(preAnchoredPosition).SetUnscaledTime();
    }
}
