using System.Numerics;
using Engine;
using Engine.Raylib.UI;

namespace Game.Desktop.Tests;

/// <summary>
/// Runs of one state may draw UI pieces out of list order, but never two overlapping pieces in the other order.
/// </summary>
public sealed class UIBatchRunTests
{
    [Fact]
    public void Overlapping_pieces_keep_their_order_across_runs()
    {
        // more pieces than the join window, so the far-back rule is crossed too
        var random = new System.Random(7);
        var pieces = new UIBatch.Piece[700];
        for (var i = 0; i < pieces.Length; i++)
        {
            var min = new Vector2(random.Next(0, 300), random.Next(0, 300));
            pieces[i] = Piece((uint)random.Next(1, 5), min, min + new Vector2(random.Next(1, 60), random.Next(1, 60)));
        }

        var runs = new List<UIBatch.Run>();
        UIBatch.AssignRuns(pieces, runs);

        for (var j = 0; j < pieces.Length; j++)
        {
            Assert.Equal(runs[pieces[j].Run].State, pieces[j].State);
            for (var i = 0; i < j; i++)
            {
                var overlap = pieces[i].Min.X < pieces[j].Max.X && pieces[j].Min.X < pieces[i].Max.X
                    && pieces[i].Min.Y < pieces[j].Max.Y && pieces[j].Min.Y < pieces[i].Max.Y;
                Assert.False(overlap && pieces[i].Run > pieces[j].Run,
                    $"piece {i} (run {pieces[i].Run}) overlaps later piece {j} (run {pieces[j].Run}) yet draws after it");
            }
        }

        Assert.Equal(pieces.Length * 6, runs.Sum(r => r.IndexCount));
    }

    [Fact]
    public void Labels_of_a_bar_two_texts_and_an_icon_each_draw_in_four_runs_however_many_there_are()
    {
        // a unit label: a bar sprite, two texts from two glyph atlases over it, an icon of the bar's atlas over the second
        var pieces = new List<UIBatch.Piece>();
        for (var label = 0; label < 12; label++)
        {
            var x = label * 100f;
            pieces.Add(Piece(1, new Vector2(x, 0), new Vector2(x + 90, 20)));
            pieces.Add(Piece(2, new Vector2(x + 5, 2), new Vector2(x + 40, 18)));
            pieces.Add(Piece(3, new Vector2(x + 45, 2), new Vector2(x + 70, 18)));
            pieces.Add(Piece(1, new Vector2(x + 65, 0), new Vector2(x + 85, 20)));
        }

        var runs = new List<UIBatch.Run>();
        var span = pieces.ToArray();
        UIBatch.AssignRuns(span, runs);

        Assert.Equal([1u, 2u, 3u, 1u], runs.Select(r => r.State.Texture));
    }

    private static UIBatch.Piece Piece(uint texture, Vector2 min, Vector2 max) => new()
    {
        State = new UIBatch.State(texture, null, null, false, default(Rect)),
        IndexCount = 6,
        Min = min,
        Max = max,
    };
}
