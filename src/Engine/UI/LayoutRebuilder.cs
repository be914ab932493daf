namespace Engine.UI;

/// <summary>
/// Queues layout roots and rebuilds them once a frame, before the canvases draw. A rebuild runs four passes over
/// the root's subtree: horizontal inputs (children first), horizontal placement (parents first), then the same
/// for the vertical axis. Marks raised while a rebuild runs wait for the next frame, so a controller that moves
/// what it measures cannot loop within one frame.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<RectTransform> Queue = [];
    private static readonly List<RectTransform> Deferred = [];
    private static readonly List<RectTransform> Running = [];

    static LayoutRebuilder() => EngineRuntime.StateReset += Reset;

    /// <summary>True while a rebuild pass runs.</summary>
    public static bool IsRebuildingLayout { get; private set; }

    /// <summary>How many roots wait for the next pass.</summary>
    public static int PendingCount => Queue.Count + Deferred.Count;

    /// <summary>Queues the topmost chain of layout groups holding the rectangle (or the rectangle itself when it
    /// controls its own layout).</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (rect.IsDestroyed)
        {
            return;
        }

        var root = rect;
        for (var parent = rect.Parent as RectTransform; parent is not null && HasActive<ILayoutGroup>(parent);
             parent = parent.Parent as RectTransform)
        {
            root = parent;
        }

        if (ReferenceEquals(root, rect) && !HasActive<ILayoutController>(rect))
        {
            return;
        }

        var list = IsRebuildingLayout ? Deferred : Queue;
        if (!list.Contains(root))
        {
            list.Add(root);
        }
    }

    /// <summary>Rebuilds the layout of the rectangle's subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var was = IsRebuildingLayout;
        IsRebuildingLayout = true;
        try
        {
            Rebuild(rect);
        }
        finally
        {
            IsRebuildingLayout = was;
        }
    }

    /// <summary>Rebuilds every queued root; marks made during it run next time.</summary>
    internal static void RunPass()
    {
        if (IsRebuildingLayout)
        {
            return;
        }

        Running.Clear();
        Running.AddRange(Queue);
        Queue.Clear();
        Queue.AddRange(Deferred);
        Deferred.Clear();
        if (Running.Count == 0)
        {
            return;
        }

        // parents before their descendants, so a nested root sees its final size (insertion keeps mark order)
        for (var i = 1; i < Running.Count; i++)
        {
            var item = Running[i];
            var depth = Depth(item);
            var j = i;
            while (j > 0 && Depth(Running[j - 1]) > depth)
            {
                Running[j] = Running[j - 1];
                j--;
            }

            Running[j] = item;
        }

        IsRebuildingLayout = true;
        try
        {
            for (var i = 0; i < Running.Count; i++)
            {
                var root = Running[i];
                if (!root.IsDestroyed && root.GameObject.ActiveInHierarchy)
                {
                    Rebuild(root);
                }
            }
        }
        finally
        {
            IsRebuildingLayout = false;
            Running.Clear();
            // marks raised during the pass wait for the next frame
            Queue.AddRange(Deferred);
            Deferred.Clear();
        }
    }

    private static void Rebuild(RectTransform root)
    {
        Calculate(root, 0);
        Control(root, 0);
        Calculate(root, 1);
        Control(root, 1);
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            d++;
        }

        return d;
    }

    private static void Calculate(RectTransform rect, int axis)
    {
        var components = rect.GameObject.ComponentList;
        var any = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement && UIUtility.IsOn(components[i]) || components[i] is ILayoutGroup)
            {
                any = true;
                break;
            }
        }

        if (!any || !rect.GameObject.ActiveInHierarchy)
        {
            return;
        }

        for (var i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child)
            {
                Calculate(child, axis);
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement element && UIUtility.IsOn(components[i]))
            {
                try
                {
                    if (axis == 0)
                    {
                        element.CalculateLayoutInputHorizontal();
                    }
                    else
                    {
                        element.CalculateLayoutInputVertical();
                    }
                }
                catch (Exception e)
                {
                    Debug.LogException(e, components[i]);
                }
            }
        }
    }

    private static void Control(RectTransform rect, int axis)
    {
        if (!HasActive<ILayoutController>(rect))
        {
            return;
        }

        var components = rect.GameObject.ComponentList;
        // controllers of their own rectangle first, then those that place children inside it
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ILayoutController controller && UIUtility.IsOn(components[i]) &&
                    (controller is ILayoutSelfController) == (pass == 0))
                {
                    try
                    {
                        if (axis == 0)
                        {
                            controller.SetLayoutHorizontal();
                        }
                        else
                        {
                            controller.SetLayoutVertical();
                        }
                    }
                    catch (Exception e)
                    {
                        Debug.LogException(e, components[i]);
                    }
                }
            }
        }

        for (var i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child)
            {
                Control(child, axis);
            }
        }
    }

    private static bool HasActive<T>(RectTransform rect) where T : class
    {
        var components = rect.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && UIUtility.IsOn(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static void Reset()
    {
        Queue.Clear();
        Deferred.Clear();
        Running.Clear();
        IsRebuildingLayout = false;
    }
}
