/*
 * Paints the battle HUD's sprites from distance shapes. Nearly all picture methods pass a callback
 * to Draw, which supplies a square canvas; the callback adds layers from back to front, so an
 * outline goes in before the fill that covers its middle. Coordinates are canvas pixels with y
 * pointing up. Glyph, Heart and Shield build shapes that several icons share, and weapon numbers
 * 0, 1 and 2 mean the same glyphs throughout. The class stores no sprite; MainBattleHudContent
 * registers some methods as asset factories and calls others while building its templates.
 */
using System.Numerics;
using Common;
using Common.UI;
using Engine;
using Engine.Content;
using Engine.UI;

namespace MainBattle.UI;

/// <summary>
/// The HUD's pictures, drawn with the signed-distance rasteriser: weapon glyphs (axe, arrow, hammer) in tags, rings and
/// tints, the map markers, the attribute icons, the joystick and the panels. Canvases are 64 pixels unless noted.
/// </summary>
internal static class MainBattleHudArt
{
    public static readonly Color Ink = new(0.13f, 0.1f, 0.09f);
    public static readonly Color Cream = new(1f, 0.96f, 0.86f);
    public static readonly Color Sea = new(0.17f, 0.47f, 0.7f);
    public static readonly Color DeepSea = new(0.1f, 0.3f, 0.5f);
    public static readonly Color Sand = new(0.93f, 0.84f, 0.6f);
    public static readonly Color Grass = new(0.42f, 0.7f, 0.33f);
    public static readonly Color Gold = new(1f, 0.8f, 0.22f);
    public static readonly Color Red = new(0.9f, 0.2f, 0.2f);
    public static readonly Color Orange = new(1f, 0.55f, 0.15f);

    // the weapon-up tags' rarity colours, 1 to 6: light, green, blue, purple, yellow, shield (orange-pink)
    public static readonly Color[] RarityColours =
    [
        new(0.72f, 0.74f, 0.76f),
        new(0.35f, 0.75f, 0.3f),
        new(0.25f, 0.55f, 0.95f),
        new(0.65f, 0.35f, 0.9f),
        new(0.98f, 0.8f, 0.2f),
        new(1f, 0.45f, 0.4f),
    ];

    /// <summary>
    /// Paired by index with RarityColours: entry 0 is rarity 1. MainBattleHudContent joins a word
    /// from here into the asset path and takes the colour at the same index, so both tables must
    /// keep one order and six entries.
    /// </summary>
    public static readonly string[] RarityWords = ResourcesHelper.RarityWords;

    public static readonly string[] ResistanceWords = ResourcesHelper.ResistanceWords;

    /// <summary>
    /// Runs parallel to ResistanceWords. The icon registration walks indexes 0 to 4 through both,
    /// so reordering one alone would put a tint under the wrong path.
    /// </summary>
    public static readonly Color[] ResistanceColours =
    [
        Color.White,
        new(0.3f, 0.85f, 0.3f),
        new(0.65f, 0.95f, 0.55f),
        new(0.95f, 0.25f, 0.22f),
        new(1f, 0.6f, 0.2f),
    ];

    /// <summary>
    /// The index is the weapon number that Glyph takes, so these words have to follow its order of
    /// axe, arrow, hammer.
    /// </summary>
    public static readonly string[] WeaponWords = ResourcesHelper.WeaponWords;

    /// <summary>A weapon glyph fitted into a square of <paramref name="size"/> centred at <paramref name="c"/>.</summary>
    public static SdfShape Glyph(int weapon, Vector2 c, float size)
    {
        // The shapes are designed on a 64 grid centred at (32, 32); P moves a design point to the
        // target square and s scales lengths to match. With size 40 around (32, 32), s is 0.625
        // and P(16, 10) lands at (22, 18.25). Stroke widths and radii must be multiplied by s too,
        // or small glyphs would come out too heavy.
        var s = size / 64f;
        Vector2 P(float x, float y) => c + new Vector2(x - 32f, y - 32f) * s;
        // Only 0 and 1 are matched; any other number falls through to the hammer instead of
        // failing. The axe blade is the lens where two circles overlap.
        return weapon switch
        {
            // axe: a diagonal haft and a rounded blade on its upper end
            0 => SdfShape.Union(SdfShape.Segment(P(16, 10), P(44, 52), 7f * s),
                SdfShape.Intersect(SdfShape.Circle(P(48, 40), 18f * s), SdfShape.Circle(P(30, 50), 20f * s))),
            // arrow: a shaft, a head and two fletches
            1 => SdfShape.Union(SdfShape.Union(SdfShape.Segment(P(14, 14), P(46, 46), 5f * s),
                    SdfShape.Polygon(P(54, 54), P(36, 50), P(50, 36))),
                SdfShape.Union(SdfShape.Segment(P(14, 14), P(8, 24), 5f * s), SdfShape.Segment(P(14, 14), P(24, 8), 5f * s))),
            // hammer: a haft and a square head across it
            _ => SdfShape.Union(SdfShape.Segment(P(18, 10), P(40, 44), 7f * s),
                SdfShape.Polygon(P(26, 52), P(48, 38), P(58, 52), P(36, 64 - 2))),
        };
    }

