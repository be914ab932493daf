/*
 * Builds the artwork of the shop and VIP screens in code from simple shapes, with coordinates in
 * pixels and y pointing up. Most factories open a canvas of fixed size through Draw and add shapes
 * to it; the stretchable backgrounds and the close button come straight from the sprite helpers.
 * Later shapes cover earlier ones, so the order of the Add calls is the order from back to front.
 * AddGem and AddChest take a position and a size so that piles and stacks can reuse them, while
 * AddWeapon draws around the canvas centre. The class holds shared colours but keeps none of the
 * sprites it returns.
 */
using System.Numerics;
using Common.UI;
using Engine;
using Engine.Content;
using Engine.UI;

namespace Shop.UI;

/// <summary>The shop's and the VIP screen's sprites, drawn with the signed-distance rasteriser.</summary>
internal static class ShopArt
{
    public static readonly Color Ink = new(0.12f, 0.1f, 0.2f);
    public static readonly Color Night = new(0.1f, 0.12f, 0.26f);
    public static readonly Color Gold = new(1f, 0.8f, 0.22f);
    public static readonly Color Cream = new(1f, 0.97f, 0.9f);
    public static readonly Color GemBlue = new(0.3f, 0.85f, 1f);
    public static readonly Color Coral = new(0.92f, 0.32f, 0.3f);

    /// <summary>
    /// Weapon indexes this with rarity - 1 and clamps the result, so rarity 0 takes the first
    /// colour and anything above 5 takes the last.
    /// </summary>
    public static readonly Color[] QualityColours =
    [
        new(0.72f, 0.8f, 0.84f), new(0.5f, 0.9f, 0.3f), new(0.25f, 0.75f, 1f), new(0.8f, 0.35f, 0.95f),
        new(1f, 0.82f, 0.2f),
    ];

    /// <summary>A tile background: a rounded card with a lighter top and a rim.</summary>
    public static Sprite Card(Color top, Color bottom, Color rim) =>
        SdfSprites.NineSliceButton(64, 64, 16f, SdfFill.Linear(new Vector2(0, 64), Vector2.Zero, top, bottom), rim, 3f);

    /// <summary>
    /// Unlike Card it has a single fill. At the default radius the two corners use 36 of the 64
    /// pixels and leave 28 straight; a larger radius shortens that stretch.
    /// </summary>
    public static Sprite Panel(Color fill, Color rim, float radius = 18f) =>
        SdfSprites.NineSliceButton(64, 64, radius, fill, rim, 2.5f);

    /// <summary>
    /// The radius of 13 is almost half the height of 28, which makes the ends nearly round.
    /// </summary>
    public static Sprite Pill(Color fill, Color rim) => SdfSprites.NineSliceButton(40, 28, 13f, fill, rim, 2f);

    /// <summary>
    /// The radius is 0.42 of the size, not half, which leaves room for the outline: 48 gives about
    /// 20.2 and a margin of about 3.8 pixels.
    /// </summary>
    public static Sprite Gem(int size = 48) => Draw(size, size, c => AddGem(c, c.Center, size * 0.42f));

    /// <summary>A pile of gems growing with the pack.</summary>
    public static Sprite GemPile(int pack) => Draw(96, 80, c =>
    {
        // Sorted by importance, with the large middle gem first, because a small pack uses only
        // the start of the list.
        var spots = new (float X, float Y, float R)[]
        {
            (48, 40, 22), (30, 30, 17), (66, 30, 17), (48, 22, 16), (20, 18, 14), (76, 18, 14), (36, 56, 14),
            (60, 56, 14), (48, 60, 13),
        };
        // Packs 1 to 5 show 1, 3, 5, 7 and 9 gems. The clamp keeps larger packs at 9, the length
        // of the list, and zero or negative ones at 1.
        var count = Math.Clamp(pack * 2 - 1, 1, spots.Length);
        // From pack 4 on a brown ellipse lies under the pile; it has to be added before the gems
        // or it would cover them.
        if (pack >= 4)
        {
            c.Add(UISpriteKit.Outlined(SdfShape.Ellipse(new Vector2(48, 14), new Vector2(44, 10)),
                new Color(0.55f, 0.35f, 0.15f), new Color(0.3f, 0.18f, 0.08f), 2f));
        }

        // Runs backwards so that the large gem at index 0 is drawn last and lies on top.
        for (var i = count - 1; i >= 0; i--)
        {
            AddGem(c, new Vector2(spots[i].X, spots[i].Y), spots[i].R);
        }
    });

