/*
 * Composes each sprite in code from signed-distance shapes laid on a canvas in paint order, so a
 * later shape covers an earlier one. Y grows upwards, as the face shows with its eyes at 58 and
 * its mouth near 32. The row icons go through Icon, which adds the strike for the off state, and
 * then through Draw, while the plainer parts call the shared kit directly. Nothing is stored here,
 * so every call asks the kit for the sprite again.
 */
using System.Numerics;
using Common.UI;
using Engine;
using Engine.Content;
using Engine.UI;
using static Common.UI.UIPalette;

namespace Settings.UI;

/// <summary>The settings and rate dialogs' sprites, drawn with the signed-distance rasteriser.</summary>
internal static class SettingsArt
{
    public static readonly Color Plum = new(0.55f, 0.33f, 0.78f);

    public static Sprite Panel() => UISpriteKit.DialogPanel(Cream, new Color(0.55f, 0.38f, 0.22f));

    public static Sprite Button(Color fill) => UISpriteKit.Button(fill);

    public static Sprite Pill(Color fill) => UISpriteKit.Pill(32, 16, 8f, fill, 0.3f, 1.5f);

    public static Sprite Knob() =>
        Draw(40, 40, c => c.Add(UISpriteKit.Outlined(SdfShape.Circle(c.Center, 17f), Color.White, Ink, 2.5f)));

    public static Sprite SwitchTrack() => SdfSprites.NineSliceButton(72, 36, 17f, new Color(0.85f, 0.82f, 0.75f),
        Color.Lerp(Grey, Color.Black, 0.3f), 2f);

    /// <summary>The switch's knob: green when on, grey when off.</summary>
    public static Sprite SwitchKnob(bool on) => Draw(30, 30, c =>
        c.Add(UISpriteKit.Outlined(SdfShape.Circle(c.Center, 14f), on ? Leaf : Grey, Color.White, 2.5f)));

    public static Sprite Close() => UISpriteKit.Close(Coral, 22f, Ink, 2.5f, 15f, "settings");

    public static Sprite Copy() => Draw(40, 40, c =>
    {
        // The back sheet covers x 7 to 25 and y 12 to 34 and is only an outline. The front sheet,
        // x 15 to 33 and y 5 to 27, must come second, because its white fill hides the back lines
        // where the two overlap.
        c.Add(SdfShape.RoundedBox(new Vector2(16, 23), new Vector2(9, 11), 3f).Outline(3f), Ink);
        c.Add(UISpriteKit.Outlined(SdfShape.RoundedBox(new Vector2(24, 16), new Vector2(9, 11), 3f), Color.White, Ink,
            3f));
    });

    public static Sprite Music(bool on) => Icon(on, c =>
    {
        // Head, stem and flag are joined into one shape first, so the note takes its colour in a
        // single pass. The stem at x 23 stands just inside the head's right edge at 24.
        var note = SdfShape.Union(SdfShape.Ellipse(new Vector2(17, 14), new Vector2(7, 5.5f)),
            SdfShape.Union(SdfShape.Segment(new Vector2(23, 14), new Vector2(23, 38), 3.5f),
                SdfShape.Segment(new Vector2(23, 37), new Vector2(33, 31), 4f)));
        c.Add(note, on ? Sea : Grey);
    });

    public static Sprite Sound(bool on) => Icon(on, c =>
    {
        var speaker = SdfShape.Polygon(new Vector2(8, 19), new Vector2(15, 19), new Vector2(24, 11),
            new Vector2(24, 37), new Vector2(15, 29), new Vector2(8, 29));
        c.Add(speaker, on ? Sea : Grey);
        if (on)
        {
            // The box gives half sizes, so it starts at x 28 and keeps only the right-hand arcs of
            // the rings centred on the speaker. The arcs reach about x 33 and x 39.
            var right = SdfShape.RoundedBox(new Vector2(40, 24), new Vector2(12, 20));
            c.Add(SdfShape.Intersect(SdfShape.Ring(new Vector2(24, 24), 9f, 2.5f), right), Sea);
            c.Add(SdfShape.Intersect(SdfShape.Ring(new Vector2(24, 24), 15f, 2.5f), right), Sea);
        }
    });

