/*
 * Shows a data list as segments, with the controller acting as its own adapter. The first enable
 * registers it through SetAdapter, which fills the strip from DataList; SetData then replaces the
 * list and rebuilds the strip. SetData needs an adapter in place: without one NotifyDataSetChanged
 * throws, after the list has changed.
 */
using Engine;

namespace ZamoUI.SegmentedButtons;

/// <summary>Its own adapter over a list of data items: one clone of the strip's template segment per item.</summary>
public class SimpleSegmentedButtonsController<TSegmentedButtons, TSegment, TData>
    : SegmentedButtonsController<TSegmentedButtons, TSegment>, SegmentedButtonsController<TSegmentedButtons, TSegment>.IAdapter
    where TSegmentedButtons : SegmentedButtons
    where TSegment : SegmentedButtons.Segment
{
    public List<TData> DataList { get; } = [];

    public int ItemsCount => DataList.Count;

    public void SetData(IEnumerable<TData>? data, int activeSegmentIndex)
    {
        DataList.Clear();
        if (data is not null)
        {
            DataList.AddRange(data);
        }

        NotifyDataSetChanged(activeSegmentIndex);
    }

    public virtual TSegment CreateSegment(int tabIndex)
    {
        var template = View.Template ?? throw new InvalidOperationException("The strip has no template segment");
        var segment = EngineObject.Instantiate(template);
        segment.GameObject.SetActive(true);
        return segment as TSegment ?? throw new InvalidOperationException("The template is not a " + typeof(TSegment).Name);
    }

    public virtual void OnSegmentCreated(TSegment segment, int segmentIndex)
    {
    }

    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        // SetAdapter returns early for the adapter it already holds, so a second enable neither
        // rebuilds the segments nor moves the selection to 0.
        SetAdapter(this, 0);
    }
}
