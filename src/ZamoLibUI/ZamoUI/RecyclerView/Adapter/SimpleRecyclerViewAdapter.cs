using Engine;

namespace ZamoUI.RecyclerView.Adapter;

/// <summary>A flat adapter over a list of data; item views are copied from the list view's templates by type.</summary>
public abstract class SimpleRecyclerViewAdapter<TData> : RecyclerView.ViewAdapter
{
    private IReadOnlyList<RecyclerView.RecyclerItemViewTemplate>? _templates;

    public List<TData> DataList { get; } = [];

    /// <summary>Keeps the list itself, as a list view's <see cref="RecyclerView.Templates"/> holds it.</summary>
    public void SetTemplates(IReadOnlyList<RecyclerView.RecyclerItemViewTemplate>? templates) => _templates = templates;

    public void SetData(IEnumerable<TData>? data)
    {
        DataList.Clear();
        if (data is not null)
        {
            DataList.AddRange(data);
        }

        NotifyDataSetChanged();
    }

    public override int GetItemsCount() => DataList.Count;

    public override RecyclerItemView CreateItemView(int type)
    {
        if (_templates is not null)
        {
            for (var i = 0; i < _templates.Count; i++)
            {
                if (_templates[i].Type == type && _templates[i].ItemView is { } template)
                {
                    var view = EngineObject.Instantiate(template);
                    view.GameObject.SetActive(true);
                    OnItemViewCreated(view, type);
                    return view;
                }
            }
        }

        throw new ArgumentException("No template for type, type: " + type);
    }

    protected virtual void OnItemViewCreated(RecyclerItemView itemView, int type)
    {
    }
}
