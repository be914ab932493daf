using Engine;

namespace ZamoUtils;

/// <summary>
/// Base of component singletons: the first <see cref="Instance"/> makes an object of its own, kept across scene
/// loads. A component of the type placed by hand is not adopted.
/// </summary>
public abstract class MonoSingleton<T> : ScriptBehaviour where T : MonoSingleton<T>
{
    private static T? _instance;

    private bool _disabled;

    // an instance belongs to one engine run: one made before a boot (or left from the last run) is in no live
    // scene, so its frame callbacks would never run again
    static MonoSingleton() => EngineRuntime.StateReset += () => _instance = null;

    /// <summary>The live instance, made on first use; throws once the engine has disabled it.</summary>
    public static T Instance
    {
        get
        {
            var current = _instance;
            if (current.Exists())
            {
                if (current._disabled)
                {
                    throw new InvalidOperationException("Using after disabled!");
                }

                return current;
            }

            var go = new GameObject(typeof(T).Name);
            current = go.AddComponent<T>();
            _instance = current;
            DontDestroyOnLoad(go);
            return current;
        }
    }

    /// <summary>Overrides must call the base: it is what makes a disabled singleton refuse further use.</summary>
    protected override void OnDisable() => _disabled = true;
}
