using Engine.UI;

namespace Bubble;

/// <summary>
/// The refresh bubble's nodes side by side, centred under it. A nest with more refreshes a day than the bubble is
/// wide for (the training post has a hundred) shrinks its nodes and their gaps alike, so the row stays inside the
/// bubble instead of running off across the battle.
/// </summary>
public sealed class RefreshNodeRow : LayoutGroup
{
    public float NodeSize { get; set; } = 12f;

    public float Spacing { get; set; } = 3f;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        SetLayoutInputForAxis(0f, NaturalWidth(RectChildren.Count), 0f, 0);
    }

    public override void CalculateLayoutInputVertical() => SetLayoutInputForAxis(0f, NodeSize, 0f, 1);

    public override void SetLayoutHorizontal()
    {
        var children = RectChildren;
        var fit = Fit(children.Count);
        var start = (RectTransform.Rect.Width - (NaturalWidth(children.Count) * fit)) / 2f;
        for (var i = 0; i < children.Count; i++)
        {
            SetChildAlongAxis(children[i], 0, start + (i * (NodeSize + Spacing) * fit), NodeSize * fit);
        }
    }

    public override void SetLayoutVertical()
    {
        var children = RectChildren;
        var size = NodeSize * Fit(children.Count);
        for (var i = 0; i < children.Count; i++)
        {
            SetChildAlongAxis(children[i], 1, (RectTransform.Rect.Height - size) / 2f, size);
        }
    }

    private float NaturalWidth(int count) => count <= 0 ? 0f : (count * NodeSize) + ((count - 1) * Spacing);

    // the share of their own size the nodes keep: all of it while the row fits
    private float Fit(int count)
    {
        var natural = NaturalWidth(count);
        var width = RectTransform.Rect.Width;
        return natural <= width || natural <= 0f ? 1f : MathF.Max(0f, width) / natural;
    }
}
