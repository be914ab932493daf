namespace Engine.Animation;

/// <summary>One state machine of a controller; later layers override earlier ones by weight.</summary>
[Serializable]
public sealed class AnimatorControllerLayer
{
    public string Name = "Base Layer";
    public float DefaultWeight = 1f;
    public List<AnimatorState> States = [];
    public List<AnimatorStateTransition> AnyStateTransitions = [];

    /// <summary>The state entered at start; empty takes the first state.</summary>
    public string DefaultState = string.Empty;

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var s = new AnimatorState { Name = name, Clip = clip };
        States.Add(s);
        return s;
    }

    public AnimatorState? FindState(string name) => States.Find(s => s.Name == name);

    public AnimatorStateTransition AddAnyStateTransition(string destinationState)
    {
        var t = new AnimatorStateTransition { DestinationState = destinationState };
        AnyStateTransitions.Add(t);
        return t;
    }
}
