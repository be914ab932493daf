/*
 * Builds the pictures of the bag screens in code from shapes and colours, without loading image
 * files. Frames and buttons come from the shared UISpriteKit and SdfSprites helpers, while icons
 * go through the private Draw, which hands a canvas callback to UISpriteKit. Within a callback,
 * shapes added later cover earlier ones, so the order of the Add calls is part of the picture.
 * Coordinates are canvas units with y growing upwards. The class keeps no sprites itself.
 */
using System.Numerics;
using Common.UI;
using Engine;
using Engine.Content;
using Engine.UI;
using static Common.UI.UIPalette;

namespace MainBattle.UI.Bag;

/// <summary>The bag screens' sprites, drawn with the signed-distance rasteriser.</summary>
internal static class BagArt
{
    public static readonly Color Wood = new(0.55f, 0.38f, 0.22f);

    /// <summary>
    /// Ordered by rarity starting at 1, so rarity 1 is entry 0; QualityBg takes its upper limit
    /// from the length, and a colour added at the end extends the range.
    /// </summary>
    private static readonly Color[] Rarity =
    [
        new(0.55f, 0.58f, 0.62f), new(0.36f, 0.68f, 0.32f), new(0.25f, 0.5f, 0.85f), new(0.6f, 0.35f, 0.8f),
        new(0.95f, 0.72f, 0.18f), new(0.95f, 0.45f, 0.4f),
    ];

    public static Sprite Panel() => UISpriteKit.DialogPanel(Cream, Wood);

    public static Sprite Strip() => SdfSprites.NineSliceButton(64, 64, 18f, new Color(0.32f, 0.22f, 0.14f, 0.92f), Gold, 3f);

    public static Sprite Button(Color fill) => UISpriteKit.Button(fill);

    public static Sprite Row(Color fill) => UISpriteKit.Pill(48, 32, 10f, fill, 0.25f, 1.5f);

    public static Sprite Slot() => SdfSprites.NineSliceButton(64, 64, 14f, new Color(0.2f, 0.14f, 0.1f, 0.85f), Color.Lerp(Wood, Color.White, 0.2f), 3f);

    /// <summary>
    /// The outline leaves the middle open so that a tile shows through, and the 72 canvas reaches 4
    /// beyond a 64 tile on each side.
    /// </summary>
    public static Sprite Glow() => Draw(72, 72, c => c.Add(SdfShape.RoundedBox(c.Center, new Vector2(33, 33), 16f).Outline(5f), Gold));

    public static Sprite QualityBg(int rarity)
    {
        // Rarities out of range take the nearest colour: 0 gives the first entry and 9 the sixth.
        var colour = Rarity[Math.Clamp(rarity, 1, Rarity.Length) - 1];
        return Draw(64, 64, c => c.Add(UISpriteKit.Badge(SdfShape.RoundedBox(c.Center, new Vector2(30, 30), 12f), 64,
            colour, 0.3f, Color.Lerp(colour, Color.Black, 0.4f), 3f)));
    }

    /// <summary>A weapon silhouette by attack type: 1 axe, 2 knife, 3 hammer.</summary>
    public static Sprite Weapon(int type, int tier) => Draw(64, 64, c =>
    {
        // Tier 1 is plain metal, tier 2 is mixed 35 % towards gold and tier 3 70 %.
        var metal = Color.Lerp(new Color(0.78f, 0.8f, 0.84f), Gold, (tier - 1) * 0.35f);
        // The handle is added before the head so that the head covers its upper end.
        var handle = SdfShape.Segment(new Vector2(18, 12), new Vector2(46, 52), 6f);
        c.Add(UISpriteKit.Outlined(handle, Wood, Ink, 2f));
        // Any type other than 1 or 2 gets the hammer head, so an unknown number still draws a
        // weapon.
        var head = type switch
        {
            1 => SdfShape.Union(SdfShape.Ellipse(new Vector2(46, 46), new Vector2(13, 9)),
                SdfShape.Circle(new Vector2(40, 52), 7f)),
            2 => SdfShape.Polygon(new Vector2(36, 34), new Vector2(56, 58), new Vector2(42, 40)),
            _ => SdfShape.RoundedBox(new Vector2(44, 48), new Vector2(14, 8), 3f),
        };
        c.Add(UISpriteKit.Outlined(head, metal, Ink, 2.5f));
    });

    public static Sprite Lock() => Draw(40, 40, c =>
    {
        // a gold shackle: the lock sits on dark slot frames, where an ink one vanished
        c.Add(UISpriteKit.Outlined(SdfShape.Ring(new Vector2(20, 25), 8f, 4f), Gold, Ink, 1.5f));
        // Added after the shackle, so the body hides the lower part of the ring and leaves an
        // arch.
        c.Add(UISpriteKit.Outlined(SdfShape.RoundedBox(new Vector2(20, 14), new Vector2(11, 9), 3f), Gold, Ink, 2f));
    });

    public static Sprite Pin() => Draw(28, 28, c =>
    {
        c.Add(UISpriteKit.Outlined(SdfShape.Circle(new Vector2(14, 17), 8f), Coral, Color.White, 2f));
        c.Add(SdfShape.Segment(new Vector2(14, 9), new Vector2(14, 2), 3f), Ink);
    });

    public static Sprite Close() => UISpriteKit.Close(Coral, 22f, Ink, 2.5f, 15f, "bag");

    public static Sprite Line() => SdfSprites.NineSliceButton(16, 6, 2f, Wood, Wood, 0f);

    private static Sprite Draw(int width, int height, Action<SdfCanvas> draw) => UISpriteKit.Draw(width, height, draw, "bag");
}
