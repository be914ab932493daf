using Engine;

namespace Common.Anim;

/// <summary>A named event at a fraction of an animation's length.</summary>
[Serializable]
public sealed class AnimEventMarker
{
    [SerializeField] private string eventName = string.Empty;
    [SerializeField] private float normalizedTime;

    public AnimEventMarker()
    {
    }

    public AnimEventMarker(string eventName, float normalizedTime)
    {
        this.eventName = eventName ?? string.Empty;
        this.normalizedTime = normalizedTime;
    }

    public string EventName => eventName;

    /// <summary>The stored time, clamped to 0..1.</summary>
    public float NormalizedTime => Mathf.Clamp01(normalizedTime);
}
