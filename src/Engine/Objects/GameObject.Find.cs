namespace Engine;

public sealed partial class GameObject
{
    /// <summary>
    /// The first active object with this exact name in the loaded scenes, or, for a path "a/b/c", the object at that
    /// path below an active root named "a" (a leading '/' means the same).
    /// </summary>
    public static GameObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Contains('/'))
        {
            var path = name.TrimStart('/');
            var slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            var rest = slash < 0 ? string.Empty : path[(slash + 1)..];
            foreach (var scene in SceneManager.LiveScenes())
            {
                foreach (var root in scene.Roots)
                {
                    if (root.Name != rootName || !root.ActiveSelf || root.IsDestroyed)
                    {
                        continue;
                    }

                    var target = rest.Length == 0 ? root.Transform : root.Transform.Find(rest);
                    if (target is not null && target.GameObject.ActiveInHierarchy && !target.GameObject.IsDestroyed)
                    {
                        return target.GameObject;
                    }
                }
            }

            return null;
        }

        return ObjectFinder.FindObject(static (go, n) => go.Name == n, name, includeInactive: false);
    }

    /// <summary>The first active object with this tag.</summary>
    public static GameObject? FindWithTag(string tag) =>
        ObjectFinder.FindObject(static (go, t) => go.CompareTag(t), tag, includeInactive: false);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        ObjectFinder.FindObjects(static (go, t) => go.CompareTag(t), tag, includeInactive: false, list);
        return [.. list];
    }
}
