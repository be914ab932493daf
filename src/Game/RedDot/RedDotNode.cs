/*
 * Ties one dot object to one key of the red-dot tree. Enabling the node or configuring a key runs
 * the same sequence: drop the old subscription, hide the dot, then subscribe and show the fresh
 * state. From then on RedDotManager calls ShowState when the key changes, until the node is
 * disabled, destroyed, cleared or given another key. The dot must be an object other than the
 * node's own.
 */
using System.Globalization;
using Engine;

namespace RedDot;

/// <summary>
/// Shows its dot child while its key is active. The key is the static type set in the template, or one set at
/// run time with <see cref="Configure"/> (after which the static type is ignored). Listens only while enabled.
/// </summary>
public sealed class RedDotNode : ScriptBehaviour
{
    [SerializeField] private RedDotType type;
    [SerializeField] private GameObject? visualRoot;

    private RedDotKey _runtimeKey;
    /// <summary>
    /// Stays set after Clear too, so a cleared node shows nothing instead of falling back to its
    /// static type.
    /// </summary>
    private bool _hasRuntimeOverride;
    /// <summary>
    /// The key the listener was added under; by the time of removal TryResolveKey may already
    /// answer another one.
    /// </summary>
    private RedDotKey _subscribedKey;
    private bool _isSubscribed;
    private bool _visualConfigurationErrorLogged;
    private bool _staticTypeErrorLogged;
    private readonly Action<bool> _onStateChanged;

    public RedDotNode()
    {
        // One delegate is kept for the node's lifetime, so adding and removing pass the same one.
        _onStateChanged = ShowState;
    }

    public RedDotType Type
    {
        get => type;
        // Just stores the value; an existing subscription keeps its key until the node is enabled
        // again.
        set => type = value;
    }

    public GameObject? VisualRoot
    {
        get => visualRoot;
        set => visualRoot = value;
    }

    public bool HasKey => TryResolveKey(out _);

    public RedDotKey Key => TryResolveKey(out var key) ? key : default;

    /// <summary>
    /// Returns whether the key is valid, not whether the node is listening: on a disabled node the
    /// key is stored and OnEnable subscribes later.
    /// </summary>
    public bool Configure(RedDotKey key)
    {
        Unsubscribe();
        _hasRuntimeOverride = true;
        _runtimeKey = key.IsValid ? key : default;
        // Comes after the key is stored, because Hide resolves it to decide whether a missing dot
        // is worth an error.
        Hide();
        if (!key.IsValid)
        {
            if (!string.IsNullOrEmpty(key.Path))
            {
                Debug.LogError("RedDotNode cannot configure an invalid key. path:" + key.Path);
            }

            return false;
        }

        SubscribeAndShow();
        return true;
    }

    public void Clear()
    {
        Unsubscribe();
        _hasRuntimeOverride = true;
        _runtimeKey = default;
        Hide();
    }

    protected override void Awake()
    {
        if (IsVisualRootUsable && visualRoot!.ActiveSelf)
        {
            visualRoot.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        // Removes a listener that may still sit under an earlier key before the key is resolved
        // again.
        Unsubscribe();
        Hide();
        SubscribeAndShow();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        // a node going with its screen may outlive its dot by a moment; a destroyed dot needs no hiding
        if (!IsDestroyed)
        {
            Hide();
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>
    /// The node's own object is ruled out because hiding it would disable this component, which
    /// then unsubscribes and could not show the dot again.
    /// </summary>
    private bool IsVisualRootUsable => visualRoot.Exists() && !ReferenceEquals(visualRoot, GameObject);

    private bool TryResolveKey(out RedDotKey key)
    {
        if (_hasRuntimeOverride)
        {
            key = _runtimeKey;
            return key.IsValid;
        }

        if (RedDotKeys.TryGetKey(type, out key))
        {
            return true;
        }

        if (type != RedDotType.None && !_staticTypeErrorLogged)
        {
            _staticTypeErrorLogged = true;
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0} has an unsupported static type. type:{1}",
                nameof(RedDotNode), type));
        }

        return false;
    }

    private void SubscribeAndShow()
    {
        // Without a key there is nothing to listen to; while disabled, OnEnable makes up for it
        // later.
        if (!IsActiveAndEnabled || !TryResolveKey(out var key))
        {
            return;
        }

        if (!IsVisualRootUsable)
        {
            LogVisualConfiguration();
            return;
        }

        _subscribedKey = key;
        _isSubscribed = RedDotManager.Instance.AddListener(key, _onStateChanged);
        // Refresh notifies listeners just on a change, so its result is shown directly; a key that
        // was already active would otherwise leave the dot hidden.
        ShowState(RedDotManager.Instance.Refresh(key));
    }

    private void Unsubscribe()
    {
        if (!_isSubscribed)
        {
            return;
        }

        RedDotManager.Instance.RemoveListener(_subscribedKey, _onStateChanged);
        _subscribedKey = default;
        _isSubscribed = false;
    }

    private void Hide()
    {
        if (IsVisualRootUsable)
        {
            ShowState(false);
        }
        else if (TryResolveKey(out _))
        {
            // A node without a key needs no dot, so a missing one is reported just when a key
            // resolves.
            LogVisualConfiguration();
        }
    }

    private void ShowState(bool active)
    {
        if (!IsVisualRootUsable)
        {
            LogVisualConfiguration();
            return;
        }

        if (visualRoot!.ActiveSelf != active)
        {
            visualRoot.SetActive(active);
        }
    }

    private void LogVisualConfiguration()
    {
        // Logged once per node, since hiding and showing pass through here repeatedly.
        if (_visualConfigurationErrorLogged)
        {
            return;
        }

        _visualConfigurationErrorLogged = true;
        Debug.LogError("RedDotNode visual configuration is invalid. visualRoot:" +
                       (visualRoot.Exists() ? visualRoot.Name : "null"));
    }
}
