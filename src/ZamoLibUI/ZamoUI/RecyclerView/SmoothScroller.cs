/*
 * Runs a timed scroll from the shared per-frame update list. Start asks the subclass for a
 * direction, saves the scroll rect's settings, takes the rect over and registers DoScroll. Each
 * due frame goes through UpdateScrollToTail or UpdateScrollToHead, which test the end conditions
 * and then let the subclass move one step. A step that answers true leads to Stop, which
 * unregisters the action and restores the settings. The saved settings have meaning only while
 * _isScrolling is true.
 */
using Engine;
using Engine.UI;
using ZamoLog;
using ZamoUI.RecyclerView.Layout;
using ZamoUtils;

namespace ZamoUI.RecyclerView;

/// <summary>
/// Moves a list step by step until a target line is in place, at most one step a frame and every 16 ms. While it
/// runs the list is clamped, without inertia and without dragging; stopping puts back exactly what it found.
/// Steps count unscaled time, so a paused game does not lock a list that is being scrolled.
/// </summary>
public abstract class SmoothScroller
{
    public const double TimerIntervalMS = 16.0;

#pragma warning disable IDE1006, CA1051 // the kinds read the target and direction
    protected readonly int _targetAdapterPosition;
    protected ScrollDirection? _direction;
    protected int _targetLineStartAdapterPosition;
#pragma warning restore IDE1006, CA1051

    /// <summary>
    /// One delegate object serves both registering and removing, so a scroll allocates none of its
    /// own.
    /// </summary>
    private readonly Action _doScroll;
    private float _timePassed;
    private ScrollRect.MovementType _savedMovementType;
    private bool _savedInertia;
    private bool _savedHorizontal;
    private bool _savedVertical;
    private bool _isScrolling;

    protected SmoothScroller(RecyclerScrollRect scrollRect, LayoutManager layoutManager, int adapterPosition)
    {
        ArgumentNullException.ThrowIfNull(scrollRect);
        ArgumentNullException.ThrowIfNull(layoutManager);
        ScrollRect = scrollRect;
        LayoutManager = layoutManager;
        _targetAdapterPosition = adapterPosition;
        _doScroll = DoScroll;
    }

    public enum ScrollDirection
    {
        /// <summary>The content moves towards its tail end, bringing lower positions into view.</summary>
        ToTail = 0,

        /// <summary>The content moves towards its head end, bringing higher positions into view.</summary>
        ToHead = 1,
    }

    public RecyclerScrollRect ScrollRect { get; }

    public LayoutManager LayoutManager { get; }

    public bool IsScrolling => _isScrolling;

    public ScrollDirection? Direction => _direction;

    protected bool IsVertical => LayoutManager.Orientation == LayoutManager.ScrollOrientation.Vertical;

    public void Start()
    {
        // The scroll aims at the first position of the target's line, so targets that share a line
        // scroll alike.
        var lineStart = LayoutManager.FirstAdapterPositionOfLine(_targetAdapterPosition);
        var direction = ComputeScrollDirection(lineStart);
        // Nothing has been saved or changed yet, so returning here leaves the list as it was and
        // no Stop is needed.
        if (direction is null)
        {
            Log.D("No need to scroll");
            return;
        }

        _direction = direction;
        _targetLineStartAdapterPosition = lineStart;
        // These must be read before the takeover below overwrites them, because Stop restores from
        // them.
        _savedMovementType = ScrollRect.Movement;
        _savedInertia = ScrollRect.Inertia;
        _savedHorizontal = ScrollRect.Horizontal;
        _savedVertical = ScrollRect.Vertical;
        ScrollRect.Movement = Engine.UI.ScrollRect.MovementType.Clamped;
        ScrollRect.Inertia = false;
        ScrollRect.Horizontal = false;
        ScrollRect.Vertical = false;
        // Ends movement already under way, so that it does not add to the steps.
        ScrollRect.StopMovement();
        _timePassed = 0f;
        SupportBehavior.Instance.AddUpdateAction(_doScroll);
        _isScrolling = true;
    }

