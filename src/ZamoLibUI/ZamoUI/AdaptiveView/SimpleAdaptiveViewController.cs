/*
 * Holds the data in DataList and serves as its own adapter: SetData replaces the items and
 * notifies, and the base controller then calls back for type, creation and binding. Data set
 * before the first enable shows up once OnDidEnable sets the adapter; SetAdapter ignores the
 * repeat on later enables.
 */
using Engine;

namespace ZamoUI.AdaptiveView;

/// <summary>Its own adapter over a list of data items; item views are clones of the view's templates by type.</summary>
public abstract class SimpleAdaptiveViewController<TAdaptiveView, TAdaptiveItemView, TData>
    : AdaptiveViewController<TAdaptiveView, TAdaptiveItemView>, AdaptiveViewController<TAdaptiveView, TAdaptiveItemView>.IAdapter
    where TAdaptiveView : AdaptiveView
    where TAdaptiveItemView : AdaptiveItemView
{
    public List<TData> DataList { get; } = [];

    public int ItemsCount => DataList.Count;

    /// <summary>
    /// The items are copied into DataList, and null empties the list.
    /// </summary>
    public void SetData(IReadOnlyList<TData>? data)
    {
        DataList.Clear();
        if (data is not null)
        {
            DataList.AddRange(data);
        }

        NotifyDataSetChanged();
    }

    public virtual int GetItemType(int position) => AdaptiveView.DefaultItemType;

    public virtual TAdaptiveItemView CreateItemView(int type)
    {
        foreach (var template in View.Templates)
        {
            // The first template with the type and a view wins; entries without a view are passed
            // over.
            if (template.Type == type && template.ItemView is { } itemView)
            {
                var clone = EngineObject.Instantiate(itemView);
                // The templates were switched off in OnDidEnable, so a clone has to be switched
                // on.
                clone.GameObject.SetActive(true);
                return clone as TAdaptiveItemView ??
                       throw new InvalidOperationException("The template is not a " + typeof(TAdaptiveItemView).Name);
            }
        }

        throw new ArgumentException("No template for type, type: " + type);
    }

    public virtual void OnItemViewCreated(TAdaptiveItemView itemView, int type)
    {
    }

    public virtual void BindItemView(TAdaptiveItemView itemView, int position, IReadOnlySet<int> flags) =>
        BindItemView(itemView, position);

    public abstract void BindItemView(TAdaptiveItemView itemView, int position);

    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        foreach (var template in View.Templates)
        {
            template.ItemView?.GameObject.SetActive(false);
        }

        SetAdapter(this);
    }
}
