using System.Numerics;

namespace ZamoUI.RecyclerView.Animation;

/// <summary>Told when an item view comes into the viewport and when a re-layout moved one.</summary>
public interface ILayoutAnimation
{
    void OnItemViewAppear(ItemViewWrap itemView, int firstVisiblePosition, int lastVisiblePosition)
    {
    }

    void OnItemViewAppear(ItemViewWrap itemView, int firstVisiblePosition, int lastVisiblePosition,
        RecyclerItemAppearReason appearReason) =>
        OnItemViewAppear(itemView, firstVisiblePosition, lastVisiblePosition);

    void OnItemViewMove(ItemViewWrap itemView, Vector2 preAnchoredPosition)
    {
    }
}