    /// <summary>A treasure chest; a pack of five stacks three.</summary>
    public static Sprite Chest(Color body, Color band, bool pack) => Draw(96, 88, c =>
    {
        // The third chest is added last and stands higher, so it overlaps the two smaller ones in
        // front.
        if (pack)
        {
            AddChest(c, new Vector2(28, 26), 0.62f, body, band);
            AddChest(c, new Vector2(68, 26), 0.62f, body, band);
            AddChest(c, new Vector2(48, 52), 0.7f, body, band);
        }
        else
        {
            AddChest(c, new Vector2(48, 40), 1f, body, band);
        }
    });

    /// <summary>A small shield badge in a quality colour.</summary>
    public static Sprite QualityBadge(Color colour) => Draw(28, 28, c =>
        c.Add(UISpriteKit.Badge(SdfShape.Polygon(new Vector2(14, 26), new Vector2(25, 20), new Vector2(22, 7),
                new Vector2(14, 2), new Vector2(6, 7), new Vector2(3, 20)), 28, colour, 0.35f,
            Color.Lerp(colour, Color.Black, 0.5f), 2f)));

    public static Sprite Lock() => Draw(40, 44, c =>
    {
        // The shackle goes first because the body, which reaches up to y = 26, must hide the lower
        // part of the ring centred at y = 28.
        c.Add(SdfShape.Ring(new Vector2(20, 28), 9f, 4f), new Color(0.75f, 0.75f, 0.8f));
        c.Add(UISpriteKit.Outlined(SdfShape.RoundedBox(new Vector2(20, 15), new Vector2(14, 11), 3f), Gold, Ink, 2.5f));
        c.Add(SdfShape.Circle(new Vector2(20, 16), 3f), Ink);
    });

    public static Sprite Close() => UISpriteKit.Close(
        SdfFill.Linear(new Vector2(0, 48), Vector2.Zero, new Color(1f, 0.5f, 0.45f), Coral), 21f, Color.White, 3f, 16f,
        "shop");

    /// <summary>
    /// The dot at y = 29 sits above the stroke from 11 to 22, which together form the letter i.
    /// </summary>
    public static Sprite Info() => Draw(40, 40, c =>
    {
        c.Add(UISpriteKit.Outlined(SdfShape.Circle(c.Center, 17f), new Color(0.3f, 0.55f, 0.95f), Color.White, 2.5f));
        c.Add(SdfShape.Circle(new Vector2(20, 29), 2.6f), Color.White);
        c.Add(SdfShape.Segment(new Vector2(20, 11), new Vector2(20, 22), 4.5f), Color.White);
    });

    public static Sprite Sparkle() => Draw(40, 40, c =>
        c.Add(UISpriteKit.Outlined(SdfShape.Star(c.Center, 4, 18f, 5f), Gold, Color.White, 1.5f)));