    public static Sprite WeaponTint(int weapon, Color tint) => Draw(64, c =>
    {
        // Offset(3) grows the glyph by 3 pixels on all sides. That larger copy goes down first in
        // Ink, and the tinted glyph on top leaves it visible as a rim; in the reverse order the
        // ink would cover the tint.
        var glyph = Glyph(weapon, c.Center, 56f);
        c.Add(new SdfLayer(glyph.Offset(3f), Ink.WithAlpha(0.85f)));
        c.Add(glyph, tint);
    });

    public static Sprite QualityTag(int weapon, Color rarity) => Draw(64, c =>
    {
        // A half size of 29 leaves a 3 pixel margin around the tag on the 64 canvas. The darker
        // colour is the rarity moved 55% of the way to Ink, so it follows whatever rarity is
        // passed in.
        c.Add(UISpriteKit.Badge(SdfShape.RoundedBox(c.Center, new Vector2(29, 29), 12f), 64, rarity, 0.3f,
            Color.Lerp(rarity, Ink, 0.55f), 4f));
        c.Add(new SdfLayer(Glyph(weapon, c.Center, 40f).Offset(2f), Ink.WithAlpha(0.6f)));
        c.Add(Glyph(weapon, c.Center, 40f), Color.White);
    });

    public static Sprite CooldownGlyph(int weapon) => Draw(64, c =>
    {
        c.Add(SdfShape.Circle(c.Center, 30f), DeepSea.WithAlpha(0.9f));
        c.Add(Glyph(weapon, c.Center, 36f), Color.White);
    });

    /// <summary>A full ring the cooldown fill empties.</summary>
    public static Sprite CooldownRing() => Draw(64, c => c.Add(SdfShape.Ring(c.Center, 28f, 6f), Gold));

    public static Sprite TipRed() => Draw(32, c =>
        c.Add(UISpriteKit.Outlined(SdfShape.Circle(c.Center, 13f), Red, Color.White, 3f)));

    public static Sprite Boss(Color colour) => Draw(64, c =>
    {
        c.Add(UISpriteKit.Outlined(SdfShape.Circle(c.Center, 29f), colour, Ink, 4f));
        // a horned skull
        var skull = SdfShape.Union(SdfShape.Circle(new Vector2(32, 34), 14f),
            SdfShape.RoundedBox(new Vector2(32, 20), new Vector2(8, 6), 2f));
        // Each horn is a triangle whose base overlaps the round skull, so the union with the skull
        // gives one silhouette. The eyes are added afterwards, since the cream layer would hide
        // them.
        var horns = SdfShape.Union(SdfShape.Polygon(new Vector2(16, 38), new Vector2(12, 56), new Vector2(24, 44)),
            SdfShape.Polygon(new Vector2(48, 38), new Vector2(52, 56), new Vector2(40, 44)));
        c.Add(SdfShape.Union(skull, horns), Cream);
        c.Add(SdfShape.Union(SdfShape.Circle(new Vector2(26, 34), 4f), SdfShape.Circle(new Vector2(38, 34), 4f)), Ink);
    });

