using Engine;
using ZamoLog;

namespace ZamoUtils;

/// <summary>Destroys its object after a time of scaled game time.</summary>
public sealed class AutoDestroyCom : ScriptBehaviour
{
    /// <summary>Scaled game time of the start, in seconds.</summary>
    public float startTime;

    /// <summary>Seconds; -1 (the default) or any value not above 0 means never.</summary>
    public float duration = -1f;

    public static void AutoDestroy(GameObject go, float seconds)
    {
        var com = go.GetOrAddComponent<AutoDestroyCom>();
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

        Log.D("AutoDestroyCom destroy:" + GameObject.Name);
        Destroy(GameObject);
    }
}
