namespace Engine.UI;

/// <summary>Per-graphic drawing state the canvas keeps: culling by clip rects and an extra alpha and tint.</summary>
public sealed class CanvasRenderer
{
    private float _alpha = 1f;

    /// <summary>Set by the draw pass when a clip rect hides the graphic entirely.</summary>
    public bool Cull { get; set; }

    /// <summary>Extra alpha multiplied into the graphic (colour tints and fades use it).</summary>
    public float GetAlpha() => _alpha;

    public void SetAlpha(float alpha) => _alpha = float.IsFinite(alpha) ? System.Math.Clamp(alpha, 0f, 1f) : _alpha;

    public Color GetColor() => Tint;

    public void SetColor(Color color) => Tint = color;

    internal Color Tint { get; private set; } = Color.White;

    /// <summary>Whether the graphic drew last frame, after culling and alpha.</summary>
    public bool WasDrawn { get; internal set; }
}
