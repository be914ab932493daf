namespace Engine.Animation;

/// <summary>One curve of a clip and what it drives: a property of the object at <see cref="Path"/> below the root.</summary>
[Serializable]
public sealed class AnimationClipCurve
{
    /// <summary>Child names joined by '/', empty for the animated root itself.</summary>
    public string Path = string.Empty;

    public AnimatedProperty Property;

    /// <summary>The material float's name, for <see cref="AnimatedProperty.MaterialFloat"/>.</summary>
    public string MaterialProperty = string.Empty;

    public AnimationCurve Curve = new();

    internal bool SameTarget(string path, AnimatedProperty property, string materialProperty) =>
        Property == property && string.Equals(Path, path, StringComparison.Ordinal) &&
        (property != AnimatedProperty.MaterialFloat ||
         string.Equals(MaterialProperty, materialProperty, StringComparison.Ordinal));
}
