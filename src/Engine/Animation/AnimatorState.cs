namespace Engine.Animation;

/// <summary>A state of a layer's state machine: a clip played at a speed, and its ways out.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name = string.Empty;
    public AnimationClip? Clip;
    public float Speed = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>; empty for none.</summary>
    public string SpeedParameter = string.Empty;

    /// <summary>Loops the clip; null takes the clip's own flag.</summary>
    public bool? Loop;

    public List<AnimatorStateTransition> Transitions = [];

    public int NameHash => Animator.StringToHash(Name);

    public AnimatorStateTransition AddTransition(string destinationState)
    {
        var t = new AnimatorStateTransition { DestinationState = destinationState };
        Transitions.Add(t);
        return t;
    }

    /// <summary>A transition that waits for the exit time and blends for <paramref name="duration"/> seconds.</summary>
    public AnimatorStateTransition AddExitTransition(string destinationState, float exitTime = 1f, float duration = 0f)
    {
        var t = AddTransition(destinationState);
        t.HasExitTime = true;
        t.ExitTime = exitTime;
        t.Duration = duration;
        return t;
    }
}
