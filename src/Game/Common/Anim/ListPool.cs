namespace Common.Anim;

/// <summary>Spare lists for per-frame work, so steady frames allocate none. Main thread only.</summary>
public static class ListPool<T>
{
    private static readonly Stack<List<T>> Spare = new();

    public static List<T> Get() => Spare.Count > 0 ? Spare.Pop() : [];

    public static void Release(List<T>? list)
    {
        if (list is null)
        {
            return;
        }

        list.Clear();
        Spare.Push(list);
    }
}