    public static Sprite Door(bool open) => Draw(64, c =>
    {
        // The box reaches up to y 48 and the circle of radius 18 at y 46 has the same width, so
        // their union is a doorway with a round arch touching the top of the canvas at y 64.
        var frame = SdfShape.Union(SdfShape.RoundedBox(new Vector2(32, 26), new Vector2(18, 22), 2f),
            SdfShape.Circle(new Vector2(32, 46), 18f));
        c.Add(UISpriteKit.Outlined(frame, new Color(0.55f, 0.36f, 0.2f), Ink, 4f));
        if (open)
        {
            c.Add(SdfShape.Union(SdfShape.RoundedBox(new Vector2(32, 24), new Vector2(11, 18), 1f),
                SdfShape.Circle(new Vector2(32, 42), 11f)), new Color(0.3f, 0.8f, 0.4f));
        }
        else
        {
            // The padlock's shackle is a full ring at y 38. The body spans y 20 to 36 in the same
            // gold, so the ring's lower half merges into it and just the arch stands out.
            c.Add(SdfShape.RoundedBox(new Vector2(32, 28), new Vector2(10, 8), 2f), Gold);
            c.Add(SdfShape.Ring(new Vector2(32, 38), 6f, 3f), Gold);
        }
    });

    public static Sprite Spring() => Draw(64, c =>
    {
        // The triangle's base is sunk into the circle and its tip is at y 58, which gives a drop
        // pointing up.
        var drop = SdfShape.Union(SdfShape.Circle(new Vector2(32, 24), 16f),
            SdfShape.Polygon(new Vector2(17, 28), new Vector2(32, 58), new Vector2(47, 28)));
        c.Add(UISpriteKit.Outlined(drop, new Color(0.35f, 0.75f, 1f), Color.White, 4f));
        c.Add(SdfShape.Circle(new Vector2(26, 24), 4f), Color.White.WithAlpha(0.8f));
    });

    public static Sprite Zoom(bool zoomIn) => Draw(64, c =>
    {
        c.Add(UISpriteKit.Outlined(SdfShape.Circle(c.Center, 30f), Cream, Ink, 3f));
        c.Add(SdfShape.Ring(new Vector2(28, 36), 12f, 5f), Ink);
        c.Add(SdfShape.Segment(new Vector2(36, 28), new Vector2(46, 18), 6f), Ink);
        // The bar is centred on the lens at (28, 36). Zooming in adds an upright stroke through
        // that same point, turning the minus into a plus.
        var bar = SdfShape.Segment(new Vector2(22, 36), new Vector2(34, 36), 4f);
        c.Add(zoomIn ? SdfShape.Union(bar, SdfShape.Segment(new Vector2(28, 30), new Vector2(28, 42), 4f)) : bar, Ink);
    });

    /// <summary>
    /// The tip points up at zero rotation and the third point, (32, 20), cuts the notch in the
    /// tail. Whoever rotates the sprite must count from up: the weapon-up banner turns it by -90
    /// degrees to point right.
    /// </summary>
    public static Sprite PlayerArrow() => Draw(64, c =>
        c.Add(UISpriteKit.Outlined(SdfShape.Polygon(new Vector2(32, 60), new Vector2(52, 8), new Vector2(32, 20),
            new Vector2(12, 8)), Gold, Ink, 4f)));

    /// <summary>Every hero attribute's icon, by its texture name; a "_percent" name is its base with a % badge.</summary>
    public static readonly string[] AttributeIconNames =
    [
        "heart_badge", "ic_health", "icon_axe", "icon_arrow", "icon_hammer", "ic_boot_wings",
        "ic_axe_shield", "ic_arrow_shield", "ic_hammer_shield", "ic_dps", "ic_global_attack", "ic_global_defense",
        "ic_universal_defense", "ic_critical_chance", "ic_supercrit_chance", "ic_supercrit_damage",
        "ic_cut_damage_percent", "ic_pierce_damage_percent", "ic_smash_damage_percent",
        "ic_cut_defense_percent", "ic_pierce_defense_percent", "ic_smash_defense_percent",
        "ic_universal_defense_percent",
    ];

