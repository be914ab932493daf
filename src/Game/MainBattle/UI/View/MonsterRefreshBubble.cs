/*
 * Draws a nest's refresh state. Refresh is the entry point: it hides the whole object when the
 * total is 0 or less, otherwise updates the countdown and fill and passes the two counts to
 * RefreshNodes. The _last fields remember what was drawn, and ResetCaches clears them so that the
 * next Refresh draws afresh, as is needed when the bubble changes nests. The node list only grows;
 * nodes beyond the current total are deactivated and kept for reuse.
 */
using System.Globalization;
using MainBattle._3d.Entity.Nest;
using Engine;
using Engine.UI;
using Generated;
using ZamoUI;
using ZamoUI.UIManager;

namespace MainBattle.UI.View;

/// <summary>
/// An empty nest's bubble: the respawn countdown with a draining fill, and one node per daily refresh (used ones
/// dark, remaining ones green). Texts, colours and the node layout are rewritten only when what they show changed.
/// </summary>
public sealed class MonsterRefreshBubble : UIView
{
    public static readonly Color DefaultRefreshedColor = Color.Black;
    public static readonly Color DefaultWaitingColor = new(66f / 255f, 252f / 255f, 141f / 255f);

    [SerializeField] private GameObject? cd;
    [SerializeField] private BetterTextMeshPro? cdText;
    [SerializeField] private GameObject? progressBg;
    [SerializeField] private Image? progress;
    [SerializeField] private RectTransform? timesBg;
    [SerializeField] private GameObject? timeNodeTemplate;
    [SerializeField] private Color refreshedColor = DefaultRefreshedColor;
    [SerializeField] private Color waitingColor = DefaultWaitingColor;

    private readonly List<Graphic> _nodes = [];
    /// <summary>
    /// -1 stands for nothing drawn yet: CountdownSeconds returns at least 0 and RefreshNodes is
    /// reached only with a total above 0, so the first comparison differs.
    /// </summary>
    private int _lastDisplayedSeconds = -1;
    private int _lastTotalTimes = -1;
    private int _lastRefreshedTimes = -1;

    public GameObject? Cd { get => cd; set => cd = value; }

    public BetterTextMeshPro? CdText { get => cdText; set => cdText = value; }

    public GameObject? ProgressBg { get => progressBg; set => progressBg = value; }

    public Image? Progress { get => progress; set => progress = value; }

    public RectTransform? TimesBg { get => timesBg; set => timesBg = value; }

    /// <summary>The node copied per refresh; the registered node template when none is set.</summary>
    public GameObject? TimeNodeTemplate { get => timeNodeTemplate; set => timeNodeTemplate = value; }

    public Color RefreshedColor { get => refreshedColor; set => refreshedColor = value; }

    public Color WaitingColor { get => waitingColor; set => waitingColor = value; }

    public IReadOnlyList<Graphic> Nodes => _nodes;

    /// <summary>How often the node layout was rebuilt; a changed total rebuilds it once.</summary>
    public int NodeLayoutRebuilds { get; private set; }

