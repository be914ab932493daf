using System.Numerics;

namespace Engine.UI;

/// <summary>Sets its root canvas's scale factor from the screen size each frame.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
    }

    public enum ScreenMatchMode
    {
        /// <summary>Blend between matching the width and the height, in log space.</summary>
        MatchWidthOrHeight = 0,

        /// <summary>Grow the canvas so the whole reference area stays on screen.</summary>
        Expand = 1,

        /// <summary>Shrink the canvas so the reference area covers the screen.</summary>
        Shrink = 2,
    }

    [SerializeField] private float _scaleFactor = 1f;
    [SerializeField] private float _matchWidthOrHeight;

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>Pixels per canvas unit in constant-pixel-size mode.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (float.IsFinite(value))
            {
                _scaleFactor = System.Math.Max(0.01f, value);
            }
        }
    }

    public Vector2 ReferenceResolution { get; set; } = new(800f, 600f);

    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : _matchWidthOrHeight;
    }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The scale factor this scaler gives a screen area of the given size.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return _scaleFactor;
        }

        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screenSize.X <= 0f || screenSize.Y <= 0f)
        {
            return 1f;
        }

        var sx = screenSize.X / reference.X;
        var sy = screenSize.Y / reference.Y;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), _matchWidthOrHeight)),
        };
    }

    /// <summary>Applies the scale to the canvas on this object (root canvases only).</summary>
    internal void Handle(Canvas canvas)
    {
        if (!canvas.IsRootCanvas || canvas.RenderMode == RenderMode.WorldSpace)
        {
            return;
        }

        var pixels = canvas.PixelRect;
        canvas.ScaleFactor = ComputeScaleFactor(pixels.Size);
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }

    protected override void OnEnable()
    {
        if (GameObject.GetComponent<Canvas>() is { } canvas)
        {
            Handle(canvas);
        }
    }
}
