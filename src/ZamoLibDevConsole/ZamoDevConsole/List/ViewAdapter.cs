namespace ZamoDevConsole.Lists;

public partial class RecyclerView
{
    /// <summary>What a list asks of its data. Change the data first, then notify.</summary>
    public abstract class ViewAdapter
    {
        private int _cachedCount = -1;

        internal event Action? Changed;

        /// <summary>The count as last read; read afresh when not known yet.</summary>
        public int ItemsCount => _cachedCount < 0 ? _cachedCount = GetItemsCount() : _cachedCount;

        public abstract int GetItemsCount();

        public virtual int GetItemType(int position) => 0;

        public abstract RecyclerItemView CreateItemView(int type);

        public abstract void BindItem(RecyclerItemView itemView, int position);

        public void NotifyDataSetChanged() => Refresh();

        public void NotifyItemChanged(int position) => Refresh();

        public void NotifyItemInserted(int position) => Refresh();

        public void NotifyItemRemoved(int position) => Refresh();

        private void Refresh()
        {
            _cachedCount = GetItemsCount();
            Changed?.Invoke();
        }
    }
}