    public void Stop()
    {
        // Without this test, a Stop before any Start would write the fields' default values into
        // the scroll rect.
        if (!_isScrolling)
        {
            return;
        }

        _isScrolling = false;
        // Unregistered before the existence check, so the action is dropped even when the scroll
        // rect is gone and there is nothing left to restore.
        SupportBehavior.Instance.RemoveUpdateAction(_doScroll);
        if (!ScrollRect.Exists())
        {
            return;
        }

        ScrollRect.Movement = _savedMovementType;
        ScrollRect.Inertia = _savedInertia;
        ScrollRect.Horizontal = _savedHorizontal;
        ScrollRect.Vertical = _savedVertical;
    }

    /// <summary>The per-frame action: one step once 16 ms of unscaled time have gathered.</summary>
    public void DoScroll()
    {
        if (!_isScrolling)
        {
            return;
        }

        if (!ScrollRect.Exists())
        {
            Stop();
            return;
        }

        _timePassed += Time.UnscaledDeltaTime;
        // At 60 frames a second a frame lasts about 16.7 ms and each one makes a step; at 120 it
        // lasts about 8.3 ms, so every second frame does.
        if (_timePassed < TimerIntervalMS / 1000.0)
        {
            return;
        }

        // The surplus is dropped, not carried over: a 50 ms frame makes one step, not three.
        _timePassed = 0f;
        var done = _direction == ScrollDirection.ToHead
            ? UpdateScrollToHead(_targetLineStartAdapterPosition)
            : UpdateScrollToTail(_targetLineStartAdapterPosition);
        if (done)
        {
            Stop();
        }
    }

    public bool UpdateScrollToTail(int toLinePositionStart)
    {
        var lastVisible = ScrollRect.LastVisibleItemView;
        // Moving to the tail brings lower positions into view, so the target must not lie beyond
        // the last visible item. If it does, the direction is wrong, and true ends the scroll
        // instead of moving further away.
        if (lastVisible is null || lastVisible.ItemView.AdapterPosition < toLinePositionStart)
        {
            Log.E("Last visible item is smaller than target, something went wrong");
            return true;
        }

        // With position 0 completely visible the list is at its start and cannot go further, so
        // the scroll ends even if the target is not in its wanted place.
        if (ScrollRect.FirstCompletelyVisibleItemView?.ItemView.AdapterPosition == 0)
        {
            return true;
        }

        return OnUpdateScrollToTail(toLinePositionStart);
    }

    public bool UpdateScrollToHead(int toLinePositionStart)
    {
        var firstVisible = ScrollRect.FirstVisibleItemView;
        if (firstVisible is null || toLinePositionStart < firstVisible.ItemView.AdapterPosition)
        {
            Log.E("First visible item is bigger than target, something went wrong");
            return true;
        }

        var lastComplete = ScrollRect.LastCompletelyVisibleItemView;
        // The end of the data: with 20 items the last position is 19, and 19 + 1 equals the count.
        // Without an adapter the comparison is false.
        if (lastComplete is not null && lastComplete.ItemView.AdapterPosition + 1 == ScrollRect.Adapter?.ItemsCount)
        {
            return true;
        }

        return OnUpdateScrollToHead(toLinePositionStart);
    }

    /// <summary>
    /// Null means the line is already in place. Start calls this before it stores the direction and
    /// the line start, so an implementation must use its argument and not those fields.
    /// </summary>
    protected abstract ScrollDirection? ComputeScrollDirection(int linePositionStart);

    /// <summary>
    /// Moves one step and returns true once the target is in place; false asks for another step.
    /// </summary>
    protected abstract bool OnUpdateScrollToTail(int toLinePositionStart);

    protected abstract bool OnUpdateScrollToHead(int toLinePositionStart);
}