    public static Sprite Attribute(string name) => Draw(64, c =>
    {
        const string percent = "_percent";
        if (name.EndsWith(percent, StringComparison.Ordinal))
        {
            // The suffix is cut off and the rest mapped to a base icon: "ic_cut_damage_percent"
            // becomes "ic_cut_damage", then "icon_axe", which PaintAttribute draws as a gold axe.
            // The badge is added after this call so that it lies over the base.
            PaintAttribute(c, PercentBase(name[..^percent.Length]));
            // the % badge in the lower right corner
            var at = new Vector2(48, 16);
            c.Add(UISpriteKit.Outlined(SdfShape.Circle(at, 13f), Color.White, Ink, 2.5f));
            c.Add(SdfShape.Segment(at + new Vector2(-5, -6), at + new Vector2(5, 6), 3f), Ink);
            c.Add(SdfShape.Circle(at + new Vector2(-5, 5), 2.6f), Ink);
            c.Add(SdfShape.Circle(at + new Vector2(5, -5), 2.6f), Ink);
            return;
        }

        PaintAttribute(c, name);
    });

    // the icon a percent attribute is drawn on: cut is the axe, pierce the knife (arrow), smash the hammer
    private static string PercentBase(string name) => name switch
    {
        "ic_cut_damage" => "icon_axe",
        "ic_pierce_damage" => "icon_arrow",
        "ic_smash_damage" => "icon_hammer",
        "ic_cut_defense" => "ic_axe_shield",
        "ic_pierce_defense" => "ic_arrow_shield",
        "ic_smash_defense" => "ic_hammer_shield",
        _ => name,
    };

    /// <summary>
    /// Adds the layers for one base icon; the percent suffix must already be gone. Since a name
    /// without its own case reaches the default branch, a new entry in AttributeIconNames needs a
    /// case here unless it is a plain weapon or weapon shield.
    /// </summary>
    private static void PaintAttribute(SdfCanvas c, string name)
    {
        var blue = new Color(0.45f, 0.6f, 0.8f);
        switch (name)
        {
            case "heart_badge":
                c.Add(UISpriteKit.Outlined(Heart(c.Center, 26f), Red, Color.White, 3f));
                break;
            case "ic_health":
                c.Add(UISpriteKit.Outlined(SdfShape.Circle(c.Center, 28f), Grass, Color.White, 3f));
                c.Add(SdfShape.Union(SdfShape.RoundedBox(c.Center, new Vector2(16, 5), 2f),
                    SdfShape.RoundedBox(c.Center, new Vector2(5, 16), 2f)), Color.White);
                break;
            case "ic_boot_wings":
                var boot = SdfShape.Union(SdfShape.RoundedBox(new Vector2(34, 30), new Vector2(8, 16), 3f),
                    SdfShape.RoundedBox(new Vector2(40, 16), new Vector2(14, 6), 4f));
                c.Add(UISpriteKit.Outlined(boot, new Color(0.6f, 0.4f, 0.25f), Ink, 3f));
                c.Add(SdfShape.Polygon(new Vector2(26, 40), new Vector2(6, 52), new Vector2(10, 42), new Vector2(4, 34),
                    new Vector2(26, 30)), Color.White);
                break;
            case "ic_dps":
                // a burst: damage over time
                c.Add(UISpriteKit.Outlined(SdfShape.Star(c.Center, 6, 30f, 14f, 15f), Red, Ink, 3f));
                c.Add(SdfShape.Circle(c.Center, 6f), Color.White);
                break;
            case "ic_global_attack":
                c.Add(UISpriteKit.Outlined(SdfShape.Circle(c.Center, 28f), Red, Ink, 3f));
                // Weapons 0 and 2 are shifted 7 pixels left and right of the centre, so the axe
                // and hammer overlap but can still be told apart.
                c.Add(Glyph(0, c.Center + new Vector2(-7, 0), 34f), Gold);
                c.Add(Glyph(2, c.Center + new Vector2(7, 0), 34f), Gold);
                break;
            case "ic_global_defense":
                c.Add(UISpriteKit.Outlined(Shield(c.Center, 29f), blue, Ink, 3f));
                // A shield narrows to a point below its centre, so the emblem is raised by 3
                // pixels to sit in the wide part. The other shield icons use the same shift.
                c.Add(SdfShape.Star(c.Center + new Vector2(0, 3), 5, 15f, 7f), Color.White);
                break;
            case "ic_universal_defense":
                c.Add(UISpriteKit.Outlined(Shield(c.Center, 29f), new Color(0.6f, 0.45f, 0.8f), Ink, 3f));
                c.Add(SdfShape.Ring(c.Center + new Vector2(0, 3), 11f, 4f), Color.White);
                break;
            case "ic_critical_chance":
            case "ic_supercrit_chance":
                // a target: the chance to land a critical blow
                var aim = name == "ic_critical_chance" ? Orange : Red;
                c.Add(UISpriteKit.Outlined(SdfShape.Circle(c.Center, 28f), aim, Ink, 3f));
                c.Add(SdfShape.Ring(c.Center, 16f, 4f), Color.White);
                c.Add(SdfShape.Circle(c.Center, 6f), Color.White);
                break;
            case "ic_supercrit_damage":
                c.Add(UISpriteKit.Outlined(SdfShape.Star(c.Center, 8, 30f, 16f), Red, Ink, 3f));
                c.Add(SdfShape.Star(c.Center, 8, 14f, 7f), Gold);
                break;
            default:
                // The weapon is read from the name: "arrow" gives 1, "hammer" gives 2, and a name
                // with neither gives the axe. "shield" then selects the small white glyph on a
                // shield, so "ic_arrow_shield" is a shield with an arrow while "icon_arrow" is a
                // large gold arrow with an ink rim.
                var weapon = name.Contains("arrow", StringComparison.Ordinal) ? 1
                    : name.Contains("hammer", StringComparison.Ordinal) ? 2 : 0;
                if (name.Contains("shield", StringComparison.Ordinal))
                {
                    c.Add(UISpriteKit.Outlined(Shield(c.Center, 29f), blue, Ink, 3f));
                    c.Add(Glyph(weapon, c.Center + new Vector2(0, 3), 34f), Color.White);
                }
                else
                {
                    c.Add(new SdfLayer(Glyph(weapon, c.Center, 58f).Offset(3f), Ink));
                    c.Add(Glyph(weapon, c.Center, 58f), Gold);
                }

                break;
        }
    }

