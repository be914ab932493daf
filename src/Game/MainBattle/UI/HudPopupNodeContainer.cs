/*
 * Keeps popup lines in two collections: the showing ones with their row, and a queue of idle ones.
 * A derived class calls TakeNode, which reuses or creates a line and reserves a row, then plays it
 * with CompletedHandler as the callback. When the line finishes, OnNodeCompleted frees the row and
 * Recycle hides the line and queues it. Disabling the container sends the showing lines back to
 * the queue as well.
 */
using System.Numerics;
using Common;
using Engine;
using ZamoUI.UIManager;

namespace MainBattle.UI;

/// <summary>
/// A stack of pooled popup lines: each new line takes the lowest row no showing line uses, plays, and comes back
/// to the pool (first in, first out) when its show is over. The pool only grows.
/// </summary>
public abstract class HudPopupNodeContainer<TNode> : UIView where TNode : HudPopupNode
{
    [SerializeField] private Transform? nodeRoot;
    [SerializeField] private float nodeHeight;

    private readonly List<ActiveNode> _activeNodes = [];
    private readonly Queue<TNode> _pooledNodes = new();
    private readonly Action<HudPopupNode> _onCompleted;
    private GameObject? _nodeTemplate;

    /// <summary>
    /// The delegate is built once and reused, so playing a line does not allocate a new one.
    /// </summary>
    protected HudPopupNodeContainer() => _onCompleted = OnNodeCompleted;

    public Transform NodeRoot
    {
        // Falls back to the container's own transform when no root is set or it was destroyed.
        get => nodeRoot.Exists() ? nodeRoot : Transform;
        set => nodeRoot = value;
    }

    public float NodeHeight
    {
        get => nodeHeight;
        set => nodeHeight = value;
    }

    public int ActiveCount => _activeNodes.Count;

    public int PooledCount => _pooledNodes.Count;

    /// <summary>The rows of the showing lines, in the order they were shown.</summary>
    public IEnumerable<int> ActiveRows => _activeNodes.Select(n => n.SlotIndex);

    protected abstract string TemplatePath { get; }

    /// <summary>
    /// Derived classes must pass this to the line they play; without it a finished line keeps its
    /// row until the container is disabled.
    /// </summary>
    protected Action<HudPopupNode> CompletedHandler => _onCompleted;

    protected override void Start()
    {
        // Makes one line ahead of time, so the first popup need not load the template and
        // instantiate it.
        if (_pooledNodes.Count == 0 && CreateNode() is { } node)
        {
            Recycle(node);
        }
    }

    protected override void OnDisable()
    {
        for (var i = _activeNodes.Count - 1; i >= 0; i--)
        {
            // Recycle drops the line's callback and does not touch _activeNodes, so the list stays
            // intact during the loop and is cleared afterwards.
            Recycle(_activeNodes[i].Node);
        }

        _activeNodes.Clear();
    }

    protected override void OnDestroy()
    {
        _activeNodes.Clear();
        _pooledNodes.Clear();
        _nodeTemplate = null;
    }

    /// <summary>A line ready to play at its row, with the row pitch; null when none can be made.</summary>
    protected TNode? TakeNode(out int row, out float pitch)
    {
        row = 0;
        pitch = 1f;
        TNode? node = null;
        // Queued lines may have been destroyed meanwhile; those are discarded until a live one
        // turns up.
        while (node is null && _pooledNodes.Count > 0)
        {
            var pooled = _pooledNodes.Dequeue();
            if (pooled.Exists())
            {
                node = pooled;
            }
        }

        node ??= CreateNode();
        if (node is null)
        {
            return null;
        }

        node.Transform.SetParent(NodeRoot, false);
        node.Transform.LocalRotation = Quaternion.Identity;
        node.Transform.LocalScale = Vector3.One;
        node.GameObject.SetActive(true);

        // The row is chosen before this line joins _activeNodes, so the line does not count itself
        // as an occupant.
        row = LowestFreeRow();
        // A configured height wins, then the line's own height, then 1, so the pitch is above 0
        // and rows do not coincide.
        pitch = nodeHeight > 0f ? nodeHeight : node.Height > 0f ? node.Height : 1f;
        _activeNodes.Add(new ActiveNode(node, row));
        return node;
    }

    private int LowestFreeRow()
    {
        // Ends after at most one more step than there are showing lines. With rows 0 and 2 in use
        // it returns 1, so gaps are filled before the stack grows.
        for (var row = 0; ; row++)
        {
            var used = false;
            for (var i = 0; i < _activeNodes.Count; i++)
            {
                if (_activeNodes[i].SlotIndex == row)
                {
                    used = true;
                    break;
                }
            }

            if (!used)
            {
                return row;
            }
        }
    }

    private TNode? CreateNode()
    {
        // The template is loaded once and kept; after a failed load the field stays null and the
        // next call tries again.
        _nodeTemplate ??= ResourcesHelper.Load<GameObject>(TemplatePath);
        if (_nodeTemplate is null)
        {
            Debug.LogWarning(GetType().Name + " cannot find its popup template " + TemplatePath + ".", this);
            return null;
        }

        var go = EngineObject.Instantiate(_nodeTemplate, NodeRoot, false);
        // A template without the component gets it added, so it need not carry the script itself.
        return go.GetComponent<TNode>() ?? go.AddComponent<TNode>();
    }

    private void OnNodeCompleted(HudPopupNode node)
    {
        // The row is released before the line is pooled, so the next TakeNode can use both.
        for (var i = _activeNodes.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_activeNodes[i].Node, node))
            {
                _activeNodes.RemoveAt(i);
                break;
            }
        }

        if (node is TNode typed)
        {
            Recycle(typed);
        }
    }

    private void Recycle(TNode? node)
    {
        // Guards against queuing a line twice, which would hand the same object to two popups at
        // once.
        if (!node.Exists() || _pooledNodes.Contains(node))
        {
            return;
        }

        // Runs before deactivation, so the line is already stopped and without a callback when it
        // is switched off.
        node.PrepareForPool();
        node.Transform.SetParent(NodeRoot, false);
        node.Transform.LocalRotation = Quaternion.Identity;
        node.Transform.LocalScale = Vector3.One;
        node.GameObject.SetActive(false);
        _pooledNodes.Enqueue(node);
    }

    private readonly record struct ActiveNode(TNode Node, int SlotIndex);
}
