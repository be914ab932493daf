/*
 * Builds a strip's segments through an adapter and reports changes of the active segment with
 * their concrete type. SetAdapter and NotifyDataSetChanged both lead to Populate, which creates
 * the segments and hands them to the view in one call. OnDidEnable wires the way back: the view's
 * callback runs the virtual hook first, then the public callback.
 */
using Engine;
using ZamoUI.TabLayout;
using ZamoUI.UIManager;

namespace ZamoUI.SegmentedButtons;

/// <summary>Fills its segmented strip from an adapter.</summary>
public class SegmentedButtonsController<TSegmentedButtons, TSegment>
    : TabStripController<TSegmentedButtons, SegmentedButtonsController<TSegmentedButtons, TSegment>.IAdapter>
    where TSegmentedButtons : SegmentedButtons
    where TSegment : SegmentedButtons.Segment
{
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

    protected override void Populate(IAdapter adapter, int activeIndex)
    {
        // Each segment goes through CreateSegment, OnSegmentCreated and the callback in that
        // order, before the view has received the list.
        var segments = CreateItems<TSegment, SegmentedButtons.Segment>(adapter.ItemsCount, adapter.CreateSegment,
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
        View.onActiveTabChangedCallback = Typed<TSegment, SegmentedButtons.Segment>((from, to) =>
        {
            OnActiveSegmentChanged(from, to);
            onActiveTabChangedCallback?.Invoke(from, to);
        });
    }
}