    public static Sprite Glow() => Draw(128, 128, c =>
    {
        // The outer colour has alpha 0 at the same radius as the circle, so the disc fades out
        // with no visible edge.
        c.Add(SdfShape.Circle(c.Center, 60f), SdfFill.Radial(c.Center, 60f, new Color(1f, 0.9f, 0.5f, 0.85f),
            new Color(1f, 0.7f, 0.2f, 0f)));
        // Eight rays, 45 degrees apart, reach 62 pixels from the centre, just past the disc's 60.
        // For i = 2 the angle is 90 degrees and the tip lies at (64, 126).
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var tip = c.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 62f;
            c.Add(SdfShape.Segment(c.Center, tip, 7f), new Color(1f, 0.93f, 0.6f, 0.35f));
        }
    });

    /// <summary>A tag ribbon for NEW (gold) or UP (blue).</summary>
    public static Sprite Tab(Color colour) => UISpriteKit.Button(40, 24, 8f, colour, 0.3f, 0.45f, 2f);

    public static Sprite Arrow(bool right, bool active) => Draw(44, 56, c =>
    {
        var colour = active ? Gold : new Color(0.45f, 0.45f, 0.5f);
        // The left arrow is the right one mirrored across the width of 44, each x becoming 44 - x:
        // 12 turns into 32 and 36 into 8. Change both sets together.
        var pts = right
            ? new[] { new Vector2(12, 6), new Vector2(36, 28), new Vector2(12, 50) }
            : new[] { new Vector2(32, 6), new Vector2(8, 28), new Vector2(32, 50) };
        c.Add(UISpriteKit.Outlined(SdfShape.Polygon(pts), colour,
            active ? new Color(0.5f, 0.3f, 0.05f) : new Color(0.25f, 0.25f, 0.3f), 3f));
    });

    public static Sprite Bullet() => Draw(16, 16, c => c.Add(SdfShape.Circle(c.Center, 5f), Gold));

    /// <summary>A crown for the VIP header.</summary>
    public static Sprite Crown() => Draw(64, 48, c =>
        c.Add(UISpriteKit.Outlined(SdfShape.Polygon(new Vector2(6, 8), new Vector2(58, 8), new Vector2(60, 38),
                new Vector2(45, 22), new Vector2(32, 42), new Vector2(19, 22), new Vector2(4, 38)),
            SdfFill.Linear(new Vector2(0, 48), Vector2.Zero, new Color(1f, 0.92f, 0.45f), new Color(0.95f, 0.6f, 0.1f)),
            new Color(0.45f, 0.25f, 0.05f), 2.5f)));

    /// <summary>The hero attribute icons the shop shows: a weapon, a heart, a cross or a shield with a weapon.</summary>
    public static Sprite Attribute(string kind) => Draw(64, 64, c =>
    {
        // Matching is exact and case-sensitive. A kind other than "heart" or "regen", even an
        // unknown one, falls to the default branch and gets a weapon.
        switch (kind)
        {
            case "heart":
                // Two circles and a triangle pointing down are joined into one shape first, so the
                // outline runs around the whole heart and not between its parts.
                c.Add(UISpriteKit.Outlined(SdfShape.Union(SdfShape.Union(SdfShape.Circle(new Vector2(22, 38), 13f),
                        SdfShape.Circle(new Vector2(42, 38), 13f)),
                    SdfShape.Polygon(new Vector2(10, 33), new Vector2(54, 33), new Vector2(32, 8))),
                    new Color(0.95f, 0.25f, 0.35f), new Color(0.45f, 0.05f, 0.1f), 2.5f));
                break;
            case "regen":
                c.Add(UISpriteKit.Outlined(SdfShape.Circle(c.Center, 26f), new Color(0.3f, 0.8f, 0.45f),
                    new Color(0.08f, 0.35f, 0.15f), 2.5f));
                c.Add(SdfShape.Union(SdfShape.Segment(new Vector2(32, 16), new Vector2(32, 48), 9f),
                    SdfShape.Segment(new Vector2(16, 32), new Vector2(48, 32), 9f)), Color.White);
                break;
            default:
                // The ending decides on the shield and the beginning on the weapon, independently
                // of each other: a kind that starts with "axe" and ends with "shield" gets an axe
                // on a shield.
                var shield = kind.EndsWith("shield", StringComparison.Ordinal);
                if (shield)
                {
                    c.Add(UISpriteKit.Outlined(SdfShape.Polygon(new Vector2(32, 60), new Vector2(56, 50),
                            new Vector2(52, 20), new Vector2(32, 4), new Vector2(12, 20), new Vector2(8, 50)),
                        new Color(0.35f, 0.55f, 0.85f), new Color(0.1f, 0.2f, 0.4f), 2.5f));
                }

                // Plain "shield" matches neither prefix and so gets weapon 3. The scale drops from
                // 1.15 to 0.85 over a shield so that more of the shield stays visible.
                AddWeapon(c, kind.StartsWith("axe", StringComparison.Ordinal) ? 1
                    : kind.StartsWith("arrow", StringComparison.Ordinal) ? 2 : 3, shield ? 0.85f : 1.15f,
                    new Color(0.75f, 0.85f, 1f));
                break;
        }
    });

    /// <summary>A weapon icon of one type (1 axe, 2 knife, 3 hammer) on a card of its rarity colour.</summary>
    public static Sprite Weapon(int type, int rarity) => Draw(96, 96, c =>
        AddWeapon(c, type, 1.4f, QualityColours[Math.Clamp(rarity - 1, 0, QualityColours.Length - 1)]));

    /// <summary>
    /// Draws a handle and a head around the canvas centre; a type other than 1 or 2 gets the
    /// hammer's box. The scale applies to the shapes, while outline widths and the box's corner
    /// radius stay fixed in pixels.
    /// </summary>
    private static void AddWeapon(SdfCanvas c, int type, float scale, Color metal)
    {
        var o = c.Center;
        // Maps a point given relative to the centre onto the canvas: on 96 by 96 at scale 1.4,
        // P(10, 26) is (62, 84.4).
        Vector2 P(float x, float y) => o + new Vector2(x, y) * scale;
        var steel = SdfFill.Linear(P(0, 26), P(0, -10), Color.Lerp(metal, Color.White, 0.55f), Color.Lerp(metal, new Color(0.35f, 0.45f, 0.6f), 0.5f));
        // Added before the head, which then covers the upper end of the handle.
        c.Add(UISpriteKit.Outlined(SdfShape.Segment(P(-17, -21), P(12, 16), 7.5f * scale),
            new Color(0.62f, 0.38f, 0.18f), Ink, 2.5f));
        var head = type switch
        {
            1 => SdfShape.Polygon(P(0, 10), P(10, 26), P(26, 22), P(24, 2), P(10, 4)),
            2 => SdfShape.Polygon(P(2, 6), P(10, 0), P(27, 27)),
            _ => SdfShape.RoundedBox(P(13, 17), new Vector2(14, 9) * scale, 3f),
        };
        c.Add(UISpriteKit.Outlined(head, steel, Ink, 3f));
    }

    /// <summary>
    /// The gem is not centred vertically on the given point: its tip lies r below and its flat top
    /// only 0.75 r above, so r = 20 spans 20 down and 15 up.
    /// </summary>
    private static void AddGem(SdfCanvas c, Vector2 at, float r)
    {
        var outline = SdfShape.Polygon(at + new Vector2(-r, r * 0.25f), at + new Vector2(-r * 0.55f, r * 0.75f),
            at + new Vector2(r * 0.55f, r * 0.75f), at + new Vector2(r, r * 0.25f), at + new Vector2(0, -r));
        // The outline grows with the gem but stays at least 1.5 wide, a floor that applies below a
        // radius of about 16.7: r = 22 gives 1.98 and r = 14 gives 1.5.
        c.Add(UISpriteKit.Outlined(outline, SdfFill.Linear(at + new Vector2(0, r), at - new Vector2(0, r),
            new Color(0.75f, 0.97f, 1f), new Color(0.1f, 0.55f, 0.95f)), new Color(0.05f, 0.2f, 0.45f),
            MathF.Max(1.5f, r * 0.09f)));
        // The highlight comes last so that it lies over the gradient.
        c.Add(SdfShape.Polygon(at + new Vector2(-r * 0.45f, r * 0.6f), at + new Vector2(-r * 0.1f, r * 0.6f),
            at + new Vector2(-r * 0.35f, r * 0.2f)), new Color(1f, 1f, 1f, 0.8f));
    }

    /// <summary>
    /// Offsets, sizes, corner radii and outlines are all multiplied by s, so the small chests of a
    /// pack keep the proportions of the single one.
    /// </summary>
    private static void AddChest(SdfCanvas c, Vector2 at, float s, Color body, Color band)
    {
        var edge = Color.Lerp(body, Color.Black, 0.55f);
        c.Add(UISpriteKit.Outlined(SdfShape.RoundedBox(at + new Vector2(0, -8) * s, new Vector2(34, 18) * s, 4f * s),
            SdfFill.Linear(at, at - new Vector2(0, 26) * s, body, Color.Lerp(body, Color.Black, 0.25f)), edge, 3f * s));
        // The box sizes are half extents. At s = 1 the body reaches from -26 to 10 and the lid
        // from 6 to 28, an overlap that leaves no gap between them.
        c.Add(UISpriteKit.Outlined(SdfShape.RoundedBox(at + new Vector2(0, 17) * s, new Vector2(34, 11) * s, 10f * s),
            Color.Lerp(body, Color.White, 0.2f), edge, 3f * s));
        // Each band runs from -23 to 29 at s = 1, across both body and lid, and so must be added
        // after them.
        c.Add(SdfShape.RoundedBox(at + new Vector2(-20, 3) * s, new Vector2(4, 26) * s, 1.5f * s), band);
        c.Add(SdfShape.RoundedBox(at + new Vector2(20, 3) * s, new Vector2(4, 26) * s, 1.5f * s), band);
        // The lock plate covers the lid's lower edge and is therefore drawn last.
        c.Add(UISpriteKit.Outlined(SdfShape.RoundedBox(at + new Vector2(0, 4) * s, new Vector2(7, 8) * s, 2f * s), Gold,
            edge, 2f * s));
    }

    /// <summary>
    /// The canvas sprites of this class go through here and so share one "shop" argument; Close and
    /// Tab call the helpers directly.
    /// </summary>
    private static Sprite Draw(int width, int height, Action<SdfCanvas> draw) =>
        UISpriteKit.Draw(width, height, draw, "shop");
}
