using System.Text;
using Engine;

namespace ZamoUtils;

public static partial class Extend
{
    /// <summary>The object's component of type <typeparamref name="T"/>, added when it has none.</summary>
    public static T GetOrAddComponent<T>(this GameObject g) where T : Component
    {
        ArgumentNullException.ThrowIfNull(g);
        return g.GetComponent<T>() ?? g.AddComponent<T>();
    }

    /// <summary>The component on <paramref name="go"/> itself or on its nearest ancestor that has one; null when none.</summary>
    public static T? GetComponentFromParent<T>(this GameObject go) where T : class
    {
        ArgumentNullException.ThrowIfNull(go);
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Names from the top of the hierarchy down to <paramref name="trans"/>, joined by "/".</summary>
    public static string GetFullPath(this Transform trans)
    {
        ArgumentNullException.ThrowIfNull(trans);
        return GetPath(null, trans);
    }

    /// <summary>The same as <see cref="GetFullPath"/>; the empty text for null.</summary>
    public static string GetPathToRoot(this Transform? trans) => trans is null ? string.Empty : GetPath(null, trans);

    /// <summary>
    /// Names of the objects between <paramref name="root"/> (excluded) and <paramref name="start"/> (included), joined
    /// by "/"; empty when start is root. When root is not an ancestor, the path runs from the top of the hierarchy.
    /// </summary>
    public static string GetPath(Transform? root, Transform start)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (start == root)
        {
            return string.Empty;
        }

        if (start.Parent is null || start.Parent == root)
        {
            return start.GameObject.Name;
        }

        var names = new List<string>();
        for (var t = start; t is not null && t != root; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }

        var sb = new StringBuilder();
        for (var i = names.Count - 1; i >= 0; i--)
        {
            sb.Append(names[i]);
            if (i > 0)
            {
                sb.Append('/');
            }
        }

        return sb.ToString();
    }

    /// <summary>Destroys every child's object, last child first; they disappear at the end of the frame.</summary>
    public static void DeleteAllChildren(this Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            EngineObject.Destroy(t.GetChild(i).GameObject);
        }
    }

    /// <summary>Sets the layer of <paramref name="go"/> and every descendant, inactive ones included.</summary>
    public static void SetAllLayer(this GameObject go, int layer)
    {
        foreach (var o in GetSceneObjectEnumerator(go))
        {
            o.Layer = layer;
        }
    }

    /// <summary>Lazy breadth-first walk: <paramref name="go"/>, its children in order, the grandchildren, and so on.</summary>
    public static IEnumerable<GameObject> GetSceneObjectEnumerator(this GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return Walk(go);

        static IEnumerable<GameObject> Walk(GameObject first)
        {
            var queue = new Queue<GameObject>();
            queue.Enqueue(first);
            while (queue.Count > 0)
            {
                var o = queue.Dequeue();
                var t = o.Transform;
                for (var i = 0; i < t.ChildCount; i++)
                {
                    queue.Enqueue(t.GetChild(i).GameObject);
                }

                yield return o;
            }
        }
    }

    /// <summary>Breadth-first walk calling <paramref name="handleCallback"/> on each object; true stops the walk.</summary>
    public static void IterateSceneObject(this GameObject go, Func<GameObject, bool>? handleCallback)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (handleCallback is null)
        {
            return;
        }

        foreach (var o in GetSceneObjectEnumerator(go))
        {
            if (handleCallback(o))
            {
                return;
            }
        }
    }

    /// <summary>The same walk with each object's path below <paramref name="parentGo"/> (empty for parentGo itself).</summary>
    public static void IterateSceneObject(this GameObject parentGo, Func<GameObject, string, bool>? handleCallback)
    {
        ArgumentNullException.ThrowIfNull(parentGo);
        var root = parentGo.Transform;
        IterateSceneObject(parentGo, o => handleCallback is not null && handleCallback(o, GetPath(root, o.Transform)));
    }

    /// <summary>Depth-first, itself first: the first transform named exactly <paramref name="name"/>; null when none.</summary>
    public static Transform? FindRecursive(this Transform transform, string name)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (string.Equals(transform.GameObject.Name, name, StringComparison.Ordinal))
        {
            return transform;
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (FindRecursive(transform.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every descendant (not the transform itself) named <paramref name="name"/>, depth-first.</summary>
    public static Transform[] GetChildren(this Transform transform, string name)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var result = new List<Transform>();
        Collect(transform, name, result);
        return [.. result];

        static void Collect(Transform t, string name, List<Transform> result)
        {
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (string.Equals(child.GameObject.Name, name, StringComparison.Ordinal))
                {
                    result.Add(child);
                }

                Collect(child, name, result);
            }
        }
    }

    /// <summary>The objects of the direct children, in child order.</summary>
    public static GameObject[] GetChildrenObj(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var result = new GameObject[transform.ChildCount];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = transform.GetChild(i).GameObject;
        }

        return result;
    }
}