    public static Sprite Critical() => Draw(64, c =>
        c.Add(UISpriteKit.Outlined(SdfShape.Star(c.Center, 8, 30f, 16f), Orange, Ink, 3f)));

    public static Sprite DodgeIcon() => Draw(64, c =>
    {
        c.Add(SdfShape.Ring(c.Center, 22f, 7f), new Color(0.3f, 0.7f, 1f));
        c.Add(SdfShape.Segment(new Vector2(14, 50), new Vector2(50, 14), 7f), new Color(0.3f, 0.7f, 1f));
    });

    public static Sprite Lock() => Draw(64, c =>
    {
        // The half size of 32 fills the whole canvas, so the dim plate covers the slot it is laid
        // over, apart from its rounded corners.
        c.Add(SdfShape.RoundedBox(c.Center, new Vector2(32, 32), 10f), Ink.WithAlpha(0.6f));
        c.Add(SdfShape.Ring(new Vector2(32, 38), 10f, 5f), Color.White);
        c.Add(SdfShape.RoundedBox(new Vector2(32, 24), new Vector2(14, 11), 3f), Color.White);
    });

    public static Sprite Pin() => Draw(32, c => c.Add(SdfShape.Circle(c.Center, 10f), Red));

    public static Sprite PlusSlot() => Draw(64, c =>
        c.Add(SdfShape.Union(SdfShape.RoundedBox(c.Center, new Vector2(14, 3), 2f),
            SdfShape.RoundedBox(c.Center, new Vector2(3, 14), 2f)), Color.White.WithAlpha(0.55f)));

    /// <summary>
    /// Built for nine-slice stretching: an Image has to be set to Sliced for its corners to keep
    /// their shape at sizes other than 48 by 48.
    /// </summary>
    public static Sprite Panel(Color fill, Color border) => SdfSprites.NineSliceButton(48, 48, 14f, fill, border, 3f);

    /// <summary>
    /// Drawn at 128 pixels because the joystick shows it at up to 150 units, where a 64 pixel
    /// picture would be enlarged more than twice.
    /// </summary>
    public static Sprite Disc(Color fill, Color ring) => Draw(128, c =>
        c.Add(UISpriteKit.Outlined(SdfShape.Circle(c.Center, 62f), fill, ring, 5f)));

