/*
 * Lists the event bus's registered events on a console page, one row per event type with its
 * subscriber count. Enabling the page asks EventBus for the list once and hands it to a new
 * adapter, which then answers the recycler view's requests for a row count, row views and
 * bindings. The rows are not refreshed while the page stays open; the next enable asks again and
 * builds a new adapter.
 */
using System.Globalization;
using Engine.UI;
using ZamoUI.RecyclerView;
using ZamoUI.RecyclerView.Layout;
using ZamoUI.RecyclerView.Adapter;
using ZamoUI.RecyclerView.View;
using ZamoEventBus;

namespace ZamoDevConsole.Pages;

/// <summary>"Event Bus": every event type with subscribers when the page opened, most subscribed first.</summary>
public sealed class EventBusDevPageController : DevPageControllerBase
{
    public static void ShowPage(Canvas canvas) => DevConsole.Open<EventBusDevPageController>(canvas);

    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        if (View.TitleBar is { } bar)
        {
            bar.TitleText = "Event Bus";
        }

        if (View.RecyclerView is { } list)
        {
            // A layout manager the list already has is kept, so enabling again replaces only the
            // adapter.
            list.LayoutManager ??= new LinearLayoutManager(LayoutManager.ScrollOrientation.Vertical);
            list.Adapter = new EventBusDebugInfoAdapter(EventBus.Instance.GetRegisteredEvents());
        }
    }

    public sealed class EventBusDebugInfoAdapter : RecyclerView.ViewAdapter
    {
        private readonly List<RegisteredEventInfo>? _events;

        public EventBusDebugInfoAdapter(List<RegisteredEventInfo>? events) => _events = events;

        public override int GetItemsCount() => _events?.Count ?? 0;

        public override RecyclerItemView CreateItemView(int type) =>
            DevConsoleContent.Instantiate<OperationRecyclerItemView>(MaterialRecyclerViewAdapter.OperationTemplate);

        public override void BindItem(RecyclerItemView itemView, int position)
        {
            // Rows follow the order of the list as given, with no sorting here; position indexes
            // it directly and must be below GetItemsCount.
            if (itemView is OperationRecyclerItemView row && _events is { } events)
            {
                row.TitleText = events[position].Event.Name;
                row.ValueText = events[position].SubscriberCount.ToString(CultureInfo.InvariantCulture);
                row.IconImage = null;
            }
        }
    }
}
