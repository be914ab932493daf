namespace Engine.Animation;

/// <summary>
/// A message a clip sends to its object when playback passes <see cref="Time"/>. The receiver gets
/// <see cref="StringParameter"/> when it is set, otherwise this event.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float Time;
    public string FunctionName = string.Empty;
    public string? StringParameter;
    public float FloatParameter;
    public int IntParameter;

    internal object MessageValue => StringParameter is null ? this : StringParameter;
}
