/*
 * Searches the live scenes for game objects or components, depth first: a parent before its
 * children, and one root's whole subtree before the next root. Two pairs of methods look things up
 * by type and two by a caller's predicate; in each pair one method loops over scenes and roots and
 * the other recurses. The find-one kind hands its first hit straight up through the recursion,
 * while the collecting kind appends to the caller's list. Nothing is remembered between calls, so
 * each call walks the hierarchy afresh.
 */
namespace Engine;

/// <summary>Walks the loaded scenes' hierarchies in order; objects asked to be destroyed count as missing.</summary>
internal static class ObjectFinder
{
    /// <summary>
    /// The result is a GameObject or a component, whichever matches first, or null when nothing
    /// does.
    /// </summary>
    public static object? FindFirst(Type type, bool includeInactive)
    {
        foreach (var scene in SceneManager.LiveScenes())
        {
            foreach (var root in scene.Roots)
            {
                var found = FindFirstIn(root, type, includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static object? FindFirstIn(GameObject go, Type type, bool includeInactive)
    {
        // Cuts off the whole subtree, not just this object. ActiveSelf is enough because the walk
        // comes down from a root, so an inactive ancestor has already ended it.
        if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf))
        {
            return null;
        }

        if (type.IsInstanceOfType(go))
        {
            return go;
        }

        foreach (var c in go.ComponentList)
        {
            // Destruction is the only test here, so a disabled component still matches.
            if (!c.IsDestroyed && type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        foreach (var child in go.Transform.ChildList)
        {
            var found = FindFirstIn(child.GameObject, type, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends without clearing, so earlier entries stay in front. One object adds several entries
    /// when several of its components match.
    /// </summary>
    public static void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var scene in SceneManager.LiveScenes())
        {
            foreach (var root in scene.Roots)
            {
                CollectIn(root, results, includeInactive);
            }
        }
    }

    private static void CollectIn<T>(GameObject go, List<T> results, bool includeInactive) where T : class
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf))
        {
            return;
        }

        if (go is T self)
        {
            results.Add(self);
        }

        foreach (var c in go.ComponentList)
        {
            if (!c.IsDestroyed && c is T match)
            {
                results.Add(match);
            }
        }

        foreach (var child in go.Transform.ChildList)
        {
            CollectIn(child.GameObject, results, includeInactive);
        }
    }

    /// <summary>
    /// Passing arg beside the predicate lets callers use a delegate that captures nothing.
    /// </summary>
    public static GameObject? FindObject(Func<GameObject, string, bool> match, string arg, bool includeInactive)
    {
        foreach (var scene in SceneManager.LiveScenes())
        {
            foreach (var root in scene.Roots)
            {
                var found = FindObjectIn(root, match, arg, includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static GameObject? FindObjectIn(GameObject go, Func<GameObject, string, bool> match, string arg,
        bool includeInactive)
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf))
        {
            return null;
        }

        // The predicate must not add, remove or reorder siblings of go: a caller up the stack is
        // enumerating that child list, and a List changed during foreach throws.
        if (match(go, arg))
        {
            return go;
        }

        foreach (var child in go.Transform.ChildList)
        {
            var found = FindObjectIn(child.GameObject, match, arg, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public static void FindObjects(Func<GameObject, string, bool> match, string arg, bool includeInactive,
        List<GameObject> results)
    {
        foreach (var scene in SceneManager.LiveScenes())
        {
            foreach (var root in scene.Roots)
            {
                CollectObjects(root, match, arg, includeInactive, results);
            }
        }
    }

    private static void CollectObjects(GameObject go, Func<GameObject, string, bool> match, string arg,
        bool includeInactive, List<GameObject> results)
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf))
        {
            return;
        }

        if (match(go, arg))
        {
            results.Add(go);
        }

        foreach (var child in go.Transform.ChildList)
        {
            CollectObjects(child.GameObject, match, arg, includeInactive, results);
        }
    }
}
