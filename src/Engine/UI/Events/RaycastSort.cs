using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// A stable insertion sort for hit lists: they are short, and the framework's sort wraps the comparer in a new
/// delegate on every call, which would allocate each frame.
/// </summary>
internal static class RaycastSort
{
    public static void Sort(List<RaycastResult> list, IComparer<RaycastResult> comparer)
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (var i = 1; i < span.Length; i++)
        {
            var item = span[i];
            var j = i - 1;
            while (j >= 0 && comparer.Compare(span[j], item) > 0)
            {
                span[j + 1] = span[j];
                j--;
            }

            span[j + 1] = item;
        }
    }
}
