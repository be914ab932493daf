namespace Common.Anim;

/// <summary>What a context listener hears of one fired marker; the time is the marker's, not the clock's.</summary>
public readonly record struct AnimEventContext(
    string AnimName,
    string EventName,
    int Layer,
    int PlayId,
    float NormalizedTime);
