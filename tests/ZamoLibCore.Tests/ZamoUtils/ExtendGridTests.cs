/*
 * Checks the grid extensions, blur and bilinear zoom, on small float arrays whose results can be
 * worked out by hand. Ramp supplies the input for most tests. The blur writes into the grid it is
 * called on, so tests keep a clone or build a second Ramp to compare with.
 */
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils;

public sealed class ExtendGridTests
{
    private static float[,] Ramp(int rows, int columns)
    {
        var g = new float[rows, columns];
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                // The square matters: a symmetric blur leaves a linear slope unchanged, so without
                // the curve along j the centre cell would keep its value.
                g[i, j] = i * 10 + j * j;
            }
        }

        return g;
    }

    [Fact]
    public void Blur_changes_only_cells_away_from_the_edges()
    {
        var grid = Ramp(7, 7);
        var before = (float[,])grid.Clone();
        grid.GaussianBlur(1.2f, 2, false);
        for (var i = 0; i < 7; i++)
        {
            for (var j = 0; j < 7; j++)
            {
                // Radius 2 needs two neighbours on each side, so in a 7 by 7 grid only indices 2
                // to 4 have a full window.
                var inner = i is >= 2 and <= 4 && j is >= 2 and <= 4;
                Assert.True(inner || grid[i, j] == before[i, j], $"[{i},{j}]");
            }
        }

        Assert.NotEqual(before[3, 3], grid[3, 3]);

        var same = Ramp(5, 5);
        same.GaussianBlur(1.5f, 0, false);
        Assert.Equal(Ramp(5, 5), same);

        var uniform = new float[6, 6];
        foreach (var (i, j) in Enumerable.Range(0, 36).Select(n => (n / 6, n % 6)))
        {
            uniform[i, j] = 4;
        }

        // A constant grid stays constant only if the weights applied to a cell sum to one.
        uniform.GaussianBlur(1.5f, 1, true);
        Assert.All(uniform.Cast<float>(), v => Assert.Equal(4f, v, 0.0001f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Ramp(3, 3).GaussianBlur(1.5f, -1, false));
    }

    [Fact]
    public async Task Async_blur_matches_the_in_place_blur()
    {
        var sync = Ramp(9, 8);
        var async = Ramp(9, 8);
        sync.GaussianBlur(1.1f, 1, true);
        await async.GaussianBlurAsync(1.1f, 1, true);
        Assert.Equal(sync, async);
    }

    [Fact]
    public void Only_kernels_of_deviation_one_and_a_half_are_kept()
    {
        // radius 6 is used by no other test, so the cache entry is ours
        Ramp(14, 14).GaussianBlur(1.5f, 6, false);
        var stored = Extend.GaussianCoreDic[6];
        // The clone catches a rewrite of the stored array in place, which Assert.Same alone would
        // miss.
        var copy = (float[,])stored.Clone();
        Ramp(14, 14).GaussianBlur(2f, 6, false);
        Assert.Same(stored, Extend.GaussianCoreDic[6]);
        Assert.Equal(copy, Extend.GaussianCoreDic[6]);
        Assert.Equal(1f, stored.Cast<float>().Sum(), 0.0001f);
    }

    [Fact]
    public async Task Zoom_interpolates_between_cells_and_repeats_the_last_ones()
    {
        float[,] source = { { 0, 1 }, { 2, 3 } };
        var zoomed = await source.ZoomBilinearInterpAsync(4, 4);
        // Doubling the size steps half a source cell, so [1, 1] is the mean of 0, 1, 2 and 3.
        Assert.Equal(1.5f, zoomed[1, 1]);
        Assert.Equal(1.0f, zoomed[1, 0]);
        Assert.Equal(0.5f, zoomed[0, 1]);
        Assert.Equal(2f, zoomed[2, 0]);
        Assert.Equal(3f, zoomed[3, 3]);
        Assert.Equal(1f, zoomed[0, 3]);

        var grid = Ramp(4, 5);
        Assert.Equal(grid, await grid.BilinearInterp(4, 5));
        // The zoom takes the column count first, while BilinearInterp above is given rows first.
        var wide = await source.ZoomBilinearInterpAsync(4, 2);
        Assert.Equal((2, 4), (wide.GetLength(0), wide.GetLength(1)));
    }
}
