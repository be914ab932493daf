using Engine;
using ZamoUI.TabLayout;
using ZamoUI.UIManager;

namespace ZamoUI.SegmentedButtons;

/// <summary>Fills its segmented strip from an adapter.</summary>
public class SegmentedButtonsController<TSegmentedButtons, TSegment> : UIViewController<TSegmentedButtons>
    where TSegmentedButtons : SegmentedButtons
    where TSegment : SegmentedButtons.Segment
{
    private IAdapter? _adapter;

    public interface IAdapter
    {
        int ItemsCount { get; }

        TSegment CreateSegment(int tabIndex);

        void OnSegmentCreated(TSegment segment, int segmentIndex)
        {
        }
    }

    public Action<TSegment>? onSegmentCreatedCallback { get; set; }

    public Action<TSegment?, TSegment>? onActiveTabChangedCallback { get; set; }

    public void SetAdapter(IAdapter adapter, int activeIndex)
    {
        ArgumentNullException.ThrowIfNull(adapter);
        if (ReferenceEquals(adapter, _adapter))
        {
            return;
        }

        _adapter = adapter;
        NotifyDataSetChanged(activeIndex);
    }

    public void NotifyDataSetChanged(int activeIndex)
    {
        var adapter = _adapter ?? throw new InvalidOperationException("Set an adapter first");
        var segments = TabStripAdapter.CreateItems<TSegment, SegmentedButtons.Segment>(adapter.ItemsCount, adapter.CreateSegment,
            adapter.OnSegmentCreated, onSegmentCreatedCallback);
        View.SetTabs(segments, activeIndex);
    }

    public void ActiveSegment(int index) => View.ActiveTab(index);

    protected virtual void OnActiveSegmentChanged(TSegment? fromTab, TSegment toTab)
    {
    }

    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        View.onActiveTabChangedCallback = TabStripAdapter.Typed<TSegment, SegmentedButtons.Segment>((from, to) =>
        {
            OnActiveSegmentChanged(from, to);
            onActiveTabChangedCallback?.Invoke(from, to);
        });
    }
}
