using Engine;
using Engine.InputSystem;
using Engine.UI;
using ZamoLog;
using ZamoUtils;

namespace ZamoUI.UIManager;

/// <summary>
/// The registry of shown screens: a stack of registered controllers (the last is the top) and a tag table. The top
/// is paused when another registers and resumed when it becomes the top again; the back key walks the stack from
/// the top down to the first interactive controller that handles it, passing by screens already animating out, so
/// quick presses close one screen each. A companion (a strip shown with a screen and
/// closed with it) is part of its owner's screen: the back key passes it by while the owner is registered, so one
/// press closes what the player sees, companion and all.
/// </summary>
public sealed class UIManager : MonoSingleton<UIManager>
{
    public const int SortingOrderDevConsoleCanvas = 1000;
    public const int SortingOrderIndicatorCanvas = 1100;

    private readonly List<IUIViewController> _viewControllers = [];
    private readonly Dictionary<string, IUIViewController> _tagToViewController = new(StringComparer.Ordinal);
    private readonly Dictionary<IUIViewController, IUIViewController> _companionOwners = [];
    private Canvas? _devConsoleCanvas;
    private Canvas? _devIndicatorCanvas;

    public int RegisteredViewControllers => _viewControllers.Count;

    public Canvas DevConsoleCanvas => _devConsoleCanvas = MakeCanvas(_devConsoleCanvas, "DevConsoleCanvas",
        SortingOrderDevConsoleCanvas, raycaster: true);

    /// <summary>Takes no touches: no raycaster.</summary>
    public Canvas DevIndicatorCanvas => _devIndicatorCanvas = MakeCanvas(_devIndicatorCanvas, "DevIndicatorCanvas",
        SortingOrderIndicatorCanvas, raycaster: false);

    public void Register(IUIViewController viewController)
    {
        ArgumentNullException.ThrowIfNull(viewController);
        if (_viewControllers.Count > 0)
        {
            _viewControllers[^1].Pause();
        }

        _viewControllers.Add(viewController);
        RegisterTag(viewController);
    }

    public void RegisterTag(IUIViewController viewController)
    {
        ArgumentNullException.ThrowIfNull(viewController);
        var tag = viewController.UITag;
        if (string.IsNullOrEmpty(tag))
        {
            return;
        }

        if (_tagToViewController.ContainsKey(tag))
        {
            Log.W("Duplicated UITag: " + tag);
        }

        _tagToViewController[tag] = viewController;
    }

    /// <summary>
    /// Makes <paramref name="companion"/> part of <paramref name="owner"/>'s screen until the companion leaves the
    /// stack: the back key goes to the owner instead. The owner closes its companion itself.
    /// </summary>
    public void SetCompanion(IUIViewController companion, IUIViewController owner)
    {
        ArgumentNullException.ThrowIfNull(companion);
        ArgumentNullException.ThrowIfNull(owner);
        if (!ReferenceEquals(companion, owner))
        {
            _companionOwners[companion] = owner;
        }
    }

    public bool IsCompanion(IUIViewController viewController) =>
        _companionOwners.TryGetValue(viewController, out var owner) && _viewControllers.Contains(owner);

    public void Unregister(IUIViewController viewController)
    {
        ArgumentNullException.ThrowIfNull(viewController);
        UnregisterTag(viewController);
        _companionOwners.Remove(viewController);
        var index = _viewControllers.IndexOf(viewController);
        if (index < 0)
        {
            return;
        }

        var wasTop = index == _viewControllers.Count - 1;
        _viewControllers.RemoveAt(index);
        // only a new top resumes: one that stayed on top below a closing lower screen was never paused
        if (wasTop && _viewControllers.Count > 0)
        {
            _viewControllers[^1].Resume(viewController.Flag);
        }
    }

    public void UnregisterTag(IUIViewController viewController)
    {
        ArgumentNullException.ThrowIfNull(viewController);
        var tag = viewController.UITag;
        if (string.IsNullOrEmpty(tag))
        {
            return;
        }

        // after a duplicate the tag belongs to the newer screen; the older one leaving must not take it away
        if (_tagToViewController.TryGetValue(tag, out var holder) && ReferenceEquals(holder, viewController))
        {
            _tagToViewController.Remove(tag);
        }
    }

    public T? GetViewControllerByTag<T>(string uiTag) where T : class =>
        _tagToViewController.TryGetValue(uiTag, out var controller) ? controller as T : null;

    /// <summary>The registered controllers from the top down, without those whose tag is listed.</summary>
    public List<IUIViewController> GetViewControllersExceptUITag(List<string> exceptUITags)
    {
        ArgumentNullException.ThrowIfNull(exceptUITags);
        var result = new List<IUIViewController>(_viewControllers.Count);
        for (var i = _viewControllers.Count - 1; i >= 0; i--)
        {
            var controller = _viewControllers[i];
            if (controller.UITag is not { } tag || !exceptUITags.Contains(tag))
            {
                result.Add(controller);
            }
        }

        return result;
    }

    /// <summary>Offers the back key to the interactive controllers from the top down, passing companions and screens
    /// being dismissed by; true when one handled it.</summary>
    public bool HandleBackKey()
    {
        for (var i = _viewControllers.Count - 1; i >= 0; i--)
        {
            if (i >= _viewControllers.Count)
            {
                continue;
            }

            var controller = _viewControllers[i];
            // a screen animating out has had its press: the next one is for the screen below
            if (controller.IsInteractive && !controller.IsDismissing && !IsCompanion(controller) &&
                controller.OnBackPressed())
            {
                return true;
            }
        }

        return false;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            HandleBackKey();
        }
    }

    private static Canvas MakeCanvas(Canvas? kept, string name, int sortingOrder, bool raycaster)
    {
        if (kept.Exists())
        {
            return kept;
        }

        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        if (raycaster)
        {
            go.AddComponent<GraphicRaycaster>();
        }

        go.AddComponent<DipCanvasScaler>();
        DontDestroyOnLoad(go);
        return canvas;
    }
}
