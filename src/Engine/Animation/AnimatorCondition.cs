namespace Engine.Animation;

/// <summary>One test of a parameter that a transition needs to pass.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public AnimatorConditionMode Mode = AnimatorConditionMode.If;
    public string Parameter = string.Empty;

    /// <summary>Compared with float and int parameters (an int against the threshold cast to int).</summary>
    public float Threshold;
}
