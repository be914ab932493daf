using System.Numerics;
using Engine;
using ZamoLog;

namespace ZamoUtils;

/// <summary>
/// Instantiates its objects from a template and reuses them. Every object it makes carries the pool's name. An
/// object is parked (inactive, at the scene root), in use (active) or gone. With a limit the pool never holds more
/// than that many objects: once full, a spawn with nothing parked takes back the object handed out earliest.
/// </summary>
public sealed class SceneObjectPool
{
    private const string SpawnMessage = "OnPoolSpawn";
    private const string UnSpawnMessage = "OnPoolUnSpawn";

    private readonly string _name;
    private readonly GameObject _template;
    private readonly List<GameObject> _cachedObjects = [];
    private readonly List<GameObject> _usingObjects = [];
    private readonly List<GameObject> _spawnedObjects = [];
    private readonly int _max;

    /// <param name="max">The most objects kept, parked plus in use; -1 for no limit.</param>
    public SceneObjectPool(string name, GameObject template, int max)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(template);
        if (max != -1 && max < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(max), max, "The limit must be -1 or at least 1.");
        }

        _name = name;
        _template = template;
        _max = max;
    }

    public int CachedCount => _cachedObjects.Count;

    public int UsingCount => _usingObjects.Count;

    public string GetName() => _name;

    public GameObject Spawn(Vector3 position)
    {
        GameObject obj;
        while (true)
        {
            if (_max != -1 && _cachedObjects.Count + _usingObjects.Count >= _max)
            {
                if (_cachedObjects.Count > 0)
                {
                    var parked = _cachedObjects[0];
                    _cachedObjects.RemoveAt(0);
                    if (!parked.IsAlive())
                    {
                        continue;
                    }

                    parked.Transform.Position = position;
                    obj = parked;
                    break;
                }

                // full and nothing parked: take back the object handed out earliest
                var oldest = _usingObjects[0];
                _usingObjects.RemoveAt(0);
                if (oldest.IsAlive())
                {
                    oldest.Transform.Position = position;
                    oldest.SetActive(false);
                    obj = oldest;
                }
                else
                {
                    obj = Create(position);
                }

                break;
            }

            _cachedObjects.RemoveAll(static o => !o.IsAlive());
            if (_cachedObjects.Count > 0)
            {
                obj = _cachedObjects[0];
                obj.Transform.Position = position;
                _cachedObjects.RemoveAt(0);
                break;
            }

            obj = Create(position);
            break;
        }

        _usingObjects.Add(obj);
        obj.SetActive(true);
        obj.SendMessage(SpawnMessage, SendMessageOptions.DontRequireReceiver);
        return obj;
    }

    public void DeSpawn(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (_usingObjects.Remove(obj))
        {
            _cachedObjects.Add(obj);
            // inactive objects hear no messages: tell it before it goes to sleep
            obj.SendMessage(UnSpawnMessage, SendMessageOptions.DontRequireReceiver);
            obj.Transform.SetParent(null, true);
            obj.SetActive(false);
            return;
        }

        if (_cachedObjects.Contains(obj))
        {
            if (obj.IsAlive())
            {
                obj.SetActive(false);
            }

            return;
        }

        Log.E("DeSpawn() No found in pool!");
    }

    /// <summary>Whether this pool made <paramref name="obj"/>, whatever its state now.</summary>
    public bool HasSpawned(GameObject obj) => _spawnedObjects.Contains(obj);

    /// <summary>Destroys every object the pool made that still exists; the pool then starts afresh.</summary>
    public void Dispose()
    {
        for (var i = _spawnedObjects.Count - 1; i >= 0; i--)
        {
            var o = _spawnedObjects[i];
            if (o.IsAlive())
            {
                EngineObject.Destroy(o);
            }
        }

        _spawnedObjects.Clear();
        _cachedObjects.Clear();
        _usingObjects.Clear();
    }

    private GameObject Create(Vector3 position)
    {
        var obj = EngineObject.Instantiate(_template, position, Quaternion.Identity);
        obj.Name = _name;
        _spawnedObjects.Add(obj);
        return obj;
    }
}
