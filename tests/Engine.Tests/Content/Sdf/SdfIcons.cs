/*
 * Adds four layers to the canvas it is given, from a backing box up to a small crescent, and
 * returns that canvas so that a caller can render it in the same expression.
 */
using System.Numerics;
using Engine.Content;

namespace Engine.Tests.Content.Sdf;

/// <summary>A small icon recipe scaled to the canvas, for tests that need a busy picture.</summary>
internal static class SdfIcons
{
    public static SdfCanvas FourLayerIcon(SdfCanvas canvas)
    {
        // Sizes are written for a width of 128, so a 64-wide canvas halves them: the box's half
        // size of 56 becomes 28 pixels.
        var s = canvas.Width / 128f;
        var c = canvas.Center;
        canvas.Add(new SdfLayer(SdfShape.RoundedBox(c, new Vector2(56, 56) * s, 16 * s),
            SdfFill.Linear(new(0, 0), new(0, canvas.Height), new Color(0.1f, 0.2f, 0.6f), new Color(0.4f, 0.7f, 1f)))
        {
            OutlineColor = Color.White,
            OutlineWidth = 4 * s,
        });
        canvas.Add(new SdfLayer(SdfShape.Star(c, 5, 40 * s, 18 * s), SdfFill.Radial(c, 40 * s, Color.Yellow, new Color(1f, 0.5f, 0f)))
        {
            ShadowColor = new Color(0, 0, 0, 0.5f),
            ShadowOffset = new Vector2(3, -3) * s,
            ShadowBlur = 6 * s,
        });
        canvas.Add(SdfShape.Ring(c, 48 * s, 3 * s), new Color(1, 1, 1, 0.6f));
        // The cut reaches 5.66 + 8 = 13.66 units from the first circle's centre, past its radius
        // of 12, so a crescent remains instead of a ring.
        canvas.Add(SdfShape.Subtract(SdfShape.Circle(c + new Vector2(30, 30) * s, 12 * s), SdfShape.Circle(c + new Vector2(34, 34) * s, 8 * s)),
            Color.White);
        return canvas;
    }
}
