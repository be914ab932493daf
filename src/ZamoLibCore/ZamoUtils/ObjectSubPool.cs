using Engine;

namespace ZamoUtils;

/// <summary>
/// Parked, inactive objects under a holder object, oldest first. The caller makes the objects; a full sub-pool
/// refuses more and the caller keeps them.
/// </summary>
public abstract class ObjectSubPool
{
    private readonly List<GameObject> _objects = [];

    private protected ObjectSubPool(string name, GameObject adhereObject, int maxSize)
    {
        Name = name;
        AdhereObject = adhereObject;
        MaxSize = maxSize;
    }

    public string Name { get; }

    /// <summary>Holder under which parked objects hang.</summary>
    public GameObject AdhereObject { get; }

    public int MaxSize { get; }

    public int Count => _objects.Count;

    /// <summary>Parks <paramref name="go"/>; false (object untouched) when the sub-pool is full.</summary>
    public bool Put(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (_objects.Count >= MaxSize)
        {
            return false;
        }

        _objects.Add(go);
        go.SetActive(false);
        go.Transform.SetParent(AdhereObject.Transform, false);
        return true;
    }

    /// <summary>The oldest parked object, active and at the scene root; null when nothing is parked.</summary>
    public GameObject? Get()
    {
        while (_objects.Count > 0)
        {
            var go = _objects[0];
            _objects.RemoveAt(0);
            // something destroyed it behind the pool's back: it cannot be handed out
            if (!go.IsAlive())
            {
                continue;
            }

            go.SetActive(true);
            go.Transform.SetParent(null, false);
            return go;
        }

        return null;
    }

    /// <summary>Takes <paramref name="go"/> out of the sub-pool (if there) and activates it at the scene root.</summary>
    public void Remove(GameObject? go)
    {
        if (go is null)
        {
            return;
        }

        _objects.Remove(go);
        go.SetActive(true);
        go.Transform.SetParent(null, false);
    }

    /// <summary>Destroys every parked object.</summary>
    public void ReleaseObjects()
    {
        foreach (var go in _objects)
        {
            EngineObject.Destroy(go);
        }

        _objects.Clear();
    }
}
