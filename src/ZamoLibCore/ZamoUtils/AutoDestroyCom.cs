using Engine;
using ZamoLog;

namespace ZamoUtils;

/// <summary>Destroys its object after a time of scaled game time.</summary>
public sealed class AutoDestroyCom : AutoTimerCom
{
    public static void AutoDestroy(GameObject go, float seconds) => Arm<AutoDestroyCom>(go, seconds);

    private protected override void OnTimeUp()
    {
        Log.D("AutoDestroyCom destroy:" + GameObject.Name);
        Destroy(GameObject);
    }
}
