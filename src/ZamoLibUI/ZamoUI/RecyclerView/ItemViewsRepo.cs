using Engine;
using ZamoUtils;

namespace ZamoUI.RecyclerView;

/// <summary>
/// Parked item views by type, last parked on top, at most <see cref="MaxItemsToKeep"/> per type. Their objects
/// wait inactive in a sub-pool of the UI object pool that belongs to this list alone.
/// </summary>
public sealed class ItemViewsRepo
{
    public const int MaxItemsToKeep = 100;

    private readonly Dictionary<int, Stack<ItemViewWrap>> _typeToItemViews = [];
    private UIObjectPool.SubPool? _objectSubPool;

    /// <summary>The sub-pool's name, "RecyclerView://" and a fresh GUID; null until the first view is parked.</summary>
    public string? SubPoolName => _objectSubPool?.Name;

    public int CountOf(int type) => _typeToItemViews.TryGetValue(type, out var stack) ? stack.Count : 0;

    public ItemViewWrap? Get(int type)
    {
        if (!_typeToItemViews.TryGetValue(type, out var stack))
        {
            return null;
        }

        while (stack.Count > 0)
        {
            var view = stack.Pop();
            // destroyed behind the list's back (a scene unload): nothing to hand out
            if (!view.ItemView.Exists())
            {
                continue;
            }

            _objectSubPool?.Remove(view.ItemView.GameObject);
            return view;
        }

        return null;
    }

    public void Put(ItemViewWrap view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (!_typeToItemViews.TryGetValue(view.ItemType, out var stack))
        {
            stack = new Stack<ItemViewWrap>();
            _typeToItemViews[view.ItemType] = stack;
        }

        if (stack.Count >= MaxItemsToKeep)
        {
            EngineObject.Destroy(view.ItemView.GameObject);
            return;
        }

        stack.Push(view);
        SubPool().Put(view.ItemView.GameObject);
    }

    public void Clear()
    {
        _typeToItemViews.Clear();
        _objectSubPool?.ReleaseObjects();
    }

    public void OnDestroy()
    {
        _typeToItemViews.Clear();
        if (_objectSubPool is not null)
        {
            try
            {
                UIObjectPool.Instance.DestroySubPool(_objectSubPool);
            }
            catch (InvalidOperationException)
            {
                // the pool is going down with the application: its objects go with it
            }
        }

        _objectSubPool = null;
    }

    private UIObjectPool.SubPool SubPool() =>
        _objectSubPool ??= UIObjectPool.Instance.GetSubPool("RecyclerView://" + Guid.NewGuid().ToString("D"));
}
