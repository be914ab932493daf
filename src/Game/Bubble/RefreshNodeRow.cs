using Engine.UI;

namespace Bubble;

/// <summary>
/// The refresh bubble's nodes side by side, centred under it. A nest with more refreshes a day than the bubble is
/// wide for shrinks its nodes and their gaps alike, so the row stays inside the bubble instead of running off across
/// the battle; past the smallest size a dot still reads at (the training post has a hundred a day) the nodes wrap
/// onto further rows below, each centred.
/// </summary>
public sealed class RefreshNodeRow : LayoutGroup
{
    public float NodeSize { get; set; } = 12f;

    public float Spacing { get; set; } = 3f;

    public float MinNodeSize { get; set; } = 4f;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        SetLayoutInputForAxis(0f, (NodeSize * RectChildren.Count) + (Spacing * Math.Max(0, RectChildren.Count - 1)), 0f, 0);
    }

    public override void CalculateLayoutInputVertical() => SetLayoutInputForAxis(0f, NodeSize, 0f, 1);

    public override void SetLayoutHorizontal()
    {
        var children = RectChildren;
        var (size, gap, columns) = Arrange(children.Count);
        var width = RectTransform.Rect.Width;
        for (var i = 0; i < children.Count; i++)
        {
            var row = i / columns;
            var inRow = Math.Min(columns, children.Count - (row * columns));
            var start = (width - ((inRow * size) + ((inRow - 1) * gap))) / 2f;
            SetChildAlongAxis(children[i], 0, start + ((i % columns) * (size + gap)), size);
        }
    }

    public override void SetLayoutVertical()
    {
        var children = RectChildren;
        var (size, gap, columns) = Arrange(children.Count);
        // the first row in the middle of the strip, the others below it
        var top = (RectTransform.Rect.Height - size) / 2f;
        for (var i = 0; i < children.Count; i++)
        {
            SetChildAlongAxis(children[i], 1, top + ((i / columns) * (size + gap)), size);
        }
    }

    // node size, gap and nodes a row: the full size while one row holds them, then smaller alike down to the least
    // size, then as many rows of that as needed
    private (float Size, float Gap, int Columns) Arrange(int count)
    {
        var width = MathF.Max(0f, RectTransform.Rect.Width);
        var ratio = Spacing / NodeSize;
        var natural = (count * NodeSize) + (Math.Max(0, count - 1) * Spacing);
        if (count <= 1 || natural <= width)
        {
            return (NodeSize, Spacing, Math.Max(1, count));
        }

        var fitted = width / (count + ((count - 1) * ratio));
        if (fitted >= MinNodeSize)
        {
            return (fitted, fitted * ratio, count);
        }

        var size = MinNodeSize;
        var gap = size * ratio;
        return (size, gap, Math.Max(1, (int)((width + gap) / (size + gap))));
    }
}