    /// <summary>"1h 2m" from an hour up, "59s" below a minute, else "1m 1s".</summary>
    public static string FormatCountdown(int seconds)
    {
        seconds = Math.Max(0, seconds);
        if (seconds >= 3600)
        {
            // Seconds are dropped from an hour up: 3725 gives 3725 / 3600 = 1 and 125 / 60 = 2, so
            // "1h 2m".
            return string.Format(CultureInfo.InvariantCulture, "{0}h {1}m", seconds / 3600, seconds % 3600 / 60);
        }

        // The value is below 3600 here, so the remainder is the value itself: 59 reads "59s" and
        // 60 falls through to "1m 0s".
        if (seconds % 3600 < 60)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}s", seconds % 60);
        }

        return string.Format(CultureInfo.InvariantCulture, "{0}m {1}s", seconds / 60, seconds % 60);
    }

    /// <summary>Whole seconds left, rounded up: 59.2 s read 60, 0.4 s read 1.</summary>
    public static int CountdownSeconds(float remaining) =>
        float.IsNaN(remaining) || remaining <= 0f ? 0 : (int)Math.Min(int.MaxValue, MathF.Ceiling(remaining));

    /// <summary>
    /// Changes nothing on screen; the next Refresh that shows the bubble treats the total as
    /// changed and lays the nodes out again.
    /// </summary>
    public void ResetCaches()
    {
        _lastDisplayedSeconds = -1;
        _lastTotalTimes = -1;
        _lastRefreshedTimes = -1;
    }

    public void Refresh(MonsterNestRefreshState state)
    {
        var shown = state.TotalTimes > 0;
        if (GameObject.ActiveSelf != shown)
        {
            GameObject.SetActive(shown);
        }

        // Returning here leaves the caches as they are, so a bubble that comes back with the same
        // counts needs no new layout.
        if (!shown)
        {
            return;
        }

        var cooling = state.IsCoolingDown;
        SetActive(cd, cooling);
        SetActive(progressBg, cooling);
        SetActive(timesBg.Exists() ? timesBg.GameObject : null, true);
        if (progress.Exists())
        {
            progress.FillAmount = cooling ? state.CooldownProgress : 0f;
        }

        if (cooling)
        {
            var seconds = CountdownSeconds(state.RemainingCooldown);
            // The seconds are remembered only when the text is really written, so a label assigned
            // later still gets its text.
            if (cd.Exists() && cdText.Exists() && seconds != _lastDisplayedSeconds)
            {
                _lastDisplayedSeconds = seconds;
                cdText.Text = FormatCountdown(seconds);
            }
        }
        else
        {
            // Forgetting the seconds makes the next cooldown write its text even if it starts at
            // the number shown last.
            _lastDisplayedSeconds = -1;
        }

        RefreshNodes(state.TotalTimes, state.RefreshedTimes);
    }

    private void RefreshNodes(int total, int used)
    {
        // Without a container the caches stay unchanged, so the nodes are still drawn once one is
        // set.
        if ((total == _lastTotalTimes && used == _lastRefreshedTimes) || !timesBg.Exists())
        {
            return;
        }

        // Nodes already placed under the container are taken over first, so copies are made only
        // for the shortfall.
        if (_nodes.Count == 0)
        {
            CollectExistingNodes();
        }

        var totalChanged = total != _lastTotalTimes;
        if (totalChanged)
        {
            AddNodesUpTo(total);
        }

        for (var i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            if (!node.Exists())
            {
                continue;
            }

            if (totalChanged)
            {
                // When the total falls from 5 to 3, nodes 3 and 4 are switched off, not destroyed.
                var active = i < total;
                SetActive(node.GameObject, active);
                // Only a direct child of the container is reordered; a graphic nested deeper in
                // its node has an index that says nothing about the node's place in the row.
                if (active && node.Transform.Parent == timesBg && node.Transform.GetSiblingIndex() != i)
                {
                    node.Transform.SetSiblingIndex(i);
                }
            }

            if (i < total)
            {
                // With a total of 3 and 1 used, node 0 gets refreshedColor and nodes 1 and 2 get
                // waitingColor.
                node.Color = i < used ? refreshedColor : waitingColor;
            }
        }

        if (totalChanged)
        {
            // Must follow the loop, since the layout depends on which nodes are active and in what
            // order.
            LayoutRebuilder.ForceRebuildLayoutImmediate(timesBg);
            NodeLayoutRebuilds++;
        }

        _lastTotalTimes = total;
        _lastRefreshedTimes = used;
    }

    private void CollectExistingNodes()
    {
        for (var i = 0; i < timesBg!.ChildCount; i++)
        {
            var child = timesBg.GetChild(i);
            var graphic = child.GameObject.GetComponent<Graphic>() ?? child.GameObject.GetComponentInChildren<Graphic>(true);
            // A child without a graphic cannot be coloured and is not counted as a node.
            if (graphic is not null)
            {
                _nodes.Add(graphic);
            }
        }
    }

    private void AddNodesUpTo(int total)
    {
        // The template set on this view wins; the registered prefab is loaded only when that one
        // does not exist.
        var template = timeNodeTemplate.Exists() ? timeNodeTemplate
            : Resources.Load<GameObject>(RPrefabsExtension.Path_UI_MainBattle_MonsterRefreshTimeNode);
        while (_nodes.Count < total)
        {
            if (template is null)
            {
                // Leaves fewer nodes than the total, which RefreshNodes tolerates because it loops
                // over the list's own count.
                return;
            }

            var node = Instantiate(template, timesBg!, false);
            node.Name = template.Name;
            node.SetActive(true);
            var graphic = node.GetComponent<Graphic>() ?? node.GetComponentInChildren<Graphic>(true);
            // A copy without a graphic would never raise the count, and further copies would be
            // alike, so stopping here keeps the loop from running forever.
            if (graphic is null)
            {
                Destroy(node);
                return;
            }

            _nodes.Add(graphic);
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go.Exists() && go.ActiveSelf != active)
        {
            go.SetActive(active);
        }
    }
}
