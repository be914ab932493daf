/*
 * Builds tweens from getter and setter closures over a material and hands them to Tweens.To, with
 * the material as the tween's target. The closures work on the live material, and a null material
 * throws at the call instead of inside a later step.
 */
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>Tween shortcuts on materials; each tween targets its material.</summary>
public static class MaterialTweenExtensions
{
    /// <summary>Tweens the main colour.</summary>
    public static Tweener<Color> DOColor(this Material material, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return Tweens.To(() => material.Color, c => material.Color = c, end, duration).SetTarget(material);
    }

    /// <summary>Tweens the colour property <paramref name="property"/>.</summary>
    public static Tweener<Color> DOColor(this Material material, Color end, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        // The name is resolved to an id once, so the closures do no string lookup on each step.
        int id = Shader.PropertyToID(property);
        return Tweens.To(() => material.GetColor(id), c => material.SetColor(id, c), end, duration).SetTarget(material);
    }

    /// <summary>Tweens the main colour's alpha.</summary>
    public static Tweener<float> DOFade(this Material material, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        // Each step rereads the colour and replaces only its alpha, so red, green and blue set
        // elsewhere meanwhile survive: (1, 0, 0, 1) at alpha 0.5 becomes (1, 0, 0, 0.5).
        return Tweens.To(
                () => material.Color.A,
                a => material.Color = material.Color.WithAlpha(a),
                endAlpha,
                duration)
            .SetTarget(material);
    }

    /// <summary>Tweens the float property <paramref name="property"/>.</summary>
    public static Tweener<float> DOFloat(this Material material, float end, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        int id = Shader.PropertyToID(property);
        return Tweens.To(() => material.GetFloat(id), v => material.SetFloat(id, v), end, duration).SetTarget(material);
    }
}
