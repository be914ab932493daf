namespace ZamoUI.RecyclerView;

public partial class RecyclerView
{
    /// <summary>
    /// What a list asks of its data: how many items, their types, a new view per type and the binding of a view to
    /// a position. Change the data first, then notify; a notification that changes the count refreshes the cache.
    /// One list at a time: taking an adapter overwrites its callbacks.
    /// </summary>
    public abstract class ViewAdapter
    {
        public Action? DataSetChanged;
        public Action<int>? ItemChanged;
        public Action<int, int>? ItemRangeChanged;
        public Action<int>? ItemInserted;
        public Action<int, int>? ItemRangeInserted;
        public Action<int>? ItemRemoved;
        public Action<int, int>? ItemRangeRemoved;

#pragma warning disable IDE1006, CA1051 // the cached count is the adapters' shared state
        protected int _quickItemsCount;
#pragma warning restore IDE1006, CA1051

        protected ViewAdapter()
        {
            _quickItemsCount = -1;
        }

        /// <summary>The item count as last read; read afresh when not known yet.</summary>
        public int ItemsCount
        {
            get
            {
                if (_quickItemsCount < 0)
                {
                    _quickItemsCount = GetItemsCount();
                }

                return _quickItemsCount;
            }
        }

        public abstract int GetItemsCount();

        public virtual int GetItemType(int position) => DefaultItemType;

        /// <summary>A fresh view for the type, not yet parented, with the item's natural size along the scroll axis.</summary>
        public abstract RecyclerItemView CreateItemView(int type);

        public abstract void BindItem(RecyclerItemView itemView, int position);

        public void NotifyDataSetChanged()
        {
            RefreshCount();
            DataSetChanged?.Invoke();
        }

        public void NotifyItemChanged(int position) => ItemChanged?.Invoke(position);

        public void NotifyItemRangeChanged(int positionStart, int itemCount) =>
            ItemRangeChanged?.Invoke(positionStart, itemCount);

        public void NotifyItemInserted(int position)
        {
            RefreshCount();
            ItemInserted?.Invoke(position);
        }

        public void NotifyItemRangeInserted(int positionStart, int itemCount)
        {
            RefreshCount();
            ItemRangeInserted?.Invoke(positionStart, itemCount);
        }

        public void NotifyItemRemoved(int position)
        {
            RefreshCount();
            ItemRemoved?.Invoke(position);
        }

        public void NotifyItemRangeRemoved(int positionStart, int itemCount)
        {
            RefreshCount();
            ItemRangeRemoved?.Invoke(positionStart, itemCount);
        }

        private void RefreshCount() => _quickItemsCount = GetItemsCount();
    }
}
