/*
 * Keeps behaviours in insertion order and stores each one's index on the behaviour itself, so
 * adding and removing need no search. The kind given at construction picks which slot field holds
 * that index, and a negative slot means "not in this list". Add and Remove may run while a caller
 * walks the indexes, but Compact moves items and so belongs between walks.
 */
namespace Engine;

/// <summary>
/// Ordered list of behaviours for one hook. Adds append (so an add during a walk runs from the next walk), removals
/// leave a hole that <see cref="Compact"/> closes after the walk.
/// </summary>
internal sealed class BehaviourList(HookFlags kind)
{
    private ScriptBehaviour?[] _items = new ScriptBehaviour?[64];
    private int _holes;

    /// <summary>
    /// Includes holes until Compact runs, so a walk up to Count must expect null entries.
    /// </summary>
    public int Count { get; private set; }

    public ScriptBehaviour? this[int index] => _items[index];

    private ref int Slot(ScriptBehaviour b)
    {
        if (kind == HookFlags.Update)
        {
            return ref b.UpdateSlot;
        }

        if (kind == HookFlags.FixedUpdate)
        {
            return ref b.FixedUpdateSlot;
        }

        if (kind == HookFlags.LateUpdate)
        {
            return ref b.LateUpdateSlot;
        }

        return ref b.ApplicationSlot;
    }

    public void Add(ScriptBehaviour b)
    {
        ref var slot = ref Slot(b);
        if (slot >= 0)
        {
            return;
        }

        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count] = b;
        slot = Count++;
    }

    public void Remove(ScriptBehaviour b)
    {
        ref var slot = ref Slot(b);
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        // Slides survivors down in order and rewrites their slots: [A, null, C] becomes [A, C],
        // C's slot goes from 2 to 1 and Count from 3 to 2.
        var j = 0;
        for (var i = 0; i < Count; i++)
        {
            var b = _items[i];
            if (b is null)
            {
                continue;
            }

            _items[j] = b;
            Slot(b) = j;
            j++;
        }

        Array.Clear(_items, j, Count - j);
        Count = j;
        _holes = 0;
    }

    public void Clear()
    {
        for (var i = 0; i < Count; i++)
        {
            if (_items[i] is { } b)
            {
                Slot(b) = -1;
            }
        }

        Array.Clear(_items, 0, Count);
        Count = 0;
        _holes = 0;
    }
}
