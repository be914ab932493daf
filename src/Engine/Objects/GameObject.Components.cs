/*
 * Adds components to a game object and finds them on it, its descendants or its ancestors. Lookups
 * walk ComponentList in order and skip components marked destroyed, which can stay in the list
 * until they are removed. The child searches recurse through the transforms' child lists, and the
 * parent searches follow Transform.Parent upwards. List overloads clear and fill the caller's
 * list, and the array overloads are built on them. AddComponent treats transforms apart, since an
 * object has just one.
 */
namespace Engine;

public sealed partial class GameObject
{
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component; on an object active in a running scene its creation and enable hooks run inside this call.
    /// </summary>
    public Component AddComponent(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        if (!typeof(Component).IsAssignableFrom(componentType) || componentType.IsAbstract)
        {
            throw new ArgumentException($"{componentType.Name} is not a concrete component type", nameof(componentType));
        }

        // An object already has a transform, so a request for one can only return it, replace it
        // or fail.
        if (typeof(Transform).IsAssignableFrom(componentType))
        {
            // Also true when the present transform is of a more derived type: asking for a plain
            // Transform returns the existing one with a warning.
            if (componentType.IsInstanceOfType(Transform))
            {
                Debug.LogWarning($"'{Name}' already has a {componentType.Name}");
                return Transform;
            }

            // Only a plain Transform may be replaced. Swapping one specialised transform for
            // another would drop its state, so that throws.
            if (Transform.GetType() != typeof(Transform))
            {
                throw new ArgumentException($"'{Name}' already has a {Transform.GetType().Name}", nameof(componentType));
            }

            return ReplaceTransform(componentType);
        }

        // A non-public parameterless constructor is accepted as well; a type without one makes
        // this call throw.
        var component = (Component)Activator.CreateInstance(componentType, nonPublic: true)!;
        // The owner must be set before activation, because hooks reach the game object through it.
        // Being in the list first also lets hooks find the new component by lookup.
        component.Attach(this);
        ComponentList.Add(component);
        // On an object that is not live the component just waits in the list with no hook run.
        // This is how Cloner can fill in fields before activation.
        if (IsLive)
        {
            Lifecycle.ActivateComponent(component);
        }

        return component;
    }

    /// <summary>The component of type T, adding one when there is none.</summary>
    public T GetOrAddComponent<T>() where T : Component => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>
    /// The constraint is class rather than Component, so T may be an interface that a component
    /// implements.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T match && !list[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var c in ComponentList)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The first component whose type name (short or full) is exactly <paramref name="typeName"/>.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in ComponentList)
        {
            if (!c.IsDestroyed && TypeNameMatches(c.GetType(), typeName))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Climbs the base types, so a component also answers to the name of a class it derives from.
    /// The climb ends before Component, so the name "Component" itself does not match. Case
    /// matters.
    /// </summary>
    internal static bool TypeNameMatches(Type type, string typeName)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (string.Equals(t.Name, typeName, StringComparison.Ordinal) ||
                string.Equals(t.FullName, typeName, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure the out value is null despite its non-nullable type, so callers must test the
        // result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Fills results (cleared first) with this object's components of type T.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var c in ComponentList)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>First T on this object or a descendant, depth first; inactive objects skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        FindInChildren<T>(this, includeInactive);

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        // Tests the whole hierarchy, which matters for the starting object: one that is itself
        // active but sits under an inactive parent yields nothing.
        if (!includeInactive && !go.ActiveInHierarchy)
        {
            return null;
        }

        var found = go.GetComponent<T>();
        if (found is not null)
        {
            return found;
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // ActiveSelf is enough here because the parent has already been found active. An
            // inactive child is skipped with its entire subtree.
            if (!includeInactive && !child.ActiveSelf)
            {
                continue;
            }

            // Depth first: a match on the first child's grandchild wins over one on the second
            // child itself.
            found = FindInChildren<T>(child, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return [.. list];
    }

    /// <summary>Fills results (cleared first) with every T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        // Cleared before the activity check, so an inactive start returns an empty list rather
        // than old results.
        results.Clear();
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        CollectInChildren(this, includeInactive, results);
    }

    /// <summary>
    /// Adds without clearing, as it calls itself for each child with the same list. It relies on
    /// the caller having checked that the starting object is active, and tests only ActiveSelf
    /// below that.
    /// </summary>
    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> results) where T : class
    {
        foreach (var c in go.ComponentList)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (includeInactive || child.ActiveSelf)
            {
                CollectInChildren(child, includeInactive, results);
            }
        }
    }

    /// <summary>First T on this object or an ancestor, nearest first; inactive objects skipped unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy)
            {
                // Moves on to the parent instead of stopping, since an active ancestor may sit
                // above an inactive one. With A active, B inactive under it and C under B, a
                // search from C skips C and B and can still match on A.
                continue;
            }

            var found = go.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>First component named typeName on this object or an ancestor, nearest first.</summary>
    public Component? GetComponentInParent(string typeName, bool includeInactive = false)
    {
        // Takes the same path upwards as the generic version, but matches by type name through
        // GetComponent(string), so base class names count too.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy)
            {
                continue;
            }

            var found = go.GetComponent(typeName);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Collects from this object upwards, so matches on the nearest object come first, and several
    /// on one object keep their list order.
    /// </summary>
    public void GetComponentsInParent<T>(bool includeInactive, List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in go.ComponentList)
            {
                if (c is T match && !c.IsDestroyed)
                {
                    results.Add(match);
                }
            }
        }
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInParent(includeInactive, list);
        return [.. list];
    }

    /// <summary>
    /// Only takes the component out of the list. It runs no hooks and leaves the component's owner
    /// reference set.
    /// </summary>
    internal void RemoveComponent(Component component) => ComponentList.Remove(component);
}
