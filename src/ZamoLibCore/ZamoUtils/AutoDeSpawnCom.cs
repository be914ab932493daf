using Engine;

namespace ZamoUtils;

/// <summary>Returns its object to its pool after a time of scaled game time; destroys it when it has no pool.</summary>
public sealed class AutoDeSpawnCom : ScriptBehaviour
{
    /// <summary>Scaled game time of the start, in seconds.</summary>
    public float startTime;

    /// <summary>Seconds; -1 (the default) or any value not above 0 means never.</summary>
    public float duration = -1f;

    public static void AutoDeSpawn(GameObject go, float seconds)
    {
        var com = go.GetOrAddComponent<AutoDeSpawnCom>();
        com.duration = seconds;
        com.startTime = Time.GameTime;
    }

    /// <summary>Restarts the timer with the same duration.</summary>
    public void Reset() => startTime = Time.GameTime;

    protected override void Update()
    {
        if (duration <= 0f || Time.GameTime - startTime <= duration)
        {
            return;
        }

        var go = GameObject;
        var manager = PoolManager.Instance;
        if (manager.HasPool(go.Name))
        {
            if (manager.HasSpawned(go))
            {
                manager.DeSpawn(go);
            }
            else
            {
                go.SetActive(false);
            }

            Destroy(this);
        }
        else
        {
            Destroy(go);
        }
    }
}
