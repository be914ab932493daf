using Engine;

namespace ZamoUtils;

/// <summary>Runs <see cref="OnTimeUp"/> once its duration of scaled game time has passed since the start.</summary>
public abstract class AutoTimerCom : ScriptBehaviour
{
    /// <summary>Scaled game time of the start, in seconds.</summary>
    public float startTime;

    /// <summary>Seconds; -1 (the default) or any value not above 0 means never.</summary>
    public float duration = -1f;

    private protected AutoTimerCom()
    {
    }

    /// <summary>Restarts the timer with the same duration.</summary>
    public void Reset() => startTime = Time.GameTime;

    /// <summary>The object's timer of this kind, added when missing, restarted with <paramref name="seconds"/>.</summary>
    private protected static void Arm<T>(GameObject go, float seconds) where T : AutoTimerCom
    {
        var com = go.GetOrAddComponent<T>();
        com.duration = seconds;
        com.startTime = Time.GameTime;
    }

    /// <summary>Called every frame once the time is up, until the timer or its object is gone.</summary>
    private protected abstract void OnTimeUp();

    protected override void Update()
    {
        if (duration <= 0f || Time.GameTime - startTime <= duration)
        {
            return;
        }

        OnTimeUp();
    }
}