    public static Sprite Vibration(bool on) => Icon(on, c =>
    {
        var colour = on ? Sea : Grey;
        c.Add(SdfShape.RoundedBox(c.Center, new Vector2(7, 13), 3f).Outline(3f), colour);
        if (on)
        {
            // The two shake marks stand 16 units either side of the centre at 24 and appear only
            // in the on state.
            c.Add(SdfShape.Segment(new Vector2(8, 17), new Vector2(8, 31), 2.5f), colour);
            c.Add(SdfShape.Segment(new Vector2(40, 17), new Vector2(40, 31), 2.5f), colour);
        }
    });

    public static Sprite Quality(bool on) => Icon(on, c =>
        c.Add(UISpriteKit.Outlined(SdfShape.Star(c.Center, 5, 17f, 8f), on ? Gold : Grey, Ink, 2f)));

    public static Sprite Star(bool filled) => Draw(56, 56, c =>
        c.Add(UISpriteKit.Outlined(SdfShape.Star(c.Center, 5, 25f, 11f), filled ? Gold : new Color(0.85f, 0.82f, 0.75f),
            filled ? new Color(0.7f, 0.45f, 0.05f) : Grey, 2.5f)));

    /// <summary>A round face whose mouth bends from a frown at one star to a wide smile at five.</summary>
    public static Sprite Face(int star) => Draw(96, 96, c =>
    {
        // One star gives the plain orange, three a half-and-half mix and five pure gold.
        var skin = Color.Lerp(new Color(0.95f, 0.55f, 0.35f), Gold, (star - 1) / 4f);
        c.Add(UISpriteKit.Outlined(SdfShape.Circle(c.Center, 44f), skin, Ink, 3f));
        c.Add(SdfShape.Circle(new Vector2(33, 58), 6f), Ink);
        c.Add(SdfShape.Circle(new Vector2(63, 58), 6f), Ink);
        // Maps one to five stars onto -1, -0.5, 0, 0.5 and 1: the sign picks frown or smile and
        // the size sets the curve.
        var bend = (star - 3) / 2f;
        // Three stars need a straight mouth. Without this branch a bend of zero would count as a
        // frown in the tests below.
        if (MathF.Abs(bend) < 0.01f)
        {
            c.Add(SdfShape.Segment(new Vector2(32, 32), new Vector2(64, 32), 5f), Ink);
            return;
        }

        // a smile is the lower part of a ring whose centre sits above the mouth, a frown the upper part of one below
        var radius = 34f - 10f * MathF.Abs(bend);
        // Five stars give radius 24 and centre 43.2, so the smile's lowest point is at 19.2. Four
        // give radius 29 and centre 45.95, a flatter arc. One star gives centre 8.8, with the
        // frown's top at 32.8.
        var centreY = bend > 0 ? 30f + radius * 0.55f : 22f - radius * 0.55f;
        var ring = SdfShape.Ring(new Vector2(48, centreY), radius, 5f);
        var half = bend > 0
            ? SdfShape.RoundedBox(new Vector2(48, centreY - radius), new Vector2(radius + 4, radius * 0.7f))
            : SdfShape.RoundedBox(new Vector2(48, centreY + radius), new Vector2(radius + 4, radius * 0.7f));
        c.Add(SdfShape.Intersect(ring, half), Ink);
    });

    /// <summary>
    /// Runs the motif first and the strike second, so the strike lies on top. The motif picks its
    /// own grey; only the diagonal is added here.
    /// </summary>
    private static Sprite Icon(bool on, Action<SdfCanvas> draw) => Draw(48, 48, c =>
    {
        draw(c);
        if (!on)
        {
            c.Add(UISpriteKit.Outlined(SdfShape.Segment(new Vector2(9, 9), new Vector2(39, 39), 4f), Coral, Color.White,
                1.5f));
        }
    });

    private static Sprite Draw(int width, int height, Action<SdfCanvas> draw) =>
        UISpriteKit.Draw(width, height, draw, "settings");
}
