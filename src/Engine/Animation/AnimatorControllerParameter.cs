namespace Engine.Animation;

/// <summary>A named input of a state machine and its value at start.</summary>
[Serializable]
public sealed class AnimatorControllerParameter
{
    public string Name = string.Empty;
    public AnimatorControllerParameterType Type = AnimatorControllerParameterType.Float;
    public float DefaultFloat;
    public int DefaultInt;
    public bool DefaultBool;

    public int NameHash => Animator.StringToHash(Name);
}
