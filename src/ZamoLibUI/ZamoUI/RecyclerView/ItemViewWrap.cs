using System.Numerics;
using Engine.UI;

namespace ZamoUI.RecyclerView;

/// <summary>An item view with what the list keeps about it.</summary>
public sealed class ItemViewWrap
{
    public ItemViewWrap(int itemType, RecyclerItemView itemView, RectTransform rectTransform)
    {
        ArgumentNullException.ThrowIfNull(itemView);
        ArgumentNullException.ThrowIfNull(rectTransform);
        ItemType = itemType;
        ItemView = itemView;
        RectTransform = rectTransform;
    }

    public int ItemType { get; }

    public RecyclerItemView ItemView { get; }

    public RectTransform RectTransform { get; }

    /// <summary>The height of the grid line the view sits in; 0 in a linear list.</summary>
    public float LineHeight { get; set; }

    /// <summary>Where the view stood before a re-layout moved it; empty otherwise.</summary>
    public Vector2? PreAnchoredPosition { get; set; }

    public float Width => RectTransform.Rect.Width;

    public float Height => RectTransform.Rect.Height;
}