    /// <summary>
    /// The number picks the symbol on a shared blue tile, lighter at the top (y 64) than at the
    /// bottom. Anything other than 0, 1 or 2 draws the settings gear.
    /// </summary>
    public static Sprite MenuIcon(int kind) => Draw(64, c =>
    {
        c.Add(UISpriteKit.Outlined(SdfShape.RoundedBox(c.Center, new Vector2(30, 30), 14f),
            SdfFill.Linear(new Vector2(0, 64), Vector2.Zero, new Color(0.35f, 0.65f, 0.95f), new Color(0.16f, 0.38f, 0.7f)),
            Ink, 3f));
        switch (kind)
        {
            case 0: // bag
                c.Add(SdfShape.RoundedBox(new Vector2(32, 27), new Vector2(15, 13), 5f), Sand);
                c.Add(SdfShape.Ring(new Vector2(32, 42), 7f, 4f), Sand);
                break;
            case 1: // shop: a coin
                c.Add(UISpriteKit.Outlined(SdfShape.Circle(c.Center, 16f), Gold, Ink, 3f));
                c.Add(SdfShape.RoundedBox(c.Center, new Vector2(3, 9), 1f), Ink);
                break;
            case 2: // vip: a crown
                c.Add(SdfShape.Polygon(new Vector2(14, 20), new Vector2(50, 20), new Vector2(54, 46), new Vector2(42, 32),
                    new Vector2(32, 48), new Vector2(22, 32), new Vector2(10, 46)), Gold);
                break;
            default: // settings: a gear
                // The hole is subtracted from the star instead of painted over it, so the tile's
                // gradient shows through the middle of the gear.
                c.Add(SdfShape.Subtract(SdfShape.Star(c.Center, 8, 20f, 14f), SdfShape.Circle(c.Center, 6f)), Cream);
                break;
        }
    });

    /// <summary>The battle map, drawn from the battle world's own layout over the square the map projects.</summary>
    public static Sprite MapPicture() => Sprite.Create(Art.Battle.BattleMapPicture.Render());

    /// <summary>
    /// The two circles together cover x 10 to 120 and y 22 to 104, which is 86% of the canvas width
    /// but 64% of its height. The mini-map sizes its fog nodes to make up for that difference, so a
    /// change to these circles needs a matching change there.
    /// </summary>
    public static Sprite Fog() => Draw(128, c =>
        c.Add(SdfShape.Union(SdfShape.Circle(new Vector2(50, 64), 40f), SdfShape.Circle(new Vector2(82, 60), 38f)),
            SdfFill.Radial(c.Center, 64f, new Color(0.75f, 0.78f, 0.82f, 0.95f), new Color(0.6f, 0.63f, 0.68f, 0.85f))));

    /// <summary>
    /// The half size of 8 is twice what an 8 pixel canvas needs: the box spans -4 to 12, so its
    /// softened edge falls outside and the pixels inside are fully white. Callers tint the result
    /// through Image.Color.
    /// </summary>
    public static Sprite White() => Draw(8, c => c.Add(SdfShape.RoundedBox(c.Center, new Vector2(8, 8)), Color.White));

    /// <summary>
    /// With r 26, two circles of radius 14.3 sit 11.7 to each side and 6.5 above the centre. They
    /// overlap in the middle, and the triangle runs from their sides down to a tip 26 below.
    /// </summary>
    private static SdfShape Heart(Vector2 c, float r) =>
        SdfShape.Union(SdfShape.Union(SdfShape.Circle(c + new Vector2(-r * 0.45f, r * 0.25f), r * 0.55f),
                SdfShape.Circle(c + new Vector2(r * 0.45f, r * 0.25f), r * 0.55f)),
            SdfShape.Polygon(c + new Vector2(-r * 0.95f, r * 0.1f), c + new Vector2(0, -r), c + new Vector2(r * 0.95f, r * 0.1f)));

    /// <summary>
    /// With r 29 the flat top lies 26.1 above the centre and 49.3 wide, the sides stay nearly
    /// straight to 2.9 below it, and the tip is 29 below.
    /// </summary>
    private static SdfShape Shield(Vector2 c, float r) =>
        SdfShape.Polygon(c + new Vector2(-r * 0.85f, r * 0.9f), c + new Vector2(r * 0.85f, r * 0.9f),
            c + new Vector2(r * 0.8f, -r * 0.1f), c + new Vector2(0, -r), c + new Vector2(-r * 0.8f, -r * 0.1f));

    private static Sprite Draw(int size, Action<SdfCanvas> paint) => UISpriteKit.Draw(size, size, paint);
}
