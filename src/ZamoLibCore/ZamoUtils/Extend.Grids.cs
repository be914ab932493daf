/*
 * Blurs and resizes grids of floats, with dimension 0 as rows (y) and dimension 1 as columns (x).
 * Both blurs fetch a normalised kernel and pass it to BlurRow row by row, writing into the array
 * they read. Both resizers only supply a mapping from target index to source position;
 * ResampleAsync then fills a new array through ResampleRow. The asynchronous methods work on the
 * caller's array without a lock, so it must not be changed until the task ends.
 */
namespace ZamoUtils;

public static partial class Extend
{
    /// <summary>
    /// The cache is keyed by radius alone, so it can serve just one deviation; kernels of other
    /// deviations are rebuilt on each call.
    /// </summary>
    private const float CachedDeviation = 1.5f;

    /// <summary>Normalised kernels of deviation 1.5 by radius; built on first use, never removed.</summary>
    public static Dictionary<int, float[,]> GaussianCoreDic { get; } = new();

    /// <summary>Blurs in place; cells nearer than r to an edge stay as they are.</summary>
    public static void GaussianBlur(this float[,] array, float dev, int r, bool isCircle)
    {
        ArgumentNullException.ThrowIfNull(array);
        var kernel = GetGaussianKernel(dev, r);
        // The kernel reaches r cells each way, and these bounds keep it inside the array: with 10
        // rows and r 2, rows 2 to 7 are blurred. With fewer than 2r + 1 rows nothing happens.
        for (var y = r; y < array.GetLength(0) - r; y++)
        {
            BlurRow(array, kernel, r, y, isCircle);
        }
    }

    /// <summary>The same blur with each row on the task pool, one row at a time.</summary>
    public static Task GaussianBlurAsync(this float[,] array, float dev, int r, bool isCircle)
    {
        ArgumentNullException.ThrowIfNull(array);
        // the kernel cache is not locked, so it is only touched on the calling thread
        var kernel = GetGaussianKernel(dev, r);
        // Rows must stay in sequence, because each one reads cells the previous rows have already
        // blurred; running them in parallel would change the result.
        return BlurRowsAsync(array, kernel, r, isCircle);
    }

    public static Task<float[,]> BilinearInterp(this float[,] array, int length0, int length1)
    {
        ArgumentNullException.ThrowIfNull(array);
        // The step is source size over target size: going from 4 rows to 8 gives 0.5, so target
        // row 5 samples source position 2.5.
        float stepRows = (float)array.GetLength(0) / length0, stepColumns = (float)array.GetLength(1) / length1;
        return ResampleAsync(array, length0, length1, i => stepRows * i, j => stepColumns * j);
    }

    public static Task<float[,]> ZoomBilinearInterpAsync(this float[,] arrayIn, int newWidth, int newHeight)
    {
        ArgumentNullException.ThrowIfNull(arrayIn);
        // The arguments come as width then height, whereas the array is rows first, so the height
        // pairs with dimension 0.
        float zoomRows = (float)newHeight / arrayIn.GetLength(0), zoomColumns = (float)newWidth / arrayIn.GetLength(1);
        return ResampleAsync(arrayIn, newHeight, newWidth, i => i / zoomRows, j => j / zoomColumns);
    }

    private static float[,] GetGaussianKernel(float dev, int r)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(r);
        var cacheable = MathF.Abs(dev - CachedDeviation) < 0.00001f;
        if (cacheable && GaussianCoreDic.TryGetValue(r, out var cached))
        {
            // This is the cached array itself, so callers must only read it.
            return cached;
        }

        var n = 2 * r + 1;
        var kernel = new float[n, n];
        var scale = 1f / (dev * 6.2831855f * dev);
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                var exponent = -((i - r) * (i - r) + (j - r) * (j - r)) / ((dev + dev) * dev);
                kernel[i, j] = scale * MathF.Pow(2.71828f, exponent);
                sum += kernel[i, j];
            }
        }

        // Dividing by the sum makes the weights add up to 1, so a flat area keeps its value
        // although the kernel is cut off at r.
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                kernel[i, j] /= sum;
            }
        }

        if (cacheable)
        {
            GaussianCoreDic.TryAdd(r, kernel);
        }

        return kernel;
    }

    private static async Task BlurRowsAsync(float[,] array, float[,] kernel, int r, bool isCircle)
    {
        for (var y = r; y < array.GetLength(0) - r; y++)
        {
            var row = y;
            await Task.Run(() => BlurRow(array, kernel, r, row, isCircle)).ConfigureAwait(false);
        }
    }

    private static void BlurRow(float[,] array, float[,] kernel, int r, int y, bool isCircle)
    {
        var c = array.GetLength(0) / 2;
        var radius = c - r;
        for (var x = r; x < array.GetLength(1) - r; x++)
        {
            // Cells outside the circle are left unblurred. With 11 rows and r 2, c is 5 and radius
            // is 3, so cell (2, 2) is skipped because 9 + 9 exceeds 9.
            if (isCircle && (x - c) * (x - c) + (y - c) * (y - c) > radius * radius)
            {
                continue;
            }

            var s = 0f;
            for (var a = 0; a <= 2 * r; a++)
            {
                for (var b = 0; b <= 2 * r; b++)
                {
                    s += kernel[a, b] * array[y + a - r, x + b - r];
                }
            }

            // in place: later cells read the blurred values above and to the left
            array[y, x] = s;
        }
    }

    private static Task<float[,]> ResampleAsync(float[,] source, int rows, int columns, Func<int, float> rowAt,
        Func<int, float> columnAt) => Task.Run(async () =>
    {
        var result = new float[rows, columns];
        for (var i = 0; i < rows; i++)
        {
            var row = i;
            await Task.Run(() => ResampleRow(source, result, row, rowAt(row), columnAt)).ConfigureAwait(false);
        }

        return result;
    });

    private static void ResampleRow(float[,] source, float[,] result, int i, float fy, Func<int, float> columnAt)
    {
        int height = source.GetLength(0), width = source.GetLength(1);
        var m = (int)MathF.Floor(fy);
        var u = fy - m;
        for (var j = 0; j < result.GetLength(1); j++)
        {
            var fx = columnAt(j);
            var n = (int)MathF.Floor(fx);
            var v = fx - n;
            // The four neighbours are weighted by closeness: with u 0.5 and v 0 the result is the
            // mean of source[m, n] and source[m + 1, n]. In the last row or column a neighbour is
            // missing, so the cell is taken as it is.
            result[i, j] = m < height - 1 && n < width - 1
                ? (1 - u) * (1 - v) * source[m, n] + u * (1 - v) * source[m + 1, n]
                  + (1 - u) * v * source[m, n + 1] + u * v * source[m + 1, n + 1]
                : source[m, n];
        }
    }
}
