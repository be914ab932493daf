using System.Numerics;

namespace ZamoLibUI.Tests.ZamoUI.RecyclerView;

/// <summary>100 rows of 100 in a viewport of 500: what the list holds after a build, a jump, changes and scrolls.</summary>
public sealed class ScrollEngineTests
{
    [Fact]
    public void A_fresh_list_holds_the_window_and_its_margins()
    {
        using var list = new ListFixture();
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], list.Shown);
        Assert.Equal(800f, list.Content.Rect.Height, 3);
        Assert.Equal(300f, list.RowAt(0).RectTransform.Rect.Width, 3);
        Assert.Equal(0f, list.TopOf(0), 3);
        Assert.Equal(-700f, list.TopOf(7), 3);
    }

    [Fact]
    public void A_jump_lays_the_position_out_at_the_head_edge_with_the_lines_before_it_above()
    {
        using var list = new ListFixture();
        list.ScrollRect.ScrollToPosition(50);
        Assert.Equal(Enumerable.Range(47, 11), list.Shown);
        Assert.Equal(0f, list.TopOf(50), 3);
        Assert.Equal(300f, list.Content.AnchoredPosition.Y, 3);
        Assert.Equal(1100f, list.Content.Rect.Height, 3);
        Assert.Equal(new Vector2(0, 300), list.ScrollRect.DragStartPosition);
    }
}
public sealed class DebugTests(Xunit.Abstractions.ITestOutputHelper o)
{
    [Fact]
    public void Dbg()
    {
        using var list = new ListFixture();
        o.WriteLine($"vb {list.ScrollRect.ViewportBounds} rb {list.ScrollRect.RecyclableViewBounds} shown {string.Join(',', list.Shown)}");
        foreach (var p in list.Shown) o.WriteLine($"{p} top {list.TopOf(p)} h {list.RowAt(p).RectTransform.Rect}");
        o.WriteLine($"content {list.Content.Rect} {list.Content.AnchoredPosition} self {list.Rect.Rect} {list.Rect.Position}");
    }
}
