/*
 * Keeps a strip of segments and tracks which one is active. SetTabs takes the segments over,
 * parents them, gives each its index and state, and announces the first choice. Later changes come
 * from a tap or from ActiveTab, and both go through DoActiveSegment, which updates the two
 * segments concerned and then calls the callback. The strip owns its segments: ClearSegments,
 * which SetTabs also runs first, destroys them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using ZamoLog;
using ZamoUI.UIManager;

namespace ZamoUI.SegmentedButtons;

/// <summary>The tab strip's selection without block or dividers: the segments are the strip's own children.</summary>
public class SegmentedButtons : UIView
{
    [SerializeField] private Segment? template;

    private readonly List<Segment> _segments = [];

    public Segment? Template
    {
        get => template;
        set => template = value;
    }

    public int ActiveTabIndex { get; private set; } = -1;

    /// <summary>
    /// Receives the previous and the new segment; the previous one is null for the first choice
    /// after SetTabs.
    /// </summary>
    public Action<Segment?, Segment>? onActiveTabChangedCallback { get; set; }

    public int SegmentCount => _segments.Count;

    public void SetTabs(IReadOnlyList<Segment> segments, int activeTabIndex)
    {
        ArgumentNullException.ThrowIfNull(segments);
        // Destroys the segments now held, so the list passed in must contain new ones.
        ClearSegments();
        // Without this reset, choosing the same index as before, say 2 and again 2, would look
        // like no change and the new segment would not be announced.
        ActiveTabIndex = -1;
        _segments.AddRange(segments);
        for (var i = 0; i < _segments.Count; i++)
        {
            var segment = _segments[i];
            // The loop variable is shared by all the lambdas, so without this copy every tap in a
            // strip of three would ask for index 3.
            var index = i;
            segment.GameObject.SetActive(true);
            segment.Transform.SetParent(Transform, true);
            // Parenting with the world position kept can alter the local scale, so it is set back
            // to one.
            segment.Transform.LocalScale = Vector3.One;
            segment.Initialize(i, i == activeTabIndex);
            segment.OnClickItem = _ => DoActiveSegment(index, false);
        }

        DoActiveSegment(activeTabIndex, true);
    }

    public void ActiveTab(int index) => DoActiveSegment(index, false);

    public Segment? GetSegmentAt(int index)
    {
        foreach (var segment in _segments)
        {
            if (segment.SegmentIndex == index)
            {
                return segment;
            }
        }

        return null;
    }

    public void ClearSegments()
    {
        foreach (var segment in _segments)
        {
            if (segment.Exists())
            {
                // Hidden first, so the segment disappears at once, whenever the destruction itself
                // takes effect.
                segment.GameObject.SetActive(false);
                Destroy(segment.GameObject);
            }
        }

        _segments.Clear();
    }

    public void DoActiveSegment(int index, bool duringSetup)
    {
        // Choosing the active segment again does not fire the callback. SetTabs with -1 also ends
        // here, because the index was just reset to -1, and the strip starts with no active
        // segment.
        if (_segments.Count == 0 || index == ActiveTabIndex)
        {
            return;
        }

        if (index < 0 || index >= _segments.Count)
        {
            Log.E("Active index is out of range, active index " + index);
            return;
        }

        var previous = ActiveTabIndex >= 0 ? GetSegmentAt(ActiveTabIndex) : null;
        var next = GetSegmentAt(index)!;
        // Stored before the hooks and the callback run, so they already read the new index.
        ActiveTabIndex = index;
        // During setup Initialize has already given each segment its state, so only the callback
        // is left to call.
        if (!duringSetup)
        {
            previous?.ChangeActiveState(false);
            next.ChangeActiveState(true);
        }

        onActiveTabChangedCallback?.Invoke(previous, next);
    }

    /// <summary>One segment; subclasses draw the two states in the hooks.</summary>
    public class Segment : UIView
    {
        public int SegmentIndex { get; private set; }

        public bool IsSegmentActive { get; private set; }

        public Action<int>? OnClickItem { get; set; }

        public void Initialize(int index, bool active)
        {
            SegmentIndex = index;
            IsSegmentActive = active;
            var button = GetComponent<BetterButton>() ?? GameObject.AddComponent<BetterButton>();
            // OnClickItem is read at the time of the tap, which lets SetTabs assign it after
            // Initialize.
            button.SetOnClickListener(() => OnClickItem?.Invoke(SegmentIndex));
            OnInitialize(active);
        }

        public void ChangeActiveState(bool active)
        {
            IsSegmentActive = active;
            OnActiveStateChanged(active);
        }

        /// <summary>
        /// Called at the end of Initialize, when the index, the state and the button are already
        /// set.
        /// </summary>
        protected virtual void OnInitialize(bool isActive)
        {
        }

        protected virtual void OnActiveStateChanged(bool isActive)
        {
        }
    }
}
