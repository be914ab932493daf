using System.Numerics;
using Engine.UI;

namespace ZamoUI.RecyclerView.Layout;

/// <summary>
/// Decides where a list's item views go, line by line: the scroll engine only asks it to add the line after the
/// tail or before the head, to take a line out, and where the line of a position starts. Coordinates are anchored
/// positions in the content from its top-left corner, y up, so lines below the first have negative y.
/// </summary>
public abstract class LayoutManager
{
    public enum ScrollOrientation
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>The list laid out; the scroll rect sets it when it takes the manager.</summary>
    public RecyclerScrollRect? ScrollRect { get; set; }

    public abstract ScrollOrientation Orientation { get; }

    /// <summary>The first view of the last shown line.</summary>
    public abstract ItemViewWrap? FirstOfTailLine { get; }

    /// <summary>The first view of the second shown line.</summary>
    public abstract ItemViewWrap? FirstOfSecondHeadLine { get; }

    /// <summary>The first view of the last-but-one shown line.</summary>
    public abstract ItemViewWrap? FirstOfSecondTailLine { get; }

    public abstract int FirstAdapterPositionOfLine(int anyAdapterPositionInLine);

    /// <summary>Lays out the line starting at the position after the pool's last line.</summary>
    public abstract (int Items, float Size) AppendLine(int fromAdapterPosition, PendingItemViewsPool? pending);

    /// <summary>Lays out the line ending at the position before the pool's head line.</summary>
    public abstract (int Items, float Size) PrependLine(int fromAdapterPosition);

    /// <summary>Takes the line starting at the position out, into the pending pool or else the repo.</summary>
    public abstract (int Items, float Size) RecycleLine(int fromAdapterPosition, PendingItemViewsPool? pending);

    public abstract void OnDataSetChanged();

    public abstract void OnRefactorAffectedRange(int affectedPositionStart);

    protected RecyclerScrollRect List => ScrollRect ?? throw new InvalidOperationException("The layout manager has no list");

    protected ItemViewsPool Pool => List.ItemViewsPool;

    protected RecyclerView.ViewAdapter Adapter =>
        List.Adapter ?? throw new InvalidOperationException("The list has no adapter");

    protected RectTransform Content => List.Content ?? throw new InvalidOperationException("The list has no content");

    /// <summary>A parked or new view for the position's type, not yet placed.</summary>
    protected ItemViewWrap RequestFor(int position) => List.RequestItemView(Adapter.GetItemType(position));

    /// <summary>Puts a fresh view into the content at the sibling index and binds it to the position.</summary>
    protected void AttachAndBind(ItemViewWrap view, int position, int siblingIndex)
    {
        ArgumentNullException.ThrowIfNull(view);
        var rect = view.RectTransform;
        var content = Content;
        if (!ReferenceEquals(rect.Parent, content))
        {
            rect.SetParent(content, false);
        }

        rect.SetSiblingIndex(siblingIndex);
        view.ItemView.AdapterPosition = position;
        Adapter.BindItem(view.ItemView, position);
        // a bound text that wraps gives the view its final size before it is placed
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        view.PreAnchoredPosition = null;
    }

    /// <summary>Places a view; a reused one that moves remembers where it stood, for the move animation.</summary>
    protected static void Place(ItemViewWrap view, Vector2 anchoredPosition, bool reused)
    {
        ArgumentNullException.ThrowIfNull(view);
        var rect = view.RectTransform;
        if (!reused)
        {
            rect.AnchoredPosition = anchoredPosition;
            view.PreAnchoredPosition = null;
            return;
        }

        var before = rect.AnchoredPosition;
        rect.AnchoredPosition = anchoredPosition;
        view.PreAnchoredPosition = MathF.Abs(before.X - anchoredPosition.X) > 0.01f ||
                                   MathF.Abs(before.Y - anchoredPosition.Y) > 0.01f
            ? before
            : null;
    }

    protected static void SetSize(ItemViewWrap view, float width, float height) =>
        view.RectTransform.SizeDelta = new Vector2(width, height);
}
