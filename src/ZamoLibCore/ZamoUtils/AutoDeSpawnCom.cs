using Engine;

namespace ZamoUtils;

/// <summary>Returns its object to its pool after a time of scaled game time; destroys it when it has no pool.</summary>
public sealed class AutoDeSpawnCom : AutoTimerCom
{
    public static void AutoDeSpawn(GameObject go, float seconds) => Arm<AutoDeSpawnCom>(go, seconds);

    private protected override void OnTimeUp()
    {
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
