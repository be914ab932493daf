namespace Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state) into the state named <see cref="DestinationState"/>. It fires when
/// all conditions hold and, with an exit time, once the source state's normalised time reaches it. A transition
/// with neither conditions nor exit time never fires.
/// </summary>
[Serializable]
public sealed class AnimatorStateTransition
{
    public string DestinationState = string.Empty;
    public List<AnimatorCondition> Conditions = [];
    public bool HasExitTime;

    /// <summary>Normalised time of the source state; below 1 on a looping state it is checked every cycle.</summary>
    public float ExitTime = 1f;

    /// <summary>Blend length: seconds when <see cref="HasFixedDuration"/>, else a fraction of the source state's length.</summary>
    public float Duration;

    public bool HasFixedDuration = true;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset;

    /// <summary>For any-state transitions: may it restart the state that is already current.</summary>
    public bool CanTransitionToSelf;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        Conditions.Add(new AnimatorCondition { Mode = mode, Threshold = threshold, Parameter = parameter });
        return this;
    }
}
