/*
 * Keeps a list of item views in step with an adapter, where the index in _itemViews is the adapter
 * position. SetAdapter and NotifyDataSetChanged lead either to a re-bind of the existing views
 * through NotifyItemChanged or to a rebuild that matches old views to new positions by type. In a
 * rebuild, old views are parked in the sub-pool, then taken back or newly created in position
 * order and bound; the leftovers are destroyed. The adapter is not observed, so its owner has to
 * call one of the Notify methods after a change of data.
 */
using System.Numerics;
using Engine;
using ZamoUI.UIManager;
using ZamoUtils;

namespace ZamoUI.AdaptiveView;

/// <summary>
/// Shows one item view per adapter item. A data change with the same count and types re-binds in place; any other
/// rebuilds, reusing views by type, parking them meanwhile in a sub-pool of its own and destroying what is left.
/// Only the item views it made take part: other children of the view stay where they are.
/// </summary>
public class AdaptiveViewController<TAdaptiveView, TAdaptiveItemView> : UIViewController<TAdaptiveView>
    where TAdaptiveView : AdaptiveView
    where TAdaptiveItemView : AdaptiveItemView
{
    private static readonly IReadOnlySet<int> NoFlags = new HashSet<int>();

    private readonly List<ItemViewWrap> _itemViews = [];
    private IAdapter? _adapter;
    /// <summary>
    /// The count read once at the start of NotifyDataSetChanged, so that its loops run to one
    /// number even if the adapter's count moves meanwhile.
    /// </summary>
    private int _quickItemsCount;
    private bool _isInitializing = true;
    private UIObjectPool.SubPool? _objectSubPool;

    public interface IAdapter
    {
        int ItemsCount { get; }

        int GetItemType(int position) => AdaptiveView.DefaultItemType;

        TAdaptiveItemView CreateItemView(int type);

        void OnItemViewCreated(TAdaptiveItemView itemView, int type)
        {
        }

        /// <summary>
        /// Adapters that don't care about flags implement only the overload without them; this
        /// default forwards to it.
        /// </summary>
        void BindItemView(TAdaptiveItemView itemView, int position, IReadOnlySet<int> flags) => BindItemView(itemView, position);

        void BindItemView(TAdaptiveItemView itemView, int position);
    }

    public readonly record struct ItemViewWrap(TAdaptiveItemView View, int Type);

    public int ItemViewsCount => _itemViews.Count;

    /// <summary>The sub-pool's name, "AdaptiveView://" and a fresh GUID; null until something was parked.</summary>
    public string? SubPoolName => _objectSubPool?.Name;

    public void SetAdapter(IAdapter adapter)
    {
        ArgumentNullException.ThrowIfNull(adapter);
        // Setting the same adapter again does nothing, not even a re-bind; new data in it needs
        // NotifyDataSetChanged.
        if (ReferenceEquals(adapter, _adapter))
        {
            return;
        }

        _adapter = adapter;
        NotifyDataSetChanged();
    }

    /// <summary>
    /// For example, with views A, B, C of types 0, 0, 1 and new types 0, 1, 1, A stays at position
    /// 0, C moves to 1, position 2 gets a new view, and B is destroyed.
    /// </summary>
    public void NotifyDataSetChanged()
    {
        var adapter = _adapter;
        _quickItemsCount = adapter?.ItemsCount ?? 0;
        if (adapter is not null && _itemViews.Count == _quickItemsCount && SameTypes(adapter))
        {
            for (var i = 0; i < _quickItemsCount; i++)
            {
                NotifyItemChanged(i, NoFlags);
            }

            return;
        }

        var queues = new Dictionary<int, Queue<TAdaptiveItemView>>();
        // The queues keep the old order, so within a type the earlier view goes to the earlier
        // position.
        foreach (var (view, type) in _itemViews)
        {
            if (!queues.TryGetValue(type, out var queue))
            {
                queue = new Queue<TAdaptiveItemView>();
                queues[type] = queue;
            }

            queue.Enqueue(view);
        }

        for (var i = _itemViews.Count - 1; i >= 0; i--)
        {
            if (_itemViews[i].View.Exists())
            {
                SubPool().Put(_itemViews[i].View.GameObject);
            }
        }

        _itemViews.Clear();
        for (var i = 0; i < _quickItemsCount; i++)
        {
            var type = adapter!.GetItemType(i);
            TAdaptiveItemView view;
            if (queues.TryGetValue(type, out var queue) && queue.Count > 0)
            {
                view = queue.Dequeue();
                SubPool().Remove(view.GameObject);
            }
            else
            {
                view = adapter.CreateItemView(type);
                adapter.OnItemViewCreated(view, type);
            }

            _itemViews.Add(new ItemViewWrap(view, type));
            view.Position = i;
            view.Transform.SetParent(Transform, true);
            view.Transform.LocalScale = Vector3.One;
            // Done in position order, this puts the item views behind the other children and in
            // the order of their positions.
            view.Transform.SetAsLastSibling();
            adapter.BindItemView(view, i, NoFlags);
        }

        foreach (var queue in queues.Values)
        {
            while (queue.Count > 0)
            {
                var view = queue.Dequeue();
                if (view.Exists())
                {
                    SubPool().Remove(view.GameObject);
                    view.GameObject.SetActive(false);
                    Destroy(view.GameObject);
                }
            }
        }

        // Only the rebuild path gets here; an in-place re-bind returns earlier and animates
        // nothing.
        SupportBehavior.Instance.RunAfterEndOfFrame(AnimateAll);
    }

    public void NotifyItemChanged(int position, IReadOnlySet<int>? flags = null)
    {
        // the count can change without a data-set change: only views that exist can be re-bound
        if (position < 0 || _adapter is null || position >= _adapter.ItemsCount || position >= _itemViews.Count)
        {
            return;
        }

        var (view, type) = _itemViews[position];
        var newType = _adapter.GetItemType(position);
        // A view of another type can't be re-bound: the old one is destroyed, not parked, and a
        // new one takes its index, so the list keeps its length and the other positions hold.
        if (newType != type)
        {
            if (view.Exists())
            {
                view.GameObject.SetActive(false);
                Destroy(view.GameObject);
            }

            _itemViews.RemoveAt(position);
            view = _adapter.CreateItemView(newType);
            view.Transform.SetParent(Transform, true);
            view.Transform.LocalScale = Vector3.One;
            view.Transform.SetSiblingIndex(position);
            _itemViews.Insert(position, new ItemViewWrap(view, newType));
            _adapter.OnItemViewCreated(view, newType);
        }

        _adapter.BindItemView(view, position, flags ?? NoFlags);
    }

    /// <summary>
    /// Positions outside the list are ignored one by one by NotifyItemChanged.
    /// </summary>
    public void NotifyItemRangeChanged(int position, int count, IReadOnlySet<int>? flags = null)
    {
        for (var i = position; i < position + count; i++)
        {
            NotifyItemChanged(i, flags);
        }
    }

    public TAdaptiveItemView? GetItemView(int position) =>
        position < 0 || position >= _itemViews.Count ? null : _itemViews[position].View;

    /// <summary>Runs for every item view at the end of the frame after each full rebuild.</summary>
    protected virtual void AnimateItemView(TAdaptiveItemView itemView, bool isInitializing)
    {
    }

    protected override void OnDestroy()
    {
        if (_objectSubPool is not null)
        {
            try
            {
                UIObjectPool.Instance.DestroySubPool(_objectSubPool);
            }
            catch (InvalidOperationException)
            {
                // the pool is going down with the application
            }

            _objectSubPool = null;
        }

        base.OnDestroy();
    }

    private bool SameTypes(IAdapter adapter)
    {
        for (var i = 0; i < _itemViews.Count; i++)
        {
            if (_itemViews[i].Type != adapter.GetItemType(i))
            {
                return false;
            }
        }

        return true;
    }

    private void AnimateAll()
    {
        // The flag changes after the loop, so the views of the first pass are all given true and
        // those of later passes false.
        foreach (var (view, _) in _itemViews)
        {
            if (view.Exists())
            {
                AnimateItemView(view, _isInitializing);
            }
        }

        _isInitializing = false;
    }

    /// <summary>
    /// Made at the first parking, so a list that has not yet rebuilt over existing views has no
    /// sub-pool. The GUID keeps the parked views of several lists apart.
    /// </summary>
    private UIObjectPool.SubPool SubPool() =>
        _objectSubPool ??= UIObjectPool.Instance.GetSubPool("AdaptiveView://" + Guid.NewGuid().ToString("D"));
}
