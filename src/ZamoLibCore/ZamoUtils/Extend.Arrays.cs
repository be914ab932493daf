/*
 * Joins and cuts two- and three-dimensional arrays by copying elements into a newly allocated
 * result, leaving the inputs untouched. The digit in a Concat name is the dimension that grows;
 * the other dimensions must match, and a mismatch throws before anything is allocated. The
 * three-dimensional versions differ only in that check and then share Concat3, while the
 * two-dimensional ones carry their own loops. GetPart goes the other way and copies a block out.
 * Elements are copied by assignment, so reference-type elements are shared with the source.
 */
namespace ZamoUtils;

public static partial class Extend
{
    /// <summary>The rows of a, then the rows of b.</summary>
    public static T[,] Concat0<T>(this T[,] a, T[,] b)
    {
        if (a.GetLength(1) != b.GetLength(1))
        {
            throw new ArgumentException("Two arrays have different lengths of second dimension");
        }

        int a0 = a.GetLength(0), b0 = b.GetLength(0), len1 = a.GetLength(1);
        var result = new T[a0 + b0, len1];
        for (var i = 0; i < a0; i++)
        {
            for (var j = 0; j < len1; j++)
            {
                result[i, j] = a[i, j];
            }
        }

        for (var i = 0; i < b0; i++)
        {
            for (var j = 0; j < len1; j++)
            {
                // Rows of b start right after the last row of a: with a of 2x3 and b of 4x3 the
                // result is 6x3, and row 0 of b lands in row 2.
                result[a0 + i, j] = b[i, j];
            }
        }

        return result;
    }

    /// <summary>Each row of a followed by the same row of b.</summary>
    public static T[,] Concat1<T>(this T[,] a, T[,] b)
    {
        if (a.GetLength(0) != b.GetLength(0))
        {
            throw new ArgumentException("Two arrays have different lengths of first dimension");
        }

        int len0 = a.GetLength(0), a1 = a.GetLength(1), b1 = b.GetLength(1);
        var result = new T[len0, a1 + b1];
        for (var i = 0; i < len0; i++)
        {
            for (var j = 0; j < a1; j++)
            {
                result[i, j] = a[i, j];
            }

            for (var j = 0; j < b1; j++)
            {
                // Columns of b are shifted by the width of a: with a of 2x3 and b of 2x2, b[1, 0]
                // goes to result[1, 3].
                result[i, a1 + j] = b[i, j];
            }
        }

        return result;
    }

    public static T[,,] Concat0<T>(this T[,,] a, T[,,] b)
    {
        if (a.GetLength(1) != b.GetLength(1) || a.GetLength(2) != b.GetLength(2))
        {
            throw new ArgumentException("两个数组二三维的长度要相等");
        }

        // Concat3 does not compare sizes itself, so the check above has to come first.
        return Concat3(a, b, 0);
    }

    public static T[,,] Concat1<T>(this T[,,] a, T[,,] b)
    {
        if (a.GetLength(0) != b.GetLength(0) || a.GetLength(2) != b.GetLength(2))
        {
            throw new ArgumentException("两个数组一三维的长度要相等");
        }

        return Concat3(a, b, 1);
    }

    public static T[,,] Concat2<T>(this T[,,] a, T[,,] b)
    {
        if (a.GetLength(0) != b.GetLength(0) || a.GetLength(1) != b.GetLength(1))
        {
            throw new ArgumentException("两个数组一二维的长度要相等");
        }

        return Concat3(a, b, 2);
    }

    public static T[,] GetPart<T>(this T[,] array, int base0, int base1, int length0, int length1)
    {
        ArgumentNullException.ThrowIfNull(array);
        // The end of the block is exclusive, so a block that reaches exactly to the edge passes:
        // in a 5x5 array, base 3 with length 2 reads indices 3 and 4. A length of 0 gives an empty
        // array.
        if (base0 + length0 > array.GetLength(0) || base1 + length1 > array.GetLength(1))
        {
            throw new ArgumentException("索引超出范围");
        }

        var result = new T[length0, length1];
        for (var i = 0; i < length0; i++)
        {
            for (var j = 0; j < length1; j++)
            {
                result[i, j] = array[base0 + i, base1 + j];
            }
        }

        return result;
    }

    public static T[,,] GetPart<T>(this T[,,] array, int base0, int base1, int base2, int length0, int length1,
        int length2)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (base0 + length0 > array.GetLength(0) || base1 + length1 > array.GetLength(1)
            || base2 + length2 > array.GetLength(2))
        {
            throw new ArgumentOutOfRangeException();
        }

        var result = new T[length0, length1, length2];
        for (var i = 0; i < length0; i++)
        {
            for (var j = 0; j < length1; j++)
            {
                for (var k = 0; k < length2; k++)
                {
                    result[i, j, k] = array[base0 + i, base1 + j, base2 + k];
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Requires that a and b agree in both dimensions other than the chosen one, which Concat0,
    /// Concat1 and Concat2 check before they call with 0, 1 or 2.
    /// </summary>
    private static T[,,] Concat3<T>(T[,,] a, T[,,] b, int dimension)
    {
        int a0 = a.GetLength(0), a1 = a.GetLength(1), a2 = a.GetLength(2);
        int b0 = b.GetLength(0), b1 = b.GetLength(1), b2 = b.GetLength(2);
        var result = dimension switch
        {
            0 => new T[a0 + b0, a1, a2],
            1 => new T[a0, a1 + b1, a2],
            _ => new T[a0, a1, a2 + b2],
        };
        for (var i = 0; i < a0; i++)
        {
            for (var j = 0; j < a1; j++)
            {
                for (var k = 0; k < a2; k++)
                {
                    result[i, j, k] = a[i, j, k];
                }
            }
        }

        // Only the joined dimension gets an offset. Joining 2x3x4 and 2x5x4 along dimension 1
        // gives 2x8x4 with offsets 0, 3, 0, so b[0, 0, 0] lands in result[0, 3, 0].
        int o0 = dimension == 0 ? a0 : 0, o1 = dimension == 1 ? a1 : 0, o2 = dimension == 2 ? a2 : 0;
        for (var i = 0; i < b0; i++)
        {
            for (var j = 0; j < b1; j++)
            {
                for (var k = 0; k < b2; k++)
                {
                    result[o0 + i, o1 + j, o2 + k] = b[i, j, k];
                }
            }
        }

        return result;
    }
}
